/*
 * Drives spawn regions through their whole life and checks which coins appear, where and on which
 * frame. Region builds one from world positions, the test adjusts its fields, and stepping the
 * arena then takes it from INIT_FRAME_DELAY through ACTIVE to STOPPED. Fields must be set before
 * the first step, since the region reads them when it initialises. Results are read from the
 * factory's shared enemy pool through LiveCoins, and from the region's own counters.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class SpawnRegionTests
{
    /// <summary>
    /// Each point is parented first and given its world position afterwards, so the region's own
    /// offset does not shift it. No points at all is allowed and yields the empty region that the
    /// configuration test needs.
    /// </summary>
    private static clSpawnRegion Region(EnemyArena a, params Vector3[] points)
    {
        var go = new GameObject("Region");
        go.transform.position = new Vector3(0, 1, EnemyArena.cFLOOR_Z);
        var r = go.AddComponent<clSpawnRegion>();
        foreach (var p in points)
        {
            var n = new GameObject("P").transform;
            n.SetParent(go.transform);
            n.position = p;
            r.spawnPoints.Add(n);
        }
        return r;
    }

    /// <summary>
    /// The pool also holds entries that are free for reuse, so those are filtered out. The list
    /// keeps pool order, which the tests compare with point order.
    /// </summary>
    private static List<clCoin> LiveCoins(EnemyArena a) =>
        a.Factory.enemyArray.OfType<clCoin>().Where(c => !c.isAvailable).ToList();

    /// <summary>
    /// Measures z from the arena's floor origin at height 1, so P(5) is five units along the
    /// course.
    /// </summary>
    private static Vector3 P(float z) => new(0, 1, EnemyArena.cFLOOR_Z + z);

    [Fact]
    public void ADefaultRegionPlacesStillCoinsOnItsPointsOnTheThirdFrameOnceTheRunIsLiveThenStops()
    {
        using var a = new EnemyArena(launch: false);
        var r = Region(a, P(3), P(5), P(7));
        // Six frames are more than the three-frame delay, so only the run not being live holds the
        // region back.
        a.T.Step(6);
        Assert.Equal(clSpawnRegion.eState.INIT_FRAME_DELAY, r.currentState);
        Assert.Empty(LiveCoins(a));
        // The run goes live: the region initialises on its next frame and fills its points on the one after.
        a.F.Engine.mGameBegin();
        a.T.Step();
        Assert.Equal(clSpawnRegion.eState.ACTIVE, r.currentState);
        Assert.Empty(LiveCoins(a));
        a.T.Step();
        var coins = LiveCoins(a);
        Assert.Equal(3, coins.Count);
        Assert.Equal(new[] { P(3), P(5), P(7) }, coins.Select(c => c.transform.position));
        Assert.All(coins, c => Assert.Equal(clCoin.STATE_IDLE, c.currentState));
        Assert.All(coins, c => { Assert.Same(r, c.spawnRegion); Assert.Equal(r.spawnRegionGUID, c.spawnRegionGUID); });
        Assert.Equal(clSpawnRegion.eState.STOPPED, r.currentState);
        Assert.Equal(3, r.activeCount);
        a.PutBall(P(5));
        // The ball sits on the middle point and collects that coin. The active count drops to 2,
        // while spawnedCount is a running total and stays at 3.
        a.T.Step(4);
        Assert.Equal(2, r.activeCount);
        Assert.Equal(3, r.spawnedCount);
        // A collected coin drops its link to the region, so that a later reuse from the pool is
        // not reported to it.
        Assert.Equal(-1, coins[1].spawnRegionGUID);
        Assert.Null(coins[1].spawnRegion);
    }

    [Fact]
    public void TheFrameDelayCountsFromTheRegionsStart()
    {
        using var a = new EnemyArena();
        var r = Region(a, P(3));
        // The run is already live here, so the delay alone decides: two frames waiting, ACTIVE on
        // the third, coins on the fourth.
        a.T.Step(2);
        Assert.Equal(clSpawnRegion.eState.INIT_FRAME_DELAY, r.currentState);
        a.T.Step();
        Assert.Equal(clSpawnRegion.eState.ACTIVE, r.currentState);
        Assert.Empty(LiveCoins(a));
        a.T.Step();
        Assert.Single(LiveCoins(a));
    }

    [Fact]
    public void ARectOfThreeByThreeFillsNinePointsFromCornerATowardPlusXAndMinusZ()
    {
        using var a = new EnemyArena();
        var r = Region(a, new Vector3(0, 0, 0), new Vector3(4, 0, -2));
        // Corner B's order does not matter, only its spans; every point shares A's height.
        r.spawnPoints[1].position = new Vector3(4, 3, -2);
        r.shape = clSpawnRegion.eShape.RECT;
        // Three columns over a span of 4 lie 2 apart, and three rows over a span of -2 lie 1
        // apart. Both ends are included, hence the division by count minus one.
        r.rowCount = 3; r.columnCount = 3; r.randomRange = 0;
        a.T.Step(4);
        var got = LiveCoins(a).Select(c => c.transform.position).ToArray();
        var want = new List<Vector3>();
        // Rows form the outer loop because the comparison includes order: x runs through 0, 2, 4
        // before z moves on to -1.
        foreach (float z in new[] { 0f, -1f, -2f }) foreach (float x in new[] { 0f, 2f, 4f }) want.Add(new Vector3(x, 0, z));
        Assert.Equal(want, got);
    }

    [Fact]
    public void AmountPerBurstConsidersOnlyTheFirstPointsEvenWhenChanceSkipsOne()
    {
        using var a = new EnemyArena();
        var r = Region(a, P(1), P(2), P(3), P(4), P(5));
        r.amountPerBurst = 2;
        r.randomness = clSpawnRegion.eRandom.PROBABILITY;
        r.randomRange = 2;
        // The seed makes the draw repeatable, yet the assertions accept zero, one or two coins and
        // so do not depend on its outcome.
        Platform.Random.InitState(3);
        a.T.Step(4);
        var zs = LiveCoins(a).Select(c => c.transform.position.Z - EnemyArena.cFLOOR_Z).ToArray();
        Assert.InRange(zs.Length, 0, 2);
        // The window admits the points at 1 and 2 and shuts out the one at 3. A skipped point is
        // therefore not made up for by a later one.
        Assert.All(zs, z => Assert.InRange(z, 0.5f, 2.5f));
        Assert.Equal(clSpawnRegion.eState.STOPPED, r.currentState);
    }

    [Fact]
    public void AnEndlessRegionKeepsItsMaximumAliveAndReplacesACollectedCoinAtItsNextPeriod()
    {
        using var a = new EnemyArena();
        var r = Region(a, P(2), P(4), P(6), P(8));
        r.mode = clSpawnRegion.eMode.ENDLESS_ON_START;
        r.maxInstances = 3; r.rate = 1f;
        // An endless region waits out a full period before its first spawn, so four frames show
        // nothing although it is active.
        a.T.Step(4);
        Assert.Empty(LiveCoins(a));
        // Sixty more frames complete the one-second period, which fills three of the four points
        // at once.
        a.T.Step(60);
        Assert.Equal(3, LiveCoins(a).Count);
        a.T.Step(20); // between two periods
        Assert.Equal(3, LiveCoins(a).Count);
        a.PutBall(P(4));
        a.T.Step(4);
        Assert.Equal(2, r.activeCount);
        // Moves the ball off the points, so that it cannot collect the replacement as well.
        a.PutBall(P(-10));
        a.T.Step(60);
        Assert.Equal(3, r.activeCount);
        // Three from the first period plus one replacement.
        Assert.Equal(4, r.spawnedCount);
    }

    [Fact]
    public void AnEndlessInRangeRegionOutOfRangeSpawnsNothingButKeepsItsPeriod()
    {
        using var a = new EnemyArena();
        var r = Region(a, P(2));
        r.mode = clSpawnRegion.eMode.ENDLESS_IN_RANGE;
        r.maxInstances = 2; r.rate = 0.5f; r.range = 5f;
        a.PutBall(P(-60));
        // Three delay frames plus 40 active ones make about 0.67 s, past one period of 0.5 s. An
        // elapsed time below 0.5 shows that the clock wrapped although nothing was spawned.
        a.T.Step(3 + 40);
        Assert.Empty(LiveCoins(a));
        Assert.True(r.elapsedTime < 0.5f);
        a.PutBall(P(0));
        // The clock carries about 0.17 s over; 31 frames add 0.52 s and reach 0.68 s, which
        // crosses exactly one period end.
        a.T.Step(31);
        Assert.Equal(1, r.spawnedCount);
    }

    [Theory]
    [InlineData(clSpawnRegion.eMode.ENDLESS_ON_START, -1, "ERROR: When in an endless, the maximum instances param cannot be infinite(-1)! Disabling spawnRegion")]
    [InlineData(clSpawnRegion.eMode.ENDLESS_IN_RANGE, 0, "ERROR: When in an endless, the maximum instances param cannot be infinite(-1)! Disabling spawnRegion")]
    public void AnEndlessRegionWithoutAMaximumIsDisabled(clSpawnRegion.eMode mode, int max, string message)
    {
        using var a = new EnemyArena();
        a.T.ExpectErrors(message);
        var r = Region(a, P(2));
        r.mode = mode; r.maxInstances = max;
        a.T.Step(120);
        Assert.True(a.T.Log.Contains(message + " (Region)"));
        Assert.Equal(clSpawnRegion.eState.STOPPED, r.currentState);
        Assert.Empty(LiveCoins(a));
    }

    [Fact]
    public void ConfigurationErrorsAreEachLoggedAndStopTheRegion()
    {
        using var a = new EnemyArena();
        a.T.ExpectErrors("for spawnRegion", "on SpawnRegion");
        var rect = Region(a, P(1));
        // This region has one corner instead of two and also no rows. Both messages are expected,
        // so checking must go on after the first error.
        rect.shape = clSpawnRegion.eShape.RECT; rect.rowCount = 0;
        var empty = Region(a);
        var noTarget = Region(a, P(1));
        noTarget.rangeTransformIsPlayer = false; noTarget.mode = clSpawnRegion.eMode.ONCE_IN_RANGE;
        a.T.Step(4);
        Assert.True(a.T.Log.Contains("ERROR: Two spawned points to form a rect expected for spawnRegion"));
        Assert.True(a.T.Log.Contains("ERROR: invalid rect data for spawnRegion"));
        Assert.True(a.T.Log.Contains("ERROR: No spawned points defined for spawnRegion"));
        Assert.True(a.T.Log.Contains("ERROR: range target is null on SpawnRegion, when mode is InRange."));
        Assert.All(new[] { rect, empty, noTarget }, r => Assert.Equal(clSpawnRegion.eState.STOPPED, r.currentState));
        Assert.Empty(LiveCoins(a));
    }

    [Fact]
    public void ARegionToldToStartInItsFrameDelayAgainIsStoppedNotRegisteredEveryFrame()
    {
        using var a = new EnemyArena();
        a.T.ExpectErrors("startupStateAfterInit cannot be INIT_FRAME_DELAY");
        int before = a.Factory.spawnRegions!.Count;
        var r = Region(a, P(2));
        r.startupStateAfterInit = clSpawnRegion.eState.INIT_FRAME_DELAY;
        // Ten frames leave room for the three-frame delay to run out several times, so a region
        // that looped would log and register more than once.
        a.T.Step(10);
        Assert.Equal(clSpawnRegion.eState.STOPPED, r.currentState);
        Assert.Equal(before, a.Factory.spawnRegions!.Count);
        Assert.Equal(1, a.T.Log.Count("ERROR: startupStateAfterInit cannot be INIT_FRAME_DELAY on spawnRegion (Region)"));
        Assert.Empty(LiveCoins(a));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void ARegionWorksOnlyFromItsRequiredLevelOn(int level, bool works)
    {
        using var a = new EnemyArena(level: level);
        // The generator is static and keeps counting from test to test, so the expected id is
        // relative to its present value. A region below its level never draws one and stays at -1.
        int before = clSpawnRegion.spawnRegionGlobalUniqueIDGenerator;
        var r = Region(a, P(2));
        r.requiresLevel = 5;
        a.T.Step(4);
        Assert.Equal(works ? 1 : 0, LiveCoins(a).Count);
        Assert.Equal(works ? before + 1 : -1, r.spawnRegionGUID);
        Assert.Equal(works, a.Factory.spawnRegions!.Contains(r));
    }

    [Fact]
    public void AKillReportedToTheWrongRegionIsRefusedAndTheFactoryShutsRegionsDown()
    {
        using var a = new EnemyArena();
        a.T.ExpectErrors("notified of enemy kill which belongs to someone else");
        var r1 = Region(a, P(2));
        var r2 = Region(a, P(4));
        a.T.Step(4);
        var coin = LiveCoins(a).First(c => c.spawnRegion == r1);
        // The coin belongs to r1, so r2 must keep its own count at 1 instead of lowering it to 0.
        r2.NotifyEnemyKilled(coin.id);
        Assert.True(a.T.Log.Contains("ERROR: Spawnregion was notified of enemy kill which belongs to someone else"));
        Assert.Equal(1, r2.activeCount);
        a.Factory.Finish();
        Assert.Null(a.Factory.spawnRegions);
        Assert.Null(r1.enemyFactory);
        Assert.Null(r2.enemyDispenser);
    }
}
