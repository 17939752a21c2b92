/*
 * Eases a flipper between two fixed orientations with a single blend value, where 0 is rest and 1
 * is raised. Update moves that value from the player's input each frame, and FixedUpdate turns it
 * into a rotation in the physics step.
 */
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

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Both branches clamp, so the blend stays within 0 to 1. At the default rates a full rise
        // takes 1/25 = 0.04 s and a full fall 1/10 = 0.1 s.
        if (!clJumper.VerifyNoInput()) interpolationValue = MathF.Min(1f, interpolationValue + riseRate * dt);
        else interpolationValue = MathF.Max(0f, interpolationValue - fallRate * dt);
    }

    protected override void FixedUpdate()
    {
        var q = Quaternion.Normalize(Quaternion.Lerp(_idle, _active, interpolationValue));
        if (rb) rb!.MoveRotation(q);
        else transform.localRotation = q;
    }
}
