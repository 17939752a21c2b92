using Raylib_cs;

namespace Platform;

/// <summary>
/// The labels' glyphs, rasterised on the CPU (no GL): DejaVu Sans for Latin-1 and every other character it is
/// asked for, and a CJK face (the subset of Noto Sans CJK in assets/Fonts) for the CJK ranges, set on DejaVu's
/// baseline. The characters beyond Latin-1 are those the game names in <see cref="Characters"/> before the first
/// load (its text tables'). The window's atlas packs these glyphs; layout and the tests' measuring use their advances.
/// </summary>
public sealed unsafe class LabelFont
{
    public const int BaseSize = 64;
    public const string cLATIN_FILE = "DejaVuSans.ttf", cCJK_FILE = "NotoSansSC-Subset.otf";

    /// <summary>Characters the labels need beyond Latin-1; add before the drawer loads its font.</summary>
    public static readonly SortedSet<int> Characters = new();

    /// <summary>
    /// More characters, asked for when the font is loaded (on the worker thread that rasterises it, while the window
    /// opens), so that a run without a window never gathers them.
    /// </summary>
    public static Func<IEnumerable<int>>? CharacterSource;

    internal GlyphInfo* glyphs;
    public int Count { get; private set; }
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _other = new();
    private int _fallback;

    /// <summary>Whether a character has a glyph of its own (not the '?' put in for a missing one).</summary>
    public bool Has(int codepoint) => codepoint < 256 ? codepoint >= 32 && _latin[codepoint] >= 0 : _other.ContainsKey(codepoint);

    public int Glyph(char c) => c < 256 ? (_latin[c] >= 0 ? _latin[c] : _fallback) : _other.TryGetValue(c, out int g) ? g : _fallback;

    /// <summary>The rows a character's ink covers, from the top of the line, at the base size.</summary>
    public (int top, int bottom) Ink(char c)
    {
        var g = glyphs[Glyph(c)];
        return (g.OffsetY, g.OffsetY + g.Image.Height);
    }

    /// <summary>The pen's advance for a glyph at a line height of size.</summary>
    public float Advance(int gi, float size)
    {
        var g = glyphs[gi];
        return (g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width) * size / BaseSize;
    }

    /// <summary>The width of s[start..end) on one line, at a line height of size.</summary>
    public float Width(string s, int start, int end, float size)
    {
        float w = 0f;
        for (int i = start; i < end; i++) if (s[i] != '\r') w += Advance(Glyph(s[i]), size);
        return w;
    }

