/*
 * Drives bombs through death zones and onto death floors in a live run and checks what each
 * contact costs them. A test builds an EnemyArena, sets a level piece above its floor, takes a
 * bomb from the run's own pool and steps the host, so that physics contacts do the damage. Plain
 * bombs (cENEMY_A) start with two hit points and lose one per contact; numbered ones (cENEMY_C)
 * lose none. A bomb at zero goes back to its parking place and frees its slot.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class BombTests
{
    /// <summary>Drops the bomb from above into a trigger death zone and waits until it has passed through.</summary>
    private static void DropThrough(EnemyArena a, clEnemy_A bomb, GameObject zone)
    {
        // The speed left from an earlier drop is cleared first, so that each fall starts from rest
        // 2.5 units above the zone: with the zone at Y 8, from Y 10.5.
        bomb.rb!.velocity = Vector3.Zero;
        bomb.rb.position = zone.transform.position + new Vector3(0, 2.5f, 0);
        a.T.Step(45);
    }

    private static GameObject TriggerZone(EnemyArena a)
    {
        var zone = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/DeathZone")!);
        zone.transform.position = new Vector3(0, 8, EnemyArena.cFLOOR_Z + 10);
        zone.transform.localScale = new Vector3(2, 1, 3);
        return zone;
    }

    [Fact]
    public void APlainBombLosesAHitPointPerDeathZoneEntryWithTheHitSoundAndIsParkedAtTheLast()
    {
        using var a = new EnemyArena();
        var zone = TriggerZone(a);
        var bomb = a.Bomb(zone.transform.position + new Vector3(0, 2.5f, 0));
        Assert.Equal(2f, bomb.hp);
        // Read after the spawn, so it already includes this bomb; its death must bring the number
        // down to count - 1.
        int count = a.Dispenser.enemyCount;

        DropThrough(a, bomb, zone);
        Assert.Equal(1f, bomb.hp);
        Assert.Equal(clEnemy_A.STATE_ACTIVE, bomb.currentState);
        Assert.False(bomb.isAvailable);
        Assert.True(clGameFx.managedSoundsArray[clGameFx.cMANAGED_SOUND_ENEMY_HIT].elapsedTime > 0f, "the hit sound played");

        // Puts the sound timers back to zero, so that the zero checked after the last hit shows
        // the hit sound did not play when the bomb was parked.
        clGameFx.mResetCoolDowns();
        DropThrough(a, bomb, zone);
        Assert.Equal(0f, bomb.hp);
        Assert.True(bomb.isAvailable);
        Assert.Equal(clEnemyBase.STATE_LIMBO, bomb.currentState);
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        Assert.Equal(0f, clGameFx.managedSoundsArray[clGameFx.cMANAGED_SOUND_ENEMY_HIT].elapsedTime);
        Assert.Equal(bomb.defaultFactoryPosition, bomb.transform.localPosition);
        // It stays parked: held at rest, not falling away for the rest of the run.
        a.T.Step(30);
        Assert.Equal(bomb.defaultFactoryPosition, bomb.transform.localPosition);
        // Its slot is the next bomb handed out.
        Assert.Equal(bomb.id, a.Dispenser.SpawnEnemy(clEnemyFactory.cENEMY_A));
    }

    [Fact]
    public void NumberedBombsAreNotHurtByDeathZonesSolidOrNot()
    {
        using var a = new EnemyArena();
        var zone = TriggerZone(a);
        var bomb = a.Bomb(zone.transform.position + new Vector3(0, 2.5f, 0), clEnemyFactory.cENEMY_C);
        float hp = bomb.hp;
        DropThrough(a, bomb, zone);
        DropThrough(a, bomb, zone);
        var floor = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/DeathFloor")!);
        floor.transform.position = new Vector3(0, 2, EnemyArena.cFLOOR_Z - 10);
        // Only the position is set here; the bomb keeps whatever velocity it has and meets the
        // solid floor from 2 units above.
        bomb.rb!.position = floor.transform.position + new Vector3(0, 2, 0);
        a.T.Step(90);
        Assert.Equal(hp, bomb.hp);
        Assert.False(bomb.isAvailable);
        Assert.Equal(clEnemy_A.STATE_ACTIVE, bomb.currentState);
    }

    [Fact]
    public void APlainBombBouncingOnASolidDeathFloorIsWornDown()
    {
        using var a = new EnemyArena();
        var floor = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/DeathFloor")!);
        floor.transform.position = new Vector3(0, 2, EnemyArena.cFLOOR_Z - 10);
        var bomb = a.Bomb(floor.transform.position + new Vector3(0, 3, 0));
        // Waits on the bomb's slot becoming free rather than on a fixed number of steps, since the
        // timing of the bounces is not what is checked; 240 is only the limit.
        Assert.True(a.T.Host.RunUntil(() => bomb.isAvailable, 240), "two bounces park a bomb of two hit points");
    }

    [Fact]
    public void NumberedBombsCountFromOneInEveryRunInTheOrderThePlacing()
    {
        using var a = new EnemyArena();
        var labels = Enumerable.Range(0, 3)
            .Select(i => ((clEnemy_C)a.Bomb(new Vector3(0, 1, EnemyArena.cFLOOR_Z + 3 * i), clEnemyFactory.cENEMY_C)).txtBombNumber!.text)
            .ToArray();
        Assert.Equal(new[] { "1", "2", "3" }, labels);
        // The counter is static and outlives the engine. Unless a new engine set it back to 0, the
        // next run's first bomb would be labelled 4.
        a.F.CreateEngine();
        a.T.Step(3);
        Assert.Equal(0, clEnemy_C.currentBombNumber);
    }

    [Fact]
    public void TheGenericStartIsNotUsedByBombs()
    {
        using var a = new EnemyArena();
        var bomb = a.Take<clEnemy_A>(clEnemyFactory.cENEMY_A);
        var parked = bomb.transform.position;
        // The generic start only logs for a bomb: the asked position (0, 5, 5) is ignored. Bombs
        // are placed with CustomStartEnemy and a clBombParams node, as the arena's Bomb does.
        bomb.StartEnemy(new Vector3(0, 5, 5), Vector3.Zero, -1, -1, Vector3.Zero);
        Assert.True(a.T.Log.Contains("NOT USED IN THIS GAME"));
        Assert.Equal(parked, bomb.transform.position);
        Assert.Equal(clEnemy_A.STATE_ACTIVE, bomb.currentState);
    }
}
