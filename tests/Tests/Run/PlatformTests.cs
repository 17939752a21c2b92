/*
 * Checks the pieces a course is made of: props, mounted fans and magnets, spawn nodes, the death
 * zone, the landing target and the start point. The first tests build a bare clPlatformBase by
 * hand in a TestHost and call its set-up or spawn methods themselves, with a director that holds
 * just the mod templates they need. The force tests then ask a mod for its force directly or let
 * physics steps move a body through its field. The last three play a real level through RunFixture
 * and move the piece's rigidbody to where it should trigger something.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Run;

public class PlatformTests
{
    /// <summary>
    /// Builds a director without running a level. With two templates the list holds the fan at
    /// index 0 and the magnet at index 1; with zero, no mod can be placed.
    /// </summary>
    private static clMaestro Director(int level, int modTemplates)
    {
        var go = new GameObject("Director");
        var m = go.AddComponent<clMaestro>();
        m.currentLevel = level;
        for (int i = 0; i < modTemplates; i++)
            m.modPrefabs.Add(AssetStore.Load<Template>(i == 0 ? "Props/ModFan" : "Props/ModMagnet")!);
        return m;
    }

    /// <summary>
    /// Each prop is both a child of the piece and an entry in its props list; the tests count
    /// visible props through the list.
    /// </summary>
    private static clPlatformBase Piece(int props)
    {
        var go = new GameObject("Piece");
        var p = go.AddComponent<clPlatformBase>();
        for (int i = 0; i < props; i++)
        {
            var prop = new GameObject("Prop" + i);
            prop.transform.SetParent(go.transform);
            p.props.Add(prop);
        }
        return p;
    }

    /// <summary>
    /// The rows separate the two conditions: 8 and 10 meet both, 7 and 9 are high enough but odd, 6
    /// and 0 are even but too low.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(10, 1)]
    [InlineData(7, 0)]
    [InlineData(9, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void PropsShowOnEvenLevelsFromSevenOnOneAtATime(int level, int shown)
    {
        using var t = new TestHost();
        // Set-up may pick a different prop for each seed, but the number shown must not depend on
        // the draw.
        for (int seed = 0; seed < 20; seed++)
        {
            Platform.Random.InitState(seed);
            var p = Piece(3);
            // With all props switched on first, a count of 0 or 1 can only come from set-up hiding
            // the others.
            foreach (var prop in p.props) prop.SetActive(true);
            p.SetupPlaformsInitialization(Director(level, 2));
            Assert.Equal(shown, p.props.Count(o => o.activeSelf));
        }
    }

    [Fact]
    public void AModSlotOfAnUnknownTypeIsLoggedAndSkipped()
    {
        using var t = new TestHost();
        t.ExpectErrors("No mod available");
        var p = Piece(0);
        var a = new GameObject("A"); a.transform.SetParent(p.transform); a.transform.position = new Vector3(0, 2, 5);
        // Type 2 has no entry among the two templates. It stands first in the list so that the
        // magnet and fan after it prove the loop carries on.
        p.mods.Add(new stMod { spawnPoint = a.transform, modType = (clModBase.eMod)2 });
        p.mods.Add(new stMod { spawnPoint = a.transform, modType = clModBase.eMod.MAGNET, magnetForce = 7, magnetRadius = 4, magnetRepel = true });
        p.mods.Add(new stMod { spawnPoint = a.transform, modType = clModBase.eMod.FAN, fanForce = 11 });
        p.SetupPlaformsInitialization(Director(1, 2));
        Assert.True(t.Log.Contains("ERROR: No mod available with mod type index: 2 registered on maestro"));
        Assert.Null(p.mods[0].modGameObj);
        var magnet = (clModMagnet)p.mods[1].modScript!;
        Assert.Equal(4f, magnet.theCollider!.radius);
        Assert.True(magnet.repelParticles!.activeSelf);
        Assert.False(magnet.attractParticles!.activeSelf);
        // The mod takes the world position of its spawn point but becomes a child of the piece
        // itself, not of the spawn point.
        Assert.Equal(new Vector3(0, 2, 5), magnet.transform.position);
        Assert.Equal(p.transform, magnet.transform.parent);
        Assert.Equal(11f, ((clModFan)p.mods[2].modScript!).fanForce);
    }

    [Fact]
    public void ASpawnNodeWithoutItsParametersIsLoggedAndTheOthersStillPlace()
    {
        using var t = new TestHost();
        t.ExpectErrors("Out of");
        var p = Piece(0);
        p.maestro = Director(1, 0); // no dispenser: every placement attempt logs that the pools are empty
        // Makes a spawn node under the piece; the flags choose which parameter component it
        // carries, and with neither it is the faulty kind.
        Transform Node(string name, bool bomb, bool zombie)
        {
            var n = new GameObject(name);
            n.transform.SetParent(p.transform);
            if (bomb) n.AddComponent<clBombParams>();
            if (zombie) n.AddComponent<clZombieParams>();
            return n.transform;
        }
        p.enemySpawnNodes.Add(Node("E0", true, false));
        p.enemySpawnNodes.Add(Node("E1", false, false));
        p.enemySpawnNodes.Add(null!);
        p.enemySpawnNodes.Add(Node("E3", true, false));
        p.zombieSpawnNodes.Add(Node("Z0", false, false));
        p.zombieSpawnNodes.Add(Node("Z1", false, true));
        p.SpawnEnemies(-1);
        p.SpawnZombies();
        // The number of empty-pool lines equals the number of placements tried: E0 and E3 for
        // bombs, Z1 for zombies. A null entry gets the same warning as a node without parameters,
        // and the index in each warning is the position in the list.
        Assert.Equal(2, t.Log.Count("ERROR: Out of bombs cache!"));
        Assert.Equal(1, t.Log.Count("ERROR: Out of zombies cache!"));
        Assert.True(t.Log.Contains("WARNING: Piece: enemy spawn node 1 has no clBombParams"));
        Assert.True(t.Log.Contains("WARNING: Piece: enemy spawn node 2 has no clBombParams"));
        Assert.True(t.Log.Contains("WARNING: Piece: zombie spawn node 0 has no clZombieParams"));
    }

    [Fact]
    public void AMagnetPullsOrPushesInThePlaneWithOneStrength()
    {
        using var t = new TestHost();
        var m = new GameObject("Magnet").AddComponent<clModMagnet>();
        m.transform.position = new Vector3(0, 2, 5);
        m.magnetForce = 30;
        // Measured in the Y-Z plane the bodies are 1, 7 and 6 units from the magnet, with X
        // offsets of 3, -1 and 0. A force of 30 for all three shows that neither distance nor X
        // changes the strength.
        foreach (var body in new[] { new Vector3(3, 2, 6), new Vector3(-1, 9, 5), new Vector3(0, 2, 11) })
        {
            m.magnetRepel = true;
            var f = m.ForceAt(body);
            Assert.Equal(0f, f.X);
            Assert.Equal(30f, f.Length(), 3);
            // Points from the magnet to the body with X dropped; the sign of the dot product then
            // tells a push from a pull.
            var away = new Vector3(0, body.Y - 2, body.Z - 5);
            Assert.True(Vector3.Dot(f, away) > 0);
            m.magnetRepel = false;
            Assert.True(Vector3.Dot(m.ForceAt(body), away) < 0);
        }
        // On the magnet itself there is no direction to normalise, so the result must be a plain
        // zero and not NaN.
        Assert.Equal(Vector3.Zero, m.ForceAt(new Vector3(0, 2, 5)));
        Assert.Equal(Vector3.Zero, m.ForceAt(new Vector3(4, 2, 5))); // only X apart: nothing in the plane
    }

    [Theory]
    [InlineData("fan", 0f, false)]
    [InlineData("fan", 30f, false)]  // tilted forward: the push leans ahead
    [InlineData("magnet", 0f, false)]
    [InlineData("magnet", 0f, true)]
    public void AMountedModPushesABodyInItsFieldAtItsStrength(string kind, float tilt, bool repel)
    {
        using var t = new TestHost();
        var p = Piece(0);
        var slotPoint = new GameObject("Slot");
        slotPoint.transform.SetParent(p.transform);
        // The tilt is given to the slot, not to the mod, so a fan that leans shows that mounting
        // takes over the slot's rotation.
        slotPoint.transform.SetPositionAndRotation(new Vector3(0, 1, 4), Euler.ToQuaternion(tilt, 0, 0));
        p.mods.Add(new stMod
        {
            spawnPoint = slotPoint.transform, modType = kind == "fan" ? clModBase.eMod.FAN : clModBase.eMod.MAGNET,
            fanForce = 6, magnetForce = 6, magnetRadius = 5, magnetRepel = repel,
        });
        p.SetupPlaformsInitialization(Director(1, 2));
        var mod = p.mods[0].modGameObj!.transform;

        var ball = new GameObject("Ball");
        var rb = ball.AddComponent<Rigidbody>();
        // Without gravity and drag the field is the only thing that changes the velocity, so speed
        // divided by acceleration gives the time spent being pushed.
        rb.mass = 2; rb.useGravity = false; rb.drag = 0;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        // Three units along the fan's own up axis, or two above the magnet and so well within its
        // radius of 5.
        var at = kind == "fan" ? mod.position + mod.up * 3f : mod.position + new Vector3(0, 2, 0);
        ball.transform.position = at;
        rb.position = at;
        t.Step(20);

        var v = rb.velocity;
        // The body sits above the magnet, so repelling drives it up and attracting drives it down.
        var want = kind == "fan" ? mod.up : (repel ? Vector3.UnitY : -Vector3.UnitY);
        // Checked before the direction, because normalising a zero velocity would give NaN.
        Assert.True(v.Length() > 0.5f, v.ToString());
        Assert.True(Vector3.Dot(Vector3.Normalize(v), want) > 0.999f, v + " along " + want);
        // A continuous force of 6 on a mass of 2: 3 units per second gained each second inside the field.
        // The push starts a few steps after the body is first seen inside the field.
        float elapsed = Platform.Time.time, step = Platform.Time.fixedDeltaTime;
        Assert.InRange(v.Length() / 3f, elapsed - 4f * step, elapsed);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void FanBladesTurnOnceASecond(float frameTime)
    {
        using var t = new TestHost(new HostOptions { FrameTime = frameTime });
        var fan = Platform.Object.Instantiate(AssetStore.Load<Template>("Props/ModFan")!).GetComponent<clModFan>()!;
        fan.fanForce = 1000;
        var blades = fan.fanObject!;
        t.Step();
        var start = blades.localRotation;
        // At 1/60 s this is 15 frames, or 90 degrees. At 1/30 s a quarter second is no whole
        // number of frames, so the expected angle is worked out from the frames really played.
        int quarter = (int)MathF.Round(0.25f / frameTime);
        t.Step(quarter);
        // Twice the arc cosine of the dot product is the angle between two rotations. Abs is
        // needed because a quaternion and its negative are the same rotation, and Min because
        // rounding above 1 would make Acos return NaN.
        float angle = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(start, blades.localRotation)))) * 180f / MathF.PI;
        Assert.Equal(360f * quarter * frameTime, angle, 1);
    }

    [Fact]
    public void TheDeathZoneUnderTheCourseEndsTheRunUnlessInvincible()
    {
        foreach (bool invincible in new[] { false, true })
        {
            using var f = new RunFixture(level: 5);
            f.Launch();
            f.T.Step(2);
            f.Jumper.isInvincible = invincible;
            var zone = Platform.Object.FindObjectOfType<clEnemyToEnemyCollider>()!;
            var rb = f.Jumper.rb!;
            // Starts just above the zone and moving down, so the piece enters it within the 30
            // frames.
            rb.position = zone.transform.position + new Vector3(0, 1.5f, 0);
            rb.velocity = new Vector3(0, -6, 0);
            f.T.Step(30);
            if (invincible) Assert.NotEqual(clJumper.ePlayerState.LOSE, f.Jumper.currentState);
            else
            {
                Assert.Equal(clJumper.ePlayerState.LOSE, f.Jumper.currentState);
                // Falling below the kill height also loses the run, so the piece must still be
                // above it for the loss to be the zone's doing.
                Assert.True(rb.position.Y > f.Maestro.StagePlatform!.pivotKillY!.position.Y, "lost by the zone, not the kill height");
            }
        }
    }

    [Fact]
    public void EnteringTheLandingTargetTwiceWinsOnce()
    {
        using var f = new RunFixture(level: 0);
        int wins = 0;
        // RunOver is static and outlives the fixture, so the handler is removed in the finally
        // block; otherwise it would go on counting in later tests.
        clRunEvents.RunOver += Count;
        try
        {
            f.Launch();
            f.T.Step(2);
            var target = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET)!;
            var rb = f.Jumper.rb!;
            // Each round puts the piece at rest 3 units above the target and leaves it 40 frames
            // to drop in. The second entry happens after the run is won and must add neither a win
            // nor a level.
            for (int i = 0; i < 2; i++)
            {
                rb.position = target.transform.position + new Vector3(0, 3, 0);
                rb.velocity = Vector3.Zero;
                f.T.Step(40);
            }
            Assert.True(f.Jumper.finishedLevel);
            Assert.True(f.RunToGameOver());
            Assert.Equal(1, wins);
            Assert.Equal(1, f.Profile.mGetLevel());
        }
        finally { clRunEvents.RunOver -= Count; }
        void Count(clEngine e) { if (e.jumper!.finishedLevel) wins++; }
    }

    [Fact]
    public void ThePieceWaitsAtTheStartUntilTheRunIsLive()
    {
        using var f = new RunFixture(level: 2);
        f.WaitReady();
        f.T.Step(300);
        var start = f.Maestro.playerStartPos!.position;
        Assert.Equal(clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE, f.Jumper.currentState);
        Assert.True(Vector3.Distance(start, f.Jumper.rb!.position) < 0.1f);
        // The body is not frozen, so staying within 0.1 of the start for 300 frames has to come
        // from the waiting state itself.
        Assert.False(f.Jumper.rb.isKinematic);
        f.Engine.mGameBegin();
        f.T.Step(30);
        Assert.Equal(clJumper.ePlayerState.FLYING, f.Jumper.currentState);
        Assert.True(f.Jumper.rb.position.Z > start.Z + 0.3f, "launched ahead");
    }
}
