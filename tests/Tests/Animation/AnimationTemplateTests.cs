using Platform;

namespace Tests.Animation;

/// <summary>Templates name controllers and clips as assets; the built object animates with no code.</summary>
public class AnimationTemplateTests
{
    const string RemoteControl = """
        { "name": "RemoteControl",
          "components": [ { "type": "Animator", "runtimeAnimatorController": {"asset": "Animations/Controllers/RemoteControl"} } ],
          "children": [ { "name": "Body" }, { "name": "Button", "position": [0, 0.3, 0] } ] }
        """;

    const string Chest = """
        { "name": "Chest",
          "components": [ { "type": "Animation", "clip": {"asset": "Animations/Props/PropPush"}, "clips": [{"asset": "Animations/Props/PropIdle"}] } ],
          "children": [ { "name": "Body" }, { "name": "Button", "position": [0, 0.3, 0] } ] }
        """;

    [Fact]
    public void AnimatorFromTemplateRunsItsControllersEntryState()
    {
        using var t = new TestHost();
        var go = Platform.Object.Instantiate(Template.Parse("Test/RemoteControl", RemoteControl));
        var animator = go.GetComponent<Animator>()!;
        Assert.NotNull(animator.runtimeAnimatorController);
        t.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.RemoteControlIdleAnimation"));
        Assert.NotEqual(1f, go.transform.Find("Body")!.localScale.X);   // breathing
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void AnimationFromTemplatePlaysItsDefaultClipOnce()
    {
        using var t = new TestHost();
        var go = Platform.Object.Instantiate(Template.Parse("Test/Chest", Chest));
        var anim = go.GetComponent<Platform.Animation>()!;
        t.Step(8);
        Assert.True(anim.IsPlaying("PropPush"));
        Assert.True(go.transform.Find("Button")!.localPosition.Y < 0.25f);
        t.Step(60);
        Assert.False(anim.isPlaying);
        Assert.Equal(2, anim.GetClipCount());
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR"));
    }
}
