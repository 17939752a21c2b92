using System.Numerics;

namespace Platform;

/// <summary>Point queries against the flat menu colliders (<see cref="Collider2D"/>).</summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    /// <summary>Whether queries report trigger colliders.</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>
    /// The enabled collider on an active object whose outline holds the point (world x, y), restricted to the
    /// layers of layerMask and to world z in [minDepth, maxDepth]. Where several do, the one with the lowest z
    /// wins (the one in front of the menu camera); null when none.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!World.HasCurrent) return null;
        var sys = PhysicsSystem.Of(World.Current);
        if (sys == null) return null;
        var list = sys.colliders2D;
        Collider2D? best = null;
        float bestZ = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Queryable) continue;
            if (c.isTrigger && !queriesHitTriggers) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            float z = c.transform.position.Z;
            if (z < minDepth || z > maxDepth) continue;
            if (best != null && z >= bestZ) continue;
            if (!c.OverlapPoint(point)) continue;
            best = c;
            bestZ = z;
        }
        return best;
    }
}
