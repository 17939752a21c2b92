using Platform;

namespace Game;

/// <summary>
/// The moment a run of a level began, as a level-run replay keeps it: the random stream (its seed and the samples
/// drawn) and the clocks when the run's engine was built, whether the run began on the main screen (the camera's
/// fly-over) or in place, and the engine frame at which the ball went live. Played again, the flow builds the
/// engine with these, shows no main screen, and lets the ball go at that same frame.
/// </summary>
public sealed class clRunStart
{
    public int pSeed = 1;
    public long pDraws;
    public ClockState pClock;
    /// <summary>The run began behind the main screen (the camera flew over the course) rather than in place.</summary>
    public bool pFromMenu;
    /// <summary>The engine's frame count when the ball went live (the flow's start sequence begins the run then).</summary>
    public int pLiveFrame;
}
