using Platform;

namespace Game;

/// <summary>
/// Where the editor's parts sit on a screen of a given size, in overlay pixels (origin top left): the tool bar
/// along the top, the palette down the left, the settings panel on the right of a wide screen or along the
/// bottom of a tall one, and the course's view in what is left. The editor draws and hit-tests with the same rects.
/// </summary>
public readonly struct clEditorLayout
{
    public const float cBAR_H = 34f;
    public const float cROW_H = 24f;
    public const float cPANEL_ROW_H = 26f;

    /// <summary>The tool bar's buttons, left to right.</summary>
    public static readonly string[] BarButtons = { "Play F5", "Save", "Undo", "Redo", "Grid", "Delete", "Grade F6", "Watch", "Menu", "Publish" };
    public const int BAR_PLAY = 0, BAR_SAVE = 1, BAR_UNDO = 2, BAR_REDO = 3, BAR_GRID = 4, BAR_DELETE = 5, BAR_GRADE = 6, BAR_WATCH = 7, BAR_MENU = 8, BAR_PUBLISH = 9;

    public readonly float w, h;
    public readonly Rect bar, palette, panel, view;

    public clEditorLayout(float width, float height)
    {
        w = width;
        h = height;
        bool tall = height > width;
        float paletteW = tall ? 118f : 140f;
        bar = new Rect(0, 0, width, cBAR_H);
        palette = new Rect(0, cBAR_H, paletteW, height - cBAR_H);
        panel = tall
            ? new Rect(paletteW, height - 230f, width - paletteW, 230f)
            : new Rect(width - 230f, cBAR_H, 230f, height - cBAR_H);
        view = tall
            ? new Rect(paletteW, cBAR_H, width - paletteW, height - cBAR_H - panel.height)
            : new Rect(paletteW, cBAR_H, width - paletteW - panel.width, height - cBAR_H);
    }

    /// <summary>Tool bar button i; on a narrow screen they share its width, leaving room for the course's name.</summary>
    public Rect BarButton(int i)
    {
        float bw = Math.Min(78f, (w - 60f) / BarButtons.Length - 4f);
        return new Rect(4 + i * (bw + 4f), 4, bw, cBAR_H - 8);
    }

    /// <summary>Palette entry i: 0 is the start, then the kinds of <see cref="clEditorPalette.Kinds"/>.</summary>
    public Rect PaletteEntry(int i) => new(palette.x + 4, palette.y + 4 + i * cROW_H, palette.width - 8, cROW_H - 2);

    /// <summary>Row i of the settings panel (row 0 is its title).</summary>
    public Rect PanelRow(int i) => new(panel.x + 6, panel.y + 6 + i * cPANEL_ROW_H, panel.width - 12, cPANEL_ROW_H - 2);

    public Rect Minus(int row) { var r = PanelRow(row); return new Rect(r.xMax - 56, r.y, 26, r.height); }
    public Rect Plus(int row) { var r = PanelRow(row); return new Rect(r.xMax - 26, r.y, 26, r.height); }

    /// <summary>The grade's box: the view's top right corner.</summary>
    public Rect GradeBox()
    {
        float bw = Math.Min(view.width - 16f, 400f);
        return new Rect(view.xMax - bw - 8f, view.y + 8f, bw, 100f);
    }

    /// <summary>Panel rows that fit (the title included).</summary>
    public int PanelRows => (int)((panel.height - 12) / cPANEL_ROW_H);
}
