using Game;
using Platform;
using static Game.clGameManager;

namespace Tests.Flow;

/// <summary>The whole loop with the real run: boot, main menu, play, leave the run, reset, and the next level ready again.</summary>
public sealed class FlowLoopTests
{
    [Fact]
    public void A_run_left_from_the_pause_goes_round_the_loop_to_a_fresh_engine_and_the_main_menu()
    {
        if (!AssetStore.Exists<Template>("Game/Engine")) return; // the run is not in this build
        using var g = new BootedGame();
        g.BootToHandOver();
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu(), 1200);
        var first = clGameRefs.pEngine!.pObject!;
        Assert.True(g.Gm.mPressPlay());
        g.StepUntil(() => g.Gm.pPrgCtrl == enPrgCtrl.Play, 10);
        Assert.True(clEngine.gameIsLive);
        g.Step(2);

        // The pause's menu (a plain loss plays the level again in place, without the main screen).
        g.Gm.mRequestMenuFromRun();
        g.StepUntil(() => g.Gm.pPrgCtrl is enPrgCtrl.GameOver or enPrgCtrl.Reset, 600);
        Assert.True(g.T.Log.Contains("GameManager: game over"));
        Assert.False(clGameData.pGame.pRunning);

        g.StepUntil(() => g.Gm.pResetGame == enResetGame.Idle, 200);
        Assert.True(first == null, "the old engine is gone");
        Assert.NotNull(clGameRefs.pEngine);
        Assert.Equal(1, World.Current.Roots.Count(r => r.name == "Engine" && r));

        // Black until the new level reports ready; then the main menu again.
        g.StepUntil(() => g.Gm.mIsWaitingOnMainMenu(), 1200);
        Assert.Equal(2, g.T.Log.Count("GameManager: level ready"));
        Assert.DoesNotContain(g.T.Log.Lines, l => l.StartsWith("EXCEPTION"));
    }
}
