/*
 * Checks the path from template data to a moving object: a template is parsed from JSON or loaded
 * from the asset store, instantiated inside a TestHost, stepped some frames and then inspected.
 * Poses are read from the children's transforms, so a clip that loads but moves nothing fails too.
 * The log is searched last, because an error line written along the way must also fail the test.
 * The host is created first in each test and disposed at its end.
 */
using Platform;

namespace Tests.Animation;

/// <summary>Templates name controllers and clips as assets; the built object animates with no code.</summary>
public class AnimationTemplateTests
{
    /// <summary>
    /// The children's names are what the clip's curves look for; renaming Body or Button here would
    /// leave the animation with nothing to move.
    /// </summary>
    const string RemoteControl = """
        { "name": "RemoteControl",
          "components": [ { "type": "Animator", "runtimeAnimatorController": {"asset": "Animations/Controllers/RemoteControl"} } ],
          "children": [ { "name": "Body" }, { "name": "Button", "position": [0, 0.3, 0] } ] }
        """;

    /// <summary>
    /// The default clip is named apart from the extra list, and both end up in the component, which
    /// is why the test counts two clips.
    /// </summary>
    const string Chest = """
        { "name": "Chest",
          "components": [ { "type": "Animation", "clip": {"asset": "Animations/Props/PropPush"}, "clips": [{"asset": "Animations/Props/PropIdle"}] } ],
          "children": [ { "name": "Body" }, { "name": "Button", "position": [0, 0.3, 0] } ] }
        """;

    /// <summary>
    /// The state name carries its layer as a prefix, and no call to Play is made: the controller's
    /// entry state must start by itself.
    /// </summary>
    [Fact]
    public void AnimatorFromTemplateRunsItsControllersEntryState()
    {
        using var t = new TestHost();
        var go = Platform.Object.Instantiate(Template.Parse("Test/RemoteControl", RemoteControl));
        var animator = go.GetComponent<Animator>()!;
        Assert.NotNull(animator.runtimeAnimatorController);
        t.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.RemoteControlIdleAnimation"));
        // The template gives Body no scale, so a value other than 1 can come only from the running
        // clip.
        Assert.NotEqual(1f, go.transform.Find("Body")!.localScale.X);   // breathing
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void AnimationFromTemplatePlaysItsDefaultClipOnce()
    {
        using var t = new TestHost();
        var go = Platform.Object.Instantiate(Template.Parse("Test/Chest", Chest));
        var anim = go.GetComponent<Platform.Animation>()!;
        // Eight frames, about 0.13 s, land inside the push, with the button pressed below its rest
        // height of 0.3.
        t.Step(8);
        Assert.True(anim.IsPlaying("PropPush"));
        Assert.True(go.transform.Find("Button")!.localPosition.Y < 0.25f);
        // 68 frames in total, a little over a second, outlast the clip; still playing here would
        // mean it had looped.
        t.Step(60);
        Assert.False(anim.isPlaying);
        Assert.Equal(2, anim.GetClipCount());
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR"));
    }
}

/// <summary>The ready-made rigs under assets/Animations/Rigs carry every documented bone and animate without errors.</summary>
public class RigTemplateTests
{
    [Fact]
    public void HumanoidRigHasTheDocumentedBonesAndWalks()
    {
        using var t = new TestHost();
        var rig = Platform.Object.Instantiate(AssetStore.Load<Template>("Animations/Rigs/Humanoid")!);
        // Rest positions are compared exactly, so this loop must run before the first step, after
        // which the animator may have moved the bones.
        foreach (var (path, rest) in AnimationFixtures.HumanoidBones)
        {
            var bone = rig.transform.Find(path);
            Assert.True(bone != null, $"missing bone {path}");
            Assert.Equal(rest, bone!.localPosition);
        }
        var animator = rig.GetComponent<Animator>()!;
        // The tiny fade makes the walk take over almost at once, so nearly the whole measured
        // second is walking.
        animator.CrossFade("WalkFWD", 0.01f);
        var foot = rig.transform.Find("Hips/LegL/ShinL/FootL")!;
        // Starting from the opposite extremes lets the first sample set both bounds.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            minZ = MathF.Min(minZ, foot.position.Z);
            maxZ = MathF.Max(maxZ, foot.position.Z);
        }
        // The range is taken in world space over 60 frames, so it includes the swing of hip and
        // shin, not just the foot's own offset.
        Assert.True(maxZ - minZ > 0.5f, $"the left foot strides {maxZ - minZ:F2}");
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("WARNING"));
    }

    [Fact]
    public void PropRigIdlesAndPushes()
    {
        using var t = new TestHost();
        var rig = Platform.Object.Instantiate(AssetStore.Load<Template>("Animations/Rigs/Prop")!);
        var animator = rig.GetComponent<Animator>()!;
        // Lets the rig idle first, so the push interrupts a state that is already running.
        t.Step(10);
        animator.Play("RemoteControlPushAnimation");
        t.Step(9);
        Assert.True(rig.transform.Find("Button")!.localPosition.Y < 0.25f);
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("WARNING"));
    }
}
