using System.Numerics;
using System.Text.Json.Nodes;
using Platform;

namespace Game;

/// <summary>
/// Menu artwork drawn by code into a sprite on the same object: rounded panels, pills and circles with a
/// vertical gradient and an outline, and a few plain icons. Equal shapes share one texture, built the first
/// time a screen asks for it.
/// </summary>
public class clMenuPanel : Behaviour
{
    public enum enShape { RoundedRect = 0, Circle = 1, Play = 2, Gear = 3, Bag = 4, Flag = 5, Coin = 6, Star = 7 }

    public const float cPIXELS_PER_UNIT = 96f;

    public enShape shape = enShape.RoundedRect;
    public Vector2 size = Vector2.One;
    /// <summary>Corner radius in world units (rounded rectangles; more than half the height makes a pill).</summary>
    public float radius = 0.25f;
    public Color topColor = Color.white;
    public Color bottomColor = Color.white;
    public Color outlineColor = new(0, 0, 0, 0);
    /// <summary>Outline width in world units.</summary>
    public float outline;
    public int sortingOrder;
    /// <summary>Tint while the button on this object is pressed (with its enlargement, a clear pressed state).</summary>
    public Color pressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    private SpriteRenderer? _sr;
    private clMenuTouchComponent? _button;
    private bool _shownPressed;

    private static readonly Dictionary<string, Sprite> Cache = new();

    protected override void Awake()
    {
        var sr = _sr = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        sr.sprite = mSprite();
        sr.size = size;
        sr.sortingOrder = sortingOrder;
        _button = GetComponent<clMenuTouchComponent>();
    }

    protected override void LateUpdate()
    {
        if (_button == null || _sr == null) return;
        bool pressed = _button.isRollOverStateOn;
        if (pressed == _shownPressed) return;
        _shownPressed = pressed;
        _sr.color = pressed ? pressedTint : Color.white;
    }

    // The fields the artwork is made from (the cache key's), as a template names them.
    private static readonly string[] cLOOK_FIELDS = { "shape", "size", "radius", "topColor", "bottomColor", "outlineColor", "outline" };

    /// <summary>
    /// The artwork a panel of a template's values will use, made now and painted on a worker thread, so the
    /// screen that shows it later finds it ready (see <see cref="clArtAhead"/>).
    /// </summary>
    /// <returns>the artwork's image.</returns>
    public static Texture2D? mPrepare(JsonObject component, string label)
    {
        var scratch = new clMenuPanel();
        var ctx = new BindContext { source = label };
        foreach (var key in cLOOK_FIELDS)
            if (component[key] is JsonNode value) FieldBinder.BindMember(scratch, key, value, ctx, label);
        var tex = scratch.mSprite().texture;
        tex?.PaintAhead();
        return tex;
    }

