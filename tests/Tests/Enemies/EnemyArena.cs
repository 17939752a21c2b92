using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

/// <summary>
/// A live run with a bare floor well past the level's end, where a test takes enemies out of the run's own
/// pools and puts them down: the pools, dispenser, player and camera are the real ones.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    public Tests.Run.RunFixture F { get; }
    public TestHost T => F.T;
    public const float cFLOOR_Y = 0f;
    public const float cFLOOR_Z = 100f;

    public EnemyArena(bool launch = true, int level = 1)
    {
        F = new Tests.Run.RunFixture(level: level);
        clGameFx.mResetCoolDowns();
        F.WaitReady();
        // The level's own coins would take pool slots before the test's: its spawn regions are switched off before they fire.
        while (Platform.Object.FindObjectOfType<clSpawnRegion>() is { } region) region.gameObject.SetActive(false);
        if (launch) F.Launch();
        Floor("ArenaFloor", new Vector3(0, cFLOOR_Y - 0.5f, cFLOOR_Z), new Vector3(2, 1, 40));
    }

    public clEnemyFactory Factory => F.Engine.enemyFactory!;
    public clEnemyDispenser Dispenser => F.Engine.enemyDispenser!;

    public GameObject Floor(string name, Vector3 centre, Vector3 size, string tag = "Platform")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public T Take<T>(int type) where T : clEnemyBase
    {
        int i = Dispenser.SpawnEnemy(type);
        Assert.True(i >= 0, "the pool of type " + type + " is empty");
        return (T)Factory.enemyArray[i];
    }

    public clEnemy_A Bomb(Vector3 at, int type = clEnemyFactory.cENEMY_A)
    {
        var b = Take<clEnemy_A>(type);
        var node = new GameObject("BombNode").AddComponent<clBombParams>();
        node.enemyType = type;
        b.CustomStartEnemy(at, node);
        return b;
    }

    public clEnemy_B Zombie(Vector3 at, Action<clZombieParams>? configure = null)
    {
        var z = Take<clEnemy_B>(clEnemyFactory.cENEMY_B);
        var p = new GameObject("ZombieNode").AddComponent<clZombieParams>();
        configure?.Invoke(p);
        z.CustomStartEnemy(at, p);
        return z;
    }

    public clCoin Coin(Vector3 at, int param1 = -1, Vector3 dir = default)
    {
        var c = Take<clCoin>(clEnemyFactory.cENEMY_COIN);
        c.StartEnemy(at, dir, param1, -1, Vector3.Zero);
        return c;
    }

    /// <summary>Holds the ball still at a point (kinematic, so the course does not move it).</summary>
    public void PutBall(Vector3 at)
    {
        var rb = F.Jumper.rb!;
        rb.velocity = Vector3.Zero;
        rb.position = at;
    }

    public void Dispose() => F.Dispose();
}
