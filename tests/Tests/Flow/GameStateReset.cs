using Game;
using Platform;

namespace Tests.Flow;

/// <summary>
/// Puts the game's class-wide state back to its start, so one test's boot does not leak into the next. The list
/// itself is clClassWideState.mResetAll, shared with the desktop session and the benchmarks: add new state there.
/// </summary>
public static class GameStateReset
{
    public static void All()
    {
        clClassWideState.mResetAll();
        Application.platform = RuntimePlatform.Desktop;
    }
}
