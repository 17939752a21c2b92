namespace Game;

/// <summary>
/// Hooks for observers outside the run (the desktop's run report, tests): raised when the run is decided
/// and when the engine reports game over. Plain C# events, not notifications, so nothing is boxed per frame.
/// </summary>
public static class clRunEvents
{
    /// <summary>The engine reached its game over (after the level has been moved on).</summary>
    public static event Action<clEngine>? RunOver;

    public static void RaiseRunOver(clEngine e) => RunOver?.Invoke(e);

    /// <summary>The flow is about to build a run's engine (the course comes with it): a run of a level begins.</summary>
    public static event Action? EngineBuilding;

    public static void RaiseEngineBuilding() => EngineBuilding?.Invoke();

    /// <summary>The ball of the engine went live (the player's run proper).</summary>
    public static event Action<clEngine>? RunLive;

    public static void RaiseRunLive(clEngine e) => RunLive?.Invoke(e);

    /// <summary>
    /// A won run was cut out as a level-run replay at the end of the frame its ball reached the cup (by the program
    /// around the game, which records the runs): the replay's text, its frames to the cup and its coins.
    /// </summary>
    public static event Action<string, int, int>? RunCut;

    public static void RaiseRunCut(string replay, int frames, int coins) => RunCut?.Invoke(replay, frames, coins);
}