    private Sprite mSprite()
    {
        string key = string.Join("|", shape, size.X, size.Y, radius, topColor, bottomColor, outlineColor, outline);
        if (Cache.TryGetValue(key, out var s) && s.texture != null) return s;
        int w = Math.Max(4, (int)MathF.Ceiling(size.X * cPIXELS_PER_UNIT));
        int h = Math.Max(4, (int)MathF.Ceiling(size.Y * cPIXELS_PER_UNIT));
        var look = new stLook { shape = shape, size = size, radius = radius, topColor = topColor, bottomColor = bottomColor, outlineColor = outlineColor, outline = outline };
        // Painted when first drawn or read: a headless run never pays for artwork nobody sees.
        var tex = Texture2D.Painted(w, h, px => look.mPaint(px, w, h));
        tex.name = "MenuPanel";
        tex.Apply();
        s = Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), cPIXELS_PER_UNIT);
        Cache[key] = s;
        return s;
    }

    /// <summary>What a panel's artwork depends on, taken when it is made (the cache key's values).</summary>
    private struct stLook
    {
        public enShape shape;
        public Vector2 size;
        public float radius;
        public Color topColor, bottomColor, outlineColor;
        public float outline;

        public readonly void mPaint(Color[] pixels, int w, int h)
        {
            const int ss = 3; // samples per axis, for smooth edges
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float r = 0, g = 0, b = 0, a = 0;
                    for (int sy = 0; sy < ss; sy++)
                        for (int sx = 0; sx < ss; sx++)
                        {
                            // Local units, origin at the centre, y up (rows are stored bottom-up).
                            float px = ((x + (sx + 0.5f) / ss) / w - 0.5f) * size.X;
                            float py = ((y + (sy + 0.5f) / ss) / h - 0.5f) * size.Y;
                            float d = mDistance(px, py);
                            if (d > 0f) continue;
                            float t = 0.5f - py / size.Y; // 0 at the top, 1 at the bottom
                            var c = outline > 0f && d > -outline ? outlineColor : Color.Lerp(topColor, bottomColor, t);
                            r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                        }
                    float n = ss * ss;
                    pixels[y * w + x] = a > 0 ? new Color(r / a, g / a, b / a, a / n) : new Color(1, 1, 1, 0);
                }
        }

        /// <summary>Signed distance (negative inside) from a local point to the shape's edge.</summary>
        public readonly float mDistance(float x, float y)
        {
            float hw = size.X * 0.5f, hh = size.Y * 0.5f;
            switch (shape)
            {
                case enShape.Circle:
                case enShape.Coin:
                    return MathF.Sqrt(x * x + y * y) - MathF.Min(hw, hh);
                case enShape.Play:
                {
                    // A triangle pointing right, its corners on the box's left edge and right middle.
                    float d1 = -(x + hw);
                    float len = MathF.Sqrt(hh * hh + 4 * hw * hw);
                    float d2 = (2 * hw * y + hh * x - hh * hw) / len;
                    float d3 = (-2 * hw * y + hh * x - hh * hw) / len;
                    return MathF.Max(d1, MathF.Max(d2, d3));
                }
                case enShape.Gear:
                {
                    float rr = MathF.Min(hw, hh);
                    float ang = MathF.Atan2(y, x);
                    float tooth = MathF.Cos(ang * 8f) > 0.25f ? 1f : 0.78f;
                    float dist = MathF.Sqrt(x * x + y * y);
                    float outer = dist - rr * tooth;
                    float hole = rr * 0.34f - dist;
                    return MathF.Max(outer, hole);
                }
                case enShape.Bag:
                {
                    // A bag: a rounded body and a handle ring over it.
                    float body = RoundedBox(x, y + hh * 0.2f, hw, hh * 0.8f, hw * 0.25f);
                    float ring = MathF.Abs(MathF.Sqrt(x * x + (y - hh * 0.55f) * (y - hh * 0.55f)) - hw * 0.45f) - hw * 0.12f;
                    return MathF.Min(body, MathF.Max(ring, -(y - hh * 0.5f)));
                }
                case enShape.Flag:
                {
                    // A pole on the left and a cloth at its top.
                    float pole = RoundedBox(x + hw * 0.8f, y, hw * 0.12f, hh, hw * 0.1f);
                    float cloth = RoundedBox(x - hw * 0.1f, y - hh * 0.4f, hw * 0.75f, hh * 0.45f, hw * 0.1f);
                    return MathF.Min(pole, cloth);
                }
                case enShape.Star:
                {
                    // A five-pointed star filling the box (inner radius 0.45 of the outer), point up.
                    const float k1x = 0.809016994f, k1y = -0.587785252f;
                    float rr = MathF.Min(hw, hh), rf = 0.45f;
                    float px = MathF.Abs(x), py = y;
                    float d = MathF.Max(k1x * px + k1y * py, 0f);
                    px -= 2f * d * k1x; py -= 2f * d * k1y;
                    d = MathF.Max(-k1x * px + k1y * py, 0f);
                    px -= 2f * d * -k1x; py -= 2f * d * k1y;
                    px = MathF.Abs(px);
                    py -= rr;
                    float bax = rf * -k1y, bay = rf * k1x - 1f;
                    float hproj = Math.Clamp((px * bax + py * bay) / (bax * bax + bay * bay), 0f, rr);
                    float ex = px - bax * hproj, ey = py - bay * hproj;
                    return MathF.Sqrt(ex * ex + ey * ey) * MathF.Sign(py * bax - px * bay);
                }
                default:
                    return RoundedBox(x, y, hw, hh, MathF.Min(radius, MathF.Min(hw, hh)));
            }
        }
    }

    private static float RoundedBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - (hw - r), qy = MathF.Abs(y) - (hh - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
