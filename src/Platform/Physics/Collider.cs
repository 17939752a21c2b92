using System.Numerics;

namespace Platform;

/// <summary>
/// Base of the 3D colliders. Only their outline in the Y-Z plane is simulated: a collider belongs to the
/// nearest <see cref="Rigidbody"/> up its hierarchy, or, without one, is a static body of its own that
/// follows its transform when something moves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private PhysicMaterial? _material;

    /// <summary>Set by the physics layer while the collider is in the simulation.</summary>
    internal ColliderState? state;
    /// <summary>Stable number given when the collider is added; names contact pairs.</summary>
    internal int physicsId;

    /// <summary>A trigger reports OnTriggerEnter/Stay/Exit and lets bodies pass.</summary>
    public bool isTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; Changed(); } }

    /// <summary>A disabled collider takes no part in contacts or queries.</summary>
    public bool enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; Changed(); } }

    /// <summary>The material shared with other colliders; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? sharedMaterial { get => _material; set => _material = value; }

    /// <summary>This collider's material (created on first use when it has none).</summary>
    public PhysicMaterial material { get => _material ??= new PhysicMaterial(name + " (Instance)"); set => _material = value; }

    internal PhysicMaterial effectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (gameObject is null) return null;
            var rb = state?.owner.rigidbody;
            if (rb is not null && !rb.destroyed) return rb;
            return gameObject.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            var lb = localBounds;
            var m = transform.localToWorldMatrix;
            Vector3 lo = lb.min, hi = lb.max;
            var b = new Bounds(Vector3.Transform(lo, m), Vector3.Zero);
            for (int i = 1; i < 8; i++)
                b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z), m));
            return b;
        }
    }

    /// <summary>The box around the collider in its own transform's space.</summary>
    internal abstract Bounds localBounds { get; }

    /// <summary>Describes the collider's outline in world space to the shape builder.</summary>
    internal abstract void EmitShapes(ShapeSink sink);

    /// <summary>Call when a value that changes the outline changes.</summary>
    protected void Changed()
    {
        if (gameObject is null) return;
        PhysicsSystem.Of(gameObject.world)?.MarkDirty(this);
    }

    protected internal override void OnActiveChangedInternal(bool activeInHierarchy) => Changed();
}
