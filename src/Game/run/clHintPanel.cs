using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The level's instructions and hints on a dark panel at the foot of the screen, in screen space: sized for
/// the window, never cut at its edges, readable over any sky. The world texts of the course and of the first
/// level's tutorial give the words (and the device its own) and are hidden; the gameplay camera keeps the
/// course above the panel while the player decides.
/// </summary>
public class clHintPanel : Behaviour
{
    /// <summary>Line height as a share of the screen's shorter side, within these pixel bounds.</summary>
    public const float cTEXT_SHARE = 0.042f;
    public const float cMIN_TEXT = 15f, cMAX_TEXT = 44f;
    /// <summary>The panel's width as a share of the screen's, at most this many line heights.</summary>
    public const float cWIDTH_SHARE = 0.92f;
    public const float cMAX_WIDTH_LINES = 22f;
    /// <summary>Characters' mean width as a share of the line height, to count wrapped lines.</summary>
    public const float cCHARACTER_WIDTH = 0.56f;

    /// <summary>The panel of the run in play, if it shows one.</summary>
    public static clHintPanel? pCurrent;

    /// <summary>Opaque: the rounded corners are drawn as overlapping pieces.</summary>
    public Color backColor = new(0.07f, 0.09f, 0.2f, 1f);
    public Color textColor = Color.white;
    public Color shadowColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Shown this frame, its words, where (screen pixels, origin top left) and its line height.</summary>
    public bool pShowing;
    public string pText = "";
    public Rect pRect;
    public float pTextSize;

    private bool _gathered;

    /// <summary>The share of the screen's height the panel takes from the bottom (0 when hidden).</summary>
    public float mViewportBottom(float screenHeight) => pShowing && screenHeight > 0f ? 1f - pRect.y / screenHeight : 0f;

    protected override void OnDisable()
    {
        if (pCurrent == this) pCurrent = null;
    }

    protected override void Update()
    {
        var e = clEngine.Current();
        if (!e || !e!.jumper || !e.maestro) { pShowing = false; return; }
        if (!_gathered && clEngine.gameIsLive) mGather(e);
        bool live = clEngine.gameIsLive && !e.jumper!.willDie && pText.Length > 0;
        pShowing = live;
        if (!live) { if (pCurrent == this) pCurrent = null; return; }
        pCurrent = this;
        mLayout(Screen.width, Screen.height);
    }

    /// <summary>Takes the words of the level's hint and the tutorial, once the run is live, and hides them in the world.</summary>
    private void mGather(clEngine e)
    {
        _gathered = true;
        var platform = e.maestro!.StagePlatform;
        string words = "";
        if (platform && platform!.tutorialRoot && platform.tutorialRoot!.activeInHierarchy) words = mTake(platform.tutorialRoot, words);
        if (e.tutorialPivot && e.tutorialPivot!.activeInHierarchy) words = mTake(e.tutorialPivot, words);
        pText = words;
    }

    private static string mTake(GameObject root, string words)
    {
        foreach (var t in root.GetComponentsInChildren<TextMesh>())
            if (!string.IsNullOrWhiteSpace(t.text)) words = words.Length == 0 ? mOneLine(t.text) : words + "\n" + mOneLine(t.text);
        root.SetActive(false);
        return words;
    }

    // The world texts break their lines for a narrow spot in the course; the panel wraps for the window instead.
    private static string mOneLine(string s) => s.Replace("\n", " ");

    /// <summary>Sizes the panel for a screen of w by h pixels.</summary>
    public void mLayout(float w, float h)
    {
        float size = Math.Clamp(MathF.Min(w, h) * cTEXT_SHARE, cMIN_TEXT, cMAX_TEXT);
        float width = MathF.Min(w * cWIDTH_SHARE, size * cMAX_WIDTH_LINES);
        float pad = size * 0.6f;
        float inner = width - 2f * pad;
        int lines = 0;
        int start = 0;
        for (int i = 0; i <= pText.Length; i++)
        {
            if (i < pText.Length && pText[i] != '\n') continue;
            int chars = i - start;
            lines += Math.Max(1, (int)MathF.Ceiling(chars * size * cCHARACTER_WIDTH / MathF.Max(1f, inner)));
            start = i + 1;
        }
        float height = lines * size * 1.3f + 2f * pad;
        float margin = MathF.Min(w, h) * 0.03f;
        pTextSize = size;
        pRect = new Rect((w - width) * 0.5f, h - margin - height, width, height);
    }

    protected override void OnGUI()
    {
        if (!pShowing) return;
        clEmulatedAdArt.mRound(pRect, pTextSize * 0.8f, backColor);
        float pad = pTextSize * 0.6f;
        var inner = new Rect(pRect.x + pad, pRect.y + pad, pRect.width - 2f * pad, pRect.height - 2f * pad);
        clEmulatedAdArt.mShadowText(inner, pText, pTextSize, textColor, shadowColor);
        GUI.color = Color.white;
    }
}
