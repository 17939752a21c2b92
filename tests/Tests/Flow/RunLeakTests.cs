using Game;

namespace Tests.Flow;

/// <summary>Many runs in one process leave nothing behind: every observer a run adds is gone at its end.</summary>
public sealed class RunLeakTests
{
    [Fact]
    public void Two_hundred_game_overs_leave_the_observers_and_live_objects_flat()
    {
        using var g = new BootedGame();
        var loop = new GameOverLoop(g);
        g.BootToHandOver();
        for (int i = 0; i < 5; i++) loop.PlayOne(); // warm-up: the first runs create the long-lived parts' lists
        int observers = GameOverLoop.ObserverCount();
        string table = GameOverLoop.ObserverTable();
        int behaviours = GameOverLoop.Behaviours();
        int roots = GameOverLoop.Roots();
        for (int i = 0; i < 200; i++)
        {
            // The ball is switched only now and then: a post of the shop's notification would sweep stale observers.
            if (i == 100) GameOverLoop.SwitchBall(1);
            loop.PlayOne();
            Assert.True(observers == GameOverLoop.ObserverCount(), $"after game over {loop.GameOvers}: {GameOverLoop.ObserverTable()} (was {table})");
            Assert.True(GameOverLoop.DeadObservers() == 0, $"after game over {loop.GameOvers}, destroyed observers of: {GameOverLoop.DeadObserverNames()}");
            Assert.Equal(behaviours, GameOverLoop.Behaviours());
            Assert.Equal(roots, GameOverLoop.Roots());
        }
        Assert.Equal(0, loop.ReachableOldEngines());
    }

    [Fact]
    public void A_run_destroyed_before_its_game_over_leaves_no_observer_behind()
    {
        using var f = new Tests.Run.RunFixture(level: 2);
        f.Launch();
        f.T.Step(5);
        var nc = clNotificationCenter.Instance;
        Assert.Contains(clPlayerLook.cNTF_SHOP_BALL_SELECTED, nc.pNotifications.Keys);
        Assert.Contains("NTF_GAME_RETRY", nc.pNotifications.Keys);
        Platform.Object.Destroy(f.Engine.gameObject);
        f.T.Step(2);
        foreach (var name in new[] { clPlayerLook.cNTF_SHOP_BALL_SELECTED, "NTF_GAME_RETRY", "NTF_SKIP_LEVEL_RESULT", "NTF_GLB_PAUSE_ANIMATIONS" })
            Assert.False(nc.pNotifications.TryGetValue(name, out var list) && list.Count > 0, name + " still observed");
    }
}
