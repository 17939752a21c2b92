/*
 * Counts frame time through two phases, a delay and then a fuse burn, and runs the configured
 * actions when the burn ends. Start picks the first phase that has a nonzero length, or fires at
 * once when both are zero. Update then moves at most one phase per frame, and a looping fuse goes
 * back to the delay phase with a new wait. All instances draw their random extra from one shared
 * generator.
 */
using Platform;

namespace Game;

/// <summary>
/// Fires its actions (a scaler's scale-in, a particle burst) after a start delay and a fuse delay, once or
/// repeatedly with a loop delay and an optional random extra.
/// </summary>
public class clMenuFuse : Behaviour
{
    public enum eACTION { EMIT_PARTICLE = 0, SCALE_IN_TRIGGER = 1 }
    public enum eSTATE { STATE_DELAY = 0, STATE_FUSE_BURN = 1, STATE_DEAD = 333 }

    public ParticleSystem? particle;
    public int emmitCount = 1;
    public clMenuScaler? scalerComponent;
    public eACTION[] fuseAction = Array.Empty<eACTION>();
    public float startDelay;
    public float fuseDelay = 1f;
    public float loopDelay = 1f;
    public float randomDelayRange;
    public bool loop;
    public eSTATE currentState = eSTATE.STATE_DELAY;
    public bool isPaused;
    public float elapsedTime;
    /// <summary>
    /// Length of the current phase in seconds, compared with elapsedTime; not a point in time.
    /// </summary>
    public float targetTime;

    // Its own stream, so a menu's timing never moves the course's seeded random sequence.
    private const int cEXTRA_SEED = 11;
    private static System.Random Extra = new(cEXTRA_SEED);

    /// <summary>The stream as at process start, so every session's menus wait the same.</summary>
    public static void ResetStatics() => Extra = new System.Random(cEXTRA_SEED);

    protected override void Start()
    {
        if (fuseAction == null || fuseAction.Length == 0)
            Debug.Log("ERROR: Fuse action list length is zero on object: " + name);
        elapsedTime = 0f;
        if (startDelay != 0f) { targetTime = startDelay; currentState = eSTATE.STATE_DELAY; }
        else if (fuseDelay != 0f) { targetTime = fuseDelay; currentState = eSTATE.STATE_FUSE_BURN; }
        else
        {
            ExecuteAction();
            if (loop) { targetTime = mLoopWait(); currentState = eSTATE.STATE_DELAY; }
            else mDie();
        }
    }

    public void SetPause(bool paused) => isPaused = paused;

    public void ExecuteAction()
    {
        if (fuseAction == null) return;
        foreach (var a in fuseAction)
        {
            // An action whose target is unset is skipped silently, and the rest still run.
            if (a == eACTION.SCALE_IN_TRIGGER) { if (scalerComponent) scalerComponent!.ScaleIn(false); }
            else if (a == eACTION.EMIT_PARTICLE) { if (particle) particle!.Emit(emmitCount); }
        }
    }

    protected override void Update()
    {
        if (isPaused) return;
        switch (currentState)
        {
            case eSTATE.STATE_DELAY:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < targetTime) break;
                // The overshoot carries into the burn: 1.02 s against a target of 1 leaves 0.02 s
                // already counted, so frame length adds no drift.
                elapsedTime -= targetTime;
                targetTime = fuseDelay;
                currentState = eSTATE.STATE_FUSE_BURN;
                break;
            case eSTATE.STATE_FUSE_BURN:
                elapsedTime += Time.deltaTime;
                if (elapsedTime < targetTime) break;
                ExecuteAction();
                if (!loop) { mDie(); break; }
                elapsedTime -= targetTime;
                // With no loop wait the state stays in the burn, so the period is fuseDelay alone;
                // otherwise it is the wait plus fuseDelay.
                if (loopDelay != 0f || randomDelayRange != 0f) { targetTime = mLoopWait(); currentState = eSTATE.STATE_DELAY; }
                else targetTime = fuseDelay;
                break;
        }
    }

    /// <summary>
    /// A loopDelay of 1 with a range of 0.5 waits 1 to 1.5 s. A zero range draws nothing, leaving
    /// the shared sequence where it was.
    /// </summary>
    private float mLoopWait() => loopDelay + (randomDelayRange != 0f ? (float)Extra.NextDouble() * randomDelayRange : 0f);

    private void mDie()
    {
        currentState = eSTATE.STATE_DEAD;
        enabled = false;
    }
}
