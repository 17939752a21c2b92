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
}
