using System.Globalization;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// While the player decides and the cup lies beyond the view (a course too long to show whole), a marker at
/// the screen's edge points toward it and says how far it is.
/// </summary>
public class clGoalMarker : Behaviour
{
    /// <summary>Line height as a share of the screen's shorter side.</summary>
    public const float cTEXT_SHARE = 0.035f;
    public const float cEDGE_SHARE = 0.03f;

    public clMainCamera? mainCamera;
    /// <summary>Shown this frame, with its text and where (screen pixels, origin top left).</summary>
    public bool pShowing;
    public string pText = "";
    public Rect pRect;
    public Color backColor = new(0.06f, 0.09f, 0.19f, 0.85f);
    public Color textColor = Color.white;

    private int _shownDistance = -1;
    private bool _shownRight;
    // The marker's texts for every distance the course can show, written while the course is built so that
    // showing the marker in play allocates nothing. Index: distance * 2 + (right ? 1 : 0).
    private string[] _texts = Array.Empty<string>();
    private clEngine? _textsFor;
    private int _textsLanguage = -1;
    /// <summary>How far past the start-to-cup span the written texts reach (the ball may rest behind the start).</summary>
    public const int cTEXT_MARGIN = 8;

    protected override void Awake()
    {
        if (!mainCamera) mainCamera = GetComponent<clMainCamera>();
    }

    protected override void LateUpdate()
    {
        pShowing = false;
        mWriteTextsAhead();
        var cam = mainCamera;
        if (!cam || !cam!.pCamera || cam.framingWeight < 0.5f || !cam.pFraming.pHasCup || cam.pFraming.pCupInView) return;
        var e = clEngine.Current();
        if (!e || !e!.jumper) return;
        var cup = cam.pFraming.pCupPoint;
        int distance = (int)MathF.Round(MathF.Abs(cup.Z - e.jumper!.transform.position.Z));
        bool right = cup.Z >= e.jumper.transform.position.Z;
        if (distance != _shownDistance || right != _shownRight)
        {
            _shownDistance = distance;
            _shownRight = right;
            int i = distance * 2 + (right ? 1 : 0);
            pText = i < _texts.Length ? _texts[i] : mText(distance, right);
        }
        var camera = cam.pCamera!;
        float w = camera.pixelWidth, h = camera.pixelHeight;
        float size = MathF.Max(14f, MathF.Min(w, h) * cTEXT_SHARE);
        float boxW = size * (pText.Length * 0.62f + 1.2f), boxH = size * 1.6f;
        // In the sky just below the top bar, clear of the course the view was made to hold.
        float edge = MathF.Min(w, h) * cEDGE_SHARE;
        float y = Math.Clamp(cam.pFraming.pTopInset * h + edge, edge, h - edge - boxH);
        float x = right ? w - edge - boxW : edge;
        pRect = new Rect(x, y, boxW, boxH);
        pShowing = true;
    }

    private static string mText(int distance, bool right) =>
        clLocStrings.mFormat(right ? clShotTexts.cGOAL_MARKER_RIGHT : clShotTexts.cGOAL_MARKER_LEFT, clLocStrings.mNumber(distance));

    /// <summary>Once a new course stands (its director idle, before the ball is in play), writes its texts.</summary>
    private void mWriteTextsAhead()
    {
        var e = clEngine.Current();
        int language = clLocStrings.mLanguage();
        if (!e || !e!.maestro || (ReferenceEquals(e, _textsFor) && language == _textsLanguage)) return;
        var m = e.maestro!;
        if (m.currentState != clMaestro.STATE_IDLE || !m.playerStartPos) return;
        _textsFor = e;
        _textsLanguage = language;
        _texts = Array.Empty<string>();
        _shownDistance = -1;
        var cup = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET);
        if (!cup) return;
        int span = (int)MathF.Ceiling(MathF.Abs(cup!.transform.position.Z - m.playerStartPos!.position.Z)) + cTEXT_MARGIN;
        _texts = new string[(span + 1) * 2];
        for (int d = 0; d <= span; d++)
        {
            _texts[d * 2] = mText(d, false);
            _texts[d * 2 + 1] = mText(d, true);
        }
    }

    protected override void OnGUI()
    {
        if (!pShowing) return;
        float size = pRect.height / 1.6f;
        clEmulatedAdArt.mRound(pRect, pRect.height * 0.5f, backColor);
        clEmulatedAdArt.mText(pRect, pText, size, textColor);
        GUI.color = Color.white;
    }
}
