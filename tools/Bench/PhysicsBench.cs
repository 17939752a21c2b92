using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D;
using Platform;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>
/// Our physics step (scene objects, components, transform sync, contact and trigger hooks) beside a bare 2D
/// world stepping the same bodies, in the same run: N balls resting on boxes, each ball inside a trigger.
/// The bare world does the same work a hand-written game on the engine would need for the same hooks: triggers
/// are ordinary fixtures whose contacts are switched off before solving (as ours are; the engine's sensors
/// re-test their overlaps with garbage every step), each fixture carries a handler object, a begin-contact
/// callback calls both sides' handlers, and after each step it walks its touching contacts and calls both sides'
/// stay handlers for every trigger contact, as ours delivers stays to both objects. Static bodies opt out of sweeps, rolling balls
/// are bullets, as ours set them up, and both run the time-of-impact pass only in steps where a swept body moves fast.
/// Three scenes: every ball kept awake; mostly asleep (sleep allowed, one ball in ten kept awake); balls swept
/// and rolling. Rounds of steps alternate between ours and the bare world; the ratio is the median of the
/// rounds' ratios, with the lowest and highest beside it.
/// Arguments: body counts (default 50 200 800).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 120f;
    private const int Warmup = 360, Rounds = 21, StepsPerRound = 60;
    private const double Target = 1.15;

    private enum Scene { Awake, MostlyAsleep, Rolling }

    public static int Run(string[] args)
    {
        var counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 50, 200, 800 };
        bool sleep = Settings.AllowSleep, ccd = Settings.ContinuousPhysics;
        int rc = 0;
        try
        {
            Settings.AllowSleep = false;
            // Untimed passes of every scene until the JIT has settled, so no scene is timed while code still tiers up.
            int passes = JitWarmup.UntilSettled(() =>
            {
                foreach (var scene in new[] { Scene.Awake, Scene.MostlyAsleep, Scene.Rolling }) Measure(counts[0], scene, print: false);
            });
            Console.WriteLine($"warm-up: {passes} untimed passes until the JIT settled ({JitWarmup.Compiled} methods compiled)");
            foreach (var scene in new[] { Scene.Awake, Scene.MostlyAsleep, Scene.Rolling })
            {
                Console.WriteLine(scene switch
                {
                    Scene.Awake => "balls discrete, resting, all kept awake",
                    Scene.MostlyAsleep => "balls discrete, resting, sleep allowed: nine in ten asleep",
                    _ => "balls swept (ContinuousDynamic) and rolling at 6 units/s: the time-of-impact pass runs every step",
                });
                Console.WriteLine("  bodies   ours ms/step   bare ms/step   ratio (lowest-highest)   ours B/step   bare B/step   asleep");
                foreach (int n in counts) if (!Measure(n, scene)) rc = 1;
            }
        }
        finally
        {
            Settings.AllowSleep = sleep;
            Settings.ContinuousPhysics = ccd;
        }
        return rc;
    }

    /// <returns>false when a scene with a target misses it.</returns>
    private static bool Measure(int n, Scene scene, bool print = true)
    {
        Settings.AllowSleep = scene == Scene.MostlyAsleep;
        bool bullets = scene == Scene.Rolling;
        using var host = new HeadlessHost();
        var world = host.World;
        var balls = BuildScene(n, bullets);
        var ours = world.Physics!;
        ours.Step(Dt); // takes the scene in
        var bare = new BarePhysicsWorld(n, bullets);
        if (scene == Scene.MostlyAsleep)
            for (int i = 0; i < n; i += 10) { balls[i].state!.body.SleepingAllowed = false; bare.balls[i].SleepingAllowed = false; }

        for (int i = 0; i < Warmup; i++) { ours.Step(Dt); bare.Step(Dt); }

        var ratios = new List<double>();
        long oursTicks = 0, bareTicks = 0, oursBytes = 0, bareBytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            // Interleaved rounds, in alternating order, so both see the same machine state.
            long ot = 0, bt = 0;
            if (r % 2 == 0) { ot = Time(() => ours.Step(Dt), ref oursBytes); bt = Time(() => bare.Step(Dt), ref bareBytes); }
            else { bt = Time(() => bare.Step(Dt), ref bareBytes); ot = Time(() => ours.Step(Dt), ref oursBytes); }
            oursTicks += ot; bareTicks += bt;
            ratios.Add(ot / (double)bt);
        }
        int steps = Rounds * StepsPerRound;
        double oursMs = oursTicks * 1000.0 / Stopwatch.Frequency / steps;
        double bareMs = bareTicks * 1000.0 / Stopwatch.Frequency / steps;
        var (med, lo, hi) = BenchTable.Spread(ratios);
        int asleep = balls.Count(b => b.IsSleeping());
        if (!print) return true;
        Console.WriteLine($"  {n,6}   {oursMs,12:F4}   {bareMs,12:F4}   {med,5:F2} ({lo:F2}-{hi:F2})          {oursBytes / (double)steps,11:F1}   {bareBytes / (double)steps,11:F1}   {asleep,6}");
        string what = scene switch { Scene.Awake => "awake", Scene.MostlyAsleep => "mostly asleep", _ => "swept, rolling" };
        bool? met = scene == Scene.Rolling ? null : med <= Target;
        BenchTable.Report("physics", $"{n} bodies {what}: ours / bare time per step", $"{med:F2}x ({lo:F2}-{hi:F2}); {oursMs:F3} vs {bareMs:F3} ms",
            scene == Scene.Rolling ? "" : $"<= {Target:F2}x", met);
        if (scene != Scene.Rolling || n == 800)
            BenchTable.Report("physics", $"{n} bodies {what}: bytes per step, ours / bare", $"{oursBytes / (double)steps:F1} / {bareBytes / (double)steps:F1}",
                scene == Scene.Rolling ? "" : "0 ours", scene == Scene.Rolling ? null : oursBytes == 0);
        return met != false;
    }

    private static long Time(Action step, ref long bytes)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < StepsPerRound; i++) step();
        long t = Stopwatch.GetTimestamp() - t0;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        return t;
    }

    /// <summary>Rows of boxes, one ball resting on each inside a trigger, ball and box with contact hooks.</summary>
    private static List<Rigidbody> BuildScene(int n, bool bullets)
    {
        var balls = new List<Rigidbody>(n);
        for (int i = 0; i < n; i++)
        {
            var (boxPos, ballPos) = Place(i, bullets);
            var box = new GameObject("Box" + i);
            box.transform.position = new Vector3(0f, boxPos.Y, boxPos.X);
            box.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, bullets ? BulletGround : 1.5f);
            // A trigger around each resting ball, so trigger-stay delivery runs every step too.
            var zone = box.AddComponent<SphereCollider>();
            zone.isTrigger = true;
            zone.center = new Vector3(0f, 1f, 0f);
            zone.radius = 1f;
            if (!bullets) box.AddComponent<ContactCounter>();
            var ball = new GameObject("Ball" + i);
            ball.transform.position = new Vector3(0f, ballPos.Y, ballPos.X);
            ball.AddComponent<SphereCollider>().radius = 0.5f;
            var rb = ball.AddComponent<Rigidbody>();
            if (bullets)
            {
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
                rb.drag = 0f; rb.angularDrag = 0f;
                rb.velocity = new Vector3(0f, 0f, Speed);
            }
            ball.AddComponent<ContactCounter>();
            balls.Add(rb);
        }
        return balls;
    }

    internal const float Speed = 6f, BulletGround = 200f;

    internal static (AVec2 box, AVec2 ball) Place(int i, bool bullets)
    {
        // Each ball on its own box: short boxes in rows, or one long lane per rolling ball.
        if (bullets) return (new AVec2(0f, i * 4f), new AVec2(-BulletGround * 0.4f, i * 4f + 1f));
        float x = (i % 40) * 3f, y = (i / 40) * 4f;
        return (new AVec2(x, y), new AVec2(x, y + 1.0f));
    }

    /// <summary>Counts contacts, so the step's hook delivery is part of what is measured.</summary>
    public sealed class ContactCounter : Behaviour
    {
        public int enters;
        public int stays;
        protected internal override void OnCollisionEnter(Collision collision) => enters++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }
}
