// Temporary: stand-ins until the physics and drawing layers are merged. Deleted at that merge.
using System.Numerics;
namespace Platform;
/// <summary>
/// Values follow declaration order, Force 0 to VelocityChange 3, so inserting or reordering members
/// renumbers the rest.
/// </summary>
public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }
/// <summary>
/// Each freeze has its own bit, so they combine with |: FreezePositionX | FreezeRotationY is 2 + 32
/// = 34.
/// </summary>
[Flags] public enum RigidbodyConstraints { None = 0, FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8, FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64 }
public class Rigidbody : Component
{
    public bool isKinematic; public RigidbodyConstraints constraints; public Vector3 position; public Vector3 velocity;
    /// <summary>
    /// The empty body drops the force whatever the mode, so velocity stays as last assigned.
    /// </summary>
    public void AddForce(Vector3 f, ForceMode m = ForceMode.Force) { }
    public void MoveRotation(Quaternion q) { }
}
public struct JointSpring { public float spring, damper, targetPosition; }
public struct JointLimits { public float min, max, bounciness, bounceMinVelocity, contactDistance; }
public class HingeJoint : Component { public bool useSpring, useLimits; public JointSpring spring; public JointLimits limits; public float angle; }
public class SphereCollider : Collider { public float radius = 0.5f; }
public static class ColliderExt { }
