/*
 * Checks the main menu screen in a running headless game: its hidden wait during the fly-over, the
 * play button, settings, missions, the pause popup and a recorded run that ends on the next
 * level's screen. Most tests boot to the hand-over, step idle frames until mIsPlayLive, then send
 * mouse or key frames aimed through the menu camera and read the outcome from statics such as
 * clMenuManager.instance and clEngine. The replay test sets up its own RunSession and
 * HeadlessHost, and so does its own cleaning up. The test of the missions text needs no game at
 * all.
 */
using System.Numerics;
using Desktop;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Menus;

/// <summary>
/// The waiting loops are mostly bounded and end silently at their limit, so it is the assertion
/// after a loop that reports a wait that failed. Wait for a button to be live and at rest before
/// clicking it, because a click is aimed once, at the place the button has at that moment.
/// </summary>
public class MainScreenTests
{
    /// <summary>
    /// Null before the manager exists and while another sub-menu is up. It is looked up afresh on
    /// each call, so after a return to the main screen it gives the new instance, while a variable
    /// kept from before still holds the old one.
    /// </summary>
    private static clSubMain? OnView() => clMenuManager.instance?.pSubMenu as clSubMain;

    /// <summary>Where the menu camera shows an object, in screen pixels: where a player would click it.</summary>
    private static Vector2 ScreenOf(Component c) => clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(c.transform.position);

    /// <summary>
    /// Forwards to the menu tests' shared helper, which sets the first mouse button.
    /// </summary>
    private static InputFrame Mouse(Vector2 at, bool held) => MenuScene.Mouse(at, held);

    /// <summary>
    /// Takes a point and not a component, so that a test can also aim beside a button. The click
    /// ends with the release frame, and what it sets off may need further steps.
    /// </summary>
    private static void Click(BootedGame g, Vector2 at)
    {
        for (int i = 0; i < 3; i++) g.T.Step(Mouse(at, true));
        g.T.Step(Mouse(at, false));
    }

    /// <summary>
    /// An empty frame holds no key or button, so the first one after a held key also acts as its
    /// release.
    /// </summary>
    private static void StepIdle(BootedGame g, int n = 1) { for (int i = 0; i < n; i++) g.T.Step(new InputFrame()); }

    [Fact]
    public void The_screen_waits_hidden_through_the_fly_over_then_a_click_on_play_aimed_by_the_menu_camera_starts_the_run()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        StepIdle(g, 3);
        var main = OnView();
        Assert.NotNull(main);
        Assert.True(main!.gameTitle!.activeSelf);                     // the first visit shows the title
        Assert.Equal("Level 1", main.txtCurrentLevel!.text);
        Assert.Equal("0", main.txtCurrency!.text);
        var cam = clGameRefs.pMainCamera!.pScript!;
        // Taken before the wait, as the height the pivot must keep until the screen springs in.
        var playAt = main.pMainPivot!.hiddenPosition;
        // IDLE counts along with FLY_BY, so the checks hold in both states and the loop ends only
        // when the camera enters another one. It has no limit of its own; the assertion on
        // g.Frames stops it if the fly-over never ends.
        while (cam.currentState == clMainCamera.eState.FLY_BY || cam.currentState == clMainCamera.eState.IDLE)
        {
            Assert.False(main.springInWasExecuted);
            Assert.Equal(playAt.Y, main.pMainPivot.transform.localPosition.Y, 3);
            Assert.False(main.tcBtnPlayGame!.isInputEnabled);
            Assert.True(g.Frames < 900, "the fly-over ends");
            StepIdle(g);
        }
        // The button goes live some time after the camera is done, hence a second wait.
        for (int i = 0; i < 200 && !main.mIsPlayLive(); i++) StepIdle(g);
        Assert.True(main.mIsPlayLive());
        Console.WriteLine($"DBG gm {g.Gm.pPrgCtrl} {g.Gm.pMainMenu} frames {g.Frames}");
        Assert.True(g.Gm.mIsWaitingOnMainMenu(), $"gm {g.Gm.pPrgCtrl} {g.Gm.pMainMenu} frames {g.Frames}");

