using System.Numerics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>
/// The mapping between the world and the 2D simulation: 2D x = world Z, 2D y = world Y, and the 2D angle
/// (counter-clockwise, radians) is minus the turn about world X.
/// </summary>
internal static class PlaneMath
{
    public static AVec2 ToPlane(Vector3 v) => new(v.Z, v.Y);

    public static Vector3 ToWorld(AVec2 p, float x) => new(x, p.Y, p.X);

    /// <summary>The 2D angle of a rotation: how far it turns the plane of play.</summary>
    public static float AngleOf(Quaternion q)
    {
        // Track whichever local axis lies most in the Y-Z plane, so an object turned about Y still reads right.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float fl = f.Y * f.Y + f.Z * f.Z, ul = u.Y * u.Y + u.Z * u.Z;
        return fl >= ul ? MathF.Atan2(f.Y, f.Z) : MathF.Atan2(-u.Z, u.Y);
    }

    /// <summary>A rotation about world X that changes the 2D angle by delta.</summary>
    public static Quaternion TurnBy(float delta2D) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -delta2D);

    /// <summary>An angle in (-π, π].</summary>
    public static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }
}
