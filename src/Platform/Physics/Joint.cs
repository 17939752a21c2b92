using System.Numerics;

namespace Platform;

/// <summary>Base of the joints: ties the body on this object to connectedBody (or to the world when null).</summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _autoConfigureConnectedAnchor = true;
    private bool _enableCollision;

    /// <summary>Set by the physics layer while the joint is in the simulation.</summary>
    internal JointState? state;

    public Rigidbody? connectedBody { get => _connectedBody; set { _connectedBody = value; Changed(); } }
    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 anchor { get => _anchor; set { _anchor = value; Changed(); } }
    /// <summary>The pivot in the connected body's local space (world space when there is none).</summary>
    public Vector3 connectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; Changed(); } }
    /// <summary>When set, connectedAnchor is computed from anchor when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor { get => _autoConfigureConnectedAnchor; set { _autoConfigureConnectedAnchor = value; Changed(); } }
    /// <summary>The hinge axis in this object's local space; only an axis along world ±X can be simulated.</summary>
    public Vector3 axis { get => _axis; set { _axis = value; Changed(); } }
    public bool enableCollision { get => _enableCollision; set { _enableCollision = value; Changed(); } }
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;

    /// <summary>Records the connected anchor computed when the joint is made, without remaking it.</summary>
    internal void SetConnectedAnchorQuietly(Vector3 v) => _connectedAnchor = v;

    protected void Changed()
    {
        if (gameObject is null) return;
        PhysicsSystem.Of(gameObject.world)?.MarkDirty(this);
    }

    protected internal override void OnActiveChangedInternal(bool activeInHierarchy) => Changed();
}