        // A click beside the button does nothing; one on it starts the run.
        Click(g, ScreenOf(main.tcBtnPlayGame!) + new Vector2(0, 200));
        StepIdle(g, 3);
        Assert.False(clEngine.gameIsLive);
        Click(g, ScreenOf(main.tcBtnPlayGame!));
        for (int i = 0; i < 30 && !clEngine.gameIsLive; i++) StepIdle(g);
        Assert.True(clEngine.gameIsLive);
        var e = clEngine.Current()!;
        Assert.Equal(clJumper.ePlayerState.FLYING, e.jumper!.currentState);
        StepIdle(g, 2);
        Assert.Equal(clMenuManager.STATE.OFFLINE, clMenuManager.instance!.pCurrentState);

        // Holding raises the flippers; letting go drops them.
        var flipper = Object.FindObjectOfType<clFlipperHinge>();
        // The check is made only if the scene has a flipper; without one the test still passes.
        if (flipper)
        {
            // One held frame has to be enough: the spring's target is read right after this step,
            // and again after the single idle frame that lets go.
            g.T.Step(new InputFrame().Hold(KeyCode.Space));
            Assert.Equal(flipper!.activePosition, flipper.hinge!.spring.targetPosition);
            StepIdle(g);
            Assert.Equal(flipper.idlePosition, flipper.hinge.spring.targetPosition);
        }
    }

    [Fact]
    public void The_play_button_stays_dead_while_the_mouse_is_held_and_comes_alive_once_it_is_let_go()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        var aside = new Vector2(5, 5);
        // The mouse is held from the first of these frames, so the screen slides in without ever
        // seeing it released.
        for (int i = 0; i < 900 && !(OnView() is { } m && m.springInWasExecuted && m.pMainPivot!.IsNearEnough()); i++) g.T.Step(Mouse(aside, true));
        var main = OnView()!;
        Assert.True(main.pMainPivot!.IsNearEnough());
        // The screen is already in place, so during these 60 frames only the held mouse can be
        // what keeps the button dead.
        for (int i = 0; i < 60; i++) g.T.Step(Mouse(aside, true));
        Assert.False(main.playButtonHasBeenEnabled);
        Assert.False(main.tcBtnPlayGame!.isInputEnabled);
        g.T.Step(Mouse(aside, false));
        g.T.Step(Mouse(aside, false));
        Assert.True(main.mIsPlayLive());
    }

    [Fact]
    public void Settings_opens_the_options_screen_and_back_slides_the_main_screen_in_at_once_without_the_title()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        for (int i = 0; i < 900 && !(OnView() is { } m && m.mIsPlayLive()); i++) StepIdle(g);
        var first = OnView()!;
        var settings = first.tcSettingsButtons[clSubMain.cSETTINGS_BTN_SETTINGS]!;
        // Play can be live while the bottom pivot is still moving, and a click aimed at a moving
        // settings button could miss.
        for (int i = 0; i < 120 && !first.pivotBottom!.IsIdle(); i++) StepIdle(g);
        Click(g, ScreenOf(settings));
        // No step lies between the click's release and this check: the screen being left must stop
        // taking input in that same frame, or a quick second click could still start a run.
        Assert.False(first.tcBtnPlayGame!.isInputEnabled);
        // The array may have empty slots, which are passed over.
        Assert.All(first.tcSettingsButtons, b => Assert.True(b == null || !b.isInputEnabled));
        StepIdle(g, 3);
        Assert.Equal(clMenuManager.SUB_IDX_OPTIONS, clMenuManager.instance!.activeSubMenuIndex);
        var options = (clSubOptions)clMenuManager.instance.pSubMenu!;

        // Escape goes back: the options screen's back button takes it, nothing quits.
        g.T.Step(new InputFrame().Hold(KeyCode.Escape));
        StepIdle(g);
        Assert.False(Application.quitRequested);
        Assert.True(options.willExit);
        StepIdle(g, 3);
        var second = OnView()!;
        Assert.NotSame(first, second);
        Assert.True(second.springInWasExecuted);                      // at once, no fly-over this time
        Assert.False(second.gameTitle!.activeSelf);                   // and no title on a second visit
        // The flag is static and would outlive this screen: left true, it would carry over to the
        // next main screen.
        Assert.False(clSubMain.imediateSpringIn);

        // On the main screen Escape has nothing to go back to (the options screen, still sliding out, takes no
        // more keys): it asks whether to quit (only yes quits).
        StepIdle(g, 2);
        Assert.True(options.gameObject != null);                      // still there, half a second long
        g.T.Step(new InputFrame().Hold(KeyCode.Escape));
        Assert.False(Application.quitRequested);
        var ask = Assert.IsType<clPopupYesNo>(Assert.Single(clPopupManager.mOfMenus()!.popupList));
        Assert.Equal(clLocStrings.mText(clMenuManager.cQUIT_QUESTION), ask.message!.text);
    }

    [Fact]
    public void A_replay_from_launch_clicks_play_wins_and_the_next_main_screen_shows_level_2()
    {
        // A new folder for each run, so no earlier profile can change the level the recording
        // starts on.
        string save = Path.Combine(Path.GetTempPath(), "tf-main-" + Guid.NewGuid().ToString("N"));
        var file = ReplayFixture("Level01.replay");
        GameAssembly.Install(); // the replays' header is the game's
        var replay = ReplayFile.Load(file)!;
        // With autoplay off, the run has to be started by the recorded click.
        Assert.Equal("0", replay.Get(RunSession.cKEY_AUTOPLAY));
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file, "--save-dir", save });
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            bool sawBlack = false, sawFlyOver = false, clickedOnPlay = false, won = false;
            int frame = 0;
            // The counter also indexes the recording, so the host must step exactly once per pass.
            for (; frame < session.ReplayFrames; frame++)
            {
                // Read before the step that plays this frame, so the button's position is compared
                // as it stands when the click arrives.
                var f = replay.frames[frame];
                if (f.mouse != 0 && OnView() is { } m && m.mIsPlayLive())
                {
                    // The recorded click lands where the menu camera shows the play button.
                    var at = ScreenOf(m.tcBtnPlayGame!);
                    clickedOnPlay |= Vector2.Distance(at, new Vector2(f.mx, f.my)) < 40f;
                }
                host.Step();
                // These states come and go, so each is sampled after every step and kept once
                // seen.
                sawBlack |= clScreenFader.mTryGetFade(clGameManager.cFADE_DEPTH, out var fade) && fade.pGUI.pAlpha.pCurrent > 0.99f;
                sawFlyOver |= clGameRefs.pMainCamera?.pScript?.currentState == clMainCamera.eState.FLY_BY;
                won |= clEngine.Current() is { } e && e.jumper && e.jumper!.finishedLevel;
            }
            // The win moment waits for a choice (the replay's input has run out): its Menu button goes back to the main screen.
            Assert.True(clEngine.Current()!.theInterface!.winBtnMenu!.mTap());
            for (int i = 0; i < 400 && !(OnView() is { } m2 && m2.springInWasExecuted && m2.txtCurrentLevel!.text == "Level 2"); i++) host.Step();
            Assert.True(sawBlack && sawFlyOver && clickedOnPlay && won, $"black {sawBlack} fly-over {sawFlyOver} click {clickedOnPlay} won {won}");
            Assert.Equal("Level 2", OnView()!.txtCurrentLevel!.text);
        }
        // The static flag outlives the host and would tell a later test that a run is on.
        clEngine.gameIsLive = false;
        // Done after the session and host are disposed. A folder that cannot be deleted for an
        // IOException does not fail the test.
        try { Directory.Delete(save, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.None)]    // the popup's own button, clicked
    public void Missions_opens_the_goals_popup_and_closing_it_by_key_or_click_leaves_the_main_screen_waiting(KeyCode key)
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        for (int i = 0; i < 900 && !(OnView() is { } m && m.mIsPlayLive()); i++) StepIdle(g);
        var main = OnView()!;
        for (int i = 0; i < 120 && !main.pivotBottom!.IsIdle(); i++) StepIdle(g);
        Click(g, ScreenOf(main.tcSettingsButtons[clSubMain.cSETTINGS_BTN_MISSION]!));
        StepIdle(g);
        var pm = clPopupManager.mOfMenus()!;
        var popup = Assert.IsType<clPopupOk>(Assert.Single(pm.popupList));
        Assert.Equal(clLocStrings.mText(clSubMain.cMISSIONS_CAPTION), popup.caption!.text);
        // A new player's missions: the first three, nothing done yet.
        Assert.StartsWith("Win 3 levels\n0 / 3   +50 coins\n\nTake every coin of a level\n0 / 1", popup.message!.text);
        // Gives the popup time to come in before its button is aimed at or a key is sent.
        StepIdle(g, 30);
        if (key == KeyCode.None) Click(g, ScreenOf(popup.mDefaultButton!));
        else
        {
            for (int i = 0; i < 3; i++) g.T.Step(new InputFrame().Hold(key));
            StepIdle(g);
        }
        // Long enough for the popup to close, and for a key that leaked through to PLAY to show up
        // as a live run.
        StepIdle(g, 30);
        Assert.Empty(pm.popupList);
        Assert.False(clEngine.gameIsLive);                            // Enter answered the popup, not PLAY under it
        Assert.Same(main, OnView());
        Assert.True(main.mIsPlayLive());
        Assert.False(Application.quitRequested);
    }

    /// <summary>
    /// The level is counted from zero, so 4 reads "Beat level 5". The coin goal is the next
    /// multiple of 100 strictly above the money: 99 gives 100, but 100 gives 200, and 12345 gives
    /// 12,400, written with a thousands comma.
    /// </summary>
    [Theory]
    [InlineData(0, 0L, "Beat level 1\nCoins: 0 / 100")]
    [InlineData(4, 99L, "Beat level 5\nCoins: 99 / 100")]
    [InlineData(9, 100L, "Beat level 10\nCoins: 100 / 200")]
    [InlineData(0, 12345L, "Beat level 1\nCoins: 12,345 / 12,400")]
    public void The_missions_goals_are_the_next_level_and_the_next_hundred_coins(int level, long money, string expected)
    {
        Assert.Equal(expected, clSubMain.mMissionsText(level, money));
    }

    [Theory]
    [InlineData("Y")]
    [InlineData("Enter")]
    [InlineData("click RESUME")]
    public void The_pause_asked_in_a_run_freezes_the_ball_until_it_is_answered_resume_and_the_run_goes_on(string answer)
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        for (int i = 0; i < 900 && !(OnView() is { } m && m.mIsPlayLive()); i++) StepIdle(g);
        Click(g, ScreenOf(OnView()!.tcBtnPlayGame!));
        for (int i = 0; i < 30 && !clEngine.gameIsLive; i++) StepIdle(g);
        // Lets the run get under way, so that Escape interrupts a ball in play.
        StepIdle(g, 20);
        var ball = clEngine.Current()!.jumper!.transform;
        g.T.Step(new InputFrame().Hold(KeyCode.Escape));
        StepIdle(g);
        var ask = Assert.IsType<clPopupYesNo>(Assert.Single(clPopupManager.mOfMenus()!.popupList));
        Assert.True(clMenuManager.instance!.pausedForQuit);
        // Taken once the popup is up; 60 frames later the position must be exactly equal, not just
        // close.
        var at = ball.position;
        StepIdle(g, 60);
        Assert.Equal(at, ball.position);
        // Pausing does not end the run: it stays live while time stands still.
        Assert.True(clEngine.gameIsLive);
        switch (answer)
        {
            case "click RESUME": Click(g, ScreenOf(ask.buttonA!)); break;
            default:
                // "Enter" lands here too: any answer but "Y" and the click is sent as Return.
                var key = answer == "Y" ? KeyCode.Y : KeyCode.Return;
                for (int i = 0; i < 3; i++) g.T.Step(new InputFrame().Hold(key));
                break;
        }
        StepIdle(g, 30);
        Assert.Empty(clPopupManager.mOfMenus()!.popupList);
        Assert.False(Application.quitRequested);
        Assert.False(clMenuManager.instance.pausedForQuit);
        // The time scale is global, so resuming has to put it back to 1 for the ball to move
        // again.
        Assert.Equal(1f, Time.timeScale);
        Assert.NotEqual(at, ball.position);
    }

    /// <summary>
    /// Climbs from the test binary's folder until a parent holds the recording under
    /// tests/Tests/Fixtures/Replays, so the depth of the build output does not matter. Above the
    /// root dir.Parent is null, the loop ends and the name is thrown as not found.
    /// </summary>
    private static string ReplayFixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Tests", "Fixtures", "Replays", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }
}
