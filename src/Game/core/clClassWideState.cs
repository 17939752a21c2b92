using Platform;

namespace Game;

/// <summary>
/// The one place that puts the game's class-wide state back to what it is at process start: the registry,
/// the process-wide data, the level director's counters, the engine's run-wide values, the background
/// master's choice, the bomb numbering, the effect cool-downs, the main screen's first-visit flag, the menu
/// camera's notch flag, the carousel's grip, the obstacle randomisers' shared draws, the debug switches, the news
/// address given on the command line and the emulated phone. The desktop session, the tests and the benchmarks
/// all start from here, so a state added to a class belongs in this list too.
/// </summary>
public static class clClassWideState
{
    public static void mResetAll()
    {
        clGameRefs.mClearForTests();
        clGameData.mClearForTests();
        clMaestro.ResetStatics();
        clEngine.gameIsLive = false;
        clEngine.scrollFactor = clEngine.DEFAULT_SCROLL_FACTOR;
        clBgMaster.currentBg = -1;
        clEnemy_C.currentBombNumber = 0;
        clGameFx.mResetCoolDowns();
        clGameManager.DEBUG_AutoPlay = false;
        clSubMain.ResetStatics();
        clMissPath.ResetStatics();
        clMenuCamera.isIphoneX = false;
        clSwipeControl.lastKnownInstance = null;
        clSwipeControl.swipeControlHasGrip = false;
        clLevelColliderRandomizer.ResetStatics();
        clNewsManager.sURLOverride = null;
        Application.SetFocused(true);
        clAdSdk.DEBUG_Factory = null;
        clEmulatedPhone.mReset();
    }
}
