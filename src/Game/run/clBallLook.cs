using System.Text.Json.Nodes;
using Platform;

namespace Game;

/// <summary>
/// The look of one ball, on the root of its template under "Game/Players/": colours, a pattern painted around
/// the sphere, a glossy highlight, a rim and, for some, a trail colour of their own. Only the drawing changes;
/// the ball's body, shape and physics are the player's template's. Each look's material (with its pattern
/// texture) is made once and then shared by every ball wearing it, in runs and in the shop alike.
/// </summary>
public class clBallLook : Behaviour
{
    public enum ePattern { Plain = 0, Stripes = 1, Band = 2, Segments = 3, Checker = 4, Dots = 5, Spiral = 6, Halves = 7 }

    public const int cTEXTURE_WIDTH = 128;
    public const int cTEXTURE_HEIGHT = 64;

    /// <summary>Keep the renderer's material from the template (the classic ball takes the theme's colour).</summary>
    public bool useTemplateMaterial;
    public ePattern pattern = ePattern.Plain;
    public Color baseColor = Color.white;
    /// <summary>The pattern's colours, used in turn after the base colour.</summary>
    public Color[] patternColors = Array.Empty<Color>();
    /// <summary>How many stripes, segments, cells or turns the pattern has.</summary>
    public int patternCount = 4;
    /// <summary>Strength of the light's highlight: 0 matte, about 1 glossy.</summary>
    public float gloss;
    /// <summary>Rim toward the camera: rgb and strength; a strong coloured rim reads as a glow.</summary>
    public Color rimColor = new(1f, 1f, 1f, 0.25f);
    /// <summary>The trail's colour; fully transparent means the ball's own colour.</summary>
    public Color trailColor = Color.clear;
    public MeshRenderer? meshRenderer;

