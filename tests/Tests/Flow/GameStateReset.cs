using Game;
using Platform;

namespace Tests.Flow;

/// <summary>
/// Puts the game's class-wide state back to its start, so one test's boot does not leak into the next. The list
/// itself is clClassWideState.mResetAll, shared with the desktop session and the benchmarks: add new state there.
/// It starts as a session with no options does, so a change of scene (which applies the session's options again)
/// never brings back an earlier test's (a debug course, a replayed run).
/// </summary>
public static class GameStateReset
{
    public static void All()
    {
        // What the program installs at start (the game's buttons, its component types), for a test that is the
        // first thing in its process to make a host.
        GameAssembly.Install();
        clGameSession.mStart(new clLaunchOptions());
        Application.platform = RuntimePlatform.Desktop;
    }
}
