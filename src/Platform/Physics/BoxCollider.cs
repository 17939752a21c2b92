/*
 * Gives the sink a box's eight corners, moved to world space, as one hull, and marks the collider
 * dirty through Changed whenever its centre or size is set.
 */
using System.Numerics;

namespace Platform;

/// <summary>A box; its outline in the plane of play is the box's silhouette seen along X.</summary>
public class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override Bounds localBounds => new(_center, _size);

    internal override void EmitShapes(ShapeSink sink)
    {
        var m = transform.localToWorldMatrix;
        var h = _size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of i choose the signs of X, Y and Z: i = 5 gives (+h.X, -h.Y, +h.Z).
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(_center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
        sink.AddHull(corners);
    }
}
