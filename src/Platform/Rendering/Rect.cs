namespace Platform;

/// <summary>A screen rectangle in pixels, origin top-left for the overlay (as the GUI pass draws).</summary>
public struct Rect(float x, float y, float width, float height)
{
    public float x = x, y = y, width = width, height = height;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