    private static readonly Dictionary<string, Material> Made = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (!meshRenderer) meshRenderer = GetComponent<MeshRenderer>();
        if (!meshRenderer || useTemplateMaterial) return;
        meshRenderer!.sharedMaterial = mMaterial(name);
    }

    // The fields the material is made from (its key's), as a template names them.
    private static readonly string[] cLOOK_FIELDS = { "useTemplateMaterial", "pattern", "baseColor", "patternColors", "patternCount", "gloss", "rimColor" };

    /// <summary>
    /// The material a look of a template's values will use, made now with its pattern painted on a worker thread,
    /// so the screen that shows it later finds it ready (see <see cref="clArtAhead"/>).
    /// </summary>
    /// <param name="objectName">the name the look's object will have, which the material is named after.</param>
    /// <returns>the material's pattern image; null for a look that keeps its template's material.</returns>
    public static Texture2D? mPrepare(JsonObject component, string objectName, string label)
    {
        var scratch = new clBallLook();
        var ctx = new BindContext { source = label };
        foreach (var key in cLOOK_FIELDS)
            if (component[key] is JsonNode value) FieldBinder.BindMember(scratch, key, value, ctx, label);
        if (scratch.useTemplateMaterial) return null;
        var tex = scratch.mMaterial(objectName).mainTexture as Texture2D;
        tex?.PaintAhead();
        return tex;
    }

    /// <summary>The colour the trail should take behind this ball.</summary>
    public Color mTrailColor()
    {
        if (trailColor.a > 0f) return trailColor;
        var m = meshRenderer ? meshRenderer!.sharedMaterial : null;
        if (useTemplateMaterial && m != null) return m.GetColor("_Color");
        return baseColor;
    }

    private Material mMaterial(string objectName)
    {
        string key = mKey();
        if (Made.TryGetValue(key, out var m) && m != null) return m;
        m = new Material("Lit") { name = "Ball " + objectName };
        m.SetColor(Material.ColorId, Color.white);
        m.SetColor("_RimColor", rimColor);
        m.SetFloat("_Gloss", gloss);
        m.mainTexture = BuildTexture(pattern, baseColor, patternColors, patternCount);
        Made[key] = m;
        return m;
    }

    private string mKey()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append((int)pattern).Append('|').Append(patternCount).Append('|').Append(gloss).Append('|');
        mAppend(sb, baseColor);
        mAppend(sb, rimColor);
        foreach (var c in patternColors) mAppend(sb, c);
        return sb.ToString();
    }

    private static void mAppend(System.Text.StringBuilder sb, Color c) =>
        sb.Append(c.r).Append(',').Append(c.g).Append(',').Append(c.b).Append(',').Append(c.a).Append(';');

    /// <summary>
    /// Paints a pattern into a texture for the sphere's mapping (u around the equator, v from the bottom pole to the
    /// top one). Each pixel averages four samples so the edges stay smooth when the ball is close. Painted when first
    /// drawn or read: a headless run never pays for it.
    /// </summary>
    public static Texture2D BuildTexture(ePattern pattern, Color baseColor, Color[]? colors, int count)
    {
        // A copy: the painting may come later, on another thread.
        var own = colors == null ? Array.Empty<Color>() : (Color[])colors.Clone();
        count = Math.Max(1, count);
        var t = Texture2D.Painted(cTEXTURE_WIDTH, cTEXTURE_HEIGHT, px => Paint(px, pattern, baseColor, own, count));
        t.name = "BallPattern";
        t.Apply();
        return t;
    }

    private static void Paint(Color[] pixels, ePattern pattern, Color baseColor, Color[] colors, int count)
    {
        for (int y = 0; y < cTEXTURE_HEIGHT; y++)
            for (int x = 0; x < cTEXTURE_WIDTH; x++)
            {
                float r = 0f, g = 0f, b = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / cTEXTURE_WIDTH;
                    float v = (y + 0.25f + 0.5f * (s >> 1)) / cTEXTURE_HEIGHT;
                    var c = Sample(pattern, baseColor, colors, count, u, v);
                    r += c.r; g += c.g; b += c.b;
                }
                pixels[y * cTEXTURE_WIDTH + x] = new Color(r * 0.25f, g * 0.25f, b * 0.25f, 1f);
            }
    }

    /// <summary>The pattern's colour at one point of the sphere's mapping.</summary>
    public static Color Sample(ePattern pattern, Color baseColor, Color[] colors, int count, float u, float v)
    {
        Color Pick(int i) => i <= 0 || colors.Length == 0 ? baseColor : colors[(i - 1) % colors.Length];
        int n = colors.Length + 1;
        switch (pattern)
        {
            case ePattern.Stripes:
                // Rings around the poles: 2 x count bands, every other one patterned.
                int band = (int)MathF.Floor(v * count * 2f);
                return band % 2 == 0 ? baseColor : Pick(band / 2 % Math.Max(1, colors.Length) + 1);
            case ePattern.Band:
                float half = 0.5f / count;
                if (MathF.Abs(v - 0.5f) < half) return Pick(1);
                return colors.Length > 1 && MathF.Abs(v - 0.5f) < half * 1.35f ? Pick(2) : baseColor;
            case ePattern.Segments:
                return Pick((int)MathF.Floor(u * count) % n);
            case ePattern.Checker:
                int cu = (int)MathF.Floor(u * count), cv = (int)MathF.Floor(v * Math.Max(1, count / 2));
                return (cu + cv) % 2 == 0 ? baseColor : Pick(1);
            case ePattern.Dots:
                // Cells as tall as they are wide at the equator; a round dot in each, skipped at the poles.
                int rows = Math.Max(1, count / 2);
                float fu = u * count, fv = v * rows;
                float du = fu - MathF.Floor(fu) - 0.5f, dv = fv - MathF.Floor(fv) - 0.5f;
                int row = (int)MathF.Floor(fv);
                if (rows > 2 && (row == 0 || row == rows - 1)) return baseColor;
                return du * du + dv * dv < 0.09f ? Pick(1 + ((int)MathF.Floor(fu) + row) % Math.Max(1, colors.Length)) : baseColor;
            case ePattern.Spiral:
                float turn = u * count + v * count * 0.5f;
                return Pick((int)MathF.Floor(turn * 2f) % 2 == 0 ? 0 : 1 + (int)MathF.Floor(turn) % Math.Max(1, colors.Length));
            case ePattern.Halves:
                return v >= 0.5f ? Pick(1) : baseColor;
            default:
                return baseColor;
        }
    }
}
