using System.Numerics;

namespace Platform;

/// <summary>
/// A line of connected segments in the plane of play (ground profiles, ramps, walls): points are (z, y) in the
/// object's local space, at local x = 0. It has no inside; with loop set the last point joins the first.
/// </summary>
public class EdgeChainCollider : Collider
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    private bool _loop;

    public Vector2[] points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); Changed(); } }
    public bool loop { get => _loop; set { _loop = value; Changed(); } }

    internal override Bounds localBounds => PlanePoints.LocalBounds(_points);

    internal override void EmitShapes(ShapeSink sink)
    {
        if (_points.Length < 2) return;
        var world = PlanePoints.ToWorld(_points, transform.localToWorldMatrix);
        sink.AddChain(world, _loop && _points.Length >= 3);
    }
}
