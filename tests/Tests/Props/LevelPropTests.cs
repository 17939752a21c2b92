/*
 * Exercises the moving parts of a level (ropes, movers, floats, randomisers, spinners and hit
 * markers) by building them from code and stepping a TestHost frame by frame. Tests create the
 * host first, then build the objects, then step; the components take up their settings during a
 * step, so fields set after AddComponent still count. Where a speed is checked, the frame time is
 * mostly a round fraction of a second, so the expected value can be worked out by hand. The
 * randomiser's draws and clGameRefs are static and outlive a host, so RandomizerTests clears them
 * in finally.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Props;

public class RopeTests
{
    private const string cLINK = """
        { "name": "Link", "position": [0, -0.5, 0],
          "components": [ { "type": "Rigidbody", "mass": 0.1 }, { "type": "HingeJoint", "anchor": [0, 0.25, 0] },
                          { "type": "SphereCollider", "radius": 0.1 } ] }
        """;

    /// <summary>
    /// Returns a rope whose links don't exist yet: clRope makes them from the prefab once the host
    /// steps, so a test must step before looking for them.
    /// </summary>
    private static (clRope rope, clRopeAttachment weight, Rigidbody hook) Build(int links)
    {
        var root = new GameObject("Rope");
        root.transform.position = new Vector3(0, 6, 3);
        var hookGo = new GameObject("Hook");
        hookGo.transform.SetParent(root.transform, false);
        var hook = hookGo.AddComponent<Rigidbody>();
        hook.isKinematic = true;
        var weightGo = new GameObject("Weight");
        weightGo.transform.SetParent(root.transform, false);
        // Places the weight 0.6 below the last link: for seven links at 0.5 each that is -3.5 -
        // 0.6 = -4.1.
        weightGo.transform.localPosition = new Vector3(0, -0.5f * links - 0.6f, 0);
        weightGo.AddComponent<Rigidbody>();
        var trigger = weightGo.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        var weight = weightGo.AddComponent<clRopeAttachment>();
        var rope = root.AddComponent<clRope>();
        rope.hook = hook;
        rope.links = links;
        rope.ropeAttachment = weight;
        rope.ropeLinkPrefab = Template.FromJson(cLINK);
        rope.lineRenderer = root.AddComponent<LineRenderer>();
        return (rope, weight, hook);
    }

    [Fact]
    public void ARopeOfSevenLinksDrawsEightPointsFromTheHookDown()
    {
        using var t = new TestHost();
        var (rope, weight, hook) = Build(7);
        t.Step(2);
        var line = rope.lineRenderer!;
        Assert.Equal(8, line.positionCount);
        Assert.Equal(hook.transform.position, line.GetPosition(0));
        // The weight has a HingeJoint as well, so the name picks out the links. The checks below
        // rely on them coming in chain order, from the hook down.
        var links = rope.GetComponentsInChildren<HingeJoint>().Where(j => j.gameObject.name.StartsWith("Link")).ToArray();
        Assert.Equal(7, links.Length);
        // Each link hangs from the one before, the first from the hook; the weight hangs from the last.
        Assert.Same(hook, links[0].connectedBody);
        for (int i = 1; i < 7; i++) Assert.Same(links[i - 1].GetComponent<Rigidbody>(), links[i].connectedBody);
        var end = weight.GetComponent<HingeJoint>()!;
        Assert.Same(links[6].GetComponent<Rigidbody>(), end.connectedBody);
        Assert.False(end.autoConfigureConnectedAnchor);
        Assert.Equal(new Vector3(0, -0.6f, 0), end.connectedAnchor);
        for (int i = 1; i < 8; i++) Assert.Equal(links[i - 1].transform.position, line.GetPosition(i));
        // The points go down the chain in order.
        for (int i = 1; i < 8; i++) Assert.True(line.GetPosition(i).Y < line.GetPosition(i - 1).Y);
    }

    [Fact]
    public void AWeightIsReleasedOnceByAnEnemyAndNotByAnythingElse()
    {
        using var t = new TestHost();
        var (_, weight, _) = Build(3);
        t.Step(2);
        var rb = weight.GetComponent<Rigidbody>()!;
        Assert.True(rb.isKinematic);

        // Brings a body onto the weight after one step at a distance, so the contact begins as a
        // new one. With a parentTag, the body hangs under a second object that carries that tag.
        GameObject Hitter(string tag, string? parentTag)
        {
            var go = new GameObject("Hitter");
            go.AddComponent<SphereCollider>().radius = 0.2f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            if (parentTag != null)
            {
                var parent = new GameObject("Parent") { tag = parentTag };
                go.transform.SetParent(parent.transform, false);
            }
            go.tag = tag;
            // Four units off is clear of the trigger, whose reach is 0.6 plus the hitter's own
            // 0.2.
            go.transform.position = weight.transform.position + new Vector3(0, 0, 4);
            t.Step();
            body.position = weight.transform.position;
            return go;
        }

        var plain = Hitter("Player", null);
        t.Step(3);
        Assert.True(rb.isKinematic);
        Assert.False(weight.wasMadeUnkinematic);
        Object.Destroy(plain);

        // An enemy's child collider counts: the nearest tagged parent is an enemy.
        Hitter("Untagged", clGameDefs.cTAG_ENEMY);
        t.Step(3);
        Assert.False(rb.isKinematic);
        Assert.True(weight.wasMadeUnkinematic);

        // Later hits change nothing.
        rb.isKinematic = true;
        // The weight was made kinematic again by hand, so a second release would show as false
        // below.
        Hitter(clGameDefs.cTAG_HAZARD, null);
        t.Step(3);
        Assert.True(rb.isKinematic);
    }
}

public class MoverTests
{
    /// <summary>
    /// Nodes stand at (0, 0, 0), (0, 1, 4), (0, 4, 8): the squared height bends the path, and they
    /// share the mover's parent, so local positions can be compared directly.
    /// </summary>
    private static clObstacleInterpolator Mover(int nodes, bool backForth, bool body = false)
    {
        var parent = new GameObject("Course");
        var go = new GameObject("Mover");
        go.transform.SetParent(parent.transform, false);
        if (body)
        {
            // A tray: a floor and a lip at each end.
            foreach (var (y, z, h, l) in new[] { (0f, 0f, 0.4f, 4f), (0.4f, -2.1f, 0.8f, 0.2f), (0.4f, 2.1f, 0.8f, 0.2f) })
            {
                // The floor's top is at 0.2 and the lips reach up to 0.8, with their inner faces
                // 2.0 from the middle, so the ball has four units to roll in.
                var part = new GameObject("Part");
                part.transform.SetParent(go.transform, false);
                part.transform.localPosition = new Vector3(0, y, z);
                part.transform.localScale = new Vector3(2, h, l);
                part.AddComponent<BoxCollider>();
            }
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        var m = go.AddComponent<clObstacleInterpolator>();
        m.isMover = true;
        m.isMoveBackForth = backForth;
        m.moveNodeArray = new Transform[nodes];
        for (int i = 0; i < nodes; i++)
        {
            var n = new GameObject("Node" + i);
            n.transform.SetParent(parent.transform, false);
            n.transform.localPosition = new Vector3(0, i * i, 4 * i);
            m.moveNodeArray[i] = n.transform;
        }
        return m;
    }

    /// <summary>
    /// Without backForth the path wraps from the last node to the first (0, 1, 2, 0); with it, the
    /// path turns round at the ends (0, 1, 2, 1, 0). With two nodes both give the same order.
    /// </summary>
    [Theory]
    [InlineData(3, false, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(2, true, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(3, true, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(2, false, new[] { 0, 1, 0, 1 })]
    public void AMoverVisitsItsNodesInOrder(int nodes, bool backForth, int[] expected)
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.1f });
        var m = Mover(nodes, backForth);
        t.Step(); // start
        var visited = new List<int> { m.moveCurrentIndex };
        // The limit of 200 frames makes a mover that stands still fail the comparison instead of
        // looping for ever.
        for (int f = 0; f < 200 && visited.Count < expected.Length; f++)
        {
            int before = m.moveCurrentIndex;
            t.Step();
            if (m.moveCurrentIndex != before) visited.Add(m.moveCurrentIndex);
        }
        Assert.Equal(expected, visited);
    }

    [Fact]
    public void AMoverStandsBetweenItsNodesAtTheFractionOfItsSegment()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.25f });
        var m = Mover(2, false);
        m.moveSpeed = 1f;
        t.Step(2);
        // Two frames of 0.25 s at speed 1 give 0.5, halfway between (0, 0, 0) and (0, 1, 4). Speed
        // counts in segments a second, not in units.
        Assert.Equal(0.5f, m.moveInterpolationValue, 4);
        Assert.Equal(new Vector3(0, 0.5f, 2f), m.transform.localPosition);
    }

    [Fact]
    public void AMoverWithTooFewNodesLogsAndSwitchesOff()
    {
        using var t = new TestHost().ExpectErrors("Obstacle interpolator configured as mover");
        var m = Mover(1, false);
        t.Step(3);
        Assert.True(t.Log.Contains("ERROR: Obstacle interpolator configured as mover but the pivot array is less than 2. Disabling script!"));
        Assert.False(m.enabled);
        Assert.Equal(Vector3.Zero, m.transform.localPosition);
    }

    [Fact]
    public void AMovingTrayCarriesABallStandingInIt()
    {
        using var t = new TestHost();
        var m = Mover(2, true, body: true);
        m.moveSpeed = 0.25f; // 2 units a second
        // moveSpeed is a share of the segment, so 0.25 over these 8 units gives the 2 units a
        // second. The node is also put level with the first, which keeps the tray from climbing.
        m.moveNodeArray[1].localPosition = new Vector3(0, 0, 8);
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        ball.transform.position = new Vector3(0, 0.6f, 0);
        t.Step(20);
        float z0 = ball.transform.position.Z;
        // With the 20 before it this makes 140 frames, about 2.3 s, less than the 4 s the tray
        // needs to reach its far node, so it doesn't turn back meanwhile.
        t.Step(120);
        // Two seconds at 2 units a second: the ball went along with the tray and stayed in it.
        Assert.True(ball.transform.position.Z - z0 > 2.5f, $"ball moved {ball.transform.position.Z - z0}, tray at {m.transform.position}");
        // The limits are the inner faces of the lips. At rest on the floor the ball's centre is at
        // about 0.5, so the height above 0.3 checked next rules out a fall through it.
        Assert.InRange(ball.transform.position.Z - m.transform.position.Z, -2f, 2f);
        Assert.True(ball.transform.position.Y > 0.3f);
    }
}

public class BuoyancyTests
{
    /// <summary>
    /// The camera is left at the origin, so ahead is the float's distance from it along Z.
    /// </summary>
    private static (clBuoyancy b, Transform cam) Float(float ahead)
    {
        var camGo = new GameObject("Camera") { tag = clGameDefs.cTAG_CAMERA };
        camGo.AddComponent<Camera>();
        var go = new GameObject("Float");
        go.transform.position = new Vector3(0, 2, ahead);
        var b = go.AddComponent<clBuoyancy>();
        b.dip = true;
        b.axisTiltZ = true;
        return (b, camGo.transform);
    }

    [Fact]
    public void AFloatFarAheadOfTheCameraStaysStillAndDrawsNewAmplitudesWhenItComesNear()
    {
        using var t = new TestHost();
        var (b, cam) = Float(150f);
        t.Step(30);
        // 150 ahead is out of range: nothing moves, and getNewValues stays set so that amplitudes
        // are drawn on coming near.
        Assert.Equal(2f, b.transform.position.Y);
        Assert.Equal(0f, b.transform.localEulerAngles.Z, 3);
        Assert.True(b.getNewValues);
        Platform.Random.InitState(99);
        cam.position = new Vector3(0, 0, 60); // now 90 ahead
        t.Step();
        Assert.False(b.getNewValues);
        Assert.InRange(b.finalDipRange, 0.3f, 0.4f);
        Assert.InRange(b.finalTiltRangeZ, 2f, 2.2f);
        t.Step(10);
        Assert.NotEqual(2f, b.transform.position.Y);
        // It bobs about where it stood, within its amplitude.
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            Assert.InRange(b.transform.position.Y, 2f - b.finalDipRange - 1e-4f, 2f + b.finalDipRange + 1e-4f);
        }
        // Behind the camera it stops where it is.
        cam.position = new Vector3(0, 0, 200);
        // The float stands at 150 and the camera now at 200, so it is 50 behind. It freezes
        // wherever it is in its swing, without returning to its rest height, so the height is read
        // before the steps.
        float y = b.transform.position.Y;
        t.Step(10);
        Assert.Equal(y, b.transform.position.Y);
    }

    [Fact]
    public void AZeroSwingTimeBecomesOneSecondWithItsMessage()
    {
        using var t = new TestHost().ExpectErrors("interpolation time cannot be zero");
        var (b, _) = Float(5f);
        b.interpTime = 0f;
        b.interpRandRange = 0f;
        // One frame has run by the time of the checks, so elapsedTime is already a little past 0.5
        // (about 0.517 at 60 frames a second); hence the single decimal below.
        t.Step();
        Assert.True(t.Log.Contains("ERROR: interpolation time cannot be zero! overriding to 1.0f"));
        Assert.Equal(1f, b.finalInterpTime);
        Assert.Equal(1f, b.finalInterpTimeRot);
        // It starts in the middle of its swing, going up.
        Assert.Equal(0.5f, b.elapsedTime, 1);
    }
}

public class RandomizerTests
{
    private static clLevelColliderRandomizer Randomizer(clLevelColliderRandomizer.eActivationMode mode, int count, string name = "R")
    {
        var go = new GameObject(name);
        var r = go.AddComponent<clLevelColliderRandomizer>();
        r.mode = mode;
        r.objectsToActivate = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            r.objectsToActivate[i] = new GameObject(name + i);
            r.objectsToActivate[i].transform.SetParent(go.transform, false);
        }
        return r;
    }

    /// <summary>
    /// One character per entry, so 101 means that the first and third are shown; layouts can then
    /// be compared and counted as strings.
    /// </summary>
    private static string Pattern(clLevelColliderRandomizer r) => string.Concat(r.objectsToActivate.Select(o => o.activeSelf ? '1' : '0'));

    /// <summary>
    /// Publishes a new profile manager at the given level through clGameRefs. It has to run before
    /// the step in which the randomisers start, so that they see this level.
    /// </summary>
    private static void AtLevel(int level)
    {
        var go = new GameObject("Profile");
        var p = go.AddComponent<clProfileManager>();
        clGameRefs.pProfileManager = p;
        p.mSetLevel(level);
    }

    [Fact]
    public void AllRandomRandomisersShareTheirDrawsPerLevelAndARetryKeepsThem()
    {
        using var t = new TestHost();
        clLevelColliderRandomizer.ResetStatics();
        try
        {
            var patterns = new HashSet<string>();
            for (int level = 0; level < 12; level++)
            {
                AtLevel(level);
                var a = Randomizer(clLevelColliderRandomizer.eActivationMode.ALL_RANDOM, 3, "A");
                var b = Randomizer(clLevelColliderRandomizer.eActivationMode.ALL_RANDOM, 3, "B");
                t.Step();
                Assert.Equal(Pattern(a), Pattern(b));
                Assert.False(a.enabled);
                // A retry of the same level lays the obstacles out the same way.
                var again = Randomizer(clLevelColliderRandomizer.eActivationMode.ALL_RANDOM, 3, "C");
                t.Step();
                Assert.Equal(Pattern(a), Pattern(again));
                // Three entries allow eight layouts, so twelve levels are bound to repeat some;
                // the test asks only for more than one.
                patterns.Add(Pattern(a));
            }
            // The next level draws anew: twelve levels do not all share one layout.
            Assert.True(patterns.Count > 1);
        }
        finally { clLevelColliderRandomizer.ResetStatics(); clGameRefs.mClearForTests(); }
    }

    [Theory]
    [InlineData(clLevelColliderRandomizer.eActivationMode.JUST_ONE, 1)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL, 4)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL_BUT_ONE, 3)]
    public void TheOtherModesShowAllOneOrAllButOne(clLevelColliderRandomizer.eActivationMode mode, int shown)
    {
        using var t = new TestHost();
        clLevelColliderRandomizer.ResetStatics();
        try
        {
            AtLevel(3);
            var r = Randomizer(mode, 4);
            r.randomizeRotation = true;
            t.Step();
            Assert.Equal(shown, r.objectsToActivate.Count(o => o.activeSelf));
            // randomPickedOutIndex names the one entry treated differently: the only one shown in
            // JUST_ONE, the only one hidden in ALL_BUT_ONE. ALL singles out no entry, so it is
            // skipped here.
            if (mode != clLevelColliderRandomizer.eActivationMode.ALL)
                Assert.Equal(mode == clLevelColliderRandomizer.eActivationMode.JUST_ONE,
                    r.objectsToActivate[clLevelColliderRandomizer.randomPickedOutIndex].activeSelf);
            Assert.Contains(r.objectsToActivate, o => o.transform.localEulerAngles != Vector3.Zero);
        }
        finally { clLevelColliderRandomizer.ResetStatics(); clGameRefs.mClearForTests(); }
    }

    [Theory]
    [InlineData(clLevelColliderRandomizer.eActivationMode.JUST_ONE)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL_BUT_ONE)]
    [InlineData(clLevelColliderRandomizer.eActivationMode.ALL_RANDOM)]
    public void AnEmptyListFirstInALevelPicksZeroWithoutADraw(clLevelColliderRandomizer.eActivationMode mode)
    {
        using var t = new TestHost();
        clLevelColliderRandomizer.ResetStatics();
        try
        {
            AtLevel(2);
            // A trial run from seed 7 takes as many draws as a level's flips and keeps the value
            // that comes next; the generator is then set back to the same seed for the real run.
            Platform.Random.InitState(7);
            for (int i = 0; i < clLevelColliderRandomizer.cRANDOM_ARRAY_LENGTH; i++) _ = Platform.Random.value;
            float next = Platform.Random.value;                                     // what follows the fifty flips
            Platform.Random.InitState(7);
            // Any value but 0 would do: the 0 expected below must then have been written by the
            // randomiser.
            clLevelColliderRandomizer.randomPickedOutIndex = 5;
            var r = Randomizer(mode, 0);
            t.Step();
            Assert.False(r.enabled);
            Assert.Equal(0, clLevelColliderRandomizer.randomPickedOutIndex);
            // This read is itself a draw, and it matches the kept value only if the step took
            // exactly the flips and no extra draw for the index.
            Assert.Equal(next, Platform.Random.value);
            // The next randomiser of the level takes the same draws and an index within its own list.
            var after = Randomizer(clLevelColliderRandomizer.eActivationMode.JUST_ONE, 3, "N");
            t.Step();
            Assert.Equal(1, after.objectsToActivate.Count(o => o.activeSelf));
            // The index 0 picked for the empty list carries over to this one, since the level has
            // not changed.
            Assert.True(after.objectsToActivate[0].activeSelf);
        }
        finally { clLevelColliderRandomizer.ResetStatics(); clGameRefs.mClearForTests(); Platform.Random.InitState(1); }
    }

    [Fact]
    public void AListOfFiftyLogsAndLeavesTheEntriesBeyondTheDrawsOff()
    {
        using var t = new TestHost().ExpectErrors("objects to activate array is longer");
        clLevelColliderRandomizer.ResetStatics();
        try
        {
            AtLevel(1);
            // 52 entries against 50 draws: entries 0 to 49 each have one, while 50 and 51 have
            // none and are switched off.
            var r = Randomizer(clLevelColliderRandomizer.eActivationMode.ALL_RANDOM, 52);
            t.Step();
            Assert.True(t.Log.Contains("ERROR: objects to activate array is longer than the random array memory buffer. Out of range objects will be disabled!"));
            Assert.False(r.objectsToActivate[50].activeSelf);
            Assert.False(r.objectsToActivate[51].activeSelf);
        }
        finally { clLevelColliderRandomizer.ResetStatics(); clGameRefs.mClearForTests(); }
    }
}

public class SpinnerAndMarkerTests
{
    [Fact]
    public void RotateOverTimeTurnsFromItsStartByRateTimesGameTime()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.1f });
        var go = new GameObject("Spinner");
        go.transform.localEulerAngles = new Vector3(10, 0, 0);
        var r = go.AddComponent<clRotateOverTime>();
        r.rotationVector = new Vector3(30, 0, 0);
        t.Step(5);
        // The start angle of 10 is kept and the turn is added to it: at a game time of 0.5 s that
        // gives 10 + 15 = 25.
        Assert.Equal(10f + 30f * Time.time, Euler.Wrap360(go.transform.eulerAngles.X), 2);
    }

    [Fact]
    public void ASimpleRotatorTurnsAboutTheWorldUpAxis()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.25f });
        var go = new GameObject("Sign");
        go.AddComponent<SimpleRotator>().speed = 20f;
        t.Step();
        // Read after the first step, so the start frame doesn't matter; three frames of 0.25 s at
        // 20 degrees a second then add 15.
        float y0 = go.transform.eulerAngles.Y;
        t.Step(3);
        Assert.Equal(y0 + 15f, go.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, go.transform.eulerAngles.X, 3);
    }

    [Fact]
    public void AStartPropRisesThenVeersAndIsGoneThirtyUnitsUp()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.05f });
        var go = new GameObject("Balloon");
        var p = go.AddComponent<clStartProp>();
        t.Step();
        p.MoveUp();
        t.Step(5);
        Assert.Equal(0f, go.transform.position.X, 4);
        // Five frames are 0.25 s, so 2.5 units up means 10 a second, with no sideways drift yet.
        Assert.Equal(2.5f, go.transform.position.Y, 3);
        t.Step(10);
        Assert.True(go.transform.position.X < 0f);
        // This makes 75 frames since MoveUp, or 3.75 s; at 10 a second the 30 units are passed
        // after about 3 s.
        t.Step(60);
        Assert.False(go.activeSelf);
        Assert.Equal(clStartProp.STATE_DONE, p.currentState);
    }

    [Fact]
    public void ARemoteControlIsDoneOneSecondAfterItsPush()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.25f });
        var r = new GameObject("Remote").AddComponent<clRemoteControl>();
        t.Step();
        r.PushButton();
        // Three frames make 0.75 s, one frame short of the second; the fourth reaches it exactly,
        // as 0.25 has no rounding error in binary.
        t.Step(3);
        Assert.Equal(clRemoteControl.STATE_ANIMATING_PUSH, r.currentState);
        t.Step();
        Assert.Equal(clRemoteControl.STATE_DONE, r.currentState);
        r.SetIdle();
        Assert.Equal(clRemoteControl.STATE_IDLE, r.currentState);
    }

    [Fact]
    public void TheFirstHitMarkerIgnoresTheFirstSecondAndThenReactsOnceToAHazard()
    {
        using var t = new TestHost();
        var go = new GameObject("Marker");
        go.AddComponent<BoxCollider>();
        var marker = go.AddComponent<clHapticCollisionReact>();
        marker.ignoreFirstContact = true;
        GameObject Drop(string tag)
        {
            var h = new GameObject("Rock") { tag = tag };
            h.AddComponent<SphereCollider>().radius = 0.2f;
            h.AddComponent<Rigidbody>();
            h.transform.position = new Vector3(0, 1.2f, 0);
            return h;
        }
        var early = Drop(clGameDefs.cTAG_HAZARD);
        // Half a second, still inside the span in which even a hazard is ignored.
        t.Step(30);
        Assert.False(marker.hasReactedToCollision);
        // A rock is removed before the next one falls, so that the next meets the marker and not
        // the old rock.
        Object.Destroy(early);
        // Brings the total to 70 frames, about 1.2 s. The first second is over by then, and the
        // marker has cleared ignoreFirstContact itself.
        t.Step(40);
        Assert.False(marker.ignoreFirstContact);
        var plain = Drop("Untagged");
        t.Step(40);
        Assert.False(marker.hasReactedToCollision);
        Object.Destroy(plain);
        Drop(clGameDefs.cTAG_HAZARD);
        t.Step(40);
        Assert.True(marker.hasReactedToCollision);
    }
}
