/*
 * Reduces a capsule to two world-space cap centres and a radius for the sink, with each property
 * setter calling Changed so that the physics layer is told of the new outline.
 */
using System.Numerics;

namespace Platform;

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); height includes the two caps.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Changed(); } }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override Bounds localBounds
    {
        get
        {
            var size = new Vector3(_radius * 2f);
            // A height below the diameter counts as the diameter, leaving a sphere's box.
            float h = MathF.Max(_height, _radius * 2f);
            if (_direction == 0) size.X = h; else if (_direction == 1) size.Y = h; else size.Z = h;
            return new Bounds(_center, size);
        }
    }

    internal override void EmitShapes(ShapeSink sink)
    {
        var s = Vector3.Abs(transform.lossyScale);
        float axisScale = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        // The caps stay round under unequal scale by taking the larger of the two scales across
        // the axis.
        float radiusScale = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = _radius * radiusScale;
        // Worked out in world units, then divided by the axis scale because TransformPoint applies
        // it again: radius 0.5, height 2, axis scale 2 and cross scales 1 give (2 - 0.5) / 2 =
        // 0.75. The floor of 1e-6 avoids dividing by zero.
        float half = MathF.Max(0f, _height * 0.5f * axisScale - r) / MathF.Max(axisScale, 1e-6f);
        var a = transform.TransformPoint(_center + Axis * half);
        var b = transform.TransformPoint(_center - Axis * half);
        sink.AddCapsule(a, b, r);
    }
}
