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
    private Color[] _pixels;
    private Action<Color[]>? _paint;
    private Task? _painting;

    /// <summary>
    /// While on (the window host sets it), an image made by <see cref="Painted"/> starts painting on a worker the
    /// moment it is made, so the first frame's uploads do not wait for the artwork; headless runs leave it off.
    /// </summary>
    public static volatile bool paintAhead;

    /// <summary>The pixels; an image made by <see cref="Painted"/> paints them on the first read.</summary>
    public Color[] pixels
    {
        get
        {
            if (_painting != null) { var painting = _painting; _painting = null; painting.GetAwaiter().GetResult(); }
            if (_paint != null) { var paint = _paint; _paint = null; paint(_pixels); }
            return _pixels;
        }
        set
        {
            // A painting under way writes into the array being replaced: let it end first.
            if (_painting != null) { var painting = _painting; _painting = null; painting.Wait(); }
            _paint = null;
            _pixels = value;
        }
    }
    /// <summary>Drawing layer's handle, set on upload.</summary>
    public object? gpuHandle;
    public int version { get; private set; }
    /// <summary>What coordinates beyond 0..1 sample: the edge (the default) or the texture again (a tiled pattern).</summary>
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>
    /// 8-bit RGBA bytes, bottom row first, that replace <see cref="pixels"/> when set: images rewritten every
    /// frame (video) fill these and are uploaded as they are, with no conversion.
    /// </summary>
    public readonly byte[]? rawRgba;

    public Texture2D(int width, int height) : this(width, height, false) { }

    /// <summary>With <paramref name="raw"/> the pixels are kept as RGBA bytes in <see cref="rawRgba"/> only.</summary>
    public Texture2D(int width, int height, bool raw)
    {
        this.width = width;
        this.height = height;
        if (raw)
        {
            rawRgba = new byte[width * height * 4];
            _pixels = Array.Empty<Color>();
        }
        else _pixels = new Color[width * height];
    }

    /// <summary>
    /// An image whose pixels are painted by code the first time anything reads them (the drawing layer's upload,
    /// a test): artwork that nobody draws, as in a headless run, costs nothing.
    /// </summary>
    public static Texture2D Painted(int width, int height, Action<Color[]> paint)
    {
        var t = new Texture2D(width, height);
        // The painter fills only its own array, so painting it now on a worker gives the same pixels as later.
        if (paintAhead) { var px = t._pixels; t._painting = Task.Run(() => paint(px)); }
        else t._paint = paint;
        return t;
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (rawRgba == null) { pixels[y * width + x] = c; return; }
        int i = (y * width + x) * 4;
        rawRgba[i] = RlColor.Channel(c.r); rawRgba[i + 1] = RlColor.Channel(c.g); rawRgba[i + 2] = RlColor.Channel(c.b); rawRgba[i + 3] = RlColor.Channel(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if (rawRgba == null) return pixels[y * width + x];
        int i = (y * width + x) * 4;
        return Color.FromBytes(rawRgba[i], rawRgba[i + 1], rawRgba[i + 2], rawRgba[i + 3]);
    }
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
