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
    // Held while a painted image's pixels are painted, so a read waits for a worker painting them ahead.
    private readonly object? _paintGate;

    /// <summary>
    /// While on (the window host sets it), an image made by <see cref="Painted"/> starts painting on a worker the
    /// moment it is made (<see cref="PaintAhead"/>), so the first frame's uploads do not wait for the artwork;
    /// headless runs leave it off.
    /// </summary>
    public static volatile bool paintAhead;

    /// <summary>The pixels; an image made by <see cref="Painted"/> paints them on the first read.</summary>
    public Color[] pixels
    {
        get
        {
            // Cleared only once the pixels are painted, so a read that sees no painter sees them whole.
            if (Volatile.Read(ref _paint) != null) PaintNow();
            return _pixels;
        }
        set
        {
            if (_paintGate == null) { _paint = null; _pixels = value; return; }
            lock (_paintGate) { _paint = null; _pixels = value; }
        }
    }

    private void PaintNow()
    {
        lock (_paintGate!)
        {
            var paint = _paint;
            if (paint == null) return;
            try { paint(_pixels); }
            finally { Volatile.Write(ref _paint, null); }
        }
    }

    /// <summary>
    /// Paints a painted image's pixels on a worker thread now, ahead of their first read (which then waits for the
    /// worker if it has not finished): artwork a screen will need is made while another screen idles.
    /// </summary>
    public void PaintAhead()
    {
        if (Volatile.Read(ref _paint) == null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            try { t.PaintNow(); }
            catch (Exception e) { Debug.Log($"ERROR: painting the image \"{t.name}\" failed: {e.Message}"); }
        }, this, preferLocal: false);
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
        var t = new Texture2D(width, height, paint);
        // The painter fills only its own array, so painting it now on a worker gives the same pixels as later.
        if (paintAhead) t.PaintAhead();
        return t;
    }

    private Texture2D(int width, int height, Action<Color[]> paint) : this(width, height, false)
    {
        _paint = paint;
        _paintGate = new object();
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
