/*
 * Fires knock effects through a zombie and checks that the pool lends out its fixed set of copies
 * first, leaves a showing copy alone, and takes copies back for reuse once they have finished.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class EffectPoolTests
{
    [Fact]
    public void KnocksReuseTheRunsCopiesAndOnlyAnOverflowBuildsANewOne()
    {
        using var a = new EnemyArena();
        var pool = a.Factory.knockEffects!;
        var zombie = a.Zombie(new Vector3(0, 0, EnemyArena.cFLOOR_Z));
        var fired = Enumerable.Range(0, clEnemyFactory.cKNOCK_EFFECTS)
            .Select(i => zombie.mFireParticle(clGameDefs.cPARTICLE_MEELEE_HIT, new Vector3(0, 1, i))!).ToList();
        Assert.Equal(clEnemyFactory.cKNOCK_EFFECTS, fired.Distinct().Count());
        Assert.All(fired, go => Assert.True(go.activeSelf));
        Assert.Equal(new Vector3(0, 1, 2), fired[2].transform.position);
        // With each copy still showing the pool returns null, and it is mFireParticle that then
        // builds a new effect.
        Assert.Null(pool.Fire(Vector3.Zero));
        // All showing: a fifth knock is a new effect that removes itself.
        var extra = zombie.mFireParticle(clGameDefs.cPARTICLE_MEELEE_HIT, Vector3.Zero);
        Assert.NotNull(extra);
        Assert.DoesNotContain(extra, fired);
        a.T.Step(60);
        // A destroyed object's reference need not be null, but it converts to false, so both forms
        // are accepted.
        Assert.True(extra == null || !extra, "the overflow effect removed itself");
        Assert.All(fired, go => Assert.True(go, "the run's copies stay"));
        var again = zombie.mFireParticle(clGameDefs.cPARTICLE_MEELEE_HIT, new Vector3(0, 2, 0));
        Assert.Contains(again, fired);
        Assert.Null(zombie.mFireParticle("NoSuchEffect", Vector3.Zero));
    }
}
