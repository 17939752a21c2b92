/*
 * Checks the Animation component, which plays clips by name without a controller. Each test adds
 * it to a small rig with one Lid child, assigns its clips before the first step, and then compares
 * isPlaying, IsPlaying and the pose of the Lid after a counted number of 1/60 s steps.
 */
using System.Numerics;
using Platform;
using static Tests.Animation.AnimationFixtures;

namespace Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>
    /// Turns the Lid from 0 to 90 degrees about X in half a second. The doubled dollar sign leaves
    /// single braces as JSON text, and the bool is spelled out because C# would format it as "True"
    /// or "False", which JSON rejects.
    /// </summary>
    static AnimationClip Named(string name, bool loop) => Clip(
        $$"""{ "length": 0.5, "loop": {{(loop ? "true" : "false")}}, "interpolation": "Linear", "curves": [ { "path": "Lid", "rotation": [[0, 0,0,0], [0.5, 90,0,0]] } ] }""", name);

    [Fact]
    public void PlaysClipsByNameAndStopsAOneShotOnItsLastPose()
    {
        using var t = new TestHost();
        t.ExpectErrors("no clip \"Close\"");
        var go = Rig("Chest", ("Lid", Vector3.Zero));
        var anim = go.AddComponent<Platform.Animation>();
        anim.clip = Named("Open", false);
        anim.clips = new[] { Named("Wobble", true) };
        t.Step();                                                   // plays its default clip automatically
        Assert.True(anim.isPlaying && anim.IsPlaying("Open"));
        // With the step above this makes 41 steps, about 0.68 s, so the 0.5 s one-shot has ended
        // and must hold 90 degrees.
        t.Step(40);
        Assert.False(anim.isPlaying);
        AssertNear(new Vector3(90, 0, 0), go.transform.Find("Lid")!.localEulerAngles, 0.1f);

        Assert.True(anim.Play("Wobble"));
        t.Step(60);
        Assert.True(anim.IsPlaying("Wobble"));
        // The default clip counts along with the one in the array.
        Assert.Equal(2, anim.GetClipCount());

        // An unknown name returns false and logs, but must not interrupt the clip that is playing.
        Assert.False(anim.Play("Close"));
        Assert.True(t.Log.Contains("ERROR: Animation on \"Chest\": no clip \"Close\""));
        Assert.True(anim.IsPlaying("Wobble"));
    }

    [Fact]
    public void CrossFadeBlendsTowardTheNewClip()
    {
        using var t = new TestHost();
        var go = Rig("Box", ("Lid", Vector3.Zero));
        var anim = go.AddComponent<Platform.Animation>();
        anim.playAutomatically = false;
        // Both clips hold a constant position, at Y = 0 and Y = 2, so the height of the Lid is
        // simply twice the weight of the new clip.
        anim.clips = new[]
        {
            Clip("""{ "length": 1, "loop": true, "curves": [ { "path": "Lid", "position": [[0, 0,0,0], [1, 0,0,0]] } ] }""", "Down"),
            Clip("""{ "length": 1, "loop": true, "curves": [ { "path": "Lid", "position": [[0, 0,2,0], [1, 0,2,0]] } ] }""", "Up"),
        };
        t.Step();
        anim.Play("Down");
        t.Step(5);
        anim.CrossFade("Up", 0.5f);
        // Fifteen steps are 0.25 s, half of the 0.5 s fade: weight 0.5, so Y = 1. Twenty more pass
        // its end.
        t.Step(15);
        AssertNear(new Vector3(0, 1, 0), go.transform.Find("Lid")!.localPosition, 0.01f);
        t.Step(20);
        AssertNear(new Vector3(0, 2, 0), go.transform.Find("Lid")!.localPosition);
        Assert.True(anim.IsPlaying("Up") && !anim.IsPlaying("Down"));
    }
}
