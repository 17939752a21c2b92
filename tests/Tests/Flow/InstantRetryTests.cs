using System.Numerics;
using Game;
using Platform;
using Tests.Menus;

namespace Tests.Flow;

/// <summary>
/// From launch, with scripted input: a retry by R, by the round arrow or by a miss plays the same level again in
/// place (no fade, no fly-over, no main screen), the ball back in play within a second; the main screen comes
/// back through the pause; the coins of a level pay once however often it is lost.
/// </summary>
public sealed class InstantRetryTests
{
    /// <summary>A second at 60 frames a second: the ball must be in play again this soon after the retry.</summary>
    private const int cBACK_IN_PLAY_FRAMES = 60;
    /// <summary>Level 5 (index 4) is lost by a hold 150 frames after the launch, for 60 frames.</summary>
    private const int cLOSING_LEVEL = 4;

    private static Vector2 ScreenOf(Component c) => clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(c.transform.position);

    private static void Idle(BootedGame g, int n = 1) { for (int i = 0; i < n; i++) g.Step(new InputFrame()); }

    private static void Click(BootedGame g, Vector2 at)
    {
        for (int i = 0; i < 3; i++) g.Step(MenuScene.Mouse(at, true));
        g.Step(MenuScene.Mouse(at, false));
    }

    private static clJumper Ball => clEngine.Current()!.jumper!;

    private static bool InPlay() => clEngine.gameIsLive && clEngine.Current() is { } e && e.jumper
        && e.jumper!.currentState == clJumper.ePlayerState.FLYING && !e.jumper.willDie;

    /// <summary>Boots, waits for the main screen's PLAY and clicks it; returns once the ball is in play.</summary>
    private static void PlayFromLaunch(BootedGame g)
    {
        for (int i = 0; i < 1500 && RunSessionPlay() == null; i++) Idle(g);
        var play = RunSessionPlay();
        Assert.NotNull(play);
        Click(g, ScreenOf(play!));
        for (int i = 0; i < 60 && !InPlay(); i++) Idle(g);
        Assert.True(InPlay(), "the run did not start");
    }

    private static clMenuTouchComponent? RunSessionPlay() =>
        clMenuManager.instance?.pSubMenu is clSubMain m && m.mIsPlayLive() ? m.tcBtnPlayGame : null;

    public enum Retry { KeyR, Button, Miss, SkipPopupRetry }

    [Theory]
    [InlineData(Retry.KeyR)]
    [InlineData(Retry.Button)]
    [InlineData(Retry.Miss)]
    [InlineData(Retry.SkipPopupRetry)]
    public void A_retry_puts_the_ball_back_in_play_on_the_same_level_within_a_second_without_fade_fly_over_or_main_screen(Retry how)
    {
        using var g = new BootedGame(dir => BootedGame.WriteProfileAtLevel(dir, cLOSING_LEVEL));
        PlayFromLaunch(g);
        var firstEngine = clEngine.Current()!.gameObject;
        int level = clEngine.Current()!.maestro!.currentLevel;
        Assert.Equal(cLOSING_LEVEL, level);
        Idle(g, 30);

        switch (how)
        {
            case Retry.KeyR:
                g.Step(new InputFrame().Hold(KeyCode.R));
                break;
            case Retry.Button:
                Click(g, ScreenOf(clEngine.Current()!.theInterface!.retryShaker!));
                break;
            case Retry.Miss:
            case Retry.SkipPopupRetry:
                // Two misses already: this one brings the skip offer, answered RETRY (N) once it is up.
                if (how == Retry.SkipPopupRetry) clMaestro.levelRepeatCount = 2;
                // The losing throw, then the "MISSED!" moment plays out by itself: no input at all.
                for (int i = 30; i < 150; i++) Idle(g);
                for (int i = 0; i < 60; i++) g.Step(new InputFrame().Hold(KeyCode.Space));
                for (int i = 0; i < 600 && !Ball.willDie; i++) Idle(g);
                Assert.True(Ball.willDie && !Ball.finishedLevel, "the throw did not lose");
                Assert.True(clEngine.Current()!.theInterface!.losePivot!.activeSelf, "no MISSED! panel");
                if (how == Retry.SkipPopupRetry)
                {
                    for (int i = 0; i < 120 && Ball.currentState != clJumper.ePlayerState.DEAD; i++) Idle(g);
                    var skip = Assert.IsType<clPopupSkipLevel>(Assert.Single(clPopupManager.mOfMenus()!.popupList));
                    Assert.Equal("RETRY", skip.buttonBText!.text);
                    Idle(g, 30); // the player reads it; the run waits
                    Assert.True(clEngine.Current()!.gameObject == firstEngine);
                    g.Step(new InputFrame().Hold(KeyCode.N));
                    break;
                }
                for (int i = 0; i < 120 && Ball.currentState != clJumper.ePlayerState.DEAD; i++) Idle(g);
                Assert.Equal(clJumper.ePlayerState.DEAD, Ball.currentState);
                break;
        }

        bool sawBlack = false, sawFlyOver = false, sawMenu = false;
        int frames = 0;
        while (!(InPlay() && clEngine.Current()!.gameObject != firstEngine) && frames < 4 * cBACK_IN_PLAY_FRAMES)
        {
            Idle(g);
            frames++;
            sawBlack |= clScreenFader.mTryGetFade(clGameManager.cFADE_DEPTH, out var fade) && fade.pGUI.pAlpha.pCurrent > 0.01f;
            sawFlyOver |= clGameRefs.pMainCamera?.pScript?.currentState == clMainCamera.eState.FLY_BY;
            sawMenu |= clMenuManager.instance?.pSubMenu != null;
        }
        Assert.True(frames <= cBACK_IN_PLAY_FRAMES, $"the ball was back in play only after {frames} frames");
        Assert.True(firstEngine == null, "the run was not torn down");
        Assert.Equal(level, clEngine.Current()!.maestro!.currentLevel);
        Assert.False(sawBlack || sawFlyOver || sawMenu, $"black {sawBlack} fly-over {sawFlyOver} menu {sawMenu}");
        // The ball was launched from its start, by itself.
        var start = clEngine.Current()!.maestro!.playerStartPos!.position;
        Assert.True(Vector3.Distance(start, Ball.transform.position) < 1.5f);
        // The skip offer still counts the misses, not the retries; a refused offer stays due for the next miss.
        Assert.Equal(how switch { Retry.Miss => 1, Retry.SkipPopupRetry => 3, _ => 0 }, clMaestro.levelRepeatCount);
        Assert.Equal(cLOSING_LEVEL, clGameRefs.pProfileManager!.mGetLevel());
    }

