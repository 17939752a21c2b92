using System.Numerics;

namespace Platform;

/// <summary>
/// Base of the flat colliders used by menus and the interface: an outline in the object's local X-Y plane,
/// found by <see cref="Physics2D.OverlapPoint"/>. They take no part in the simulation.
/// </summary>
public abstract class Collider2D : Component
{
    public bool enabled = true;
    public bool isTrigger;
    /// <summary>Centre of the outline in local X-Y.</summary>
    public Vector2 offset;

    /// <summary>Live, enabled and on an active object.</summary>
    internal bool Queryable => enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>Whether the world point (its x and y) lies inside the outline.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Matrix4x4.Invert(transform.localToWorldMatrix, out var inv);
        // The point is taken on the collider's own plane: find where the line along world Z through it meets z = local 0.
        var p0 = Vector3.Transform(new Vector3(point, 0f), inv);
        var dz = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dz.Z) > 1e-6f) p0 -= dz * (p0.Z / dz.Z);
        return ContainsLocal(new Vector2(p0.X, p0.Y) - offset);
    }

    /// <summary>Whether a point in local X-Y (relative to offset) lies inside.</summary>
    internal abstract bool ContainsLocal(Vector2 local);

    protected internal override void OnActiveChangedInternal(bool activeInHierarchy) { }
}
