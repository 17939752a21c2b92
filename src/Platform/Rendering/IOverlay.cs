namespace Platform;

/// <summary>The immediate-mode overlay of the window host: draws are collected during OnGUI and drawn by depth.</summary>
public interface IOverlay
{
    void DrawTexture(Rect screenRect, Texture2D texture, Color tint, int depth);

    /// <summary>Text of the label font, size pixels high, wrapped at the rectangle's width and placed in it by the anchor.</summary>
    void DrawText(Rect screenRect, string text, float size, TextAnchor anchor, Color tint, int depth) { }

    /// <summary>The width of one line of the label font, size pixels high; without a font, a rough half of the size a character.</summary>
    float MeasureLine(string text, float size) => text.Length * size * 0.5f;
}

/// <summary>The immediate-mode overlay as components use it during OnGUI.</summary>
public static class GUI
{
    /// <summary>Depth of what is drawn next; lower depths are drawn over higher ones.</summary>
    public static int depth { get; set; }
    public static Color color { get; set; } = Color.white;

    /// <summary>Screen size in pixels, as the overlay measures it.</summary>
    public static int ScreenWidth => World.Current.Input.screenWidth;
    public static int ScreenHeight => World.Current.Input.screenHeight;

    public static void DrawTexture(Rect r, Texture2D texture) => World.Current.Overlay?.DrawTexture(r, texture, color, depth);

    /// <summary>A label in the current colour: size is the line height in pixels; long lines wrap at the rectangle's width.</summary>
    public static void Label(Rect r, string text, float size, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        World.Current.Overlay?.DrawText(r, text, size, anchor, color, depth);

    /// <summary>How wide a label's line is drawn (0 where nothing draws, headless).</summary>
    public static float MeasureLine(string text, float size) => World.Current.Overlay?.MeasureLine(text, size) ?? 0f;
}

/// <summary>Screen facts.</summary>
public static class Screen
{
    public static int width => World.Current.Input.screenWidth;
    public static int height => World.Current.Input.screenHeight;
    public static bool fullScreen { get; set; }

    /// <summary>A window size asked for by the game; the window host applies it on its next frame.</summary>
    internal static (int w, int h)? requestedSize;

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        requestedSize = (Math.Max(64, width), Math.Max(64, height));
        fullScreen = fullscreen;
    }
}
