using System.Numerics;

namespace Platform;

/// <summary>A flat circle for menu hit tests; the radius scales with the larger of the X and Y scales.</summary>
public class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override bool ContainsLocal(Vector2 p)
    {
        var s = transform.lossyScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        float k = MathF.Max(sx, sy);
        if (k <= 0f) return false;
        // Local units differ per axis under unequal scale; compare in world units.
        float wx = p.X * sx, wy = p.Y * sy, r = radius * k;
        return wx * wx + wy * wy <= r * r;
    }
}
