/*
 * Turns frame time into a value that swings between 0 and 1, and offers static easing and lerp
 * helpers that share none of its state. The owner calls process() once per frame, reads
 * currentIntepolationValue, and can react to the returned code when an end is reached. waveState
 * picks the phase, waveElapsedTime times the start delay and the holds, and waveDirection gives
 * the sign of the ramp. The setters write straight into that state, so their effect depends on the
 * phase in which they are called.
 */
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// A delayed 0→1→0 wave advanced by its owner once per frame: waits the start delay at 0, ramps to 1,
/// holds the wave delay, ramps back to 0, holds, and so on until paused or reset.
/// </summary>
public sealed class clInterpolator
{
    public const int STATE_PAUSED = 0;
    public const int STATE_RUNNING = 1;
    public const int INTERPOLATING = 0;
    public const int DIR_CHANGED = 1;
    public const int COMPLETED = 2;

    // Frozen game time still moves interpolators on, at a nominal frame.
    private const float cFROZEN_STEP = 0.016f;

    public float interpolationTime;
    public float waveDelay;
    public float waveStartDelay;
    public bool usingEngineScrollFactor;
    /// <summary>
    /// The ramp's own accumulator; process() publishes it to currentIntepolationValue while
    /// ramping, whereas waits and holds publish a plain 0 or 1.
    /// </summary>
    public float internalInterpolationCurrentValue;
    public float currentIntepolationValue;
    public float waveDirection = 1f;
    /// <summary>
    /// 0 waits out the start delay, 1 ramps, 2 holds at an end; with another value process()
    /// changes nothing.
    /// </summary>
    public int waveState;
    public float waveElapsedTime;
    public int currentState = STATE_RUNNING;

    public clInterpolator(float aInterpolationTime, float aWaveDelay, float aWaveStartDelay, bool aUseScrollFactor)
    {
        interpolationTime = aInterpolationTime;
        waveDelay = aWaveDelay;
        waveStartDelay = aWaveStartDelay;
        usingEngineScrollFactor = aUseScrollFactor;
    }

    /// <summary>
    /// Returns DIR_CHANGED on the call that reaches 1, COMPLETED on the call that reaches 0, and
    /// INTERPOLATING otherwise. With interpolationTime 1, waveDelay 0.5 and steps of 0.25, the
    /// fourth ramp call reaches 1, the fifth ends the hold and the sixth gives 0.75.
    /// </summary>
    public int process()
    {
        if (currentState == STATE_PAUSED) return INTERPOLATING;
        // The frozen step is used as it is, without the scroll factor.
        float dt = Time.timeScale == 0f ? cFROZEN_STEP
            : Time.deltaTime * (usingEngineScrollFactor ? clEngine.scrollFactor : 1f);
        int result = INTERPOLATING;

        if (waveState == 0)
        {
            currentIntepolationValue = 0f;
            waveElapsedTime += dt;
            if (waveElapsedTime < waveStartDelay) return INTERPOLATING;
            waveState = 1;
            // Time beyond the start delay is dropped, but the ramp below still gets this call's
            // full step.
            waveElapsedTime = 0f;
            // The ramp starts in this very call.
        }

        if (waveState == 1)
        {
            if (interpolationTime > 0f) internalInterpolationCurrentValue += dt / interpolationTime * waveDirection;
            // No ramp time: the end is reached at once (0/0 on a still frame would poison the value for good).
            else if (waveDirection != 0f) internalInterpolationCurrentValue = waveDirection > 0f ? 1f : 0f;
            if (waveDirection > 0 && internalInterpolationCurrentValue >= 1f)
            {
                internalInterpolationCurrentValue = 1f;
                currentIntepolationValue = 1f;
                waveState = 2;
                result = DIR_CHANGED;
            }
            else if (waveDirection < 0 && internalInterpolationCurrentValue <= 0f)
            {
                internalInterpolationCurrentValue = 0f;
                currentIntepolationValue = 0f;
                waveState = 2;
                result = COMPLETED;
            }
            else
            {
                currentIntepolationValue = internalInterpolationCurrentValue;
                return INTERPOLATING;
            }
            // The frame that reaches an end already counts towards the hold.
        }
        else if (waveState != 2) return INTERPOLATING;

        currentIntepolationValue = waveDirection > 0 ? 1f : 0f;
        waveElapsedTime += dt;
        if (waveElapsedTime >= waveDelay)
        {
            waveState = 1;
            waveElapsedTime = 0f;
            // With a waveDelay of 0 this flip happens in the same call that reports the end, so
            // the caller already sees the new direction.
            waveDirection = -waveDirection;
        }
        return result;
    }

    /// <summary>
    /// Leaves currentState alone, so a paused interpolator stays paused after a reset.
    /// </summary>
    public void reset()
    {
        internalInterpolationCurrentValue = 0f;
        waveState = 0;
        waveElapsedTime = 0f;
        currentIntepolationValue = 0f;
        waveDirection = 1f;
    }

    /// <summary>
    /// Restarts the wave from its start delay, even when the values are unchanged.
    /// </summary>
    public void updateParameters(float aInterpolationTime, float aWaveDelay, float aWaveStartDelay)
    {
        interpolationTime = aInterpolationTime;
        waveDelay = aWaveDelay;
        waveStartDelay = aWaveStartDelay;
        reset();
    }

    public void pause() => currentState = STATE_PAUSED;
    public void start() => currentState = STATE_RUNNING;
    /// <summary>
    /// The size scales the ramp speed as well: 2 ramps twice as fast, and 0 holds a running ramp
    /// where it is.
    /// </summary>
    public void setWaveDirection(int aDirection) => waveDirection = aDirection;
    /// <summary>
    /// Set during a ramp, this counts towards the hold that follows.
    /// </summary>
    public void setElapsedTime(float aSeconds) => waveElapsedTime = aSeconds;
    public float getElapsedTime() => waveElapsedTime;
    public void setInterpolationValue(float aValue) => internalInterpolationCurrentValue = aValue;

    // ---- Easing and lerps ----

    public static float LinearToSquareInterpolation(float x) { float d = 2f * x - 1f; return 1f - d * d; }
    public static float LinearToSquareInvertedInterpolation(float x) { float d = 2f * x - 1f; return d * d; }
    // 3.14 rather than π, as the game's curves were tuned with it.
    public static float LinearToCosInterpolation(float x) => 0.5f - 0.5f * MathF.Cos(3.14f * x);
    public static float LinearToCosInvertedInterpolation(float x) => 0.5f + 0.5f * MathF.Cos(3.14f * x);
    public static float LinearToCosDoubleCycleInterpolation(float x) => 0.5f - 0.5f * MathF.Cos(2f * 3.14f * x);
    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public static Vector3 LerpEx(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Lerp2DEx(Vector3 a, Vector3 b, float t) => new(a.X * (1f - t) + b.X * t, a.Y * (1f - t) + b.Y * t, 0f);
    /// <summary>
    /// Goes to b at t = 0.5 and back to a at t = 1 in straight, even steps: t = 0.25 is halfway.
    /// </summary>
    public static Vector3 LerpParabola(Vector3 a, Vector3 b, float t)
    {
        float p = t <= 0.5f ? 2f * t : 2f - 2f * t;
        return Vector3.Lerp(a, b, Math.Clamp(p, 0f, 1f));
    }
    /// <summary>
    /// Inverse lerp without clamping: 15 between 10 and 20 gives 0.5, and 25 gives 1.5. min and max
    /// must differ.
    /// </summary>
    public static float GetInterpolationParameterForValue(float min, float max, float value) => (value - min) / (max - min);
}
