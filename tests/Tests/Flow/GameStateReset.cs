using Game;
using Platform;

namespace Tests.Flow;

/// <summary>Puts the game's class-wide state back to its start, so one test's boot does not leak into the next.</summary>
public static class GameStateReset
{
    public static void All()
    {
        clGameRefs.mClearForTests();
        clGameData.mClearForTests();
        clGameFx.mResetCoolDowns();
        clGameManager.DEBUG_AutoPlay = false;
        clEngine.gameIsLive = false;
        Application.SetFocused(true);
        Application.platform = RuntimePlatform.Desktop;
        clAdSdk.DEBUG_Factory = null;
        clEmulatedPhone.mReset();
    }
}
