namespace Platform;

/// <summary>Base of the colliders. The physics layer fills in shapes and bodies.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
