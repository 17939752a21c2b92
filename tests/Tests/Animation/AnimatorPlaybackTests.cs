/*
 * Pins down playback by stepping a host a known number of frames and comparing poses with values
 * worked out by hand from the curves. A step is 1/60 s, so 30 frames are half a second, and the
 * expected numbers all follow from that. Most tests build the small arm rig, attach a controller
 * made from inline clips and read the transforms; the interpolation and loop tests evaluate curves
 * directly, with no host. Changing the frame length or the keys of the shared clip would shift
 * nearly all the expected values.
 */
using System.Numerics;
using Platform;
using static Tests.Animation.AnimationFixtures;

namespace Tests.Animation;

/// <summary>Clips pose children at the right times; cross-fades blend; speed and time scale freeze; frame order.</summary>
public class AnimatorPlaybackTests
{
    /// <summary>
    /// The arm moves along x in the first second and along y in the second, so a pose tells the
    /// time: (1, 1) can only be 1.5 s. The hand turns for the full two seconds but finishes scaling
    /// after one.
    /// </summary>
    const string Slide = """
        { "length": 2, "loop": false, "interpolation": "Linear",
          "curves": [ { "path": "Arm", "position": [[0, 0,0,0], [1, 1,0,0], [2, 1,2,0]] },
                      { "path": "Arm/Hand", "rotation": [[0, 0,0,0], [2, 0,90,0]], "scale": [[0, 1,1,1], [1, 2,2,2]] } ] }
        """;

    /// <summary>
    /// The hand's offset of -1 is no curve's value, so a test can tell a kept rest pose from a
    /// channel reset to zero.
    /// </summary>
    static GameObject ArmRig() => Rig("Rig", ("Arm", Vector3.Zero), ("Arm/Hand", new Vector3(0, -1, 0)));

    /// <summary>
    /// Frames divided by 60 give the clip time: 90 frames are 1.5 s, half way from y = 0 to y = 2.
    /// The 200-frame case is 3.33 s, past the end at 2 s, so the last key must hold.
    /// </summary>
    [Theory]
    [InlineData(30, 0.5f, 0f)]     // half way to the first key
    [InlineData(60, 1f, 0f)]       // on the first key
    [InlineData(90, 1f, 1f)]
    [InlineData(120, 1f, 2f)]      // last key
    [InlineData(200, 1f, 2f)]      // held after the end of a clip that does not loop
    public void ClipMovesChildToItsKeysAtTheirTimes(int frames, float x, float y)
    {
        using var t = new TestHost();
        var rig = ArmRig();
        Animate(rig, Controller(("Slide", Clip(Slide))));
        t.Step(frames);
        AssertNear(new Vector3(x, y, 0), rig.transform.Find("Arm")!.localPosition);
    }

