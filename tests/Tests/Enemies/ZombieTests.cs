/*
 * Puts zombies on an arena floor and follows them through sleeping, walking, following, falling
 * and dying. Most tests spawn through the arena, optionally with a callback that sets the spawn
 * parameters, then step frames and read state, body and animator. A few call Process or
 * EvaluateWalkAnimation directly, to see one decision without physics in between. Timing matters
 * throughout: frames are counted at 60 a second, and a dead zombie goes back to the pool only
 * after its lying time.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Enemies;

public class ZombieTests
{
    private static readonly Vector3 At = new(0, 0, EnemyArena.cFLOOR_Z);

    private static bool Standing(clEnemy_B z) =>
        z.currentState is clEnemy_B.STATE_SLEEPING or clEnemy_B.STATE_MOVING or clEnemy_B.STATE_FOLLOW_TARGET;

    [Fact]
    public void AHazardFellsAStandingZombieOnceItLiesTwoSecondsAndIsCountedOffOnce()
    {
        using var a = new EnemyArena();
        var z = a.Zombie(At);
        // Lets the zombie settle into STATE_SLEEPING first, so the hazard meets a standing figure.
        a.T.Step(20);
        Assert.Equal(clEnemy_B.STATE_SLEEPING, z.currentState);
        // Taken after the spawn, so it includes this zombie, and its death must lower it by
        // exactly one.
        int count = a.Dispenser.enemyCount;
        var spike = a.Floor("Spike", At + new Vector3(0, 0.5f, 0.35f), new Vector3(2, 1, 0.3f), tag: "Hazard");
        a.T.Step(2);
        Assert.Equal(clEnemy_B.STATE_ROLL_TO_DEATH, z.currentState);
        var anim = z.pAnimator!;
        // The direction of the fall is left open. Both the current and the next state are checked,
        // because the crossfade into the death clip may still be running.
        Assert.Contains(new[] { "MOB_Stand_Relaxed_Death_B_IP", "MOB_Stand_Relaxed_Death_F_IP", "MOB_Stand_Relaxed_Death_L_IP", "MOB_Stand_Relaxed_Death_R_IP" },
            s => anim.GetNextAnimatorStateInfo(0).IsName(s) || anim.GetCurrentAnimatorStateInfo(0).IsName(s));
        // A second hazard contact while it lies does not start its death again.
        a.T.Step(60);
        // About a second has passed by now. A restarted death would reset this timer, and 20 more
        // frames could then bring it only to about 0.33.
        float lying = z.toDeathElapsedTime;
        var rock = a.Floor("Rock", z.rb!.position + new Vector3(0, 2.5f, 0), new Vector3(0.6f, 0.6f, 0.6f), tag: "Hazard");
        rock.AddComponent<Rigidbody>();
        a.T.Step(20);
        Assert.True(z.toDeathElapsedTime > lying);
        Assert.True(a.T.Host.RunUntil(() => z.isAvailable, 120));
        // Two seconds of lying, with an allowance of three frames.
        Assert.InRange(z.toDeathElapsedTime, 2f, 2.05f);
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        a.T.Step(30);
        // Thirty idle frames later the count is unchanged, so the death is not counted off again
        // from the pool.
        Assert.Equal(count - 1, a.Dispenser.enemyCount);
        Assert.Equal(clEnemyBase.STATE_LIMBO, z.currentState);
        Assert.True(Vector3.Distance(At, z.rb!.position) < 1.5f, "a dead zombie stays where it fell, not in the parking area: " + z.rb.position);
    }

    [Theory]
    [InlineData(clEnemyFactory.cENEMY_A, true)]
    [InlineData(clEnemyFactory.cENEMY_C, false)]
    [InlineData(clEnemyFactory.cENEMY_B, true)]
    public void APlainBombOrAnotherZombieFellsAZombieWithAKnockANumberedBombDoesNot(int type, bool fells)
    {
        using var a = new EnemyArena();
        var z = a.Zombie(At);
        a.T.Step(20);
        if (type == clEnemyFactory.cENEMY_B)
        {
            // A dead zombie still fells a standing one.
            var other = a.Zombie(At + new Vector3(0, 3, 0));
            // Its death is requested while it is still in the air, so it is already dying when it
            // lands on the other.
            other.RequestState(clEnemy_B.STATE_ROLL_TO_DEATH);
        }
        else a.Bomb(At + new Vector3(0, 2.5f, 0), type);
        // RunUntil reports whether the state came up within 60 frames, so for the numbered bomb it
        // has to time out.
        Assert.Equal(fells, a.T.Host.RunUntil(() => z.currentState == clEnemy_B.STATE_ROLL_TO_DEATH, 60));
        var knock = GameObject.Find(clGameDefs.cPARTICLE_MEELEE_HIT);
        Assert.Equal(fells, knock != null);
        if (!fells) return;
        // In front of the figure: a tenth of the way to the camera.
        var p = z.rb!.position;
        var cam = a.F.Camera.transform.position;
        // The tolerance of 0.3 covers movement of the body between the knock and this check.
        Assert.True(Vector3.Distance(p + (cam - p) * 0.1f, knock!.transform.position) < 0.3f);
    }

    /// <summary>
    /// From 10 units outward the speed is a flat 50. Inside that it falls in proportion, so 5 units
    /// give 50 * 5 / 10 = 25. At 0.05 it is 0 rather than 0.25, so there is a small dead zone
    /// around the target.
    /// </summary>
    [Theory]
    [InlineData(20f, 50f)]
    [InlineData(10f, 50f)]
    [InlineData(5f, 25f)]
    [InlineData(0.05f, 0f)]
    public void AFollowerRunsAtFiftyAtTrackingDistanceAndSlowsInsideIt(float distance, float speed)
    {
        using var a = new EnemyArena();
        var target = new GameObject("Target").transform;
        // The callback's values apply during the spawn, so the follow state is already set before
        // any step.
        var z = a.Zombie(At, p => { p.isFollower = true; p.followTarget = target; });
        Assert.Equal(clEnemy_B.STATE_FOLLOW_TARGET, z.currentState);
        Assert.True(z.isRunning);
        a.T.Step(2);
        // Measured from the body's present position after settling, so the distance along z is
        // exact.
        target.position = z.rb!.position + new Vector3(0, 0, distance);
        // Called directly, so the move vector is worked out from this distance before physics can
        // change it.
        z.Process();
        Assert.Equal(new Vector3(0, 0, speed), z.desiredMoveVector);
        // The next physics steps give it exactly that speed along the course (friction takes a little within a step).
        a.T.Step();
        Assert.InRange(z.rb.velocity.Z, speed - 0.5f, speed + 0.01f);
        // Behind it, the same speed the other way; the model turns toward it.
        target.position = z.rb.position + new Vector3(0, 0, -distance);
        z.Process();
        Assert.Equal(new Vector3(0, 0, -speed), z.desiredMoveVector);
    }

    [Fact]
    public void AFollowerWithoutATargetIsReportedOnceStandsStillAndTheEnemiesAfterItAreStillProcessed()
    {
        using var a = new EnemyArena();
        a.T.ExpectErrors("follower without a followTarget");
        var lost = a.Zombie(At, p => p.isFollower = true);
        var felled = a.Zombie(At + new Vector3(0, 0, 6f));
        // The follower without a target has to come earlier in the pass, or the test would not
        // show that the enemies behind it are still reached.
        Assert.True(lost.id < felled.id);
        a.T.Step(10);
        felled.RequestState(clEnemy_B.STATE_ROLL_TO_DEATH);
        var at = lost.rb!.position;
        // The limit of three seconds leaves room for the two the felled zombie spends lying; its
        // timer runs only if the pass gets to it.
        Assert.True(a.T.Host.RunUntil(() => felled.isAvailable, 180), "the pass stopped at the follower");
        Assert.Equal(clEnemy_B.STATE_FOLLOW_TARGET, lost.currentState);
        Assert.Equal(Vector3.Zero, lost.desiredMoveVector);
        Assert.True(Vector3.Distance(at, lost.rb.position) < 0.05f);
        Assert.Equal(1, a.T.Log.Count("ERROR: follower without a followTarget: " + lost.name));
    }

    [Fact]
    public void AFollowerStopsAndIdlesWhenThePlayerIsAboutToLose()
    {
        using var a = new EnemyArena();
        var target = new GameObject("Target").transform;
        target.position = At + new Vector3(0, 0, 15);
        var z = a.Zombie(At, p => { p.isFollower = true; p.followTarget = target; });
        a.T.Step(10);
        // Confirms that it is really running, so the standstill checked below is a change.
        Assert.True(z.rb!.velocity.Z > 10f);
        a.F.Jumper.NotifyEnemyOfContact_Explode();
        a.T.Step();
        Assert.Equal(clEnemy_B.STATE_SLEEPING, z.currentState);
        Assert.Equal(Vector3.Zero, z.desiredMoveVector);
        Assert.Equal(0f, z.rb.velocity.Z, 1);
    }

    [Fact]
    public void AStandingZombieBelowTheKillHeightFallsAndIsKilledFarBelowOnlyOnceTheRunIsLive()
    {
        using var a = new EnemyArena(launch: false);
        // The start is already below the kill height of -12, yet nothing happens until the run
        // goes live.
        var z = a.Zombie(new Vector3(0, -20, EnemyArena.cFLOOR_Z + 30));
        a.T.Step(5);
        Assert.Equal(clEnemy_B.STATE_SLEEPING, z.currentState);
        a.F.Engine.mGameBegin();
        a.T.Step(2);
        Assert.True(z.currentState == clEnemy_B.STATE_LIMBO, "already below -12: fallen and killed");
        // At -7.5 the zombie is low enough to start falling but still above -12, so the falling
        // state can be seen before the kill.
        var z2 = a.Zombie(new Vector3(0, -7.5f, EnemyArena.cFLOOR_Z + 34));
        a.T.Step();
        Assert.Equal(clEnemy_B.STATE_FALLING_TO_DEATH, z2.currentState);
        Assert.True(z2.pAnimator!.GetNextAnimatorStateInfo(0).IsName("Falling") || z2.pAnimator.GetCurrentAnimatorStateInfo(0).IsName("Falling"));
        Assert.True(a.T.Host.RunUntil(() => z2.isAvailable, 120));
        Assert.True(z2.rb!.position.Y < -12f);
    }

    [Fact]
    public void AWalkerWaitsForTheLaunchThenWalksAndHoldsItsRunBetweenLooks()
    {
        using var a = new EnemyArena(launch: false);
        var z = a.Zombie(At, p => p.desiredMoveVector = new Vector3(0, 0, 0.06f));
        a.T.Step(30);
        Assert.Equal(clEnemy_B.STATE_MOVING, z.currentState);
        // The walker is in STATE_MOVING from the start, but before the launch that state must not
        // move the body.
        Assert.Equal(At.Z, z.rb!.position.Z, 1);
        a.F.Engine.mGameBegin();
        // First look: it has not moved yet (idle, next look in 0.25 s); it then gets going.
        a.T.Step();
        Assert.False(z.isRunning);
        Assert.True(a.T.Host.RunUntil(() => z.isRunning, 120), "a walker on the move runs");
        Assert.True(z.rb.velocity.Z > 0.3f);
        Assert.True(z.pAnimator!.GetNextAnimatorStateInfo(0).IsName("RunForward") || z.pAnimator.GetCurrentAnimatorStateInfo(0).IsName("RunForward"));
        // Stopped by a wall right after a look, it keeps the run until the next look a second later, then idles.
        var wall = a.Floor("Wall", z.rb.position + new Vector3(0, 1, 0.6f), new Vector3(2, 2, 0.2f));
        float held = z.animationEvaluationElapsedTime;
        // The timer holds the seconds left until the next look. With 1 s left this gives 58
        // frames, two short of the look, so the run must still be held.
        int frames = (int)(held * 60f) - 2;
        a.T.Step(frames);
        Assert.True(z.isRunning);
        Assert.True(z.pAnimator.GetCurrentAnimatorStateInfo(0).IsName("RunForward"));
        Assert.True(a.T.Host.RunUntil(() => !z.isRunning, 90));
        Assert.True(z.pAnimator.GetNextAnimatorStateInfo(0).IsName("StandIdle") || z.pAnimator.GetCurrentAnimatorStateInfo(0).IsName("StandIdle"));
        // The look that finds it stalled reloads the timer with the shorter stalled hold and puts
        // playback back to normal speed.
        Assert.Equal(clEnemy_B.cSTALLED_HOLD, z.animationEvaluationElapsedTime, 2);
        Assert.Equal(1f, z.pAnimator.speed);
        GC.KeepAlive(wall);
    }

    [Fact]
    public void AWalkerThatWalksOffTheEdgeFallsWithoutItsPushAndLiesParkedWithout()
    {
        using var a = new EnemyArena();
        var z = a.Zombie(At + new Vector3(0, 0, 19f), p => p.desiredMoveVector = new Vector3(0, 0, 0.06f));
        Assert.True(a.T.Host.RunUntil(() => z.currentState == clEnemy_B.STATE_FALLING_TO_DEATH, 600), "the walker never walked off");
        Assert.Equal(Vector3.Zero, z.desiredMoveVector);
        // The speed at the moment of leaving the edge is the ceiling from here on; a push still
        // applied would raise it.
        float along = z.rb!.velocity.Z;
        a.T.Step(20);
        Assert.True(z.rb.velocity.Z <= along + 0.01f, "pushed on while falling: " + along + " -> " + z.rb.velocity.Z);
        Assert.True(a.T.Host.RunUntil(() => z.currentState == clEnemyBase.STATE_LIMBO, 600), "not killed: " + z.currentState + " at " + z.rb.position + " v " + z.rb.velocity + " kin " + z.rb.isKinematic);
        Assert.Equal(Vector3.Zero, z.desiredMoveVector);
        var at = z.rb.position;
        a.T.Step(60);
        Assert.True(Vector3.Distance(at, z.rb.position) < 0.01f, "a dead faller still moves: " + at + " -> " + z.rb.position);
    }

    /// <summary>
    /// Playback is the distance covered divided by the clip speed of 1.6, held between 0.5 and 1.6.
    /// So 1.6 gives 1, 0.4 gives 0.25 and is raised to 0.5, and 4 gives 2.5 and is cut to 1.6.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(4f, 1.6f)]
    public void ARunningWalkersStrideKeepsPaceWithTheGroundItCovered(float metresInASecond, float playback)
    {
        using var a = new EnemyArena();
        var z = a.Zombie(At, p => p.desiredMoveVector = new Vector3(0, 0, 0.07f));
        z.rb!.isKinematic = true; // moved by hand below
        z.isRunning = true;
        // The reference position is stored before the body is moved, so the look measures exactly
        // the given distance.
        z.lastPos = z.rb.position;
        // A timer at zero makes the next look due on this very call.
        z.animationEvaluationElapsedTime = 0f;
        z.rb.position += new Vector3(0, 0, metresInASecond);
        z.EvaluateWalkAnimation(0.016f);
        Assert.True(z.isRunning);
        Assert.Equal(1.6f, z.runClipSpeed);
        Assert.Equal(playback, z.pAnimator!.speed, 3);
        Assert.Equal(clEnemy_B.cMOVING_HOLD, z.animationEvaluationElapsedTime);
    }
}
