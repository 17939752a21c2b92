using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Turns an object steadily from its starting orientation, by a rate times the game time since the
/// application started, so every such prop keeps its phase however late it was made.
/// </summary>
public class clRotateOverTime : Behaviour
{
    public Vector3 rotationVector;
    public bool randomDirection;
    public bool local;
    public bool generateRandomRotationVector;
    public float generatedRandomForce = 5f;
    public Vector3 initialRotation;
    public float rotationDirection = 1f;

    private Rigidbody? _rb;

    protected override void Start()
    {
        if (generateRandomRotationVector)
        {
            transform.localEulerAngles = InsideUnitSphere();
            rotationVector = InsideUnitSphere() * generatedRandomForce;
        }
        initialRotation = transform.eulerAngles;
        if (randomDirection) rotationDirection = Platform.Random.value < 0.5f ? -1f : 1f;
        _rb = GetComponent<Rigidbody>();
        if (_rb && !_rb!.isKinematic) _rb = null;
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Platform.Random.Range(-1f, 1f), Platform.Random.Range(-1f, 1f), Platform.Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    protected override void Update()
    {
        if (!_rb) Apply();
    }

    // A kinematic spinner turns in the physics step so it sweeps the ball instead of jumping through it.
    protected override void FixedUpdate()
    {
        if (_rb) Apply();
    }

    private void Apply()
    {
        float time = Time.time;
        if (randomDirection) SetWorld(Euler.ToQuaternion(initialRotation + rotationVector * time * rotationDirection));
        else if (local) transform.localRotation = Euler.ToQuaternion(initialRotation + rotationVector * time);
        else SetWorld(Euler.ToQuaternion(initialRotation + rotationVector * time));
    }

    private void SetWorld(Quaternion q)
    {
        if (_rb) _rb!.MoveRotation(q);
        else transform.rotation = q;
    }
}
