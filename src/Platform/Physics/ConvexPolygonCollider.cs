using System.Numerics;

namespace Platform;

/// <summary>
/// A convex outline drawn in the plane of play: points are (z, y) in the object's local space, at local x = 0.
/// More than eight points are split into several convex pieces.
/// </summary>
public class ConvexPolygonCollider : Collider
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>Local (z, y) points of the outline, in either winding.</summary>
    public Vector2[] points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); Changed(); } }

    internal override Bounds localBounds => PlanePoints.LocalBounds(_points);

    internal override void EmitShapes(ShapeSink sink)
    {
        if (_points.Length < 3) return;
        var world = PlanePoints.ToWorld(_points, transform.localToWorldMatrix);
        sink.AddHull(world);
    }
}
