using System.Numerics;

namespace Platform;

/// <summary>One point of a contact; the normal points from the other collider toward this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}
