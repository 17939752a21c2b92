namespace Platform;

/// <summary>The world's clock. Game time is real time × timeScale; a time scale of 0 freezes game time.</summary>
public sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float time;
    /// <summary>Game time at the physics step being run (or the last one run): the steps' own clock.</summary>
    public float fixedTime;
    // Summed in double so an hour of 1/120 s steps does not drift from the frames' clock.
    private double _fixedTimeSum;
    internal void AdvanceFixed(float step) { _fixedTimeSum += step; fixedTime = (float)_fixedTimeSum; }
    internal double FixedTimeSum { get => _fixedTimeSum; set { _fixedTimeSum = value; fixedTime = (float)value; } }
    public float unscaledTime;
    public float timeScale = 1f;
    // Two physics steps per 60 Hz frame: a ball at 30 units/s moves 0.25 units a step, less than a flipper
    // paddle is thick, and the swept pass catches anything faster.
    public float fixedDeltaTime = 1f / 120f;
    /// <summary>
    /// The most game time one frame may advance, for the timers and the physics alike: a slow frame slows the
    /// game down rather than letting the timers run ahead of the ball.
    /// </summary>
    public float maximumDeltaTime = 1f / 3f;
    /// <summary>Fixed steps that cover a frame of the longest delta (a bound, never reached with time left over).</summary>
    public int maxFixedStepsPerFrame => (int)MathF.Ceiling(maximumDeltaTime / fixedDeltaTime) + 1;
    public int frameCount;
    public int targetFrameRate = 60;
    public float realtimeSinceStartup;
    /// <summary>How far game time is past the last physics step, 0..1 of a step (for interpolated drawing).</summary>
    public float fixedAlpha;
    internal bool inFixedStep;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        realtimeSinceStartup += realDelta;
        float capped = MathF.Min(realDelta, maximumDeltaTime);
        unscaledDeltaTime = capped;
        unscaledTime += capped;
        deltaTime = MathF.Min(capped * timeScale, maximumDeltaTime);
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>Static access to the current world's clock, as game code reads it.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    /// <summary>The frame's game time; inside a physics step, the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * (S.timeScale > 0 ? 1 : 0) : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Game time since the start; inside a physics step, the time of that step, so what is driven by time moves evenly step by step.</summary>
    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float fixedTime => S.fixedTime;
    public static float unscaledTime => S.unscaledTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = MathF.Max(0f, value); }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
}
