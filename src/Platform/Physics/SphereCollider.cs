using System.Numerics;

namespace Platform;

/// <summary>A sphere; a circle in the plane of play. Its radius scales with the largest axis of the scale.</summary>
public class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal override Bounds localBounds => new(_center, new Vector3(_radius * 2f));

    internal override void EmitShapes(ShapeSink sink)
    {
        var s = Vector3.Abs(transform.lossyScale);
        sink.AddCircle(transform.TransformPoint(_center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
