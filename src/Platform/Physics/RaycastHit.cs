/*
 * Carries one ray hit; in a default value collider is null, which rigidbody passes on as null,
 * while transform needs a collider.
 */
using System.Numerics;

namespace Platform;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Rigidbody? rigidbody => collider is null ? null : collider.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}
