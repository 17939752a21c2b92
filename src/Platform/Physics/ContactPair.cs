namespace Platform;

/// <summary>
/// Two colliders in contact. One pair may stand for several simulation contacts (a chain's segments,
/// a capsule's parts); it begins with the first and ends with the last.
/// </summary>
internal sealed class ContactPair
{
    public long key;
    public ColliderState a = null!, b = null!;
    // The colliders and their bodies' Rigidbodies, kept at hand: trigger stays go out for every pair every step.
    public Collider colliderA = null!, colliderB = null!;
    public Rigidbody? rigidbodyA, rigidbodyB;
    public int count;
    public bool trigger;
    /// <summary>Found by the layer's own overlap pass (kinematic and static triggers), not by the 2D engine.</summary>
    public bool manual;
    public int seenStep;
    public int enteredStep;
    /// <summary>Bumped every time the pair object is reused, so stale snapshots can tell.</summary>
    public int serial;
    /// <summary>Index in the list of live pairs.</summary>
    public int index = -1;

    // The behaviours a trigger stay goes to, in the order they get it, resolved from the scene when it last changed
    // (see PhysicsSystem.DeliverStay): A's own object, then A's Rigidbody's object, then the same for B.
    public Behaviour[] stayReceivers = new Behaviour[4];
    public int stayOwnA, stayEndA, stayOwnB, stayEndB;
    /// <summary>The layer's receiver stamp when the list above was resolved; -1 when it never was.</summary>
    public long stayStamp = -1;
}
