using Platform;

namespace Game;

/// <summary>The title card shown while the loader works; it leaves on the first frame after the loader.</summary>
public class clSplashLoader : Behaviour
{
    public const int cGUI_DEPTH = 10;
    public const string cLOADER_NAME = "Loader";
    public Color backgroundColor = new(0.09f, 0.11f, 0.19f, 1f);
    public Color ballColor = new(1f, 0.62f, 0.16f, 1f);
    public Color flipperColor = new(0.35f, 0.85f, 0.95f, 1f);

    private Texture2D? _background, _logo;

    protected override void Awake()
    {
        _background = new Texture2D(2, 2) { name = "SplashBackground" };
        Array.Fill(_background.pixels, backgroundColor);
        _background.Apply();
        _logo = mDrawLogo(128);
    }

    protected override void Update()
    {
        // A walk over the roots rather than a path lookup: nothing to allocate while the boot runs.
        var roots = World.Current.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name == cLOADER_NAME && roots[i].activeInHierarchy) return;
        Destroy(gameObject);
    }

    protected override void OnGUI()
    {
        if (_background == null || _logo == null) return;
        GUI.depth = cGUI_DEPTH;
        GUI.color = Color.white;
        GUI.DrawTexture(new Rect(0, 0, Screen.width, Screen.height), _background);
        float size = MathF.Min(Screen.width, Screen.height) * 0.5f;
        GUI.DrawTexture(new Rect((Screen.width - size) * 0.5f, (Screen.height - size) * 0.42f, size, size), _logo);
    }

    // A ball above a raised flipper: the game in one picture, drawn once at start. Texture rows run bottom-up.
    private Texture2D mDrawLogo(int n)
    {
        var t = new Texture2D(n, n) { name = "SplashLogo" };
        var clear = new Color(0, 0, 0, 0);
        float cx = n * 0.58f, cy = n * 0.34f, r = n * 0.17f;
        // Flipper: a thick bar from lower left to the right, raised 20 degrees.
        float ax = n * 0.14f, ay = n * 0.74f, bx = n * 0.86f, by = n * 0.58f, half = n * 0.055f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var c = clear;
                float dBall = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                if (mSegmentDistance(px, py, ax, ay, bx, by) <= half) c = flipperColor;
                float dHub = MathF.Sqrt((px - ax) * (px - ax) + (py - ay) * (py - ay));
                if (dHub <= half * 0.55f) c = backgroundColor; // the hinge pin
                if (dBall <= r)
                {
                    // A little shading so the ball reads as round.
                    float lit = 1f - 0.35f * MathF.Max(0f, ((px - cx) + (py - cy)) / (2f * r));
                    float dSpec = MathF.Sqrt((px - cx + r * 0.4f) * (px - cx + r * 0.4f) + (py - cy + r * 0.4f) * (py - cy + r * 0.4f));
                    if (dSpec < r * 0.22f) lit = 1.25f;
                    c = new Color(ballColor.r * lit, ballColor.g * lit, ballColor.b * lit, 1f);
                }
                t.SetPixel(x, n - 1 - y, c);
            }
        t.Apply();
        return t;
    }

    private static float mSegmentDistance(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float u = Mathf.Clamp01(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy));
        float dx = ax + u * vx - px, dy = ay + u * vy - py;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
