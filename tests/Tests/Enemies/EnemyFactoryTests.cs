/*
 * Checks how clEnemyFactory builds its pools and how clEnemyDispenser hands enemies out of them.
 * Init makes the asked number of copies of each template and puts them in one flat enemyArray,
 * where enemyTypeStartingIndexes gives the first slot of each type. A type is a position in
 * enemyPrefabs, and SpawnEnemy(type) returns an index into enemyArray, or -1 if it has nothing to
 * give. The last test goes through a full run to reach the level's spawn nodes; the others wire a
 * factory and a dispenser by hand on a bare host.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class EnemyFactoryTests
{
    /// <summary>A factory with its own pools (coins, plain bombs) and a dispenser on it, as the engine has them.</summary>
    private static (clEnemyFactory f, clEnemyDispenser d) Pools(int coins, int bombs, Template? bombTemplate = null)
    {
        var go = new GameObject("Factory");
        var f = go.AddComponent<clEnemyFactory>();
        f.enemyPrefabs = new List<Template?> { AssetStore.Load<Template>("Game/Enemies/Coin"), bombTemplate ?? AssetStore.Load<Template>("Game/Enemies/Bomb") };
        f.enemyTypeCacheCount = new[] { coins, bombs };
        // Init builds the pools from the two lists above, so both must be set before it. They pair
        // up by position: coins are type 0 and bombs type 1.
        f.Init();
        var d = go.AddComponent<clEnemyDispenser>();
        d.Init();
        d.enemyFactory = f;
        // Without an engine the enemies have no run to take these from at their start.
        foreach (var e in f.enemyArray) { e.enemyDispenser = d; e.enemyFactory = f; }
        return (f, d);
    }

    [Fact]
    public void PoolsAreNamedAfterTheirTemplatesAndParkInOneRowPerType()
    {
        using var t = new TestHost();
        var (f, _) = Pools(2, 3);
        Assert.Equal(5, f.ENEMY_COUNT);
        // Two coins fill slots 0 and 1, so the bombs begin at 2.
        Assert.Equal(new[] { 0, 2 }, f.enemyTypeStartingIndexes);
        Assert.Equal(new[] { "Coin0", "Coin1", "Bomb0", "Bomb1", "Bomb2" }, f.enemyArray.Select(e => e.gameObject.name));
        for (int j = 0; j < 5; j++)
        {
            var e = f.enemyArray[j];
            Assert.Equal(j, e.id);
            Assert.Equal(j < 2 ? 0 : 1, e.factoryType);
            Assert.Equal(clEnemyBase.STATE_LIMBO, e.currentState);
            Assert.True(e.isAvailable);
            Assert.Same(f.transform, e.transform.parent);
            Assert.Equal(e.defaultFactoryPosition, e.transform.localPosition);
        }
        // A type's row lies at X 30 + 15 × type, and the slots follow at steps of 2 in Z from
        // -5000. Bomb2 is slot 2 of type 1, which gives (45, 0, -4996); Coin1 below is slot 1 of
        // type 0, which gives (30, 0, -4998).
        Assert.Equal(new Vector3(30 + 15 * 1, 0, -5000 + 2 * 2), f.enemyArray[4].transform.localPosition);
        Assert.Equal(new Vector3(30, 0, -5000 + 2), f.enemyArray[1].transform.localPosition);
    }

    [Fact]
    public void TheLowestFreeSlotIsHandedOutAndAnEmptyPoolGivesMinusOneSilently()
    {
        using var t = new TestHost();
        var (f, d) = Pools(2, 3);
        Assert.Equal(new[] { 2, 3, 4 }, new[] { d.SpawnEnemy(1), d.SpawnEnemy(1), d.SpawnEnemy(1) });
        Assert.Equal(3, d.enemyCount);
        Assert.Equal(-1, d.SpawnEnemy(1));
        // A request that fails must not be counted as a spawn.
        Assert.Equal(3, d.enemyCount);
        Assert.Equal(-1, f.GetEnemyOfTypeIndex(1, false));
        // Must come before the call below, whose second argument of true asks for the warning that
        // this line checks is absent.
        Assert.DoesNotContain(t.Log.Lines, l => l.Contains("enemy", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(-1, f.GetEnemyOfTypeIndex(1, true));
        Assert.True(t.Log.Contains("WARNING: Out of enemy cache for enemy index type 1"));

        // The middle bomb dies: it is the next one handed out, and the count follows.
        f.enemyArray[3].Kill();
        // Kill reaches the count through the enemy's own enemyDispenser reference, which Pools has
        // to set because there is no engine to do it.
        Assert.Equal(2, d.enemyCount);
        Assert.True(f.enemyArray[3].isAvailable);
        Assert.Equal(3, d.SpawnEnemy(1));
        Assert.Equal(0, d.SpawnEnemy(0));

        // A type outside the list, too high or negative, also gives -1, but unlike an empty pool
        // it is logged as an error.
        Assert.Equal(-1, d.SpawnEnemy(7));
        Assert.True(t.Log.Contains("ERROR -> unable to get enemy type: 7"));
        Assert.Equal(-1, d.SpawnEnemy(-1));
        Assert.True(t.Log.Contains("ERROR -> unable to get enemy type: -1"));
    }

    [Fact]
    public void ATemplateWithoutAnEnemyLeavesItsPoolShortAndTheOthersWhole()
    {
        using var t = new TestHost().ExpectErrors("Unable to create enemy Type with index: 1");
        var (f, d) = Pools(2, 3, AssetStore.Load<Template>("Levels/Pieces/Block"));
        Assert.True(t.Log.Contains("ERROR: Unable to create enemy Type with index: 1"));
        // Logged once for the type, not once for each of the three copies asked for.
        Assert.Equal(1, t.Log.Count("ERROR: Unable to create enemy Type with index: 1"));
        // Counts the enemies really made: the two coins, not the five asked for.
        Assert.Equal(2, f.ENEMY_COUNT);
        Assert.Equal(-1, d.SpawnEnemy(1));
        Assert.Equal(0, d.SpawnEnemy(0));
        Assert.Equal(1, d.SpawnEnemy(0));
        Assert.Equal(-1, d.SpawnEnemy(0));
    }

    [Fact]
    public void AShortPoolBeforeAnotherNeverHandsOutTheNextTypesEnemies()
    {
        using var t = new TestHost().ExpectErrors("Unable to create enemy Type with index: 1");
        var go = new GameObject("Factory");
        var f = go.AddComponent<clEnemyFactory>();
        f.enemyPrefabs = new List<Template?> { AssetStore.Load<Template>("Game/Enemies/Coin"), AssetStore.Load<Template>("Levels/Pieces/Block"),
            AssetStore.Load<Template>("Game/Enemies/Zombie") };
        // Type 1 asks for three but makes none, so the array holds the coin at 0 and the zombies
        // at 1 to 3. A search that trusted the asked count would walk from the empty pool into the
        // zombies.
        f.enemyTypeCacheCount = new[] { 1, 3, 3 };
        f.Init();
        var d = go.AddComponent<clEnemyDispenser>();
        d.Init();
        d.enemyFactory = f;
        foreach (var e in f.enemyArray) { e.enemyDispenser = d; e.enemyFactory = f; }

        Assert.Equal(-1, d.SpawnEnemy(1));                                        // a bomb request is not a zombie
        Assert.All(Enumerable.Range(0, 3).Select(_ => d.SpawnEnemy(2)), i => Assert.IsType<clEnemy_B>(f.enemyArray[i]));
        Assert.Equal(-1, d.SpawnEnemy(2));
        Assert.Equal(-1, d.SpawnEnemy(1));
        Assert.IsType<clCoin>(f.enemyArray[d.SpawnEnemy(0)]);
        // SpawnEnemy's result is used as an index and compared with ids elsewhere, so id and
        // position must agree even after a pool that came out short.
        Assert.All(f.enemyArray, e => Assert.Equal(Array.IndexOf(f.enemyArray, e), e.id));
    }

    [Fact]
    public void TheDispenserLogsMoreDeathsThanSpawnsAndKeepsCountingAfterAHalt()
    {
        using var t = new TestHost();
        var (_, d) = Pools(1, 1);
        // Nothing has been spawned, so the count goes from 0 to -1. The index 4 lies outside this
        // pool of two and simply appears in the message.
        d.NotifyEnemyHasBeenKilled(4);
        Assert.Equal(-1, d.enemyCount);
        Assert.True(t.Log.Contains("Enemy count went bellow zero with enemy index 4"));
        d.Halt();
        Assert.Equal(clEnemyDispenser.STATE_WAVE_HALT, d.currentState);
        // A halted dispenser still serves direct requests: the single bomb is in slot 1, after the
        // coin, and the count rises from -1 to 0.
        Assert.Equal(1, d.SpawnEnemy(1));
        Assert.Equal(0, d.enemyCount);
        d.Finish();
        Assert.Equal(clEnemyDispenser.STATE_GAME_OVER, d.currentState);
    }

    [Fact]
    public void TheLevelDirectorPlacesOneEnemyPerNodeAndLogsWhenThePoolsRunDry()
    {
        using var f = new Tests.Run.RunFixture(level: 1);
        f.T.ExpectErrors("more enemies at platform than available spawn nodes", "Out of bombs cache!");
        f.T.Step(); // init: the level exists and the pools are built
        var piece = f.Maestro.platformsArray[0];
        int bombs = f.Engine.enemyFactory!.enemyTypeCacheCount[clEnemyFactory.cENEMY_A];
        // Two nodes more than there are bombs, so that the pool runs out before the nodes do.
        for (int i = 0; i < bombs + 2; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(piece.transform);
            // Set after the parenting, so this is a world position whatever the piece's own
            // placement.
            node.transform.position = new Vector3(0, 20, 40 + i);
            node.AddComponent<clBombParams>();
            piece.enemySpawnNodes.Add(node.transform);
        }
        // One more than the nodes there are. The whole request is refused, as the count of 0
        // checked below shows, instead of being cut down to fit.
        piece.SpawnEnemies(bombs + 3);
        Assert.True(f.T.Log.Contains("ERROR: attempting to generate more enemies at platform than available spawn nodes: Level02"));
        piece.SpawnEnemies(0);
        Assert.Equal(0, f.Engine.enemyDispenser!.enemyCount);
        // Here -1 means one enemy for each node: bombs + 2 attempts, of which the last two find
        // the pool empty and log it.
        piece.SpawnEnemies(-1);
        Assert.Equal(2, f.T.Log.Count("ERROR: Out of bombs cache!"));
        Assert.Equal(bombs, f.Engine.enemyDispenser.enemyCount);
        // Nodes are served in list order and slots from the lowest, so the first bomb slot must
        // stand at the first node.
        var first = f.Engine.enemyFactory.enemyArray[f.Engine.enemyFactory.enemyTypeStartingIndexes[1]];
        Assert.Equal(new Vector3(0, 20, 40), ((clEnemy_A)first).rb!.position);
    }
}
