using System.Numerics;

namespace Platform;

/// <summary>One contact delivered to OnCollisionEnter / OnCollisionExit.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3[] contacts = Array.Empty<Vector3>();
    public Vector3 relativeVelocity;
}
