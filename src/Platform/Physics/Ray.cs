/*
 * Both the constructor and the direction setter normalize what they are given, so GetPoint's
 * argument measures real distance from the origin.
 */
using System.Numerics;

namespace Platform;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;
    public Vector3 origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalize(direction);
    }

    public Vector3 direction { readonly get => _direction; set => _direction = Normalize(value); }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>
    /// A length of about 1e-10 or less becomes zero, since dividing by a zero length would give
    /// NaN; GetPoint then stays at the origin.
    /// </summary>
    private static Vector3 Normalize(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
