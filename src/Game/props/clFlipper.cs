using System.Numerics;
using Platform;

namespace Game;

/// <summary>A flipper turned directly between its rest and raised orientations while the player holds.</summary>
public class clFlipper : Behaviour
{
    public Vector3 idlePivot;
    public Vector3 activePivot;
    public float interpolationValue;
    public float fallRate = 10f;
    public float riseRate = 25f;
    public Rigidbody? rb;

    private Quaternion _idle, _active;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        _idle = Euler.ToQuaternion(idlePivot);
        _active = Euler.ToQuaternion(activePivot);
    }

    /// <summary>
    /// The hold is read once a frame (the frame's input is taken before its steps), but the blend advances here,
    /// a step at a time: advanced once a frame, the first step of each frame carried the whole frame's turn, so a
    /// slower machine threw harder. Now the paddle's path through each step is the same at any frame rate.
    /// </summary>
    protected override void FixedUpdate()
    {
        Advance(Time.deltaTime, !clJumper.VerifyNoInput());
        var q = Quaternion.Normalize(Quaternion.Lerp(_idle, _active, interpolationValue));
        if (rb) rb!.MoveRotation(q);
        else transform.localRotation = q;
    }

    /// <summary>Moves the blend toward raised (held) or rest by its rate over dt seconds.</summary>
    public void Advance(float dt, bool held)
    {
        if (held) interpolationValue = MathF.Min(1f, interpolationValue + riseRate * dt);
        else interpolationValue = MathF.Max(0f, interpolationValue - fallRate * dt);
    }
}
