using Raylib_cs;

namespace Platform;

/// <summary>Our 0..1 colours as raylib's bytes (clamped and rounded), for the batch, the clear and texture uploads.</summary>
internal static class RlColor
{
    public static byte Channel(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color From(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>Sets the colour of the vertices that follow in the current batch.</summary>
    public static void Set(Color c) => Rlgl.Color4ub(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));
}
