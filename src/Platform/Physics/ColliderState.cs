using nkast.Aether.Physics2D.Dynamics;

namespace Platform;

/// <summary>A collider as the simulation holds it: its fixtures on its owner body.</summary>
internal sealed class ColliderState
{
    public readonly Collider collider;
    public readonly int id;
    public PhysicsBody owner;
    public readonly List<Fixture> fixtures = new(1);
    public int layer;
    public bool isTrigger;

    public ColliderState(Collider collider, int id, PhysicsBody owner)
    {
        this.collider = collider;
        this.id = id;
        this.owner = owner;
    }
}
