/*
 * Steps a test world 30 frames at a given frame length and checks that the game clock and the
 * FixedUpdate calls cover the same span of time, also when long frames are capped.
 */
using Platform;

namespace Tests.Core;

public class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]     // at 0.1 s frames the timers ran 1.0 s while the physics moved 0.67 s
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 1f / 3f)]  // beyond the cap both slow down together
    public void GameTimeAndPhysicsTimeAgreeOnSlowFrames(float frame, float perFrame)
    {
        using var t = new TestHost(new HostOptions { FrameTime = frame });
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        t.Step(); // Start
        // Both baselines are read after the same warm-up step, so the step count and the clock
        // cover the same 30 frames.
        int before = counter.steps;
        float t0 = t.World.Time.time;
        const int frames = 30;
        t.Step(frames);
        float gameTime = t.World.Time.time - t0;
        float physicsTime = (counter.steps - before) * t.World.Time.fixedDeltaTime;
        Assert.Equal(frames * perFrame, gameTime, 3);
        // One fixed step of difference is allowed because a remainder shorter than a step waits
        // for a later frame; 1e-4 absorbs float rounding.
        Assert.True(Math.Abs(gameTime - physicsTime) <= t.World.Time.fixedDeltaTime + 1e-4f,
            $"game time {gameTime:0.000} s, physics time {physicsTime:0.000} s");
    }
}
