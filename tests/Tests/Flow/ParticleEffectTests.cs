/*
 * Builds particle effects, trails and a text particle from JSON templates, steps a test host and
 * checks when they emit, stop and remove themselves. Emitter writes the JSON of one particle
 * child, Effect wraps such children and the records pointing at them into an object with
 * clAutoDestructParticleSystem, and Trail builds an object with a line and clManualTrail. Expected
 * times are in game seconds at 60 frames a second, so end times are checked to within a frame or
 * two. The constructor and Dispose reset the class-wide state around the host, and the test
 * framework makes a new instance for each test case.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Flow;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestHost _t;

    public ParticleEffectTests()
    {
        // The reset comes before the host is created, so the host starts from the initial state.
        // Dispose works the other way round and resets once the host is gone.
        GameStateReset.All();
        _t = new TestHost();
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    /// <summary>
    /// The name is what a record's "ref" points at, so the two must match. The bool is spelled out
    /// because C# would print "True", which is not valid JSON.
    /// </summary>
    private static string Emitter(string name, float duration, float lifetime, float delay = 0f, bool loop = false) =>
        $"{{ \"name\": \"{name}\", \"components\": [ {{ \"type\": \"ParticleSystem\", \"duration\": {duration}, \"loop\": {(loop ? "true" : "false")}, " +
        $"\"startLifetime\": {lifetime}, \"startDelay\": {delay}, \"rateOverTime\": 20 }} ] }}";

    /// <summary>
    /// Both arguments are comma-separated JSON fragments placed inside arrays. The autoDestruct
    /// parameter is the one for the whole object: when false, emitters still stop on time but the
    /// object stays. The flag inside a record says whether that emitter is to be ended at all.
    /// </summary>
    private static GameObject Effect(string records, string children, bool autoDestruct = true) =>
        Platform.Object.Instantiate(Template.FromJson(
            $"{{ \"name\": \"FX\", \"components\": [ {{ \"type\": \"clAutoDestructParticleSystem\", \"autoDestruct\": {(autoDestruct ? "true" : "false")}, " +
            $"\"particles\": [ {records} ] }} ], \"children\": [ {children} ] }}"));

    /// <summary>Steps until the object is gone; returns the game time of the frame that removed it.</summary>
    private float StepUntilGone(GameObject go, int max = 1000)
    {
        for (int i = 0; i < max; i++)
        {
            float before = Time.time;
            _t.Step();
            // A destroyed platform object compares equal to null although the variable still holds
            // a reference.
            if (go == null) return Time.time;
            // Guards against frozen game time, in which an effect could never reach its end.
            Assert.True(Time.time > before);
        }
        Assert.Fail("the effect never removed itself");
        // Assert.Fail throws, so this line is there for the compiler.
        return 0;
    }

    [Fact]
    public void An_effect_removes_itself_at_the_end_of_the_first_frame_after_its_emitter_has_finished()
    {
        // Ten seconds pass first so that the creation time is not 0. An end time stored relative
        // to creation would then differ from the absolute one checked below.
        _t.Step(600);
        Assert.Equal(10f, Time.time, 2);
        var fx = Effect("{ \"particleSystem\": {\"ref\": \"A\"}, \"autoDestruct\": true }", Emitter("A", 1f, 0.5f));
        float created = Time.time;
        var rec = fx.GetComponent<clAutoDestructParticleSystem>()!.particles[0];
        // The end is an absolute game time: creation plus 1 s of duration plus 0.5 s of particle
        // lifetime.
        Assert.Equal(created + 1.5f, rec.estimatedAutoDestructLifeTime, 4);

        float lastAlive = created;
        for (int i = 0; i < 200 && fx != null; i++)
        {
            // Holds the time before the step, so after the loop it is the last moment at which the
            // effect still existed.
            lastAlive = Time.time;
            _t.Step();
        }
        Assert.True(fx == null);
        // Together these pin the removal to one frame: still alive at or before the end time, gone
        // after it, and at most one frame late.
        Assert.True(lastAlive <= created + 1.5f);
        Assert.True(Time.time > created + 1.5f);
        Assert.True(Time.time - created - 1.5f <= 1f / 60f + 1e-4f);
    }

    [Fact]
    public void With_two_emitters_the_effect_waits_for_the_later_one_and_stops_the_earlier_one_on_time()
    {
        // The short emitter ends at 0.5 + 0.2 = 0.7 s and the long one at 0.5 delay + 1 + 0.5 =
        // 2.0 s. Both loop, so they would not stop emitting unless the effect stopped them.
        var fx = Effect("{ \"particleSystem\": {\"ref\": \"Short\"}, \"autoDestruct\": true }, { \"particleSystem\": {\"ref\": \"Long\"}, \"autoDestruct\": true }",
            Emitter("Short", 0.5f, 0.2f, loop: true) + "," + Emitter("Long", 1f, 0.5f, delay: 0.5f, loop: true));
        var shortPs = fx.transform.Find("Short")!.GetComponent<ParticleSystem>()!;
        float start = Time.time;
        _t.Step(48); // 0.8 s: past the short one's 0.7 s
        Assert.False(shortPs.emissionEnabled);
        Assert.True(fx.transform.Find("Long")!.GetComponent<ParticleSystem>()!.emissionEnabled);
        Assert.True(fx != null);
        float gone = StepUntilGone(fx);
        Assert.InRange(gone - start, 2.0f, 2.0f + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void Without_auto_destruct_the_emitters_stop_but_the_object_stays()
    {
        var fx = Effect("{ \"particleSystem\": {\"ref\": \"A\"}, \"autoDestruct\": true }", Emitter("A", 0.2f, 0.1f, loop: true), autoDestruct: false);
        // One second is well past the emitter's end at 0.2 + 0.1 = 0.3 s.
        _t.Step(60);
        Assert.True(fx != null);
        Assert.False(fx.transform.Find("A")!.GetComponent<ParticleSystem>()!.emissionEnabled);
    }

    [Fact]
    public void A_looping_emitter_not_marked_auto_destruct_keeps_the_effect_alive()
    {
        var fx = Effect("{ \"particleSystem\": {\"ref\": \"A\"}, \"autoDestruct\": false }", Emitter("A", 0.2f, 0.1f, loop: true));
        // Five seconds against an emitter that would have ended at 0.3 s had its record been
        // marked.
        _t.Step(300);
        Assert.True(fx != null);
        Assert.True(fx.transform.Find("A")!.GetComponent<ParticleSystem>()!.emissionEnabled);
    }

    [Fact]
    public void A_record_without_an_emitter_is_logged_once_and_an_empty_effect_goes_after_its_first_frame()
    {
        var fx = Effect("{ \"autoDestruct\": true }", "");
        // The warning comes while the object is being built, before any frame. The same count
        // after the step shows it is not repeated.
        Assert.Equal(1, _t.Log.Count("Warning: No Particle System Attached! System Disabled."));
        _t.Step();
        Assert.True(fx == null);
        Assert.Equal(1, _t.Log.Count("Warning: No Particle System Attached! System Disabled."));
    }

    [Fact]
    public void An_emitter_destroyed_from_outside_counts_as_ended()
    {
        // Looping and unmarked, this emitter would keep the effect alive for good, so the removal
        // can come only from its destruction.
        var fx = Effect("{ \"particleSystem\": {\"ref\": \"A\"}, \"autoDestruct\": false }", Emitter("A", 1f, 1f, loop: true));
        _t.Step();
        Platform.Object.Destroy(fx.transform.Find("A")!.gameObject);
        _t.Step(2);
        Assert.True(fx == null);
    }

    [Theory]
    [InlineData("Flash")]
    [InlineData("Boom")]
    [InlineData("ConfettiCelebration")]
    [InlineData("MelleeHit")]
    public void The_game_s_effects_build_cleanly_emit_and_remove_themselves(string name)
    {
        var t = AssetStore.Load<Template>(clGameDefs.cPREFAB_PARTICLE_PATH + name);
        Assert.NotNull(t);
        var fx = Platform.Object.Instantiate(t!, new Vector3(0, 2, 0), Quaternion.Identity);
        // Checked before the first frame, so any message here comes from loading or building the
        // effect.
        Assert.DoesNotContain(_t.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("Warning"));
        var ad = fx.GetComponent<clAutoDestructParticleSystem>()!;
        Assert.NotEmpty(ad.particles);
        Assert.All(ad.particles, p => Assert.NotNull(p.particleSystem));
        _t.Step(3);
        Assert.True(fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 0, "nothing was emitted");
        float gone = StepUntilGone(fx, 60 * 5);
        // The limit is compared with the host's own clock. That works because a new host starts at
        // 0 and the effect is created before the first step.
        Assert.True(gone < 4.5f, "an effect should be over within a few seconds");
    }

    /// <summary>
    /// The offset is the distance between neighbouring points, and the axis is an index into the
    /// object's own directions: 2 is forward, 1 is up.
    /// </summary>
    private clManualTrail Trail(int points, float offset, float lag, int axis = 2)
    {
        var go = Platform.Object.Instantiate(Template.FromJson(
            "{ \"name\": \"Prop\", \"components\": [ { \"type\": \"LineRenderer\" }, " +
            $"{{ \"type\": \"clManualTrail\", \"trailResolution\": {points}, \"offset\": {offset}, \"lagTime\": {lag}, \"localDirectionToUse\": {axis} }} ] }}"));
        // Moved before the first frame, so the trail is laid out from here and not from the
        // origin.
        go.transform.position = new Vector3(0, 1, 3);
        return go.GetComponent<clManualTrail>()!;
    }

    [Fact]
    public void A_trail_starts_straight_along_the_axis_and_its_points_catch_up_with_a_lag()
    {
        var trail = Trail(5, 0.5f, 0.1f);
        _t.Step();
        var line = trail.GetComponent<LineRenderer>()!;
        Assert.Equal(5, line.positionCount);
        // Point i lies i offsets along z from the object, so point 4 is at 3 + 0.5 * 4 = 5.
        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(new Vector3(0, 1, 3 + 0.5f * i), line.GetPosition(i)) < 1e-4f, $"point {i}");

        trail.transform.position = new Vector3(0, 3, 3);
        _t.Step();
        // The first point sits on the object at once, while the later ones lag further the further
        // they are down the line.
        Assert.Equal(new Vector3(0, 3, 3), line.GetPosition(0));
        Assert.InRange(line.GetPosition(1).Y, 1.01f, 2.9f); // on its way, not there
        Assert.True(line.GetPosition(4).Y < line.GetPosition(1).Y);

        // Two seconds are twenty times the lag, enough for the points to come within 0.01 of their
        // places.
        _t.Step(120);
        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(new Vector3(0, 3, 3 + 0.5f * i), line.GetPosition(i)) < 1e-2f, $"point {i} settled");
    }

    [Fact]
    public void A_trail_follows_the_object_s_own_axis()
    {
        var trail = Trail(3, 1f, 0.1f, axis: 1);
        trail.transform.rotation = Euler.ToQuaternion(new Vector3(90, 0, 0)); // up turns to forward
        _t.Step();
        // Two offsets of 1 along the turned axis put the last point at z = 3 + 2 = 5, with the
        // height unchanged.
        var p = trail.GetComponent<LineRenderer>()!.GetPosition(2);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 5), p) < 1e-3f, p.ToString());
    }

    [Fact]
    public void An_invalid_trail_axis_is_logged_every_time_it_is_read()
    {
        // Declared before the trail exists, because the bad axis is reported as an error as soon
        // as it is read.
        _t.ExpectErrors("localDirectionToUse");
        var trail = Trail(3, 0.5f, 0.1f, axis: 7);
        _t.Step(3);
        Assert.True(_t.Log.Count("The variable 'localDirectionToUse' on the 'ManualTrail' script, located on object Prop, was somehow invalid. Please investigate!") >= 3);
        // An invalid axis gives no direction, so even the last point stays on the object.
        Assert.Equal(trail.transform.position, trail.GetComponent<LineRenderer>()!.GetPosition(2));
    }

    [Fact]
    public void A_text_particle_shows_fades_out_at_two_and_a_half_seconds_and_is_gone_at_four_and_a_half()
    {
        var go = Platform.Object.Instantiate(Template.FromJson(
            "{ \"name\": \"Text\", \"components\": [ { \"type\": \"TextMesh\", \"text\": \"\" }, " +
            "{ \"type\": \"clMenuColorFader\", \"interpolationTime\": 0.5, \"textObject\": {\"ref\": \"\"} }, " +
            "{ \"type\": \"clTextParticle\", \"txtText\": {\"ref\": \"\"}, \"colorFader\": {\"ref\": \"\"} } ] }"));
        var tp = go.GetComponent<clTextParticle>()!;
        var text = go.GetComponent<TextMesh>()!;
        // Half a second without activation shows that the particle's clock does not start at
        // creation.
        _t.Step(30);
        Assert.Equal(clTextParticle.STATE_IDLE, tp.currentState); // waits until activated
        Assert.True(go != null);

        tp.ActivateWithText("+25");
        Assert.Equal("+25", text.text);
        float t0 = Time.time;
        _t.Step(60);
        Assert.Equal(1f, text.color.a, 3);
        while (!tp.hasfadedOut) _t.Step();
        Assert.InRange(Time.time - t0, 2.5f - 1e-3f, 2.5f + 1f / 60f + 1e-3f);
        // 45 frames are 0.75 s, longer than the colour fader's interpolation time of 0.5 s, so the
        // text must be transparent by then.
        _t.Step(45);
        Assert.True(text.color.a < 0.01f);
        float gone = StepUntilGone(go);
        // The total is counted from activation: the fade-out at 2.5 s and the removal two seconds
        // later, with two frames of slack.
        Assert.InRange(gone - t0, 4.5f - 1e-3f, 4.5f + 2f / 60f);
    }
}
