using System.Numerics;

namespace Platform;

/// <summary>Helpers for outlines given as (z, y) points in the plane of play.</summary>
internal static class PlanePoints
{
    /// <summary>The (z, y) points at local x = 0, placed in the world by <paramref name="localToWorld"/>.</summary>
    public static Vector3[] ToWorld(Vector2[] pts, in Matrix4x4 localToWorld)
    {
        var world = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) world[i] = Vector3.Transform(new Vector3(0f, pts[i].Y, pts[i].X), localToWorld);
        return world;
    }

    public static Bounds LocalBounds(Vector2[] pts)
    {
        if (pts.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds(new Vector3(0f, pts[0].Y, pts[0].X), Vector3.Zero);
        for (int i = 1; i < pts.Length; i++) b.Encapsulate(new Vector3(0f, pts[i].Y, pts[i].X));
        return b;
    }
}
