using System.Numerics;

namespace Platform;

/// <summary>A rectangle of a texture drawn as a world quad; its world size is its pixel size / <see cref="pixelsPerUnit"/>.</summary>
public sealed class Sprite : Object
{
    public Texture2D texture = null!;
    /// <summary>Pixel rectangle in the texture (origin bottom left).</summary>
    public Rect rect;
    /// <summary>Pivot in pixels from the rect's bottom left.</summary>
    public Vector2 pivot;
    public float pixelsPerUnit = 100f;

    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>A sprite of a texture's rect; pivot normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new()
    {
        texture = texture, rect = rect, pivot = new Vector2(pivot.X * rect.width, pivot.Y * rect.height),
        pixelsPerUnit = pixelsPerUnit, name = texture.name,
    };
}
