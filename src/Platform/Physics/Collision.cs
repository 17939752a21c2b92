using System.Numerics;

namespace Platform;

/// <summary>
/// One contact as OnCollisionEnter / OnCollisionExit see it, from the receiver's side: the other collider,
/// its body, the contact points and the velocity of the other side relative to this one.
/// The physics layer reuses these objects: read what you need inside the hook, do not keep the reference.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] points = new ContactPoint[2];
    internal int pointCount;
    private ContactPoint[]? _contactsCache;

    /// <summary>The other collider.</summary>
    public Collider collider = null!;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? rigidbody;
    /// <summary>The other side's scene object: its body's object when it has one, else the collider's.</summary>
    public GameObject gameObject => rigidbody is not null && !rigidbody.destroyed ? rigidbody.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;
    /// <summary>Velocity of the other side minus this side's, at the moment the contact began.</summary>
    public Vector3 relativeVelocity;

    public int contactCount => pointCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>The contact points (an array of contactCount entries).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            if (_contactsCache == null || _contactsCache.Length != pointCount) _contactsCache = new ContactPoint[pointCount];
            Array.Copy(points, _contactsCache, pointCount);
            return _contactsCache;
        }
    }
}
