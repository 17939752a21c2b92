/*
 * Drives particle systems frame by frame and compares counts and states with what the settings
 * predict. Make builds a system whose settings are in place before it becomes active, and Step(n)
 * then advances n sixtieths of a second. Emission tests use lifetimes long enough that the count
 * equals what was emitted, while others shorten the lifetime to watch particles die. The rest
 * cover stop, pause and play, the module wrappers, curves over lifetime, and binding from a
 * template.
 */
using Platform;

namespace Tests.Rendering;

/// <summary>Particles simulate in the headless host (60 frames per second), with no GPU.</summary>
public class ParticleSystemTests
{
    /// <summary>
    /// Activation can start playback, so setup runs while the object is inactive; otherwise the
    /// system could wake with default settings.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateOverTimeEmitsThatManyPerSecond()
    {
        using var t = new TestHost();
        var ps = Make(p => { p.rateOverTime = 30; p.startLifetime = 10; p.duration = 5; });
        t.Step(60);
        // One particle of slack either way allows for rounding in the per-frame accumulation; the
        // 10 s lifetime means none has died.
        Assert.InRange(ps.particleCount, 29, 31);
        t.Step(60);
        Assert.InRange(ps.particleCount, 59, 61);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndRepeatWhenLooping()
    {
        using var t = new TestHost();
        var ps = Make(p =>
        {
            p.rateOverTime = 0; p.startLifetime = 100; p.duration = 1; p.loop = true;
            // The second burst emits 5 at 0.5 s and 5 more 0.1 s later. With nothing dying, the
            // running count goes 20, 25, 30, then 50 once the next loop repeats the first burst.
            p.bursts = new[] { new ParticleSystemBurst(0f, 20), new ParticleSystemBurst(0.5f, 5, 2, 0.1f) };
        });
        t.Step();
        Assert.Equal(20, ps.particleCount);
        t.Step(29);                // up to t = 0.5
        Assert.Equal(25, ps.particleCount);
        t.Step(10);                // past 0.6: the second cycle of the second burst
        Assert.Equal(30, ps.particleCount);
        // 65 frames in all, about 1.08 s: past the 1 s loop point but short of the next 0.5 s
        // burst.
        t.Step(25);                // into the next loop: the time-0 burst again
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndAOneShotEffectEnds()
    {
        using var t = new TestHost();
        var ps = Make(p =>
        {
            p.loop = false; p.duration = 1f; p.startLifetime = 0.5f; p.rateOverTime = 0;
            p.bursts = new[] { new ParticleSystemBurst(0f, 12) };
        });
        t.Step();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.IsAlive());
        t.Step(31);                // 0.53 s: all dead, but the cycle still runs
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.IsAlive());
        // 67 frames, about 1.12 s. With looping off, the system ends only when its duration is
        // over and no particle is left.
        t.Step(35);                // past duration 1 s
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void StartDelayHoldsEmissionBack()
    {
        using var t = new TestHost();
        var ps = Make(p => { p.startDelay = 0.5f; p.rateOverTime = 60; p.startLifetime = 5; });
        // 29 frames are 0.48 s, just short of the delay. After 60 frames emission has run for half
        // a second, and 60 a second gives about 30.
        t.Step(29);
        Assert.Equal(0, ps.particleCount);
        t.Step(31);
        Assert.InRange(ps.particleCount, 29, 31);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesLiveOn_ClearAndPauseWork()
    {
        using var t = new TestHost();
        var ps = Make(p => { p.rateOverTime = 60; p.startLifetime = 1; });
        t.Step(30);
        int n = ps.particleCount;
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped);          // particles are still out
        t.Step();
        Assert.True(ps.particleCount <= n && ps.particleCount > 0);
        Assert.True(ps.IsAlive());
        ps.Pause();
        int paused = ps.particleCount;
        // Two seconds is twice the particles' lifetime, so an unchanged count shows that pausing
        // stops their ageing too.
        t.Step(120);
        Assert.Equal(paused, ps.particleCount);
        ps.Play();               // resumes from the pause
        // The count reaches 0, so resuming let the old particles run out without restarting the
        // emission that Stop had ended. The next Play, on a finished system, does emit again.
        t.Step(70);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        ps.Play();
        t.Step(10);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void EmitWorksWithoutPlayingAndThePoolCapsTheCount()
    {
        using var t = new TestHost();
        var ps = Make(p => { p.playOnAwake = false; p.maxParticles = 50; p.startLifetime = 10; });
        t.Step(30);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Emit(30);
        ps.Emit(30);
        // 60 were requested, but maxParticles holds the pool at 50.
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void EmissionModuleSwitchesEmissionOff()
    {
        using var t = new TestHost();
        var ps = Make(p => { p.rateOverTime = 60; p.startLifetime = 10; });
        t.Step(10);
        // The module is held in a local, yet setting it changes the system itself; main below
        // writes through to duration in the same way.
        var em = ps.emission;
        em.enabled = false;
        int n = ps.particleCount;
        t.Step(30);
        Assert.Equal(n, ps.particleCount);
        var main = ps.main;
        main.duration = 2f;
        Assert.Equal(2f, ps.duration);
    }

    [Fact]
    public void GravityAndOverLifetimeShapeTheParticles()
    {
        using var t = new TestHost();
        var ps = Make(p =>
        {
            // No start speed and no shape, so gravity alone moves the particle from the origin.
            p.rateOverTime = 0; p.startSpeed = 0; p.gravityModifier = 1; p.startLifetime = 2; p.startSize = 2; p.shapeEnabled = false;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.colorOverLifetime = new Gradient { alphaKeys = new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) } };
        });
        ps.Emit(1);
        t.Step(60);                // 1 s of free fall
        var p0 = ps.particles[0];
        // After 1 s the fall is half of 9.81, about 4.9; the range leaves room for the error of
        // stepping in frames.
        Assert.InRange(ps.WorldPosition(p0).Y, -5.2f, -4.6f);
        // Halfway through its 2 s life the size curve reads 0.5, so a start size of 2 becomes 1;
        // alpha has likewise faded to half.
        Assert.InRange(ps.CurrentSize(p0), 0.95f, 1.05f);
        Assert.InRange(ps.CurrentColor(p0).a, 0.45f, 0.55f);
    }

    [Fact]
    public void TemplateFieldsBindFlat()
    {
        using var t = new TestHost();
        // Settings sit directly on the component instead of inside module objects, enums are given
        // by name, and the gradient and curve as lists of keys.
        var tpl = Template.FromJson("""
        { "name": "Fx", "components": [ { "type": "ParticleSystem", "duration": 1, "loop": false, "startLifetime": 0.5,
            "rateOverTime": 0, "bursts": [{"time": 0, "count": 7, "cycleCount": 1}], "shapeType": "Sphere",
            "simulationSpace": "World", "sortingLayerName": "Effects",
            "colorOverLifetime": {"alphaKeys": [{"alpha": 1, "time": 0}, {"alpha": 0, "time": 1}]},
            "sizeOverLifetime": {"keys": [{"time": 0, "value": 1}, {"time": 1, "value": 0}]} } ] }
        """);
        var go = Platform.Object.Instantiate(tpl);
        var ps = go.GetComponent<ParticleSystem>()!;
        Assert.False(t.Log.Contains("ERROR"), string.Join("\n", t.Log.Lines));
        Assert.Equal(ParticleSystemShapeType.Sphere, ps.shapeType);
        Assert.Equal("Effects", ps.sortingLayerName);
        t.Step();
        // The time-0 burst fires in the first frame, so a count of 7 shows the nested burst values
        // were bound as well.
        Assert.Equal(7, ps.particleCount);
    }
}
