/*
 * Checks how a coin enemy is picked up, paid for and returned to its pool, running the real game
 * loop in an EnemyArena. Each test takes a coin from the pool, puts the ball or another body near
 * it, then steps the frames, since contacts and payment only show after a step. Results are read
 * from the jumper's collectedGold, the coin's state and isAvailable, and the dispenser's
 * enemyCount. Every test builds and disposes its own arena, so counts and gold start fresh.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class CoinTests
{
    /// <summary>
    /// One unit above the arena floor, whose top is at height 0, and midway along its 40-unit
    /// length.
    /// </summary>
    private static readonly Vector3 At = new(0, 1, EnemyArena.cFLOOR_Z);

    [Fact]
    public void AStillCoinTouchedByTheBallPaysTenOnceAndFreesItsSlot()
    {
        using var a = new EnemyArena();
        var coin = a.Coin(At);
        Assert.Equal(clCoin.STATE_IDLE, coin.currentState);
        // Taken after the spawn, so it includes this coin and must drop by exactly one once the
        // coin is parked.
        int count = a.Dispenser.enemyCount;
        // Three units short of the coin: the zero below shows that payment needs contact, not just
        // a ball in play.
        a.PutBall(At + new Vector3(0, 0, -3));
        a.T.Step(2);
        Assert.Equal(0, a.F.Jumper.collectedGold);
        a.PutBall(At);
        a.T.Step(3);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.F.Jumper.collectedGold);
        Assert.True(coin.isAvailable);
        Assert.Equal(coin.defaultFactoryPosition, coin.transform.localPosition);
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        Assert.True(clGameFx.managedSoundsArray[clGameFx.cMANAGED_SOUND_COIN].elapsedTime > 0f, "the coin sound played");
        // The ball staying where the coin was, or touching it again, pays nothing more.
        a.T.Step(20);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.F.Jumper.collectedGold);
        // SpawnEnemy returns an index into the pool, so getting this coin's id back proves its
        // slot can be handed out again.
        Assert.Equal(coin.id, a.Dispenser.SpawnEnemy(clEnemyFactory.cENEMY_COIN));
    }

    [Fact]
    public void AThrownCoinTouchedInTheAirPaysOnlyInThePassAfterItLands()
    {
        using var a = new EnemyArena();
        // With param1 at 0 and a direction the coin starts in its arch; the helper's default of -1
        // starts it idle.
        var coin = a.Coin(At, param1: 0, dir: new Vector3(0, 0, 1));
        Assert.Equal(clCoin.STATE_ARCH, coin.currentState);
        a.PutBall(At);
        a.T.Step(3);
        Assert.True(coin.hasBeenCollected);
        Assert.Equal(clCoin.STATE_ARCH, coin.currentState);
        Assert.Equal(0, a.F.Jumper.collectedGold);
        int landed = -1;
        // Three steps have already run, so counting from 4 keeps frame equal to the steps since
        // the throw.
        for (int frame = 4; frame < 60 && !coin.isAvailable; frame++)
        {
            a.T.Step();
            // Latches the first frame in the paying state, where gold must still be zero because
            // the payment comes a pass later.
            if (landed < 0 && coin.currentState == clCoin.STATE_DELIVER_PAYLOAD) { landed = frame; Assert.Equal(0, a.F.Jumper.collectedGold); }
        }
        // Height 1 at 25 units a second against 85: down on the 37th frame at 60 a second, paid on the next.
        Assert.Equal(37, landed);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.F.Jumper.collectedGold);
        a.T.Step(30);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.F.Jumper.collectedGold);
    }

    [Fact]
    public void AThrownCoinSettlesFlatAtTheGroundAfterTravellingItsDirection()
    {
        using var a = new EnemyArena();
        var coin = a.Coin(At, param1: 3, dir: new Vector3(0, 0, 2));
        float maxY = 0;
        // Forty steps run past the landing on the 37th, so the resting pose is what gets checked.
        for (int i = 0; i < 40; i++) { a.T.Step(); maxY = MathF.Max(maxY, coin.coinMesh!.localPosition.Y); }
        Assert.Equal(clCoin.STATE_IDLE, coin.currentState);
        Assert.Equal(0f, coin.coinMesh!.localPosition.Y);
        var e = Euler.FromQuaternion(coin.coinMesh.localRotation);
        Assert.Equal(-90f, Euler.Wrap180(e.X), 2);
        // Rising from 1 at 25 against 85 peaks near 1 + 625 / 170 = 4.68; the range leaves room
        // for frame-by-frame movement.
        Assert.InRange(maxY, 4.3f, 4.7f);
        // Travel stops on landing: 2 units a second for 37 frames is about 1.23, not the 1.33 of
        // all 40 steps.
        Assert.Equal(At.Z + 2f * 37f / 60f, coin.transform.position.Z, 1);
    }

    [Fact]
    public void ACoinTouchedByABombOrAZombieStays()
    {
        using var a = new EnemyArena();
        var coin = a.Coin(At + new Vector3(0, -0.4f, 0));
        a.Bomb(At + new Vector3(0, 2, 0));
        a.Zombie(At + new Vector3(0, 0, 0.3f));
        a.T.Step(60);
        Assert.False(coin.isAvailable);
        Assert.Equal(clCoin.STATE_IDLE, coin.currentState);
        Assert.Equal(0, a.F.Jumper.collectedGold);
    }

    [Fact]
    public void ACoinEnteringATriggerSensorOfThePlayerIsRemovedWithoutPaying()
    {
        using var a = new EnemyArena();
        var coin = a.Coin(At);
        var sensor = new GameObject("Sensor");
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        var rb = sensor.AddComponent<Rigidbody>();
        rb.useGravity = false;
        sensor.AddComponent<clPlayerEnemyCollider>().jumper = a.F.Jumper;
        // Starts clear of the coin for one step, so that the later move is a real entry into the
        // trigger.
        rb.position = At + new Vector3(0, 3, 0);
        a.T.Step();
        rb.position = At;
        a.T.Step(3);
        Assert.True(coin.isAvailable);
        Assert.Equal(0, a.F.Jumper.collectedGold);
    }

    [Fact]
    public void DamageToACollectedOrParkedCoinIsIgnored()
    {
        using var a = new EnemyArena();
        // Collected by the ball, then met by the sensor in the same step: it still pays.
        var coin = a.Coin(At);
        int count = a.Dispenser.enemyCount;
        coin.hasBeenCollected = true;                                               // what the ball's contact does
        coin.currentState = clCoin.STATE_DELIVER_PAYLOAD;
        // Damage arriving between contact and payment must not park the coin, or the gold already
        // earned would be lost.
        coin.NotifyTakeDamage(1f);
        Assert.False(coin.isAvailable);
        a.T.Step(2);
        Assert.Equal(clCoin.cDEFAULT_GOLD_COIN_VALUE, a.F.Jumper.collectedGold);
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        // Parked: counted off once only.
        Assert.True(coin.isAvailable);
        coin.NotifyTakeDamage(1f);
        coin.NotifyTakeDamage(1f);
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        Assert.Equal(clEnemyBase.STATE_LIMBO, coin.currentState);
        Assert.DoesNotContain(a.T.Log.Lines, l => l.Contains("bellow zero"));
    }

    [Fact]
    public void TheRunsMoneyIsCreditedToTheProfileWhenTheRunEnds()
    {
        using var a = new EnemyArena();
        long before = a.F.Profile.mGetShopTokens();
        a.Coin(At);
        // Close enough for the ball to touch both coins from one spot, giving 2 x 10 = 20.
        a.Coin(At + new Vector3(0, 0, 0.3f));
        a.PutBall(At);
        a.T.Step(3);
        Assert.Equal(20, a.F.Jumper.collectedGold);
        a.F.Jumper.NotifyEnemyOfContact_Explode();
        Assert.True(a.F.RunToGameOver(300));
        Assert.Equal(before + 20, a.F.Profile.mGetShopTokens());
    }
}