    [Fact]
    public void Restarting_in_place_again_and_again_leaves_no_observers_or_engines_behind()
    {
        using var g = new BootedGame(dir => BootedGame.WriteProfileAtLevel(dir, cLOSING_LEVEL));
        PlayFromLaunch(g);
        int Observers() => clNotificationCenter.Instance.pNotifications.Values.Sum(l => l.Count(o => o != null && o));
        Idle(g, 10);
        g.Step(new InputFrame().Hold(KeyCode.R));
        for (int i = 0; i < 120 && !(InPlay() && Ball.flightTime > 0.2f); i++) Idle(g);
        int after1 = Observers();
        for (int run = 0; run < 4; run++)
        {
            var old = clEngine.Current()!.gameObject;
            g.Step(new InputFrame().Hold(KeyCode.R));
            for (int i = 0; i < 120 && !(InPlay() && clEngine.Current()!.gameObject != old); i++) Idle(g);
            Assert.True(InPlay() && clEngine.Current()!.gameObject != old);
        }
        Assert.Equal(after1, Observers());
        Assert.Equal(1, World.Current.Roots.Count(r => r && r.name == "Engine"));
    }

    [Fact]
    public void Escape_pauses_a_run_and_escape_again_leaves_it_for_the_main_screen_without_counting_a_failure()
    {
        using var g = new BootedGame(dir => BootedGame.WriteProfileAtLevel(dir, cLOSING_LEVEL));
        PlayFromLaunch(g);
        Idle(g, 20);
        g.Step(new InputFrame().Hold(KeyCode.Escape));
        Idle(g);
        var at = Ball.transform.position;
        var pause = Assert.IsType<clPopupYesNo>(Assert.Single(clPopupManager.mOfMenus()!.popupList));
        Assert.Equal(clLocStrings.mText(clPauseTexts.cMESSAGE), pause.message!.text);
        Idle(g, 30);
        Assert.Equal(at, Ball.transform.position); // the run stands still
        for (int i = 0; i < 3; i++) g.Step(new InputFrame().Hold(KeyCode.Escape));
        for (int i = 0; i < 1500 && RunSessionPlay() == null; i++) Idle(g);
        Assert.NotNull(RunSessionPlay());
        Assert.Equal(0, clMaestro.levelRepeatCount);
        Assert.Equal(cLOSING_LEVEL, clGameRefs.pProfileManager!.mGetLevel());
    }

    [Fact]
    public void Five_lost_runs_on_the_first_coin_level_pay_at_most_its_coins_and_the_records_survive_a_restart()
    {
        using var g = new BootedGame(dir => BootedGame.WriteProfileAtLevel(dir, 0));
        int levelCoins = 0, collectedInAll = 0;
        PlayFromLaunch(g);
        var profile = clGameRefs.pProfileManager!;
        long before = profile.mGetShopTokens();
        for (int run = 0; run < 5; run++)
        {
            // A patient player: a short hold each time the ball rests, until it has taken a coin; then R.
            int still = 0, holding = 0;
            for (int i = 0; i < 1800 && !(InPlay() && Ball.collectedGold > 0); i++)
            {
                if (!InPlay()) { Idle(g); continue; }
                var input = new InputFrame();
                if (holding > 0) { holding--; input.Hold(KeyCode.Space); }
                else if (Ball.rb!.velocity.Length() < 0.15f && ++still >= 8) { still = 0; holding = 20; }
                g.Step(input);
            }
            Assert.True(Ball.collectedGold > 0, "run " + run + " took no coin");
            Assert.False(Ball.willDie);
            collectedInAll += Ball.collectedGold;
            levelCoins = Math.Max(levelCoins, clEngine.Current()!.maestro!.coinSlotsHanded);
            var old = clEngine.Current()!.gameObject;
            g.Step(new InputFrame().Hold(KeyCode.R));
            for (int i = 0; i < 120 && !(InPlay() && clEngine.Current()!.gameObject != old); i++) Idle(g);
            Assert.True(InPlay() && clEngine.Current()!.gameObject != old, "run " + run + " was not played again");
        }
        long gained = profile.mGetShopTokens() - before;
        Assert.True(levelCoins > 0);
        Assert.InRange(gained, clCoin.cDEFAULT_GOLD_COIN_VALUE, levelCoins * clCoin.cDEFAULT_GOLD_COIN_VALUE);
        Assert.True(collectedInAll > gained || collectedInAll == gained);
        var rec = profile.pLevels!.mGet(0);
        Assert.Equal(5, rec.pAttempts);
        Assert.Equal(0, rec.pWins);
        Assert.NotEqual(0UL, rec.pCoinsTaken);

        // What is on disk is what a restart reads.
        var again = new clLevelRecords(profile.pLevels.pFilePath);
        Assert.Equal(rec, again.mGet(0));
    }
}
