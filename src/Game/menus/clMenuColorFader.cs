/*
 * Drives a sprite's or text's colour from an interpolator. FadeIn and FadeOut go through mStart,
 * which restarts the interpolator and sets the direction in currentState; Update then advances it,
 * blends between the two end colours and paints through mApply. When the interpolator returns
 * DIR_CHANGED the pass is over, and style decides whether to stop or turn round. Others, such as
 * clFadeShadow, poll IsIdle to learn that a fade has ended.
 */
using Platform;

namespace Game;

/// <summary>
/// Fades a sprite's or a text's colour between its faded-out and faded-in colours: once, there and back
/// once, or for ever. Without <see cref="lerpRgb"/> only the alpha moves and the in colour's RGB is kept.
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
    public bool DEBUG_FADE_OUT_REQUEST, DEBUG_FADE_IN_REQUEST;

    protected override void Awake()
    {
        currentState = previousState = initialState;
        // A sprite wins over a text: the text is looked for only when no sprite is set or found.
        fadeSprite ??= GetComponent<SpriteRenderer>();
        if (fadeSprite != null) targetIsSprite = true;
        else
        {
            textObject ??= GetComponent<TextMesh>();
            targetIsSprite = false;
            if (textObject == null) Debug.Log("ERROR: No sprite or Textmesh found!");
        }
        interpolator = new clInterpolator(interpolationTime, 0f, 0f, false);
        loopCount = 0;
        // The starting colour is the one the fade leaves from, so a fade out begins fully in. With
        // STATE_IDLE the target keeps the colour it has.
        if (initialState == STATE.STATE_FADE_OUT) { mApply(fadedInColor); previousState = STATE.STATE_FADE_OUT; }
        else if (initialState == STATE.STATE_FADE_IN) mApply(fadedOutColor);
    }

    public void FadeIn(bool bypassLoopCountReset) => mStart(STATE.STATE_FADE_IN, bypassLoopCountReset);
    public void FadeOut(bool bypassLoopCountReset) => mStart(STATE.STATE_FADE_OUT, bypassLoopCountReset);
    /// <summary>
    /// This and SetFadedOut paint at once but leave currentState alone, so a fade under way paints
    /// over them on the next Update.
    /// </summary>
    public void SetFadedIn() { mApply(fadedInColor); previousState = STATE.STATE_FADE_IN; }
    public void SetFadedOut() { mApply(fadedOutColor); previousState = STATE.STATE_FADE_OUT; }
    /// <summary>
    /// An endless loop never counts as idle, so code that waits for this would wait for ever on
    /// STYLE_LOOP.
    /// </summary>
    public bool IsIdle() => style != STYLE.STYLE_LOOP && currentState == STATE.STATE_IDLE;

    /// <summary>A new fade time; the fade under way starts over from its beginning.</summary>
    public void UpdateInterpolationTime(float seconds)
    {
        interpolationTime = seconds;
        interpolator ??= new clInterpolator(interpolationTime, 0f, 0f, false);
        interpolator.updateParameters(seconds, 0f, 0f);
    }

    private void mStart(STATE s, bool bypassLoopCountReset)
    {
        interpolator ??= new clInterpolator(interpolationTime, 0f, 0f, false);
        interpolator.reset();
        interpolator.start();
        currentState = s;
        // The turn inside STYLE_LOOP_ONCE must keep its count, or the loop would never reach its
        // second pass and end.
        if (!bypassLoopCountReset) loopCount = 0;
    }

    protected override void Update()
    {
        if (DEBUG_FADE_IN_REQUEST) { DEBUG_FADE_IN_REQUEST = false; FadeIn(false); }
        if (DEBUG_FADE_OUT_REQUEST) { DEBUG_FADE_OUT_REQUEST = false; FadeOut(false); }
        if (currentState != STATE.STATE_FADE_IN && currentState != STATE.STATE_FADE_OUT) return;
        int r = interpolator!.process();
        float t = interpolator.currentIntepolationValue;
        bool fadingOut = currentState == STATE.STATE_FADE_OUT;
        var from = fadingOut ? fadedInColor : fadedOutColor;
        var to = fadingOut ? fadedOutColor : fadedInColor;
        // In alpha-only mode the RGB comes from fadedInColor in both directions. Fading out from
        // alpha 1 to 0, t = 0.25 gives 1 + (0 - 1) * 0.25 = 0.75.
        mApply(lerpRgb ? Color.Lerp(from, to, t)
            : new Color(fadedInColor.r, fadedInColor.g, fadedInColor.b, from.a + (to.a - from.a) * t));
        // The colour is applied before this test, so the last step of a pass is painted before the
        // state changes.
        if (r != clInterpolator.DIR_CHANGED) return;
        switch (style)
        {
            case STYLE.STYLE_LOOP:
                mStart(fadingOut ? STATE.STATE_FADE_IN : STATE.STATE_FADE_OUT, false);
                break;
            case STYLE.STYLE_LOOP_ONCE:
                loopCount++;
                // The end of the first pass makes the count 1 and turns the fade round; the end of
                // the second makes it 2 and goes idle.
                if (loopCount < 2) mStart(fadingOut ? STATE.STATE_FADE_IN : STATE.STATE_FADE_OUT, true);
                else currentState = STATE.STATE_IDLE;
                break;
            default:
                // Here previousState records the direction that has just finished; the loop styles
                // leave it untouched.
                previousState = currentState;
                currentState = STATE.STATE_IDLE;
                break;
        }
    }

    private void mApply(Color c)
    {
        if (targetIsSprite && fadeSprite != null) fadeSprite.color = c;
        else if (textObject != null) textObject.color = c;
    }
}
