/*
 * Puts bodies into the column above a fan prop, steps the simulation and reads back what the fan
 * did to their velocity. Fan places the prop and sets its force; one test then builds bare
 * rigidbodies on a TestHost, while the other takes a coin, a bomb and a zombie from an EnemyArena.
 * Everything must be placed before the stepping, because the results exist only after physics
 * frames have run.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class ForceFieldTests
{
    private static clModFan Fan(Vector3 at, float force)
    {
        var fan = Platform.Object.Instantiate(AssetStore.Load<Template>("Props/ModFan")!).GetComponent<clModFan>()!;
        fan.transform.position = at;
        fan.fanForce = force;
        return fan;
    }

    [Fact]
    public void AFanPushesABodyOnceAStepHoweverManyOfItsCollidersAreInside()
    {
        using var t = new TestHost();
        var at = new Vector3(0, 0, 50);
        Fan(at, 10);
        // Gravity is off and the mass is 1, so the two bodies differ only in collider count and in
        // standing 0.4 to either side of the fan's centre.
        Rigidbody Body(string name, float z, int colliders)
        {
            var go = new GameObject(name);
            go.transform.position = at + new Vector3(0, 3, z);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false; rb.mass = 1;
            for (int i = 0; i < colliders; i++)
            {
                var part = new GameObject(name + i);
                part.transform.SetParent(go.transform, false);
                part.transform.localPosition = new Vector3(0, 0.3f * i, 0);
                part.AddComponent<SphereCollider>().radius = 0.2f;
            }
            return rb;
        }
        var one = Body("One", -0.4f, 1);
        var three = Body("Three", 0.4f, 3);
        t.Step(30);
        Assert.True(one.velocity.Y > 1f);
        // Both bodies must match to two decimals; a push for each collider inside would make Three
        // rise about three times as fast as One.
        Assert.Equal(one.velocity.Y, three.velocity.Y, 2);
    }

    [Fact]
    public void AFanBendsTheThrowOfACoinAndPushesBombsAndZombiesInItsColumn()
    {
        using var a = new EnemyArena();
        var at = new Vector3(0, 0.1f, EnemyArena.cFLOOR_Z + 6);
        Fan(at, 40);
        var coin = a.Coin(at + new Vector3(0, 1, 0), param1: 0, dir: Vector3.Zero);
        var bomb = a.Bomb(at + new Vector3(0, 4, -0.5f));
        var zombie = a.Zombie(at + new Vector3(0, 6, 0.5f));
        a.T.Step(12);
        Assert.True(coin.dir.Y > 1f, "the coin's travel turned up the fan: " + coin.dir);
        // Lifted against their weight (gravity alone would have them falling at 2 units a second by now).
        Assert.True(bomb.rb!.velocity.Y > 0f, "bomb " + bomb.rb.velocity);
        Assert.True(zombie.rb!.velocity.Y > 0f, "zombie " + zombie.rb.velocity);
        // A settled coin is not carried off.
        Assert.True(a.T.Host.RunUntil(() => coin.currentState == clCoin.STATE_IDLE, 60));
        var rest = coin.transform.position;
        a.T.Step(10);
        Assert.Equal(rest, coin.transform.position);
    }
}
