/*
 * Checks the game flow frame by frame: from the loader's hand-over to the main menu, into play,
 * through the game over and its interstitial, and round the reset to a rebuilt engine. Each test
 * boots its own BootedGame, which resets the class-wide state on construction and again on
 * Dispose, because the manager, profile and engine are reached through the static clGameRefs.
 * Events are raised by direct calls on the manager, and Step then lets it advance, so the number
 * of steps between two asserts is part of what is tested. The game-over tests share PlayAndEnd,
 * which stops right after the game-over event, before another frame runs.
 */
using Game;
using Platform;
using Tests.Services;
using static Game.clGameManager;

namespace Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>
    /// Read from clGameRefs at each use, so a game must have been booted first.
    /// </summary>
    private static clProfileManager Profile => clGameRefs.pProfileManager!;

    [Fact]
    public void Engine_ready_fades_in_from_black_over_a_second_and_waits_on_the_main_menu()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        g.Gm.mEventEngineReady();
        Assert.Equal((enPrgCtrl.MainMenu, enMenuCtrl.FadeIn), (g.Gm.pPrgCtrl, g.Gm.pMainMenu));

        g.Step();
        Assert.True(clScreenFader.mTryGetFade(-10, out var f));
        Assert.Equal(1f, f.pGUI.pAlpha.pBegin); // the boot's black replaced in place
        // The Step above already ran one frame of the fade, hence the + 1 below: at 60 frames a
        // second the whole fade takes 60 frames, and the range leaves up to three more for the
        // state change.
        int frames = g.StepUntil(() => g.Gm.pMainMenu == enMenuCtrl.Idle, 200);
        Assert.InRange(frames + 1, 60, 63);
        Assert.Equal(enPrgCtrl.MainMenu, g.Gm.pPrgCtrl);
        // The fader outlives the change to Idle by a frame at most, so its absence is checked one
        // step later.
        g.Step();
        Assert.False(clScreenFader.Exists);

        // It waits there until play is pressed.
        g.Step(300);
        Assert.True(g.Gm.mIsWaitingOnMainMenu());
    }

    [Fact]
    public void Play_clears_the_menu_and_the_run_starts_on_the_following_frames()
    {
        using var g = new BootedGame();
        g.BootToMainMenu();
        var sm = clGameRefs.pSoundManager!;
        // A one-clip list gives source 0 a known clip, so that the stop can be seen as the clip
        // going from set to null.
        sm.pMusicList = new AudioClip?[] { new("00_Default", 1000, 1, new short[30000]) };
        sm.mPlayMusic(0);

        g.Gm.mEventMainMenuBtPlay();
        Assert.Equal((enPrgCtrl.MainMenu, enMenuCtrl.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pMainMenu));
        Assert.True(clGameRefs.pMenuManager!.pScript!.requestedClearMenus);
        Assert.False(clGameData.pGame.pRunning);
        Assert.NotNull(sm.pAudio[0].pSource!.clip);

        // The press only set the menu to FadeOut and asked for the menus to be cleared; this frame
        // stops the music, enters Start and marks the run as running.
        g.Step();
        Assert.Null(sm.pAudio[0].pSource!.clip); // music stopped
        Assert.Equal((enPrgCtrl.Start, enStartSeq.FadeIn, enMenuCtrl.Null), (g.Gm.pPrgCtrl, g.Gm.pStartSeq, g.Gm.pMainMenu));
        Assert.True(clGameData.pGame.pRunning);
        Assert.Equal(enGameMode.Tutorial, clGameData.pGame.pMode); // a new profile shows the tutorial
        Assert.Equal(clGameDefs.cGAME_SPEED_DEFAULT, clGameData.pGame.pSpeed);

        g.Step(); // the start sequence's fade-in is one frame and draws nothing
        Assert.Equal(enStartSeq.PlayerControl, g.Gm.pStartSeq);
        Assert.False(clScreenFader.Exists);
        g.Step();
        Assert.Equal((enPrgCtrl.Play, enStartSeq.Null), (g.Gm.pPrgCtrl, g.Gm.pStartSeq));
        // The engine exists only when the build holds its template, so these checks are skipped
        // without it.
        if (clGameRefs.pEngine?.pScript != null)
        {
            Assert.True(clGameRefs.pEngine.pScript.pEnabled);
            Assert.True(clEngine.gameIsLive);
        }
    }

    [Fact]
    public void The_main_menu_plays_its_loop_and_the_run_switches_to_the_game_loop()
    {
        using var g = new BootedGame();
        g.BootToMainMenu();
        var sm = clGameRefs.pSoundManager!;
        Assert.True(sm.mIsMusicOn(clGameDefs.cMUSIC_DEFAULT));
        g.Gm.mEventMainMenuBtPlay();
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 10);
        Assert.False(sm.mIsMusicOn(clGameDefs.cMUSIC_DEFAULT));
        Assert.True(sm.mIsMusicOn(clGameDefs.cMUSIC_GAME));
    }

    [Fact]
    public void A_profile_without_the_tutorial_starts_a_normal_run()
    {
        using var g = new BootedGame();
        g.BootToMainMenu();
        // Must come before the press: the mode is settled by the frame after it, where a new
        // profile would give Tutorial.
        Profile.mSetTutorial(false);
        g.Gm.mEventMainMenuBtPlay();
        g.Step();
        Assert.Equal(enGameMode.Normal, clGameData.pGame.pMode);
        Assert.False(g.Gm.pTutorial);
    }

    [Fact]
    public void Pressing_play_from_outside_only_works_while_the_flow_waits_on_the_main_menu()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        // The press is refused in three states: before the engine is ready, during the fade-in,
        // and once a first press has started the fade-out.
        Assert.False(g.Gm.mPressPlay());
        g.Gm.mEventEngineReady();
        g.Step(10);
        Assert.False(g.Gm.mPressPlay()); // still fading in
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu());
        Assert.True(g.Gm.mPressPlay());
        Assert.Equal(enMenuCtrl.FadeOut, g.Gm.pMainMenu);
        Assert.False(g.Gm.mPressPlay());
    }

    /// <summary>Stands in for the main screen: the play button's notification reaches it, and it calls the flow.</summary>
    public sealed class FakeMainScreen : Behaviour
    {
        public int presses;
        public void NTF_BTN_PLAY() { presses++; clGameRefs.pGameManager!.mEventMainMenuBtPlay(); }
    }

    [Fact]
    public void Pressing_play_goes_through_the_play_notification_when_a_screen_listens()
    {
        using var g = new BootedGame();
        g.BootToMainMenu();
        var screen = new GameObject("MainScreen").AddComponent<FakeMainScreen>();
        // The name registered here is also the method's name on the fake screen. The count of one
        // below shows that the press went through the notification, and only once.
        clNotificationCenter.AddObserver(screen, "NTF_BTN_PLAY");
        Assert.True(g.Gm.mPressPlay());
        Assert.Equal(1, screen.presses);
        Assert.Equal(enMenuCtrl.FadeOut, g.Gm.pMainMenu);
    }

    [Fact]
    public void Autoplay_presses_play_by_itself_once_the_main_menu_is_up()
    {
        using var g = new BootedGame();
        // Set after the constructor, which puts class-wide state back to its start.
        clGameManager.DEBUG_AutoPlay = true;
        g.BootToHandOver();
        g.Gm.mEventEngineReady();
        // The limit covers the fade-in of about 60 frames and the few frames of the start
        // sequence.
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 200);
        Assert.True(clGameData.pGame.pRunning);
    }

    /// <summary>Boots, plays, and ends the run with a score and tokens.</summary>
    private static FakeAdSdk PlayAndEnd(BootedGame g, int points, int tokens, bool interstitial = false)
    {
        var ads = FakeAdSdk.Install();
        // This flag picks the way out of the game over: false goes to Reset on the next frame,
        // true shows the ad and waits in Idle.
        ads.interstitialLoaded = interstitial;
        g.BootToMainMenu();
        g.Gm.mPressPlay();
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 10);
        clGameData.pProperties.pPoints = points;
        clGameData.pProperties.pTokens = tokens;
        clGameRefs.pNewsManager!.pPrgCtrl = clNewsManager.enPrgCtrl.Idle; // the game over makes it Ready
        g.Gm.pMenuRequested = true; // left for the main screen (the pause's menu); a plain loss plays again in place
        // No frame is run after this call, so callers still find the flow in GameOver and can
        // check what the event did by itself.
        g.Gm.mEventPlayerGameOver();
        return ads;
    }

    [Fact]
    public void Game_over_saves_the_profile_then_fades_out_tears_down_and_rebuilds_behind_the_black_screen()
    {
        using var g = new BootedGame();
        long tokensBefore = 0;
        PlayAndEnd(g, points: 40, tokens: 3);
        Assert.Equal(enPrgCtrl.GameOver, g.Gm.pPrgCtrl);
        Assert.False(clGameData.pGame.pRunning);
        // Saved at once, before anything else happens.
        var onDisk = File.ReadAllBytes(Path.Combine(g.T.SaveDir, "profiles.dat"));
        // The best score is read as 32 bits at byte 18 and the tokens as 64 bits at byte 30, so a
        // change to the profile's layout on disk must be followed here.
        Assert.Equal(40, BitConverter.ToInt32(onDisk, 18));
        Assert.Equal(tokensBefore + 3, BitConverter.ToInt64(onDisk, 30));
        Assert.Equal(clNewsManager.enPrgCtrl.Ready, clGameRefs.pNewsManager!.pPrgCtrl); // told the run ended

        g.Step(); // no interstitial is due: straight to the reset
        Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut, enResetGame.MainMenu), (g.Gm.pPrgCtrl, g.Gm.pResetGame, g.Gm.pResetTarget));

        var playfield = clGameRefs.pPlayfield!;
        // Puts something in the particle folder for the teardown to remove; the child count of 0
        // further down depends on it.
        new GameObject("spark").transform.SetParent(playfield.mGetParentFolder(clGameDefs.cGAME_ELEMENT_PARTICLE));
        int fade = g.StepUntil(() => g.Gm.pResetGame != enResetGame.FadeOut, 100);
        // The fade to black takes half a second, 30 frames, with up to three to spare.
        Assert.InRange(fade, 30, 33);
        Assert.True(clScreenFader.mTryGetFade(-10, out var black));
        // A finished fade stays up at full alpha, which hides the teardown and the rebuild that
        // follow.
        Assert.Equal((clScreenFader.enFadeState.Done, 1f), (black.pSate, black.pGUI.pAlpha.pCurrent));
        Assert.Equal(enResetGame.ResetData, g.Gm.pResetGame);

        // Kept from before the teardown, since clGameRefs.pEngine is cleared by it. From here each
        // Step moves the reset on by one stage: ResetData, DestroyObjs, MainMenu, Idle.
        var engineBefore = clGameRefs.pEngine?.pObject;
        g.Step();
        Assert.Equal(enResetGame.DestroyObjs, g.Gm.pResetGame);
        Assert.Equal(clGameDefs.cGAME_SPEED_DEFAULT, clGameData.pGame.pSpeed);
        g.Step();
        Assert.Equal(enResetGame.MainMenu, g.Gm.pResetGame);
        Assert.Null(clGameRefs.pEngine); // absent for the frame between the teardown and the rebuild
        Assert.Equal(0, playfield.mGetParentFolder(clGameDefs.cGAME_ELEMENT_PARTICLE)!.childCount);
        // "is not null" tests the plain reference, while "== null" is also true for a destroyed
        // object, so a held reference can pass the first and then the second.
        if (engineBefore is not null) Assert.True(engineBefore == null, "the old engine is destroyed");

        g.Step();
        Assert.Equal((enPrgCtrl.Null, enResetGame.Idle, enMenuCtrl.Null, enStartSeq.Null), (g.Gm.pPrgCtrl, g.Gm.pResetGame, g.Gm.pMainMenu, g.Gm.pStartSeq));
        Assert.Equal(0, clGameRefs.pMenuManager!.pScript!.requestedMenuIndexBuffer); // the main screen is asked for again
        // The rebuild yields an engine only if the build has the template; otherwise the reference
        // stays null.
        Assert.Equal(AssetStore.Exists<Template>("Game/Engine"), clGameRefs.pEngine != null);

        // The screen stays black until the new level reports ready; then the loop goes round again.
        g.Step(60);
        Assert.True(clScreenFader.mTryGetFade(-10, out black));
        Assert.Equal(1f, black.pGUI.pAlpha.pCurrent);
        g.Gm.mEventEngineReady();
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu(), 100);
        Assert.Equal(40, Profile.pData.pScore.pBest);
    }

    [Fact]
    public void A_due_interstitial_is_shown_and_its_close_leads_to_the_reset()
    {
        using var g = new BootedGame();
        var sdk = PlayAndEnd(g, 1, 0, interstitial: true);
        var ads = clGameRefs.pAdManager!;
        Assert.True(File.Exists(Path.Combine(g.T.SaveDir, "profiles.dat")));
        Assert.DoesNotContain("show", sdk.calls); // the profile is saved first
        g.Step();
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
        Assert.Contains("show", sdk.calls);
        // Two seconds, well short of the eight-second time-out, so the flow must still be waiting
        // for the close.
        g.Step(120);
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
        // The close moves the flow on within the call itself; no frame is needed before the
        // assert.
        ads.onInterstitialClosed();
        Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pResetGame));
    }

    [Fact]
    public void An_interstitial_that_never_closes_times_out_after_eight_seconds()
    {
        using var g = new BootedGame();
        PlayAndEnd(g, 1, 0, interstitial: true);
        g.Step();
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
        int frames = g.StepUntil(() => g.Gm.pPrgCtrl != enPrgCtrl.Idle, 1000);
        // Frames become seconds at 60 a second; the tolerance of 0.05 s is three frames, so eight
        // seconds means 477 to 483 frames.
        Assert.InRange(frames / 60f, cGAMEOVER_TIMEOUT_INTERSTITIAL - 0.05f, cGAMEOVER_TIMEOUT_INTERSTITIAL + 0.05f);
        Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pResetGame));
        Assert.True(g.T.Log.Contains("WARNING: GameManager: the interstitial did not close within 8 s"));

        // A close that arrives late is ignored.
        clGameRefs.pAdManager!.onInterstitialClosed();
        Assert.Equal(enResetGame.FadeOut, g.Gm.pResetGame);
        // The reset still runs through to Idle after the late close.
        g.StepUntil(() => g.Gm.pResetGame == enResetGame.Idle, 100);
    }

    [Fact]
    public void The_time_out_counts_real_time_even_when_the_game_is_frozen()
    {
        using var g = new BootedGame();
        PlayAndEnd(g, 1, 0, interstitial: true);
        g.Step();
        Time.timeScale = 0f;
        // 600 frames are ten seconds of real time, enough for the eight-second time-out; counted
        // in scaled time it would stand still and the limit would fail the test.
        g.StepUntil(() => g.Gm.pPrgCtrl != enPrgCtrl.Idle, 600);
        // The time scale is class-wide, so it is put back before the test ends.
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("not waiting")]
    [InlineData("run running")]
    [InlineData("sub-menu 2")]
    public void Interstitial_results_are_ignored_outside_the_wait(string why)
    {
        using var g = new BootedGame();
        PlayAndEnd(g, 1, 0, interstitial: true);
        if (why == "not waiting")
        {
            // No step has run since the game over, so the flow has not begun to wait for the ad
            // and the result must change nothing.
            g.Gm.mShowGameResults(); // still in the game-over step
            Assert.Equal(enPrgCtrl.GameOver, g.Gm.pPrgCtrl);
            return;
        }
        // Enters the wait, where a result would normally be taken; each remaining case then breaks
        // one other condition, a run in progress or sub-menu 2 being active.
        g.Step();
        if (why == "run running") clGameData.pGame.pRunning = true;
        else clGameRefs.pMenuManager!.pScript!.activeSubMenuIndex = 2;
        g.Gm.mShowGameResults();
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
    }

    [Fact]
    public void Tokens_of_the_run_are_counted_one_by_one()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        // Two calls must give exactly 2; the count needs no started run, only the booted game.
        g.Gm.mEventPlayerTokens();
        g.Gm.mEventPlayerTokens();
        Assert.Equal(2, clGameData.pProperties.pTokens);
    }
}
