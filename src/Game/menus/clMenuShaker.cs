using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Jitters one transform around where it stood: a random offset of position and rotation every
/// <see cref="frequency"/> seconds, for ever or for <see cref="shakeDuration"/> seconds.
/// </summary>
public class clMenuShaker : Behaviour
{
    /// <summary>
    /// COUNT ends after shakeDuration seconds, not after a number of jitters.
    /// </summary>
    public enum eShakeMode { ENDLESS = 0, COUNT = 1 }
    public enum eShakeState { SHAKING = 0, IDLE = 1 }

    public eShakeMode shakeMode = eShakeMode.ENDLESS;
    public eShakeState currentState = eShakeState.IDLE;
    public Transform? target;
    public bool autoStart;
    public float shakeDuration = 1f;
    /// <summary>
    /// Seconds between jitters, so a smaller value shakes faster; zero jitters every frame.
    /// </summary>
    public float frequency = 0.1f;
    public bool doTranslation = true;
    public float xRange, yRange, zRange;
    public bool doRotation;
    public float rotRangeX, rotRangeY, rotRangeZ;
    public float elapsedTime;
    public float shakeDurationElapsedTime;
    public Vector3 originalLocalPosition;
    public Vector3 originalLocalRotation;

    // Menu jitter draws from its own stream so that it never moves the course's seeded random sequence.
    private const int cJITTER_SEED = 7;
    private static System.Random Jitter = new(cJITTER_SEED);

    /// <summary>The stream as at process start, so every session's menus shake the same.</summary>
    public static void ResetStatics() => Jitter = new System.Random(cJITTER_SEED);

    protected override void Start()
    {
        target ??= transform;
        originalLocalPosition = target.localPosition;
        originalLocalRotation = target.localEulerAngles;
        elapsedTime = 0f;
        shakeDurationElapsedTime = 0f;
        currentState = autoStart ? eShakeState.SHAKING : eShakeState.IDLE;
    }

    public void StartShaking()
    {
        elapsedTime = 0f;
        shakeDurationElapsedTime = 0f;
        currentState = eShakeState.SHAKING;
    }

    public void StopShaking()
    {
        mRestore();
        currentState = eShakeState.IDLE;
    }

    protected override void Update()
    {
        if (currentState != eShakeState.SHAKING || target == null) return;
        float dt = Time.deltaTime;
        elapsedTime += dt;
        shakeDurationElapsedTime += dt;
        // At most one jitter happens per frame and the excess time is dropped: 0.04 s frames with
        // a 0.1 s interval jitter every 0.12 s. Offsets start from the rest pose, so they never
        // add up to a drift.
        if (elapsedTime >= frequency)
        {
            elapsedTime = 0f;
            if (doTranslation)
                target.localPosition = originalLocalPosition + new Vector3(mRange(xRange), mRange(yRange), mRange(zRange));
            if (doRotation)
                target.localEulerAngles = originalLocalRotation + new Vector3(mRange(rotRangeX), mRange(rotRangeY), mRange(rotRangeZ));
        }
        // Checked after the jitter, so the last frame ends on the rest pose.
        if (shakeMode == eShakeMode.COUNT && shakeDurationElapsedTime >= shakeDuration)
        {
            mRestore();
            currentState = eShakeState.IDLE;
        }
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -r to r: 0.25 with r = 2 gives -1.
    /// </summary>
    private static float mRange(float r) => r == 0f ? 0f : (float)(Jitter.NextDouble() * 2.0 - 1.0) * r;

    private void mRestore()
    {
        if (target == null) return;
        target.localPosition = originalLocalPosition;
        target.localEulerAngles = originalLocalRotation;
    }
}
