using Platform;

namespace Game;

/// <summary>
/// The one place that puts the game's class-wide state back to what it is at process start: the registry,
/// the process-wide data, the level director's counters, the engine's run-wide values, the background
/// master's choice, the bomb numbering, the effect cool-downs, the main screen's first-visit flag, the menu
/// camera's notch flag, the carousel's grip, the obstacle randomisers' shared draws, the debug switches, the news
/// address given on the command line, the leaderboard service's board, the emulated phone, the browser the game opens pages in, the text tables'
/// forced language, the spawn regions' numbering, the menus' own random streams, the single instances (found or
/// made again by the next scene) and the art made on first use. The desktop session (through clGameSession.mStart),
/// the tests and the benchmarks all start from here, so a state added to a class belongs in this list too: a test
/// finds every static field of the game and fails on one this leaves dirty.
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
        clGameManager.sReplayRun = null;
        clSubMain.ResetStatics();
        clMissPath.ResetStatics();
        clMenuCamera.isIphoneX = false;
        clSwipeControl.lastKnownInstance = null;
        clSwipeControl.swipeControlHasGrip = false;
        clLevelColliderRandomizer.ResetStatics();
        clNewsManager.sURLOverride = null;
        clSubOptions.sServiceBoard = null;
        Application.SetFocused(true);
        clAdSdk.DEBUG_Factory = null;
        clEmulatedPhone.mReset();
        clSaveFolder.mRelease();
        clLevelEditor.startPath = null;
        clStudioCourses.sCurrent = null;
        clCourseGrader.sGameCommand = null;
        clCoursePlayer.startPath = null;
        clHintPanel.pCurrent = null;
        clUrlOpener.pCurrent = clUrlOpener.cDEVICE;
        clLocStrings.mResetForTests();
        clSpawnRegion.ResetStatics();
        clMenuFuse.ResetStatics();
        clMenuShaker.ResetStatics();
        clNotificationCenter.ResetStatics();
        clScreenFader.ResetStatics();
        clNewsfeed.ResetStatics();
        clEmulatedAdArt.ResetStatics();
        clBgMaster.instance = null;
        clBackgroundRandomizer.instance = null;
        clThemeManager.instance = null;
        clMenuManager.instance = null;
        clGameFx.instance = null;
    }
}
