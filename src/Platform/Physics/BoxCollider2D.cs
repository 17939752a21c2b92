using System.Numerics;

namespace Platform;

/// <summary>A flat rectangle for menu hit tests.</summary>
public class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
}
