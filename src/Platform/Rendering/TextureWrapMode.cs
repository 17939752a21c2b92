namespace Platform;

/// <summary>What a texture shows for coordinates beyond 0..1.</summary>
public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
