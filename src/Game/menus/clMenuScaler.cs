/*
 * Animates a target's local scale one leg at a time. ScaleIn and ScaleOut both go through
 * mStartLeg, which restarts the interpolator and sets the state. Update then blends between that
 * leg's two sizes until the interpolator reports DIR_CHANGED, and mLegEnded either starts the
 * opposite leg or goes idle. loopCount, shared by these steps, tells the first leg of a sequence
 * from the second.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Scales one menu element between its out and in sizes, once, there and back, for ever, or with an
/// overshoot past the in size that settles back (out → in + overshot → in, and in → in + overshot → out).
/// </summary>
public class clMenuScaler : Behaviour
{
    public enum STATE { STATE_SCALE_IN = 0, STATE_IDLE = 1, STATE_SCALE_OUT = 2, STATE_OVERSHOT_IN = 3, STATE_OVERSHOT_OUT = 4 }
    public enum STYLE { STYLE_DEFAULT = 0, STYLE_LOOP = 1, STYLE_LOOP_ONCE = 2, STYLE_OVERSHOT = 3 }

    public STATE initialState = STATE.STATE_IDLE;
    public STYLE style = STYLE.STYLE_DEFAULT;
    public STATE currentState;
    public GameObject? scaleSprite;
    public Vector3 scaledOutScale = Vector3.Zero;
    public Vector3 scaledInScale = Vector3.One;
    public float overshot;
    /// <summary>
    /// When set, ScaleOut under STYLE_OVERSHOT multiplies its time and delay by overshot: 0.5 s
    /// with an overshot of 0.2 becomes 0.1 s. ScaleIn legs keep the full time.
    /// </summary>
    public bool proportionalOvershotTime;
    public float interpolationTime = 1f;
    public float interpolationLoopDelay;
    public clInterpolator? interpolator;
    public int loopCount;
    public bool DEBUG_SCALE_OUT_REQUEST, DEBUG_SCALE_IN_REQUEST;

    protected override void Awake()
    {
        currentState = initialState;
        scaleSprite ??= gameObject;
        interpolator = new clInterpolator(interpolationTime, 0f, interpolationLoopDelay, false);
        loopCount = 0;
        // The element takes the size its initial leg starts from; an idle start leaves the scale
        // as it was.
        if (initialState == STATE.STATE_SCALE_OUT) mSetScale(scaledInScale);
        else if (initialState == STATE.STATE_SCALE_IN) mSetScale(scaledOutScale);
    }

    public void ScaleIn(bool bypassLoopCountReset) => mStartLeg(STATE.STATE_SCALE_IN, bypassLoopCountReset, 1f);

    public void ScaleOut(bool bypassLoopCountReset) =>
        mStartLeg(STATE.STATE_SCALE_OUT, bypassLoopCountReset,
            style == STYLE.STYLE_OVERSHOT && proportionalOvershotTime ? overshot : 1f);

    private void mStartLeg(STATE state, bool bypassLoopCountReset, float timeFactor)
    {
        // A fresh request passes false to begin at the first leg; mLegEnded passes true where the
        // follow-up leg must keep the count.
        if (!bypassLoopCountReset) loopCount = 0;
        interpolator ??= new clInterpolator(interpolationTime, 0f, interpolationLoopDelay, false);
        interpolator.updateParameters(interpolationTime * timeFactor, 0f, interpolationLoopDelay * timeFactor);
        interpolator.reset();
        interpolator.start();
        currentState = state;
    }

    public void SetScaledIn() { mSetScale(scaledInScale); currentState = STATE.STATE_IDLE; }
    public void SetScaledOut() { mSetScale(scaledOutScale); currentState = STATE.STATE_IDLE; }
    /// <summary>
    /// A looping scaler never reports idle, even after SetScaledIn or SetScaledOut has stopped it.
    /// </summary>
    public bool IsIdle() => style != STYLE.STYLE_LOOP && currentState == STATE.STATE_IDLE;

    protected override void Update()
    {
        if (DEBUG_SCALE_IN_REQUEST) { DEBUG_SCALE_IN_REQUEST = false; ScaleIn(false); }
        if (DEBUG_SCALE_OUT_REQUEST) { DEBUG_SCALE_OUT_REQUEST = false; ScaleOut(false); }
        if (currentState != STATE.STATE_SCALE_IN && currentState != STATE.STATE_SCALE_OUT) return;
        int r = interpolator!.process();
        float t = interpolator.currentIntepolationValue;
        // overshot is added to each axis, not multiplied: an in scale of 1 with an overshot of 0.2
        // peaks at 1.2.
        var peak = scaledInScale + new Vector3(overshot);
        bool overshoot = style == STYLE.STYLE_OVERSHOT;
        bool scalingIn = currentState == STATE.STATE_SCALE_IN;
        Vector3 from, to;
        if (scalingIn)
        {
            // With an overshoot, the second leg in this state finishes a ScaleOut request: in to
            // peak ran first, so this one shrinks from peak to out.
            if (!overshoot) { from = scaledOutScale; to = scaledInScale; }
            else if (loopCount == 0) { from = scaledOutScale; to = peak; }
            else { from = peak; to = scaledOutScale; }
        }
        else
        {
            // Likewise the second leg here finishes a ScaleIn request, settling from peak to in,
            // such as 1.2 back to 1.
            if (!overshoot) { from = scaledInScale; to = scaledOutScale; }
            else if (loopCount == 0) { from = scaledInScale; to = peak; }
            else { from = peak; to = scaledInScale; }
        }
        mSetScale(from + (to - from) * t);
        if (r == clInterpolator.DIR_CHANGED) mLegEnded(scalingIn);
    }

    private void mLegEnded(bool scalingIn)
    {
        switch (style)
        {
            case STYLE.STYLE_LOOP:
                if (scalingIn) ScaleOut(false); else ScaleIn(false);
                break;
            case STYLE.STYLE_LOOP_ONCE:
                loopCount++;
                // Two legs in all: the first end makes the count 1 and turns round, the second
                // makes it 2 and stops.
                if (loopCount < 2) { if (scalingIn) ScaleOut(true); else ScaleIn(true); }
                else currentState = STATE.STATE_IDLE;
                break;
            case STYLE.STYLE_OVERSHOT:
                if (loopCount == 0)
                {
                    loopCount = 1;
                    if (scalingIn) ScaleOut(true); else ScaleIn(true);
                }
                else currentState = STATE.STATE_IDLE;
                break;
            default:
                currentState = STATE.STATE_IDLE;
                break;
        }
    }

    private void mSetScale(Vector3 s)
    {
        var target = scaleSprite ?? gameObject;
        if (target) target.transform.localScale = s;
    }
}
