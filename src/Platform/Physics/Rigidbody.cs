using System.Numerics;

namespace Platform;

/// <summary>
/// A simulated body. It moves in the Y-Z plane and turns about the world X axis; its world X stays where its
/// template put it. Colliders on its object and below it (down to the next body) give it its shape; its mass
/// is set here, not by the colliders.
/// </summary>
public class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetectionMode;
    private float _maxAngularVelocity = 50f;
    internal Vector3 storedVelocity, storedAngularVelocity;

    /// <summary>Set by the physics layer while the body is in the simulation.</summary>
    internal PhysicsBody? state;

    /// <summary>Draw between physics steps (set it on bodies the camera follows).</summary>
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;

    public float mass { get => _mass; set { if (!Usable(value, "mass")) return; _mass = MathF.Max(1e-4f, value); Live?.ApplyMass(); } }
    /// <summary>Linear damping, per second.</summary>
    public float drag { get => _drag; set { if (!Usable(value, "drag")) return; _drag = MathF.Max(0f, value); Live?.ApplySettings(); } }
    /// <summary>Angular damping, per second.</summary>
    public float angularDrag { get => _angularDrag; set { if (!Usable(value, "angular drag")) return; _angularDrag = MathF.Max(0f, value); Live?.ApplySettings(); } }

    /// <summary>A mass or damping that is not a finite number would poison the whole 2D world: the old value stays.</summary>
    private bool Usable(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        Debug.LogError("ERROR: a body's " + what + " must be a number: " + name);
        return false;
    }
    public bool useGravity { get => _useGravity; set { _useGravity = value; Live?.ApplySettings(); } }
    /// <summary>A kinematic body is moved only by code (MovePosition/MoveRotation) and pushes dynamic ones.</summary>
    public bool isKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; Live?.ApplySettings(); } }
    public RigidbodyConstraints constraints { get => _constraints; set { _constraints = value; Live?.ApplySettings(); } }
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }
    public CollisionDetectionMode collisionDetectionMode { get => _collisionDetectionMode; set { _collisionDetectionMode = value; Live?.ApplySettings(); } }
    /// <summary>Cap on the turning speed, radians per second (50 by default; a hinge spring never drives past it).</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }
    /// <summary>Unused by the plane simulation; kept so templates may set it.</summary>
    public float sleepThreshold = 0.005f;

    /// <summary>The body, once the physics layer has taken it in (pending additions are taken in first).</summary>
    internal PhysicsBody? Live
    {
        get
        {
            if (gameObject is null) return null;
            var sys = PhysicsSystem.Of(gameObject.world);
            sys?.Flush();
            // Whatever a script does to the body, the next step looks at it.
            if (state != null) sys?.Activate(state);
            return state;
        }
    }

    /// <summary>World velocity; X is always 0.</summary>
    public Vector3 velocity
    {
        get { var b = Live; return b != null ? b.Velocity : storedVelocity; }
        set { storedVelocity = new Vector3(0f, value.Y, value.Z); Live?.SetVelocity(storedVelocity); }
    }

    /// <summary>The same as <see cref="velocity"/>.</summary>
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }
    /// <summary>The same as <see cref="drag"/>.</summary>
    public float linearDamping { get => drag; set => drag = value; }
    /// <summary>The same as <see cref="angularDrag"/>.</summary>
    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    /// <summary>Turning speed in radians per second about the world axes; only X is simulated.</summary>
    public Vector3 angularVelocity
    {
        get { var b = Live; return b != null ? b.AngularVelocity : storedAngularVelocity; }
        set { storedAngularVelocity = new Vector3(value.X, 0f, 0f); Live?.SetAngularVelocity(value.X); }
    }

    /// <summary>The body's pose in the simulation (the transform may show an interpolated pose).</summary>
    public Vector3 position
    {
        get { var b = Live; return b != null ? b.Position : transform.position; }
        set { var b = Live; if (b != null) b.Teleport(value, null); else transform.position = value; }
    }

    public Quaternion rotation
    {
        get { var b = Live; return b != null ? b.Rotation : transform.rotation; }
        set { var b = Live; if (b != null) b.Teleport(null, value); else transform.rotation = value; }
    }

    public Vector3 worldCenterOfMass { get { var b = Live; return b != null ? b.WorldCenter : transform.position; } }

    /// <summary>
    /// Moves a kinematic body to the position during the next physics step, pushing what is in the way.
    /// A dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        var b = Live;
        if (b != null) b.MovePosition(position); else transform.position = position;
    }

    /// <summary>Turns a kinematic body to the rotation during the next physics step (only the turn about X is simulated).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var b = Live;
        if (b != null) b.MoveRotation(rotation); else transform.rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Live?.AddForce(force, mode);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Live?.AddForceAtPosition(force, position, mode);

    /// <summary>Adds a torque; only its X component (turning in the plane of play) has an effect.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Live?.AddTorque(torque.X, mode);
    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void Sleep() => Live?.SetAwake(false);
    public void WakeUp() => Live?.SetAwake(true);
    public bool IsSleeping() { var b = Live; return b == null || !b.IsAwake; }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) { var b = Live; return b != null ? b.PointVelocity(worldPoint) : storedVelocity; }

    protected internal override void OnActiveChangedInternal(bool activeInHierarchy) => Changed();

    internal void Changed()
    {
        if (gameObject is null) return;
        PhysicsSystem.Of(gameObject.world)?.MarkDirty(this);
    }
}
