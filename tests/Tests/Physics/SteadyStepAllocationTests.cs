using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

/// <summary>Fixed steps in play allocate nothing, even in the steps where new contacts begin.</summary>
public class SteadyStepAllocationTests
{
    private const int Balls = 20;

    [Fact]
    public void Balls_landing_one_after_another_begin_their_contacts_without_allocating()
    {
        // The same scene once unmeasured, so every path a landing takes has run (and been compiled) before.
        Land(out _);
        long bytes = Land(out int landed);
        Assert.Equal(Balls, landed);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Balls hover over their own boxes and are sent down one at a time, a few frames apart, so the number of
    /// contacts in the world grows by one at a time to twenty while little else happens in any one step.
    /// </summary>
    /// <returns>The bytes this thread allocated from the first ball sent down until the last has landed.</returns>
    private static long Land(out int landed)
    {
        using var t = new TestHost();
        var balls = new List<Rigidbody>();
        var counters = new List<Landings>();
        for (int i = 0; i < Balls; i++)
        {
            Box("Box" + i, new Vector3(0f, -0.5f, i * 3f), new Vector3(1f, 1f, 1.5f));
            var ball = Ball("Ball" + i, new Vector3(0f, 1.5f, i * 3f));
            ball.useGravity = false;
            balls.Add(ball);
            counters.Add(ball.gameObject.AddComponent<Landings>());
        }
        Simulate(t, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ball in balls)
        {
            ball.velocity = new Vector3(0f, -4f, 0f);
            t.Step(6);
        }
        t.Step(30);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        landed = counters.Count(c => c.enters == 1);
        return bytes;
    }

    private sealed class Landings : Behaviour
    {
        public int enters;
        protected override void OnCollisionEnter(Collision collision) => enters++;
    }
}
