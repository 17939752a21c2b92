namespace Platform;

/// <summary>
/// An image. CPU pixels are kept so headless runs and tests can read them; the drawing layer uploads them
/// to the GPU on first use (and again after <see cref="Apply"/>). Pixel rows run bottom-up: y = 0 is the bottom
/// row, as sprites, materials and the overlay draw them, and as PNG files are read.
/// </summary>
public class Texture2D : Object
{
    public int width { get; }
    public int height { get; }
    public Color[] pixels;
    /// <summary>Drawing layer's handle, set on upload.</summary>
    public object? gpuHandle;
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
    }

    public void SetPixel(int x, int y, Color c) => pixels[y * width + x] = c;
    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void Apply() => version++;

    private static Texture2D? _white, _black;
    public static Texture2D whiteTexture => _white ??= Solid(Color.white, "white");
    public static Texture2D blackTexture => _black ??= Solid(Color.black, "black");

    private static Texture2D Solid(Color c, string n)
    {
        var t = new Texture2D(2, 2) { name = n };
        Array.Fill(t.pixels, c);
        t.Apply();
        return t;
    }
}
