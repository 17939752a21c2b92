/*
 * Supplies the boxes, ground and balls that the physics tests build their scenes from, and turns
 * seconds into host frames. Boxes get no Rigidbody and balls do, so by default balls move and
 * boxes stay put.
 */
using System.Numerics;
using Platform;

namespace Tests.PhysicsLayer;

/// <summary>Builds small physics scenes in code for the physics tests.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, Vector3? euler = null, float bounciness = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (euler.HasValue) go.transform.eulerAngles = euler.Value;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        if (bounciness > 0f) c.material = new PhysicMaterial { bounciness = bounciness };
        return go;
    }

    /// <summary>
    /// The centre is half the height below y, so the upper face lies exactly at y.
    /// </summary>
    public static GameObject Ground(float y = 0f) => Box("Ground", new Vector3(0f, y - 0.5f, 0f), new Vector3(1f, 1f, 40f));

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float bounciness = 0f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        if (bounciness > 0f) c.material = new PhysicMaterial { bounciness = bounciness };
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        // Returns the body, so callers reach the object through gameObject.
        return rb;
    }

    /// <summary>Runs frames of 1/60 s for the given game time.</summary>
    public static void Simulate(TestHost host, float seconds) => host.Step((int)MathF.Round(seconds * 60f));
}
