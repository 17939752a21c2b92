using Game;
using Platform;

namespace Tests.Enemies;

/// <summary>The test course with every kind in play, played to the end by its committed replay.</summary>
public class ShowcaseRunTests
{
    [Fact]
    public void TheShowcaseIsWonWithItsCoinsPaidToTheRunAndTheProfile()
    {
        var file = Tests.Run.ReplayTests.FixturePath("EnemyShowcase.replay");
        // The replay header is the game's own: installed here, so the test does not depend on one run before it.
        GameAssembly.Install();
        Assert.Equal("Levels/Test/EnemyShowcase", ReplayFile.Load(file)!.Get("levelAsset"));
        using var doc = Tests.Run.ReplayTests.PlayHeadless(file);
        var run = doc.RootElement.GetProperty("runs")[0];
        Assert.Equal("win", run.GetProperty("outcome").GetString());
        // Three coins on the start block and four along the throw, ten each.
        Assert.Equal(70, run.GetProperty("money").GetInt32());
        Assert.Equal(70, doc.RootElement.GetProperty("profile").GetProperty("money").GetInt64());
    }

    [Fact]
    public void TheShowcasePlacesEveryKindFromItsNodesAndRegions()
    {
        clMaestro.ResetStatics();
        using var f = new Tests.Run.RunFixture(level: 1);
        clMaestro.DEBUG_LevelAsset = "Levels/Test/EnemyShowcase";
        f.CreateEngine();
        f.Launch();
        f.T.Step(5);
        var pool = f.Engine.enemyFactory!.enemyArray;
        int Live(int type) => pool.Count(e => e.factoryType == type && !e.isAvailable);
        Assert.Equal(2, Live(clEnemyFactory.cENEMY_C));
        Assert.Equal(new[] { "1", "2" }, pool.OfType<clEnemy_C>().Where(e => !e.isAvailable).Select(e => e.txtBombNumber!.text));
        Assert.Equal(4, pool.OfType<clEnemy_B>().Count(z => z.currentState != clEnemyBase.STATE_LIMBO || !z.isAvailable));
        // The ball may already have rolled into the first coin of the start row.
        Assert.True(Live(clEnemyFactory.cENEMY_COIN) + f.Jumper.collectedGold / 10 >= 12, "the start row, the throw and the arch");
        Assert.DoesNotContain(f.T.Log.Lines, l => l.StartsWith("ERROR"));
        Assert.Equal(f.Engine.enemyDispenser!.enemyCount, pool.Count(e => !e.isAvailable));
    }
}
