using Platform;

namespace Game;

/// <summary>
/// The top-level flow: from the main menu into a run, the run's start, its end (with an optional interstitial)
/// and the reset that tears the run down and builds the next one behind the main menu. Four small state
/// machines: the program control, the main-menu control, the start sequence and the reset.
/// </summary>
public class clGameManager : Behaviour
{
    public enum enPrgCtrl { Null = 0, Idle = 1, Start = 2, MainMenu = 3, Play = 4, Reset = 5, GameOver = 7 }
    public enum enStartSeq { Null = 0, FadeIn = 1, Enter = 2, PlayerControl = 3 }
    /// <summary>The reset's steps; <see cref="InPlace"/> is the target that builds the next run at once, without the menu.</summary>
    public enum enResetGame { Null = 0, Idle = 1, FadeOut = 2, ResetData = 3, DestroyObjs = 4, MainMenu = 5, InPlace = 6 }
    /// <summary>What the player chose at the win moment.</summary>
    public enum enWinChoice { None = 0, Next = 1, Retry = 2, Menu = 3 }
    public enum enMenuCtrl { Null = 0, FadeIn = 1, Idle = 2, FadeOut = 3 }

    /// <summary>Longest wait for an interstitial to close before the flow goes on without it.</summary>
    public const float cGAMEOVER_TIMEOUT_INTERSTITIAL = 8.0f;
    /// <summary>Real seconds the win or miss moment stays on view before a due interstitial covers it.</summary>
    public const float cINTERSTITIAL_AFTER_END = 1.5f;
    public const int cFADE_DEPTH = -10;
    public const float cFADE_IN_TIME = 1.0f;
    public const float cFADE_OUT_TIME = 0.5f;
    public const int cSUB_MENU_MAIN = 0;
    /// <summary>The sub-menu during which the interstitial's close is not followed by the results.</summary>
    public const int cSUB_MENU_NO_RESULTS = 2;
    public const string cMENU_MANAGER_NAME = "MenuManager";
    public const string cPLAY_NOTIFICATION = "NTF_BTN_PLAY";
    public const string cNTF_WIN_NEXT = "NTF_WIN_NEXT";
    public const string cNTF_WIN_RETRY = "NTF_WIN_RETRY";
    public const string cNTF_WIN_MENU = "NTF_WIN_MENU";

    /// <summary>Presses play by itself whenever the flow waits on the main menu (the --autoplay option).</summary>
    public static bool DEBUG_AutoPlay;

    /// <summary>
    /// A level-run replay being played: the first engine is built at its moment (random stream and clocks), no main
    /// screen is shown, and the run begins at its live frame. Null in a normal session.
    /// </summary>
    public static clRunStart? sReplayRun;

    public bool pEnabled;
    public enPrgCtrl pPrgCtrl;
    public enStartSeq pStartSeq;
    public enResetGame pResetGame;
    public enResetGame pResetTarget;
    public enMenuCtrl pMainMenu;
    public float pDeltaTime;
    public bool pTutorial;
    /// <summary>Real seconds spent waiting for the interstitial to close.</summary>
    public float pInterstitialWait;
    public bool pWaitingInterstitial;
    /// <summary>Real time at which the run was won or lost (the "CLEARED!" or "MISSED!" moment); below 0 before.</summary>
    public float pRunDecidedAt = -1f;

    /// <summary>The engine being built starts in place: no fly-over, no main screen, and the ball goes by itself.</summary>
    public bool pQuickStart;
    /// <summary>The pause asked for the main screen: the run ends as a retry and the main screen follows.</summary>
    public bool pMenuRequested;
    /// <summary>The run that ended was won: the flow waits for the player's choice at the win moment.</summary>
    public bool pWonRun;
    public enWinChoice pWinChoice;
    /// <summary>The run is over and the win moment waits for Next, Retry or Menu.</summary>
    public bool pWaitingChoice;
    /// <summary>Where the reset goes once the run is over, and the level override the next run plays (-1: the profile's).</summary>
    public enResetGame pAfterRun = enResetGame.MainMenu;
    public int pAfterRunLevel = -1;
    /// <summary>A level-run replay's engine is built and waits for its live frame (see <see cref="sReplayRun"/>).</summary>
    public bool pHoldingRun;
    private bool _replayRunBuilt;
    // The replayed run's engine: its ready report neither starts it nor shows the main screen.
    private clEngine? _replayEngine;

