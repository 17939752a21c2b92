using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// The label font (<see cref="LabelFont"/>: DejaVu Sans, and the CJK subset for the characters the game's texts
/// use) packed once into an atlas; text is laid out here and emitted as textured quads into the current batch.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int BaseSize = LabelFont.BaseSize;
    public bool valid;
    private LabelFont? _glyphs;
    private Font _font;
    private Image _atlas;
    private bool _uploadPending;

    /// <summary>
    /// The raylib font. Its atlas (2048x2048 with its mip chain) goes to the GPU the first time anything lays out
    /// or draws text with it, not when the window opens: the boot's first frames show no text, and software GL
    /// takes some 10 ms over the upload.
    /// </summary>
    public Font font
    {
        get
        {
            if (_uploadPending) Upload();
            return _font;
        }
    }

    /// <summary>
    /// The glyphs rasterised and packed into an atlas image with its mip chain, all on the CPU: no GL is needed,
    /// so it can run on another thread while the window opens. Software GL builds the mip chain of the atlas many
    /// times slower than this does.
    /// </summary>
    private sealed class Pixels
    {
        public LabelFont glyphs = null!;
        public Rectangle* recs;
        public Image atlas;
    }

    private static readonly object PendingLock = new();
    private static (string folder, Task<Pixels?> work)? _pending;

    /// <summary>Starts rasterising the font of a fonts folder on a worker thread; <see cref="Load"/> of the same folder takes the result.</summary>
    public static void Prepare(string folder)
    {
        lock (PendingLock) _pending ??= (folder, Task.Run(() => Rasterise(folder)));
    }

    private static Pixels? Rasterise(string folder)
    {
        var lf = LabelFont.Load(folder);
        if (lf == null) return null;
        var p = new Pixels { glyphs = lf };
        Rectangle* recs = null;
        p.atlas = Raylib.GenImageFontAtlas(lf.glyphs, &recs, lf.Count, BaseSize, GlyphPadding, 0);
        p.recs = recs;
        var atlas = p.atlas;
        Raylib.ImageMipmaps(&atlas);
        p.atlas = atlas;
        return p;
    }

    // The padding raylib's own loader gives a TTF font's glyphs.
    private const int GlyphPadding = 4;

    public static FontAtlas Load(string folder)
    {
        Task<Pixels?>? work = null;
        lock (PendingLock)
        {
            if (_pending is { } p && p.folder == folder) { work = p.work; _pending = null; }
        }
        var px = work != null ? work.GetAwaiter().GetResult() : Rasterise(folder);
        var a = new FontAtlas { _folder = folder };
        if (px != null && px.atlas.Width > 0 && px.glyphs.Count > 0)
        {
            a._font = new Font
            {
                BaseSize = BaseSize, GlyphCount = px.glyphs.Count, GlyphPadding = GlyphPadding,
                Glyphs = px.glyphs.glyphs, Recs = px.recs,
            };
            a._atlas = px.atlas;
            a._uploadPending = true;
            a._glyphs = px.glyphs;
            a.valid = true;
        }
        else
        {
            if (px != null) Raylib.UnloadImage(px.atlas);
            a.UseDefault();
        }
        return a;
    }

    private string _folder = "";

    private void Upload()
    {
        _uploadPending = false;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0) { UseDefault(); return; }
        _font.Texture = texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    private void UseDefault()
    {
        Debug.Log($"WARNING: font in \"{_folder}\" not loaded; using the built-in one");
        _font = Raylib.GetFontDefault();
        _glyphs = null;
        valid = _font.Texture.Id != 0;
        for (int c = 0; c < 256; c++) _defaultIndex[c] = Raylib.GetGlyphIndex(_font, c);
    }

    // The built-in font's table, used only when the label font could not be read.
    private readonly int[] _defaultIndex = new int[256];

    private int Glyph(char c) => _glyphs != null ? _glyphs.Glyph(c) : c < 256 ? _defaultIndex[c] : _defaultIndex['?'];

    private float Advance(int gi, float scale)
    {
        var g = font.Glyphs[gi];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width) * scale;
    }

    /// <summary>Lays the label out in its local X-Y plane and adds its quads to the batch (the caller set the texture).</summary>
    public void Emit(TextMesh t, in Matrix4x4 world, bool faceCamera, Vector3 origin, Vector3 camRight, Vector3 camUp, Vector3 lossyScale)
    {
        string s = t.text;
        if (string.IsNullOrEmpty(s) || !valid) return;
        float lineH = t.lineHeight;
        float scale = lineH / font.BaseSize;
        float step = lineH * t.lineSpacing;

        // Pass 1: block size.
        int lines = 1;
        float maxW = 0, w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { maxW = MathF.Max(maxW, w); w = 0; lines++; continue; }
            if (c == '\r') continue;
            w += Advance(Glyph(c), scale);
        }
        maxW = MathF.Max(maxW, w);
        float blockH = lineH + (lines - 1) * step;

        float left = t.anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => -maxW * 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -maxW,
            _ => 0f,
        };
        float top = t.anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => blockH * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => blockH,
            _ => 0f,
        };

        // The drop shadow goes first, a little right of and below the text, so a light label stays readable over a
        // bright sky; the blended pass writes no depth, so the text over it at the same depth wins by order.
        if (t.shadowColor.a > 0f)
        {
            float d = lineH * t.shadowOffset;
            EmitPass(t, s, world, faceCamera, origin, camRight, camUp, lossyScale, scale, step, maxW, left + d, top - d, t.shadowColor);
        }
        EmitPass(t, s, world, faceCamera, origin, camRight, camUp, lossyScale, scale, step, maxW, left, top, t.color);
    }

    private void EmitPass(TextMesh t, string s, in Matrix4x4 world, bool faceCamera, Vector3 origin, Vector3 camRight, Vector3 camUp,
        Vector3 lossyScale, float scale, float step, float maxW, float left, float top, Color col)
    {
        RlColor.Set(col);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int start = 0;
        float lineTop = top;
        while (start <= s.Length)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            float lw = 0;
            for (int i = start; i < end; i++) if (s[i] != '\r') lw += Advance(Glyph(s[i]), scale);
            float pen = left + t.alignment switch
            {
                TextAlignment.Center => (maxW - lw) * 0.5f,
                TextAlignment.Right => maxW - lw,
                _ => 0f,
            };
            for (int i = start; i < end; i++)
            {
                char c = s[i];
                if (c == '\r') continue;
                int gi = Glyph(c);
                var g = font.Glyphs[gi];
                var r = font.Recs[gi];
                if (c != ' ' && r.Width > 0)
                {
                    float x0 = pen + g.OffsetX * scale, x1 = x0 + r.Width * scale;
                    float y0 = lineTop - g.OffsetY * scale, y1 = y0 - r.Height * scale;
                    float u0 = r.X / tw, u1 = (r.X + r.Width) / tw, v0 = r.Y / th, v1 = (r.Y + r.Height) / th;
                    Vertex(faceCamera, world, origin, camRight, camUp, lossyScale, x0, y0, -t.offsetZ, u0, v0);
                    Vertex(faceCamera, world, origin, camRight, camUp, lossyScale, x0, y1, -t.offsetZ, u0, v1);
                    Vertex(faceCamera, world, origin, camRight, camUp, lossyScale, x1, y1, -t.offsetZ, u1, v1);
                    Vertex(faceCamera, world, origin, camRight, camUp, lossyScale, x1, y0, -t.offsetZ, u1, v0);
                }
                pen += Advance(gi, scale);
            }
            lineTop -= step;
            start = end + 1;
        }
    }

    /// <summary>
    /// Draws screen text for the overlay (pixels, origin top left): size is the line height, lines wrap at the
    /// rectangle's width on spaces (or at an explicit line break) and the block is placed in it by the anchor.
    /// Glyph by glyph, so a frame's labels allocate nothing.
    /// </summary>
    public void DrawScreen(string s, Rect r, float size, TextAnchor anchor, Raylib_cs.Color tint)
    {
        if (string.IsNullOrEmpty(s) || !valid || size <= 0f) return;
        float scale = size / font.BaseSize;
        float step = size * 1.2f;
        int lines = 0;
        float maxW = 0f;
        for (int start = 0; start < s.Length; lines++)
        {
            start = LineEnd(s, start, r.width, scale, out float w);
            maxW = MathF.Max(maxW, w);
        }
        float blockH = size + (lines - 1) * step;
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => r.y + (r.height - blockH) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.y + r.height - blockH,
            _ => r.y,
        };
        for (int start = 0; start < s.Length;)
        {
            int next = LineEnd(s, start, r.width, scale, out float w);
            float pen = anchor switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.x + (r.width - w) * 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.x + r.width - w,
                _ => r.x,
            };
            int end = next;
            while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\n' || s[end - 1] == '\r')) end--;
            for (int i = start; i < end; i++)
            {
                char c = s[i];
                if (c == '\r') continue;
                int gi = Glyph(c);
                if (c != ' ') Raylib.DrawTextCodepoint(font, font.Glyphs[gi].Value, new Vector2(MathF.Round(pen), MathF.Round(top)), size, tint);
                pen += Advance(gi, scale);
            }
            top += step;
            start = next;
        }
    }

    /// <summary>The width of one line of text at a line height of size.</summary>
    public float Measure(string s, float size)
    {
        if (_glyphs != null) return _glyphs.Width(s, 0, s.Length, size);
        float w = 0f, scale = size / font.BaseSize;
        foreach (char c in s) w += Advance(Glyph(c), scale);
        return w;
    }

    /// <summary>Where the line that begins at start ends (the index after it) and its width without trailing blanks.</summary>
    private int LineEnd(string s, int start, float maxW, float scale, out float width)
    {
        // The label font wraps as the tests measure it (CJK text breaks between characters).
        if (_glyphs != null) return _glyphs.LineEnd(s, start, maxW, scale * BaseSize, out width);
        float w = 0f, wAtBreak = 0f;
        int breakAt = -1;
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { width = w; return i + 1; }
            if (c == '\r') continue;
            if (c == ' ') { breakAt = i; wAtBreak = w; }
            float a = Advance(Glyph(c), scale);
            if (c != ' ' && w + a > maxW && i > start)
            {
                if (breakAt >= start) { width = wAtBreak; return breakAt + 1; }
                width = w;
                return i; // one word wider than the box: cut it
            }
            w += a;
        }
        width = w;
        return s.Length;
    }

    private static void Vertex(bool face, in Matrix4x4 world, Vector3 origin, Vector3 right, Vector3 up, Vector3 scale, float x, float y, float z, float u, float v)
    {
        Vector3 p = face ? origin + right * (x * scale.X) + up * (y * scale.Y) : Vector3.Transform(new Vector3(x, y, z), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
