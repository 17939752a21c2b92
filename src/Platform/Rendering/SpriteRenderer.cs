using System.Numerics;

namespace Platform;

/// <summary>Draws a sprite as a quad in the object's X-Y plane, tinted by <see cref="color"/>; blended.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>When set, the quad is this size in local units instead of the sprite's own size.</summary>
    public Vector2 size;

    public override bool isTransparent => true;

    /// <summary>The texture drawn, for code that assigns a plain texture.</summary>
    public Texture2D? texture
    {
        get => sprite?.texture;
        set => sprite = value == null ? null : Sprite.Create(value);
    }
}
