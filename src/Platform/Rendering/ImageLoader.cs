using Raylib_cs;

namespace Platform;

/// <summary>Reads PNG files into CPU textures (decoding needs no window or GPU).</summary>
public static class ImageLoader
{
    /// <summary>The image in <paramref name="file"/>, named after <paramref name="path"/>; null (and a log line) when it cannot be read.</summary>
    public static unsafe Texture2D? Load(string path, string file)
    {
        var img = Raylib.LoadImage(file);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Debug.Log($"ERROR: image \"{path}\" could not be read");
            return null;
        }
        try
        {
            var colors = Raylib.LoadImageColors(img);
            var t = new Texture2D(img.Width, img.Height) { name = Path.GetFileName(path) };
            // Image rows run top to bottom; textures here are stored bottom row first (y up).
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    var c = colors[(img.Height - 1 - y) * img.Width + x];
                    t.pixels[y * img.Width + x] = Color.FromBytes(c.R, c.G, c.B, c.A);
                }
            Raylib.UnloadImageColors(colors);
            t.Apply();
            return t;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
