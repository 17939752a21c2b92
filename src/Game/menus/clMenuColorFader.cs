using Platform;

namespace Game;

/// <summary>
/// Fades a sprite's or a text's colour between its faded-out and faded-in colours. (Stand-in until the menu
/// animations are built: the plain one-way fades only; the loop styles log that they are missing.)
/// </summary>
public class clMenuColorFader : Behaviour
{
    public enum STATE { STATE_FADE_IN = 0, STATE_IDLE = 1, STATE_FADE_OUT = 2 }
    public enum STYLE { STYLE_DEFAULT = 0, STYLE_LOOP = 1, STYLE_LOOP_ONCE = 2 }

    public STATE initialState = STATE.STATE_FADE_IN;
    public STYLE style = STYLE.STYLE_DEFAULT;
    public STATE currentState, previousState;
    public SpriteRenderer? fadeSprite;
    public TextMesh? textObject;
    public Color fadedOutColor = new(1, 1, 1, 0);
    public Color fadedInColor = new(1, 1, 1, 1);
    public bool lerpRgb;
    public float interpolationTime = 1f;
    public clInterpolator? interpolator;
    public int loopCount;
    public bool targetIsSprite = true;

    protected override void Awake()
    {
        currentState = previousState = initialState;
        fadeSprite ??= GetComponent<SpriteRenderer>();
        if (fadeSprite != null) targetIsSprite = true;
        else
        {
            textObject ??= GetComponent<TextMesh>();
            targetIsSprite = false;
            if (textObject == null) Debug.Log("ERROR: No sprite or Textmesh found!");
        }
        interpolator = new clInterpolator(interpolationTime, 0f, 0f, false);
        if (style != STYLE.STYLE_DEFAULT) Debug.Log("MenuColorFader: loop styles are not built yet; " + name + " fades once");
        if (initialState == STATE.STATE_FADE_OUT) { mApply(fadedInColor); previousState = STATE.STATE_FADE_OUT; }
        else if (initialState == STATE.STATE_FADE_IN) mApply(fadedOutColor);
    }

    public void FadeIn(bool bypassLoopCountReset) => mStart(STATE.STATE_FADE_IN, bypassLoopCountReset);
    public void FadeOut(bool bypassLoopCountReset) => mStart(STATE.STATE_FADE_OUT, bypassLoopCountReset);
    public void SetFadedIn() { mApply(fadedInColor); previousState = STATE.STATE_FADE_IN; }
    public void SetFadedOut() { mApply(fadedOutColor); previousState = STATE.STATE_FADE_OUT; }
    public bool IsIdle() => style != STYLE.STYLE_LOOP && currentState == STATE.STATE_IDLE;

    private void mStart(STATE s, bool bypass)
    {
        interpolator ??= new clInterpolator(interpolationTime, 0f, 0f, false);
        interpolator.reset();
        interpolator.start();
        currentState = s;
        if (!bypass) loopCount = 0;
    }

    protected override void Update()
    {
        if (interpolator == null || (currentState != STATE.STATE_FADE_IN && currentState != STATE.STATE_FADE_OUT)) return;
        int r = interpolator.process();
        float t = interpolator.currentIntepolationValue;
        bool fadingOut = currentState == STATE.STATE_FADE_OUT;
        var from = fadingOut ? fadedInColor : fadedOutColor;
        var to = fadingOut ? fadedOutColor : fadedInColor;
        if (r == clInterpolator.DIR_CHANGED) t = 1f;
        mApply(lerpRgb ? Color.Lerp(from, to, t) : new Color(fadedInColor.r, fadedInColor.g, fadedInColor.b, from.a + (to.a - from.a) * t));
        if (r == clInterpolator.DIR_CHANGED)
        {
            previousState = currentState;
            currentState = STATE.STATE_IDLE;
        }
    }

    private void mApply(Color c)
    {
        if (targetIsSprite && fadeSprite != null) fadeSprite.color = c;
        else if (textObject != null) textObject.color = c;
    }
}