    protected override void Start()
    {
        clGameRefs.pGameManager = this;
        pEnabled = true;
        pPrgCtrl = enPrgCtrl.Null;
        clNotificationCenter.AddObserver(this, cNTF_WIN_NEXT);
        clNotificationCenter.AddObserver(this, cNTF_WIN_RETRY);
        clNotificationCenter.AddObserver(this, cNTF_WIN_MENU);
    }

    protected override void Update()
    {
        if (!pEnabled) return;
        pDeltaTime = Time.deltaTime;
        if (pHoldingRun) mReleaseHeldRun();
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Start: mStartSequence(); break;
            case enPrgCtrl.MainMenu: mMainMenuControl(); break;
            case enPrgCtrl.Reset: mResetStep(); break;
            case enPrgCtrl.GameOver: mGameOver(); break;
            case enPrgCtrl.Idle: mInterstitialWait(); break;
        }
    }

    // ---- Called by other parts ----

    /// <summary>Builds the run engine from "Game/Engine" and registers it.</summary>
    public void mCreateEngine()
    {
        var cam = clGameRefs.pMainCamera?.pScript;
        if (cam != null) cam.ResetForNewRound();
        else Debug.Log("WARNING: GameManager: no gameplay camera to reset");
        if (clThemeManager.instance != null) clThemeManager.instance.SetDefaultTheme();
        else Debug.Log("WARNING: GameManager: no theme manager");

        if (sReplayRun is { } run && !_replayRunBuilt)
        {
            // The replayed run's engine is built at the moment the recorded one was: the same draws and clocks.
            _replayRunBuilt = true;
            Platform.Random.Restore(run.pSeed, run.pDraws);
            World.Current.RestoreClock(run.pClock);
            pQuickStart = !run.pFromMenu;
            pHoldingRun = true;
        }
        clRunEvents.RaiseEngineBuilding();
        string path = clGameDefs.cPREFAB_GAME_PATH + clGameDefs.cPREFAB_ENGINE_NAME;
        var t = Resources.Load<Template>(path);
        if (t == null)
        {
            Debug.Log("ERROR: GameManager: template not found \"" + path + "\"; no run can start");
            return;
        }
        var go = Instantiate(t);
        go.name = clGameDefs.cPREFAB_ENGINE_NAME;
        var holder = new clGenericHolder<clEngine>();
        clGameRefs.pEngine = holder;
        holder.mAssign(go);
        if (holder.pScript == null) Debug.Log("ERROR: GameManager: \"" + path + "\" has no clEngine");
        if (pHoldingRun && _replayEngine == null) _replayEngine = holder.pScript;
    }

    /// <summary>Shows the main menu: the first time it finds and initialises the menu manager, later it asks for sub-menu 0.</summary>
    public void mCreateMainMenu()
    {
        mPlayMusic(clGameDefs.cMUSIC_DEFAULT);
        if (clGameRefs.pMenuManager != null)
        {
            var mm = clGameRefs.pMenuManager.pScript;
            if (mm != null) mm.RequestMenuIndex(cSUB_MENU_MAIN);
            return;
        }
        var go = GameObject.Find(cMENU_MANAGER_NAME);
        if (go == null)
        {
            Debug.Log("ERROR: GameManager: no scene object \"" + cMENU_MANAGER_NAME + "\"; no main menu");
            return;
        }
        var holder = new clGenericHolder<clMenuManager>();
        clGameRefs.pMenuManager = holder;
        holder.mAssign(go);
        // A replayed level run starts on its course: the menus are there (the pause, the popups) but no screen is.
        if (holder.pScript != null && pHoldingRun) holder.pScript.initializationMenuIndex = clMenuManager.SUB_IDX_NONE;
        if (holder.pScript != null) holder.pScript.Initialize();
        else Debug.Log("ERROR: GameManager: \"" + cMENU_MANAGER_NAME + "\" has no clMenuManager");
    }

    /// <summary>The level is built and the piece waits at its start: fade in and wait on the main menu.</summary>
    public void mEventEngineReady()
    {
        if (_replayEngine != null && ReferenceEquals(clEngine.Current(), _replayEngine))
        {
            // The replayed run goes live at its own frame (mReleaseHeldRun), whether it began in place, on the main
            // screen or in the editor (which lets the ball go as soon as the course is ready: before this report).
            pQuickStart = false;
            // The boot's black goes at once: no main screen fades in over a replayed run.
            clScreenFader.mFadeKill(cFADE_DEPTH);
            Debug.Log("GameManager: level ready, the replayed run begins at its frame");
            return;
        }
        if (pQuickStart)
        {
            // A retry or the next level: straight into the run, the ball launched by itself.
            pQuickStart = false;
            Debug.Log("GameManager: level ready, playing in place");
            mPlayGame();
            return;
        }
        Debug.Log("GameManager: level ready, fading in to the main menu");
        pMainMenu = enMenuCtrl.FadeIn;
        pPrgCtrl = enPrgCtrl.MainMenu;
    }

    /// <summary>The main screen's play button: clear the menus; the run starts on the next frame.</summary>
    public void mEventMainMenuBtPlay()
    {
        var mm = clGameRefs.pMenuManager?.pScript;
        if (mm != null) mm.RequestClearMenu();
        pMainMenu = enMenuCtrl.FadeOut;
    }

    /// <summary>The piece has just won or lost: the moment the player must see before an advert may cover it.</summary>
    public void mEventRunDecided() => pRunDecidedAt = Time.unscaledTime;

    /// <summary>The run is over: save, let the ads decide, and go to the game-over step on the next frame.</summary>
    public void mEventPlayerGameOver()
    {
        if (clGameRefs.pAdManager != null) clGameRefs.pAdManager.mAvaliate();
        clGameData.pGame.pRunning = false;
        var profile = clGameRefs.pProfileManager;
        if (profile != null)
        {
            profile.mSetScore(clGameData.pProperties.pPoints);
            profile.mAddShopTokens(clGameData.pProperties.pTokens);
            if (profile.pLevels != null) clMissions.mClaimReached(profile.pLevels, profile);
            profile.mSaveData();
            // After the money: a crash between the two can pay a coin twice, never lose one.
            profile.pLevels?.mSave();
        }
        else Debug.Log("WARNING: GameManager: no profile to save at game over");
        if (clGameRefs.pNewsManager != null) clGameRefs.pNewsManager.mEndGameRun();
        mChooseAfterRun();
        pPrgCtrl = enPrgCtrl.GameOver;
        Debug.Log("GameManager: game over, score " + clGameData.pProperties.pPoints + ", tokens " + clGameData.pProperties.pTokens);
    }

    /// <summary>The interstitial closed: go on to the reset, unless the flow is not waiting for it.</summary>
    public void mShowGameResults()
    {
        if (pPrgCtrl != enPrgCtrl.Idle || clGameData.pGame.pRunning) return;
        var mm = clGameRefs.pMenuManager?.pScript;
        if (mm != null && mm.activeSubMenuIndex == cSUB_MENU_NO_RESULTS) return;
        pWaitingInterstitial = false;
        mRequestGameOverMenu();
    }

    /// <summary>
    /// The run is over and any interstitial has closed: on to what follows it. A win waits for the player's
    /// choice; a loss, a retry or a refused skip plays the same level again in place; an accepted skip and the
    /// pause's menu go back to the main screen.
    /// </summary>
    public void mRequestGameOverMenu()
    {
        if (pWonRun)
        {
            if (pWinChoice == enWinChoice.None)
            {
                pPrgCtrl = enPrgCtrl.Idle;
                pWaitingChoice = true;
                if (DEBUG_AutoPlay) mWinChoice(enWinChoice.Next);
                return;
            }
            mApplyWinChoice();
        }
        mResetWithTarget(pAfterRun);
    }

    // Decided at game over, while the engine that ended is still there to ask.
    private void mChooseAfterRun()
    {
        var e = clEngine.Current();
        bool won = e && e!.jumper && e.jumper!.finishedLevel;
        bool skipped = e && e!.maestro && e.maestro!.playerRequestedSkip;
        pWonRun = won;
        pAfterRunLevel = clMaestro.playLevelOverride;
        pAfterRun = won || skipped || pMenuRequested || !e ? enResetGame.MainMenu : enResetGame.InPlace;
        if (pAfterRun == enResetGame.MainMenu) pAfterRunLevel = -1;
    }

    private void mApplyWinChoice()
    {
        var e = clEngine.Current();
        int played = e && e!.maestro ? e.maestro!.currentLevel : clMaestro.PlayedLevel();
        int reached = clProfileLink.Level();
        switch (pWinChoice)
        {
            case enWinChoice.Next:
                pAfterRun = enResetGame.InPlace;
                pAfterRunLevel = played + 1 < reached ? played + 1 : -1;
                break;
            case enWinChoice.Retry:
                pAfterRun = enResetGame.InPlace;
                pAfterRunLevel = played < reached ? played : -1;
                break;
            default:
                pAfterRun = enResetGame.MainMenu;
                pAfterRunLevel = -1;
                break;
        }
    }

    public void NTF_WIN_NEXT() => mWinChoice(enWinChoice.Next);
    public void NTF_WIN_RETRY() => mWinChoice(enWinChoice.Retry);
    public void NTF_WIN_MENU() => mWinChoice(enWinChoice.Menu);

    /// <summary>The win moment's choice: taken once per won run; the flow goes on at once if the run is already over.</summary>
    public void mWinChoice(enWinChoice aChoice)
    {
        if (pWinChoice != enWinChoice.None || aChoice == enWinChoice.None) return;
        var e = clEngine.Current();
        if (!(e && e!.jumper && e.jumper!.finishedLevel)) return;
        pWinChoice = aChoice;
        Debug.Log("GameManager: after the win, " + aChoice);
        if (!pWaitingChoice) return;
        pWaitingChoice = false;
        mRequestGameOverMenu();
    }

    /// <summary>
    /// The level map's PLAY: the level waiting behind the menus is replaced by aLevel, built in place and launched
    /// by itself. A level below the one reached is played again without moving the player's level on. False when
    /// the flow is not waiting on the menus.
    /// </summary>
    public bool mPlayLevelFromMap(int aLevel)
    {
        if (pPrgCtrl != enPrgCtrl.MainMenu || aLevel < 0) return false;
        var mm = clGameRefs.pMenuManager?.pScript;
        if (mm != null) mm.RequestClearMenu();
        if (clGameRefs.pSoundManager != null) clGameRefs.pSoundManager.mStopMusic();
        pMainMenu = enMenuCtrl.Null;
        pWonRun = false;
        pAfterRunLevel = aLevel < clProfileLink.Level() ? aLevel : -1;
        Debug.Log("GameManager: level " + (aLevel + 1) + " from the level map");
        mResetWithTarget(enResetGame.InPlace);
        return true;
    }

    /// <summary>The pause's menu button: the run ends as a retry would (no failure counted) and the main screen follows.</summary>
    public void mRequestMenuFromRun()
    {
        var e = clEngine.Current();
        if (!(e && e!.jumper && clEngine.gameIsLive)) return;
        pMenuRequested = true;
        clNotificationCenter.PostNotification(this, clInterface.cNTF_GAME_RETRY);
    }

    /// <summary>One token more for the run.</summary>
    public void mEventPlayerTokens() => clGameData.pProperties.pTokens = clAuxFunctions.mSaturatingAdd(clGameData.pProperties.pTokens, 1);

    /// <summary>True while the flow waits for the play button on the main menu.</summary>
    public bool mIsWaitingOnMainMenu() => pPrgCtrl == enPrgCtrl.MainMenu && pMainMenu == enMenuCtrl.Idle;

    /// <summary>
    /// Presses play as the player would, when the flow waits on the main menu: through the play button's
    /// notification when a main screen listens to it, else straight to the flow. False when not waiting.
    /// </summary>
    public bool mPressPlay()
    {
        if (!mIsWaitingOnMainMenu()) return false;
        var nc = clNotificationCenter.Instance;
        if (nc.pNotifications.TryGetValue(cPLAY_NOTIFICATION, out var observers) && observers.Count > 0)
            clNotificationCenter.PostNotification(this, cPLAY_NOTIFICATION);
        if (pMainMenu == enMenuCtrl.Idle) mEventMainMenuBtPlay();
        return true;
    }

    // ---- The state machines ----

    // The start sequence takes two flow frames from mPlayGame to the ball going live: begun the frame before.
    private void mReleaseHeldRun()
    {
        var e = clEngine.Current();
        if (e == null || sReplayRun == null || e.frameCount < sReplayRun.pLiveFrame - 1 || e.currentState != clEngine.STATE_IDLE) return;
        pHoldingRun = false;
        mPlayGame();
    }

    private void mMainMenuControl()
    {
        switch (pMainMenu)
        {
            case enMenuCtrl.FadeIn:
                if (!clScreenFader.mFade(cFADE_DEPTH, Color.black, 1f, 0f, cFADE_IN_TIME, true)) pMainMenu = enMenuCtrl.Idle;
                break;
            case enMenuCtrl.Idle:
                if (DEBUG_AutoPlay) mPressPlay();
                break;
            case enMenuCtrl.FadeOut:
                if (clGameRefs.pSoundManager != null) clGameRefs.pSoundManager.mStopMusic();
                pMainMenu = enMenuCtrl.Null;
                mPlayGame();
                break;
        }
    }

    // The menu has its loop and the run has its own; each is started once and left running.
    private static void mPlayMusic(int aIdx)
    {
        var sm = clGameRefs.pSoundManager;
        if (sm != null && !sm.mIsMusicOn(aIdx)) sm.mPlayMusic(aIdx);
    }

    private void mPlayGame()
    {
        var profile = clGameRefs.pProfileManager;
        pTutorial = profile != null && profile.mGetTutorial();
        clGameData.mReset();
        clGameData.pGame.pMode = pTutorial ? enGameMode.Tutorial : enGameMode.Normal;
        clGameData.pGame.pRunning = true;
        pMenuRequested = false;
        pWonRun = false;
        pWinChoice = enWinChoice.None;
        pWaitingChoice = false;
        pPrgCtrl = enPrgCtrl.Start;
        pStartSeq = enStartSeq.FadeIn;
        Debug.Log("GameManager: run started (" + (pTutorial ? "tutorial" : "normal") + ")");
    }

    private void mStartSequence()
    {
        switch (pStartSeq)
        {
            case enStartSeq.FadeIn:
                pStartSeq = enStartSeq.PlayerControl;
                break;
            case enStartSeq.PlayerControl:
                var engine = clGameRefs.pEngine?.pScript;
                if (engine != null)
                {
                    engine.pEnabled = true;
                    engine.mGameBegin();
                    clRunEvents.RaiseRunLive(engine);
                    mPlayMusic(clGameDefs.cMUSIC_GAME);
                }
                else Debug.Log("WARNING: GameManager: no run engine to begin");
                pPrgCtrl = enPrgCtrl.Play;
                pStartSeq = enStartSeq.Null;
                break;
        }
    }

    private void mGameOver()
    {
        var ads = clGameRefs.pAdManager;
        if (ads != null && ads.pRequest.pInterstitial && ads.mIsInterstitialLoaded())
        {
            // The win or miss is seen first; the flow stays here until it has been on view long enough.
            if (pRunDecidedAt >= 0f && Time.unscaledTime - pRunDecidedAt < cINTERSTITIAL_AFTER_END) return;
            pRunDecidedAt = -1f;
            ads.mShowInterstitial();
            pPrgCtrl = enPrgCtrl.Idle;
            pWaitingInterstitial = true;
            pInterstitialWait = 0f;
        }
        else mRequestGameOverMenu();
    }

    // An advert that never reports its close must not hold the game on the results for ever.
    private void mInterstitialWait()
    {
        if (!pWaitingInterstitial) return;
        pInterstitialWait += Time.unscaledDeltaTime;
        if (pInterstitialWait < cGAMEOVER_TIMEOUT_INTERSTITIAL) return;
        pWaitingInterstitial = false;
        Debug.Log("WARNING: GameManager: the interstitial did not close within " + cGAMEOVER_TIMEOUT_INTERSTITIAL + " s; going on");
        // Straight on, not through mShowGameResults: that ignores the close while sub-menu 2 is up, and the
        // flow would wait for ever.
        mRequestGameOverMenu();
    }

    private void mResetWithTarget(enResetGame aTarget)
    {
        pPrgCtrl = enPrgCtrl.Reset;
        pResetGame = enResetGame.FadeOut;
        pResetTarget = aTarget;
    }

    private void mResetStep()
    {
        switch (pResetGame)
        {
            case enResetGame.FadeOut:
                // In place there is no black: the course stays on view while the next run is built.
                if (pResetTarget == enResetGame.InPlace) goto case enResetGame.ResetData;
                if (!clScreenFader.mFade(cFADE_DEPTH, Color.black, 0f, 1f, cFADE_OUT_TIME, false)) pResetGame = enResetGame.ResetData;
                break;
            case enResetGame.ResetData:
                clGameData.mReset();
                // In place the run's music plays on.
                if (clGameRefs.pSoundManager != null) clGameRefs.pSoundManager.mReset(pResetTarget != enResetGame.InPlace, true);
                if (clGameRefs.pPlayfield != null) clGameRefs.pPlayfield.mReset();
                pResetGame = enResetGame.DestroyObjs;
                break;
            case enResetGame.DestroyObjs:
                if (clGameRefs.pEngine != null)
                {
                    if (clGameRefs.pEngine.pObject != null) Destroy(clGameRefs.pEngine.pObject);
                    clGameRefs.pEngine = null;
                }
                GC.Collect();
                pResetGame = pResetTarget;
                break;
            case enResetGame.InPlace:
                mClearFlowFields();
                clMaestro.playLevelOverride = pAfterRunLevel;
                pQuickStart = true;
                mCreateEngine();
                pResetGame = enResetGame.Idle;
                Debug.Log("GameManager: next run built in place");
                break;
            case enResetGame.MainMenu:
                mClearFlowFields();
                clMaestro.playLevelOverride = -1;
                mCreateEngine();
                mCreateMainMenu();
                pResetGame = enResetGame.Idle;
                Debug.Log("GameManager: next run built behind the black screen");
                break;
        }
    }

    private void mClearFlowFields()
    {
        pTutorial = false;
        pStartSeq = enStartSeq.Null;
        pResetGame = enResetGame.Null;
        pMainMenu = enMenuCtrl.Null;
        pPrgCtrl = enPrgCtrl.Null;
        pWaitingInterstitial = false;
        pWaitingChoice = false;
    }
}