    /// <summary>
    /// At 1 s the rotation is half way through its two seconds, 45 of 90 degrees, while the scale
    /// has just reached its last key.
    /// </summary>
    [Fact]
    public void RotationAndScaleFollowTheirCurvesAndUntouchedChannelsKeepTheirRestPose()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var hand = rig.transform.Find("Arm/Hand")!;
        Animate(rig, Controller(("Slide", Clip(Slide))));
        t.Step(60);
        AssertNear(new Vector3(0, 45, 0), hand.localEulerAngles, 0.05f);
        AssertNear(new Vector3(2, 2, 2), hand.localScale);
        AssertNear(new Vector3(0, -1, 0), hand.localPosition);   // no position curve on the hand
    }

    /// <summary>
    /// Step is sampled at 0.9 s because it must still hold the earlier key just before the next
    /// one; a linear curve would already give 0.9 there.
    /// </summary>
    [Theory]
    [InlineData("Step", 0.9f, 0f)]
    [InlineData("Linear", 0.5f, 0.5f)]
    [InlineData("Smooth", 0.5f, 0.5f)]   // symmetric keys: the cubic passes the midpoint at half time
    [InlineData("Smooth", 1f, 1f)]
    public void InterpolationBetweenKeys(string mode, float seconds, float expected)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay as text.
        var clip = Clip($$"""{ "length": 1, "interpolation": "{{mode}}", "curves": [ { "path": "A", "position": [[0, 0,0,0], [1, 1,0,0]] } ] }""");
        Assert.Equal(expected, clip.curves[0].Evaluate(seconds, clip.length, false).X, 3);
    }

    [Fact]
    public void LoopingSmoothCurveIsContinuousAcrossTheLoopPoint()
    {
        // One wave through 0, 1, 0, -1 and back to 0, with equal first and last values, so a jump
        // in slope at the seam would come from the interpolation and not from the keys.
        var clip = Clip("""{ "length": 1, "loop": true, "curves": [ { "path": "A", "position": [[0, 0,0,0], [0.25, 1,0,0], [0.5, 0,0,0], [0.75, -1,0,0], [1, 0,0,0]] } ] }""");
        var c = clip.curves[0];
        // Slopes are measured over 0.001 s on each side of the seam; LocalTime wraps 1.001 to
        // 0.001, so the second one reads the start of the curve.
        float slopeBefore = (c.Evaluate(1f, 1f, true).X - c.Evaluate(clip.LocalTime(0.999f, true), 1f, true).X) / 0.001f;
        float slopeAfter = (c.Evaluate(clip.LocalTime(1.001f, true), 1f, true).X - c.Evaluate(0f, 1f, true).X) / 0.001f;
        Assert.Equal(slopeBefore, slopeAfter, 1);
        // Equal slopes alone would also pass if the curve went flat at both ends, so the wave must
        // be seen rising too.
        Assert.True(slopeAfter > 1f, "the wave rises through the loop point");
    }

    [Fact]
    public void CrossFadeBlendsPositionsAndRotationsOverItsDuration()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var arm = rig.transform.Find("Arm")!;
        // Both clips hold constant poses, so whatever the arm shows between them is the blend
        // weight alone, whichever time each clip has reached.
        var a = Clip("""{ "length": 2, "loop": true, "curves": [ { "path": "Arm", "position": [[0, 0,0,0], [2, 0,0,0]], "rotation": [[0, 0,0,0], [2, 0,0,0]] } ] }""");
        var b = Clip("""{ "length": 2, "loop": true, "curves": [ { "path": "Arm", "position": [[0, 1,0,0], [2, 1,0,0]], "rotation": [[0, 0,90,0], [2, 0,90,0]] } ] }""");
        var animator = Animate(rig, Controller(("A", a), ("B", b)));
        t.Step(6);
        animator.CrossFadeInFixedTime("B", 0.5f);
        t.Step(15);                                                  // 0.25 s of 0.5
        AssertNear(new Vector3(0.5f, 0, 0), arm.localPosition, 0.01f);
        AssertNear(new Vector3(0, 45, 0), arm.localEulerAngles, 1f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // One frame more than the remaining 15, so that 31/60 s is clearly past the 0.5 s fade and
        // rounding cannot leave it unfinished.
        t.Step(16);
        AssertNear(new Vector3(1, 0, 0), arm.localPosition);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.B"));

        // Duration in lengths of the current clip: 0.25 of 2 s is 0.5 s.
        animator.CrossFade("A", 0.25f);
        t.Step(15);
        AssertNear(new Vector3(0.5f, 0, 0), arm.localPosition, 0.01f);
        animator.CrossFade("A", 0.25f);                              // already fading there: no restart
        // A fade restarted by the second call would be only 0.27 s into its 0.5 s here, and the
        // arm would not yet be at zero.
        t.Step(16);
        AssertNear(Vector3.Zero, arm.localPosition);
    }

    /// <summary>
    /// The pose and the normalized time are compared exactly, since a frozen animator must not
    /// drift even slightly in 60 frames.
    /// </summary>
    [Fact]
    public void SpeedZeroFreezesThePoseAndTheClock()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var arm = rig.transform.Find("Arm")!;
        var animator = Animate(rig, Controller(("Slide", Clip(Slide))));
        t.Step(30);
        animator.speed = 0f;
        var frozen = arm.localPosition;
        float time = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        t.Step(60);
        Assert.Equal(frozen, arm.localPosition);
        Assert.Equal(time, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        animator.speed = 2f;
        // Half a second was played before the freeze and these 15 frames add another half,
        // reaching the key at 1 s where x is 1.
        t.Step(15);                                                  // 0.25 s at double speed
        AssertNear(new Vector3(1, 0, 0), arm.localPosition);
    }

    /// <summary>
    /// Half a second runs normally, then 30 frames pass at time scale zero: the game-time animator
    /// stays at x = 0.5, while the unscaled one goes on to 1 s and x = 1.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void TimeScaleZeroStopsGameTimeAnimatorsOnly(AnimatorUpdateMode mode, float expectedX)
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var animator = Animate(rig, Controller(("Slide", Clip(Slide))));
        animator.updateMode = mode;
        t.Step(30);
        t.World.Time.timeScale = 0f;
        t.Step(30);
        AssertNear(new Vector3(expectedX, 0, 0), rig.transform.Find("Arm")!.localPosition);
    }

    [Fact]
    public void PlayJumpsAndKeepsThePlaceOfTheStateAlreadyPlaying()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        // The entry state has no clip, so Slide starts only when Play asks for it.
        var animator = Animate(rig, Controller(("Idle", null), ("Slide", Clip(Slide))));
        t.Step();
        animator.Play("Slide", 0, 0.5f);                             // half way: 1 s into a 2 s clip
        t.Step();
        // One frame is 1/60 s, which is 1/120 of the two-second clip.
        Assert.Equal(0.5f + 1 / 120f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        animator.Play("Slide");                                      // same state, no time: keeps going
        // With the frame already stepped this makes 60, from 1 s to the end at 2 s. Had the second
        // Play restarted the clip, it would be at 59/60 s with y still 0.
        t.Step(59);
        AssertNear(new Vector3(1, 2, 0), rig.transform.Find("Arm")!.localPosition);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void StopPlaybackHoldsThePoseUntilTheNextPlay()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var arm = rig.transform.Find("Arm")!;
        var animator = Animate(rig, Controller(("Slide", Clip(Slide))));
        t.Step(30);
        animator.StopPlayback();
        t.Step(30);
        AssertNear(new Vector3(0.5f, 0, 0), arm.localPosition);
        // The explicit time 0 starts the clip over, so 60 frames reach 1 s and y stays 0; carrying
        // on from the held 0.5 s would give y = 1.
        animator.Play("Slide", 0, 0f);
        t.Step(60);
        AssertNear(new Vector3(1, 0, 0), arm.localPosition);
    }

    /// <summary>
    /// Samples the arm at two points of the same frame. The arm must be assigned before the first
    /// step, as both callbacks read it unchecked.
    /// </summary>
    sealed class PoseReader : Behaviour
    {
        public Transform? arm;
        public float inUpdate, inLate;
        protected override void Update() => inUpdate = arm!.localPosition.X;
        protected override void LateUpdate() => inLate = arm!.localPosition.X;
    }

    [Fact]
    public void PoseIsAppliedAfterUpdateAndBeforeLateUpdate()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var arm = rig.transform.Find("Arm")!;
        Animate(rig, Controller(("Slide", Clip(Slide))));
        var reader = new GameObject("reader").AddComponent<PoseReader>();
        reader.arm = arm;
        // Update should see 30/60 = 0.5 and LateUpdate 31/60, about 0.517; three decimals are
        // enough to tell the two frames apart.
        t.Step(31);
        Assert.Equal(30 / 60f, reader.inUpdate, 3);                  // last frame's pose
        Assert.Equal(31 / 60f, reader.inLate, 3);                    // this frame's pose
    }

    [Fact]
    public void DisabledOrInactiveAnimatorDoesNotAdvance()
    {
        using var t = new TestHost();
        var rig = ArmRig();
        var animator = Animate(rig, Controller(("Slide", Clip(Slide))));
        t.Step(30);
        animator.enabled = false;
        t.Step(30);
        // Enabled again before the rig is switched off, so the next 30 frames test inactivity by
        // itself.
        animator.enabled = true;
        rig.SetActive(false);
        t.Step(30);
        rig.SetActive(true);
        // Only the first 30 of 90 frames count: 0.5 s of 2 s is 0.25. It also shows that switching
        // the rig off and on does not reset the state's time.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }
}
