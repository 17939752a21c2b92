using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using Platform;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Bench;

/// <summary>
/// Our physics step (scene objects, components, transform sync, contact hooks) beside a bare 2D world
/// stepping the same bodies, in the same run: N balls resting on boxes, kept awake so every body is worked
/// each step. Prints the time per step, the ratio, and managed bytes allocated per step by each. The bare world
/// uses the engine's own sensors for the triggers and its own sweep settings (static bodies opted out of sweeps,
/// rolling balls as bullets), as a hand-written game on the engine would.
/// Arguments: body counts (default 50 200 800).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 120f;
    private const int Warmup = 240, Rounds = 10, StepsPerRound = 60;

    public static int Run(string[] args)
    {
        var counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : new[] { 50, 200, 800 };
        bool sleep = Settings.AllowSleep, ccd = Settings.ContinuousPhysics;
        try
        {
            Settings.AllowSleep = false;
            Measure(counts[0], false, print: false); // let the JIT settle before anything is timed
            foreach (bool bullets in new[] { false, true })
            {
                Console.WriteLine(bullets
                    ? "balls swept (ContinuousDynamic) and rolling at 6 units/s: the time-of-impact pass runs every step"
                    : "balls discrete, resting (kept awake)");
                Console.WriteLine("  bodies   ours ms/step   bare ms/step   ratio   ours B/step   bare B/step");
                foreach (int n in counts) Measure(n, bullets);
            }
        }
        finally
        {
            Settings.AllowSleep = sleep;
            Settings.ContinuousPhysics = ccd;
        }
        return 0;
    }

    private static void Measure(int n, bool bullets, bool print = true)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        BuildScene(n, bullets);
        var ours = world.Physics!;
        var bare = BuildBare(n, bullets);

        for (int i = 0; i < Warmup; i++) { ours.Step(Dt); bare.Step(Dt); }

        long oursTicks = 0, bareTicks = 0, oursBytes = 0, bareBytes = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < Rounds; r++)
        {
            // Interleaved rounds so both see the same machine state.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++) ours.Step(Dt);
            sw.Stop();
            oursTicks += sw.ElapsedTicks;
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - b0;

            b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++) bare.Step(Dt);
            sw.Stop();
            bareTicks += sw.ElapsedTicks;
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        int steps = Rounds * StepsPerRound;
        double oursMs = oursTicks * 1000.0 / Stopwatch.Frequency / steps;
        double bareMs = bareTicks * 1000.0 / Stopwatch.Frequency / steps;
        if (print) Console.WriteLine($"  {n,6}   {oursMs,12:F4}   {bareMs,12:F4}   {oursMs / bareMs,5:F2}   {oursBytes / (double)steps,11:F1}   {bareBytes / (double)steps,11:F1}");
    }

    /// <summary>Rows of boxes, one ball resting on each inside a trigger, ball and box with contact hooks.</summary>
    private static void BuildScene(int n, bool bullets)
    {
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
        }
    }

    private static AWorld BuildBare(int n, bool bullets)
    {
        var w = new AWorld(new AVec2(0f, -9.81f));
        for (int i = 0; i < n; i++)
        {
            var (boxPos, ballPos) = Place(i, bullets);
            ABody box = w.CreateBody(boxPos, 0f, BodyType.Static);
            box.IgnoreCCD = true; // as the layer sets up static geometry: swept contacts are the moving body's choice
            box.CreateRectangle(bullets ? BulletGround : 1.5f, 1f, 1f, AVec2.Zero).Friction = 0.6f;
            box.CreateCircle(1f, 1f, new AVec2(0f, 1f)).IsSensor = true;
            ABody ball = w.CreateBody(ballPos, 0f, BodyType.Dynamic);
            var f = ball.CreateCircle(0.5f, 1f / (MathF.PI * 0.25f));
            f.Friction = 0.6f;
            ball.AngularDamping = 0.05f;
            if (bullets) { ball.IsBullet = true; ball.AngularDamping = 0f; ball.LinearVelocity = new AVec2(Speed, 0f); }
            else ball.IgnoreCCD = true;
        }
        return w;
    }

    private const float Speed = 6f, BulletGround = 200f;

    private static (AVec2 box, AVec2 ball) Place(int i, bool bullets)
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
