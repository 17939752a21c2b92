/*
 * Keeps a raylib texture in step with a CPU texture, cached in that texture's gpuHandle. Get
 * returns at once when both version and wrap mode match. Otherwise it picks the source bytes,
 * updates the GPU texture in place or recreates it when the size differs, then records the new
 * version and wrap mode.
 */
namespace Platform;

/// <summary>A texture uploaded to the GPU, re-sent when the CPU pixels' version changes.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version;
    /// <summary>
    /// Kept between uploads, so a texture repainted at the same size needs no new array.
    /// </summary>
    private byte[] _staging = Array.Empty<byte>();

    public TextureWrapMode wrap;

    public static unsafe Raylib_cs.Texture2D Get(Texture2D t)
    {
        if (t.gpuHandle is GpuTexture g && g.version == t.version && g.wrap == t.wrapMode) return g.texture;
        g = t.gpuHandle as GpuTexture ?? new GpuTexture();
        int n = t.width * t.height;
        byte[] bytes;
        // Raw bytes take precedence over pixels and skip the per-channel conversion.
        if (t.rawRgba != null) bytes = t.rawRgba;
        else
        {
            if (g._staging.Length != n * 4) g._staging = new byte[n * 4];
            var px = t.pixels;
            for (int i = 0; i < n; i++)
            {
                var c = px[i];
                g._staging[i * 4] = RlColor.Channel(c.r);
                g._staging[i * 4 + 1] = RlColor.Channel(c.g);
                g._staging[i * 4 + 2] = RlColor.Channel(c.b);
                g._staging[i * 4 + 3] = RlColor.Channel(c.a);
            }
            bytes = g._staging;
        }
        fixed (byte* p = bytes)
        {
            // Id 0 means nothing has been uploaded yet.
            if (g.texture.Id != 0 && g.texture.Width == t.width && g.texture.Height == t.height)
                Raylib_cs.Raylib.UpdateTexture(g.texture, p);
            else
            {
                if (g.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(g.texture);
                // The image only borrows the pinned managed array, so it must not go to
                // UnloadImage, and p is valid only inside the fixed block.
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                g.texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
                Raylib_cs.Raylib.SetTextureFilter(g.texture, Raylib_cs.TextureFilter.Bilinear);
            }
        }
        Raylib_cs.Raylib.SetTextureWrap(g.texture, t.wrapMode == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        g.version = t.version;
        g.wrap = t.wrapMode;
        t.gpuHandle = g;
        return g.texture;
    }
}
