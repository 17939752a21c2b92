/*
 * Plays the shipped controllers on the fixture rigs and inspects the shipped clips directly. The
 * playing tests start a state by name or hash, step the host far enough for the pose to settle,
 * and judge the result by the positions of head, hips or button. The clip test needs no host: it
 * loads each listed clip and checks its curve paths, key times and loop ends.
 */
using System.Numerics;
using Platform;
using static Tests.Animation.AnimationFixtures;

namespace Tests.Animation;

/// <summary>The clips and controllers under assets/Animations fit the documented rigs and the names the game plays.</summary>
public class ShippedAnimationTests
{
    /// <summary>
    /// Full state paths, because the test hashes each string as it stands and also passes it to
    /// IsName. A state renamed in the controller has to be renamed here.
    /// </summary>
    public static TheoryData<string> ZombieStates => new()
    {
        "Base Layer.StandIdle", "Base Layer.MOB_Stand_Relaxed_Fgt_v1_IP", "Base Layer.RunForward", "Base Layer.WalkFWD",
        "Base Layer.Falling", "Base Layer.MOB_Stand_Relaxed_Death_B_IP", "Base Layer.MOB_Stand_Relaxed_Death_F_IP",
        "Base Layer.MOB_Stand_Relaxed_Death_L_IP", "Base Layer.MOB_Stand_Relaxed_Death_R_IP",
        "Base Layer.MOB_Stand_Relaxed_Conv_v2_IP", "Base Layer.MOB_Stand_Relaxed_Conv_v3_IP", "Base Layer.StandIdleLook",
    };

    [Theory]
    [MemberData(nameof(ZombieStates))]
    public void EveryZombieStatePlaysOnTheHumanoidRigWithoutErrors(string state)
    {
        using var t = new TestHost();
        var zombie = Humanoid();
        var animator = Animate(zombie, AssetStore.Load<AnimatorController>("Animations/Controllers/Zombie")!);
        // The 0.01 s fade is shorter than one 1/60 s step, so practically all of the 90 steps (1.5
        // s) show the requested state alone.
        animator.CrossFade(Animator.StringToHash(state), 0.01f);
        t.Step(90);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Warnings count too. A curve whose bone is missing from the rig is logged as an error, so
        // this also proves that the clip's paths fit.
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("WARNING"));
        // Still a body: the head stays above the hips unless the figure has fallen over.
        var head = zombie.transform.Find("Hips/Spine/Chest/Head")!.position;
        var hips = zombie.transform.Find("Hips")!.position;
        // World heights decide the pose. Upright states need the head more than 0.4 above the
        // hips; death states need the hips below 0.3 and the head within 0.35 of their height, so
        // lying with the head slightly higher or lower passes.
        if (!state.Contains("Death")) Assert.True(head.Y > hips.Y + 0.4f, $"{state}: head {head}, hips {hips}");
        else Assert.True(hips.Y < 0.3f && MathF.Abs(head.Y - hips.Y) < 0.35f, $"{state}: lies down (head {head}, hips {hips})");
    }

    /// <summary>
    /// x and z give the sign of the direction in which the head must end up, with 0 for the axis it
    /// should stay close to: F falls toward +Z, L toward -X.
    /// </summary>
    [Theory]
    [InlineData("MOB_Stand_Relaxed_Death_F_IP", 0, 1)]
    [InlineData("MOB_Stand_Relaxed_Death_B_IP", 0, -1)]
    [InlineData("MOB_Stand_Relaxed_Death_L_IP", -1, 0)]
    [InlineData("MOB_Stand_Relaxed_Death_R_IP", 1, 0)]
    public void DeathsFallTheirWay(string state, int x, int z)
    {
        using var t = new TestHost();
        var zombie = Humanoid();
        var animator = Animate(zombie, AssetStore.Load<AnimatorController>("Animations/Controllers/Zombie")!);
        animator.Play(state);
        t.Step(90);
        var head = zombie.transform.Find("Hips/Spine/Chest/Head")!.position;
        // Multiplying by the expected sign lets one comparison serve both directions: with x = -1,
        // a head at X = -0.8 gives 0.8 and passes. With x = 0 the product is 0, so only the second
        // half can succeed, and it wants the head within 0.3 of the centre line.
        Assert.True(head.X * x > 0.5f || (x == 0 && MathF.Abs(head.X) < 0.3f), $"head {head}");
        Assert.True(head.Z * z > 0.5f || (z == 0 && MathF.Abs(head.Z) < 0.3f), $"head {head}");
    }

    [Fact]
    public void LoopingClipsEndOnTheirFirstPose()
    {
        foreach (var path in AssetStore.List<AnimationClip>("Animations/Humanoid").Concat(AssetStore.List<AnimationClip>("Animations/Props")))
        {
            var clip = AssetStore.Load<AnimationClip>(path)!;
            foreach (var c in clip.curves)
            {
                var bone = AnimationFixtures.HumanoidBones.Any(b => b.path == c.path) || c.path is "Body" or "Button";
                Assert.True(bone, $"{path}: \"{c.path}\" is not a documented bone");
                // Keys at 0 and at the clip's length make each curve span the whole clip, so no
                // bone is left without data at either end.
                Assert.Equal(0f, c.KeyTime(0));
                Assert.Equal(clip.length, c.KeyTime(c.keyCount - 1), 4);
                // A loop jumps from the last key to the first, so any difference would show as a
                // jerk. One-shot clips may end in another pose.
                if (clip.isLooping) Assert.True(Vector3.Distance(c.KeyValue(0), c.KeyValue(c.keyCount - 1)) < 1e-4f, $"{path}: {c.path} {c.property} does not loop");
            }
        }
    }

    [Fact]
    public void RemoteControlPlaysIdleThenPush()
    {
        using var t = new TestHost();
        var prop = Prop();
        var animator = Animate(prop, AssetStore.Load<AnimatorController>("Animations/Controllers/RemoteControl")!);
        animator.Play(Animator.StringToHash("Base Layer.RemoteControlIdleAnimation"));
        t.Step(30);
        animator.Play(Animator.StringToHash("Base Layer.RemoteControlPushAnimation"));
        // Nine steps, 0.15 s, catch the button while it is pressed in; 60 more let the push
        // finish, after which it must be back at Y = 0.3.
        t.Step(9);
        Assert.True(prop.transform.Find("Button")!.localPosition.Y < 0.25f);
        t.Step(60);
        AssertNear(new Vector3(0, 0.3f, 0), prop.transform.Find("Button")!.localPosition);
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR"));
    }
}
