/*
 * Plays a booted game through to game over with a fake ad SDK and checks that the flow reaches the
 * fade-out reset when a show fails, when the connection query throws and when a close is ignored.
 * EndRunWithInterstitial stops where the advert is up and the flow waits in Idle. Two tests go on
 * from there by calling the ad manager's callbacks themselves, since the fake raises none. The
 * third builds its own run, because it must switch platform before the run ends.
 */
using Game;
using Platform;
using Tests.Flow;
using static Game.clGameManager;

namespace Tests.Services;

/// <summary>The game-over flow never stalls on an interstitial.</summary>
public sealed class InterstitialFlowTests
{
    /// <summary>Boots on a phone with a fake SDK holding an interstitial, plays and ends a run: the interstitial is on.</summary>
    private static FakeAdSdk EndRunWithInterstitial(BootedGame g)
    {
        // The fake goes in before the boot, because the boot creates the ad manager through the
        // factory that Install sets.
        var sdk = FakeAdSdk.Install();
        sdk.interstitialLoaded = true;
        g.BootToMainMenu();
        g.Gm.mPressPlay();
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 10);
        g.Gm.mEventPlayerGameOver();
        g.Step();
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
        Assert.Contains("show", sdk.calls);
        return sdk;
    }

    [Fact]
    public void A_failed_show_carries_the_flow_on_as_a_close_would_and_keeps_the_cadence()
    {
        using var g = new BootedGame();
        EndRunWithInterstitial(g);
        var ads = clGameRefs.pAdManager!;
        ads.onInterstitialShowFailed();
        Assert.True(g.T.Log.Contains("onInterstitialShowFailed"));
        Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pResetGame));
        // No advert was seen: the next game over asks again.
        Assert.True(ads.pFirstRun);
        ads.mAvaliate();
        Assert.True(ads.pRequest.pInterstitial);
    }

    [Fact]
    public void A_connection_query_that_throws_at_game_over_does_not_hold_the_flow()
    {
        using var g = new BootedGame();
        var sdk = FakeAdSdk.Install();
        sdk.interstitialLoaded = true;
        g.BootToMainMenu();
        g.Gm.mPressPlay();
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 10);
        // The platform changes only here, after boot and start on the iPhone setting, so that the
        // plugin's exception first meets the game-over path.
        Application.platform = RuntimePlatform.Android;
        clAndroidTools.Plugin = new AdManagerTests.ThrowingPlugin();
        try
        {
            g.Gm.pMenuRequested = true; // the way back to the main screen, which fades out
            g.Gm.mEventPlayerGameOver();
            g.Step(2);
            Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pResetGame));
            Assert.DoesNotContain("show", sdk.calls);
            Assert.Equal(1, g.T.Log.Count("clAdManager::mNoAds -> Exception: bridge gone"));
        }
        finally { clAndroidTools.Plugin = null; }
    }

    [Fact]
    public void The_time_out_ends_the_wait_even_while_sub_menu_2_is_active()
    {
        using var g = new BootedGame();
        EndRunWithInterstitial(g);
        clGameRefs.pMenuManager!.pScript!.activeSubMenuIndex = cSUB_MENU_NO_RESULTS;
        clGameRefs.pAdManager!.onInterstitialClosed(); // ignored on sub-menu 2
        Assert.Equal(enPrgCtrl.Idle, g.Gm.pPrgCtrl);
        int frames = g.StepUntil(() => g.Gm.pPrgCtrl != enPrgCtrl.Idle, 600);
        // At 60 frames a second the 600-frame cap is ten seconds, and the tolerance of 0.1 s is
        // six frames either way.
        Assert.InRange(frames / 60f, cGAMEOVER_TIMEOUT_INTERSTITIAL - 0.1f, cGAMEOVER_TIMEOUT_INTERSTITIAL + 0.1f);
        Assert.Equal((enPrgCtrl.Reset, enResetGame.FadeOut), (g.Gm.pPrgCtrl, g.Gm.pResetGame));
    }
}
