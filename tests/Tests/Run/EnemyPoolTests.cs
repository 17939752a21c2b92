/*
 * Exercises enemy spawning while the pools have nothing to give: a course piece turns its spawn
 * nodes into requests, and a failed request shows up as a logged error, a result of -1 or an
 * unchanged enemyCount. Errors a test provokes are announced with ExpectErrors before they are
 * logged.
 */
using Game;
using Platform;

namespace Tests.Run;

public class EnemyPoolTests
{
    [Fact]
    public void SpawnNodesAskThePoolsWhichAreEmptyForNow()
    {
        using var f = new RunFixture(level: 1);
        f.T.ExpectErrors("Out of bombs cache", "Out of zombies cache", "more enemies at platform than available spawn nodes");
        f.T.Step(); // init: the level exists
        var piece = f.Maestro.platformsArray[0];
        for (int i = 0; i < 2; i++)
        {
            var node = new GameObject("Node" + i);
            node.transform.SetParent(piece.transform);
            node.AddComponent<clBombParams>();
            piece.enemySpawnNodes.Add(node.transform);
        }
        var zombie = new GameObject("Z"); zombie.AddComponent<clZombieParams>(); piece.zombieSpawnNodes.Add(zombie.transform);

        // Three enemies for two nodes is refused as a whole: the error names the level and no pool
        // is asked.
        piece.SpawnEnemies(3);
        Assert.True(f.T.Log.Contains("ERROR: attempting to generate more enemies at platform than available spawn nodes: Level02"));
        Assert.Equal(0, f.T.Log.Count("ERROR: Out of bombs cache!"));
        piece.SpawnEnemies(0);
        Assert.Equal(0, f.T.Log.Count("ERROR: Out of bombs cache!"));
        // A count of -1 means one request for each node, hence two errors from two nodes, where 0
        // made none.
        piece.SpawnEnemies(-1);
        Assert.Equal(2, f.T.Log.Count("ERROR: Out of bombs cache!"));
        piece.SpawnZombies();
        Assert.Equal(1, f.T.Log.Count("ERROR: Out of zombies cache!"));
        Assert.Equal(0, f.Engine.enemyDispenser!.enemyCount);
    }

    [Fact]
    public void TheDispenserCountsWhatItHandsOutAndLogsMoreDeathsThanSpawns()
    {
        using var f = new RunFixture();
        f.T.ExpectErrors("enemy type index out of range");
        f.T.Step();
        var d = f.Engine.enemyDispenser!;
        Assert.Equal(-1, d.SpawnEnemy(clEnemyFactory.cENEMY_A));
        Assert.Equal(0, d.enemyCount);
        Assert.Equal(-1, d.SpawnEnemy(99));
        Assert.True(f.T.Log.Contains("ERROR: enemy type index out of range: 99"));
        // The count has no floor at zero: with nothing spawned, one death takes it from 0 to -1,
        // and the log names the enemy index.
        d.NotifyEnemyHasBeenKilled(4);
        Assert.Equal(-1, d.enemyCount);
        Assert.True(f.T.Log.Contains("Enemy count went bellow zero with enemy index 4"));
        d.Halt();
        Assert.Equal(clEnemyDispenser.STATE_WAVE_HALT, d.currentState);
    }
}