    /// <summary>The widest of the text's lines (split at line breaks) and their number.</summary>
    public float BlockWidth(string s, float size, out int lines)
    {
        lines = 1;
        float max = 0f;
        int start = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            max = MathF.Max(max, Width(s, start, i, size));
            if (i < s.Length) lines++;
            start = i + 1;
        }
        return max;
    }

    /// <summary>
    /// Where the line that begins at start ends (the index after it) and its width without trailing blanks, when
    /// lines wrap at maxW on spaces, or between two characters of which one is CJK, or inside a word wider than the box.
    /// </summary>
    public int LineEnd(string s, int start, float maxW, float size, out float width)
    {
        float w = 0f, wAtBreak = 0f;
        int breakAt = -1;
        for (int i = start; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { width = w; return i + 1; }
            if (c == '\r') continue;
            if (c == ' ') { breakAt = i; wAtBreak = w; }
            else if (i > start && (IsCjk(c) || IsCjk(s[i - 1])) && !IsClosing(c)) { breakAt = i - 1; wAtBreak = w; }
            float a = Advance(Glyph(c), size);
            if (c != ' ' && w + a > maxW && i > start)
            {
                if (breakAt >= start)
                {
                    // After a space the next line skips it; before a CJK character it begins with it.
                    width = wAtBreak;
                    return breakAt + 1;
                }
                width = w;
                return i; // one word wider than the box: cut it
            }
            w += a;
        }
        width = w;
        return s.Length;
    }

    /// <summary>The number of lines and the widest, for text wrapped at maxW.</summary>
    public int WrappedLines(string s, float maxW, float size, out float widest)
    {
        int lines = 0;
        widest = 0f;
        for (int start = 0; start < s.Length; lines++)
        {
            start = LineEnd(s, start, maxW, size, out float w);
            widest = MathF.Max(widest, w);
        }
        return lines;
    }

    public static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    // Punctuation that may not begin a line.
    private static bool IsClosing(char c) => c is '，' or '。' or '：' or '；' or '！' or '？' or '、' or '）' or '」';

    // ---- Loading ----

    /// <summary>The label font from the fonts folder; null when DejaVu Sans cannot be read.</summary>
    public static LabelFont? Load(string fontsFolder)
    {
        var latin = ReadFile(Path.Combine(fontsFolder, cLATIN_FILE));
        if (latin == null) return null;
        var cjk = ReadFile(Path.Combine(fontsFolder, cCJK_FILE));
        var latinCps = new List<int>();
        var cjkCps = new List<int>();
        for (int c = 32; c < 256; c++) latinCps.Add(c);
        var wanted = new SortedSet<int>();
        lock (Characters) wanted.UnionWith(Characters);
        if (CharacterSource != null) wanted.UnionWith(CharacterSource());
        foreach (int c in wanted)
        {
            if (c < 256) continue;
            if (IsCjk(c) && cjk != null) cjkCps.Add(c);
            else latinCps.Add(c);
        }
        if (cjk == null && wanted.Any(IsCjk)) Debug.Log("WARNING: font \"" + cCJK_FILE + "\" not found; CJK characters show as '?'");

        var f = new LabelFont();
        // Each face is also asked for a character no font has: what it draws for that is its missing-glyph box,
        // and a glyph drawn the same is a character the face lacks (left out: '?' is drawn instead).
        GlyphInfo* a = Rasterise(latin, latinCps.Append(cNO_CHARACTER).ToList());
        if (a == null) return null;
        // The CJK face's em is smaller at one pixel height (its line is taller): it is rasterised larger, so that
        // its 0 stands as tall as DejaVu's and Chinese reads at the size of the Latin beside it.
        GlyphInfo* b = cjkCps.Count > 0 ? Rasterise(cjk!, cjkCps.Append(cNO_CHARACTER).Append('0').ToList(), CjkSize(cjk!, a['0' - 32])) : null;
        int na = latinCps.Count, nb = b != null ? cjkCps.Count : 0;
        var missing = new HashSet<int>();
        for (int i = 0; i < na; i++) if (SameGlyph(a[i], a[na])) missing.Add(i);
        if (b != null)
        {
            for (int i = 0; i < nb; i++) if (SameGlyph(b[i], b[nb])) missing.Add(na + i);
            // Both faces on one baseline: the CJK glyphs move by the difference of where each face's '0' sits.
            var z = b[nb + 1];
            var zl = a['0' - 32];
            // (The subset keeps its '0' for this; without one the faces are left as they are.)
            int shift = z.Image.Height > 0 ? (zl.OffsetY + zl.Image.Height) - (z.OffsetY + z.Image.Height) : 0;
            for (int i = 0; i < nb; i++) b[i].OffsetY += shift;
            Raylib.UnloadImage(b[nb].Image);
            Raylib.UnloadImage(z.Image);
        }
        Raylib.UnloadImage(a[na].Image);
        f.Count = na + nb;
        f.glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(f.Count * sizeof(GlyphInfo)));
        for (int i = 0; i < na; i++) f.glyphs[i] = a[i];
        for (int i = 0; i < nb; i++) f.glyphs[na + i] = b[i];
        Raylib.MemFree(a);
        if (b != null) Raylib.MemFree(b);

        Array.Fill(f._latin, -1);
        for (int i = 0; i < f.Count; i++)
        {
            if (missing.Contains(i)) continue;
            int v = f.glyphs[i].Value;
            if (v < 256) f._latin[v] = i;
            else f._other[v] = i;
        }
        f._fallback = f._latin['?'] >= 0 ? f._latin['?'] : 0;
        // raylib gives a blank other than the space no advance: a no-break space is as wide as a space.
        int space = f._latin[' '];
        for (int i = 0; i < f.Count && space >= 0; i++)
            if (f.glyphs[i].AdvanceX == 0 && f.glyphs[i].Value != ' ' && char.IsWhiteSpace((char)f.glyphs[i].Value))
                f.glyphs[i].AdvanceX = f.glyphs[i].Value == 0x202F ? f.glyphs[space].AdvanceX / 2 : f.glyphs[space].AdvanceX;
        return f;
    }

    /// <summary>A noncharacter: no font draws it.</summary>
    private const int cNO_CHARACTER = 0xFFFF;

    private static bool SameGlyph(in GlyphInfo g, in GlyphInfo box)
    {
        // Blanks draw nothing, as an empty missing-glyph box would: they are never taken for one.
        if (char.IsWhiteSpace((char)g.Value)) return false;
        if (g.AdvanceX != box.AdvanceX || g.Image.Width != box.Image.Width || g.Image.Height != box.Image.Height) return false;
        int n = g.Image.Width * g.Image.Height; // one byte a pixel: the glyph images are greyscale
        if (n == 0) return true;
        return new ReadOnlySpan<byte>(g.Image.Data, n).SequenceEqual(new ReadOnlySpan<byte>(box.Image.Data, n));
    }

    private static byte[]? ReadFile(string file)
    {
        try { return File.Exists(file) ? File.ReadAllBytes(file) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static GlyphInfo* Rasterise(byte[] data, List<int> codepoints, int size = BaseSize)
    {
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* cp = cps)
            return Raylib.LoadFontData(d, data.Length, size, cp, cps.Length, FontType.Default);
    }

    /// <summary>The raster size at which the face's 0 is as tall as the Latin one (the base size when it has none).</summary>
    private static int CjkSize(byte[] cjk, in GlyphInfo latinZero)
    {
        var z = Rasterise(cjk, new List<int> { '0' });
        if (z == null) return BaseSize;
        int h = z[0].Image.Height;
        Raylib.UnloadImage(z[0].Image);
        Raylib.MemFree(z);
        return h > 0 && latinZero.Image.Height > 0 ? (int)MathF.Round(BaseSize * latinZero.Image.Height / (float)h) : BaseSize;
    }
}
