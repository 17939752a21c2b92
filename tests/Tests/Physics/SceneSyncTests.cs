/*
 * Checks that GameObjects and the simulated bodies behind them stay in step: bodies built from
 * templates, moved or rescaled transforms, components added and destroyed, interpolation, and
 * input that is not finite. Each test builds a scene in a TestHost with the PhysicsScene helpers,
 * advances it with Simulate or Step, and compares transforms, bodies and ray hits with values
 * worked out from the shapes. Two small behaviours drive motion while the host steps: Turner
 * rotates a kinematic body in FixedUpdate, and Lifter moves a bare transform in Update. Gravity
 * and the time scale are static, so the tests that change them restore them in finally blocks.
 */
using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

public class SceneSyncTests
{
    /// <summary>
    /// The resting height shows which collider carries the body: 0.25 for the root sphere, 0.4 if
    /// the trigger wrongly held it up, 2.5 if the disabled box did.
    /// </summary>
    private const string BallTemplate = """
    {
      "name": "Piece", "position": [1, 4, 2], "layer": "Player",
      "components": [
        { "type": "Rigidbody", "mass": 0.5, "drag": 0.1, "constraints": "FreezePositionX, FreezeRotationY",
          "interpolation": "Interpolate", "collisionDetectionMode": "ContinuousDynamic" },
        { "type": "SphereCollider", "radius": 0.25, "material": { "bounciness": 0.3, "dynamicFriction": 0.2 } }
      ],
      "children": [
        { "name": "Sensor", "components": [ { "type": "SphereCollider", "radius": 0.4, "isTrigger": true } ] },
        { "name": "Off", "components": [ { "type": "BoxCollider", "enabled": false, "size": [5, 5, 5] } ] }
      ]
    }
    """;

    [Fact]
    public void A_body_from_a_template_falls_and_lands_on_its_own_outline()
    {
        using var t = new TestHost();
        Ground();
        var go = Platform.Object.Instantiate(Template.FromJson(BallTemplate));
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.Equal(0.5f, rb.mass);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY, rb.constraints);
        Assert.False(go.transform.Find("Off")!.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0.3f, go.GetComponent<SphereCollider>()!.material.bounciness);
        // The fall from Y 4 takes a little under a second, which leaves the rest of the time for
        // the bounces to die out.
        Simulate(t, 3f);
        // Resting on the ball's radius, not on the disabled 5-unit box; the trigger sensor does not hold it up.
        Assert.InRange(rb.position.Y, 0.23f, 0.27f);
        // X is frozen, so the template's value must come through exactly, without a tolerance.
        Assert.Equal(1f, go.transform.position.X);
        // The child has no Rigidbody of its own, so its collider belongs to the body on the root.
        Assert.Same(rb, go.transform.Find("Sensor")!.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_collider_without_a_body_that_is_moved_carries_what_rests_on_it()
    {
        using var t = new TestHost();
        var lift = Box("Lift", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 6f));
        // Lifter waits until the time passes 0.5, so the first Simulate lets the ball settle on
        // the lift's top at Y 0 and the second carries both.
        lift.AddComponent<Lifter>().speed = 1f;
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        Simulate(t, 0.5f);
        Simulate(t, 1f);
        // One second at speed 1 raises the lift from -0.5 to about 0.5. The ball's centre stays
        // 1.0 above it: half the box, 0.5, plus the ball's radius, 0.5.
        Assert.InRange(lift.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(ball.position.Y - lift.transform.position.Y, 0.95f, 1.05f);
        Assert.True(ball.velocity.Y > 0.5f, "the lift pushes, it does not teleport through the ball");
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_steps()
    {
        var options = new HostOptions { FrameTime = 1f / 90f }; // frames do not line up with the fixed step
        using var t = new TestHost(options);
        Physics.gravity = Vector3.Zero;
        try
        {
            var rb = Ball("Ball", Vector3.Zero);
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.velocity = new Vector3(0f, 0f, 6f);
            float last = 0f;
            var steps = new List<float>();
            for (int i = 0; i < 30; i++)
            {
                t.Step();
                float z = rb.transform.position.Z;
                steps.Add(z - last);
                last = z;
                // Interpolation draws a pose between simulated ones, so with forward motion it may
                // not run ahead of the body; 1e-4 allows for rounding.
                Assert.True(z <= rb.position.Z + 1e-4f, "the drawn pose trails the simulated one");
            }
            // Every frame moves the same distance (6 / 90) instead of one or two whole steps.
            foreach (var d in steps.Skip(3)) Assert.InRange(d, 6f / 90f - 0.01f, 6f / 90f + 0.01f);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Fact]
    public void An_interpolated_body_placed_while_the_game_is_paused_stays_where_it_was_put()
    {
        using var t = new TestHost();
        var rb = Ball("Ball", new Vector3(0f, 3f, 0f));
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        Simulate(t, 0.2f);
        Time.timeScale = 0f;
        try
        {
            // With the time scale at 0 the simulation does not advance, so the placed pose has to
            // hold by itself: blending from the poses kept before the pause would drag the
            // transform back, and the comparison is exact.
            rb.transform.position = new Vector3(0f, 8f, 2f);
            Simulate(t, 0.1f);
            Assert.Equal(new Vector3(0f, 8f, 2f), rb.transform.position);
        }
        finally { Time.timeScale = 1f; }
        // Time must run again before this step, because it is the one that hands the new place to
        // the body. The bounds leave room for the little it falls meanwhile.
        t.Step();
        Assert.True(rb.position.Y > 7.9f && rb.position.Z > 1.99f, "the body was taken to the new place");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.Discrete, false)]   // fast enough to be swept anyway
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    public void A_fast_ball_does_not_pass_through_a_thin_moving_paddle(CollisionDetectionMode mode, bool dynamicPaddle)
    {
        using var t = new TestHost();
        Physics.gravity = Vector3.Zero;
        try
        {
            // The ball's centre is at Z -0.2 when it touches the paddle: half the thickness, 0.05,
            // plus the radius, 0.15. If it passed through, 0.2 s at speed 60 would take it from -3
            // to about +9, so the sign of Z tells the two outcomes apart.
            var paddleGo = Box("Paddle", new Vector3(0f, 0f, 0f), new Vector3(0.3f, 3f, 0.1f));
            var paddle = paddleGo.AddComponent<Rigidbody>();
            paddle.isKinematic = !dynamicPaddle;
            paddle.mass = 5f;
            paddle.useGravity = false;
            // A dynamic paddle would be knocked away by the hit; the joint holds it in place.
            if (dynamicPaddle) paddleGo.AddComponent<HingeJoint>(); // pinned like a hinged flipper
            var ball = Ball("Ball", new Vector3(0f, 0f, -3f), radius: 0.15f);
            ball.collisionDetectionMode = mode;
            ball.velocity = new Vector3(0f, 0f, 60f); // half a unit per step against a paddle 0.1 thick
            Simulate(t, 0.2f);
            Assert.True(ball.position.Z < 0f, "the ball bounced off the paddle instead of tunnelling: z = " + ball.position.Z);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Fact]
    public void Adding_and_removing_bodies_and_colliders_at_run_time_takes_effect_next_step()
    {
        using var t = new TestHost();
        var ground = Ground();
        var crate = Box("Crate", new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f));
        Simulate(t, 0.5f);
        Assert.Equal(3f, crate.transform.position.Y); // a collider alone is static
        var rb = crate.AddComponent<Rigidbody>();
        // The fall of 2.5 units to a resting centre of 0.5 takes about 0.7 s, well inside this
        // time.
        Simulate(t, 1.5f);
        Assert.InRange(crate.transform.position.Y, 0.48f, 0.52f); // now it falls and lands

        Platform.Object.Destroy(ground.GetComponent<BoxCollider>());
        Simulate(t, 0.5f);
        Assert.True(crate.transform.position.Y < 0f, "without the ground's collider the crate falls through");

        Platform.Object.Destroy(rb);
        // The step lets the destruction take effect before the height is read; read earlier, the
        // crate could still be falling and the later comparison would fail.
        t.Step();
        float y = crate.transform.position.Y;
        Simulate(t, 0.5f);
        Assert.Equal(y, crate.transform.position.Y); // its collider is static again
        // The ground's collider is gone, so the ray from above can hit nothing but the crate,
        // which proves that its collider is still in the world.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Crate", hit.transform.name);
    }

    [Fact]
    public void A_kinematic_paddle_turned_by_MoveRotation_throws_a_ball_resting_on_it()
    {
        using var t = new TestHost();
        // The paddle turns about its origin; its blade reaches 3 units toward -Z, like the level flippers.
        var paddleGo = new GameObject("Flipper");
        paddleGo.transform.position = new Vector3(0f, 1f, 0f);
        paddleGo.transform.eulerAngles = new Vector3(-12f, 0f, 0f);
        var rb = paddleGo.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var blade = new GameObject("Blade");
        blade.transform.SetParent(paddleGo.transform, false);
        blade.transform.localPosition = new Vector3(0f, 0f, -1.5f);
        blade.AddComponent<BoxCollider>().size = new Vector3(1f, 0.3f, 3f);
        var turner = paddleGo.AddComponent<Turner>();
        turner.rb = rb;
        // The offset is in the paddle's own tilted space. The blade's half thickness of 0.15 and
        // the radius of 0.3 make 0.45, so at 0.5 the ball starts just clear of the surface and 2.4
        // units from the pivot.
        var ball = Ball("Ball", paddleGo.transform.TransformPoint(new Vector3(0f, 0.5f, -2.4f)), radius: 0.3f, mass: 0.5f);
        ball.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        Simulate(t, 0.4f);
        Assert.True(ball.velocity.Y < 1f, "resting before the flip");
        turner.raise = true;
        float best = 0f;
        // The peak is kept because the ball slows again after it leaves the blade. Turning 52
        // degrees in 0.2 s is about 4.5 rad/s, or some 11 units per second at 2.4 from the pivot,
        // so a threshold of 4 leaves a wide margin.
        for (int i = 0; i < 20; i++) { t.Step(); best = MathF.Max(best, ball.velocity.Y); }
        Assert.True(best > 4f, "the paddle throws the ball up, got " + best);
        // Wrapped first, so that an angle reported a whole turn away still compares as 40.
        Assert.InRange(Euler.Wrap180(paddleGo.transform.eulerAngles.X), 39f, 41f);
    }

    [Fact]
    public void Rescaling_a_static_collider_rebuilds_its_outline()
    {
        using var t = new TestHost();
        var block = Box("Block", Vector3.Zero, Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 2);
        block.transform.localScale = new Vector3(1f, 1f, 3f);
        // Tripling Z moves the near face from -0.5 to -1.5, so the ray from -5 travels 3.5 instead
        // of 4.5. The step comes first so that the new scale has reached the collider's outline
        // when the ray is cast.
        t.Step();
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.distance, 2);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_refused_and_logged()
    {
        using var t = new TestHost();
        // Announced before anything goes wrong, because the bad position below is meant to log an
        // error.
        t.ExpectErrors("not a number");
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        Simulate(t, 0.5f);
        // Bad values come in by three routes, the transform, a force and the velocity. The ball
        // must stay at its resting height through all of them.
        ball.transform.position = new Vector3(0f, float.NaN, 0f);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        ball.velocity = new Vector3(0f, float.NaN, 1f);
        Simulate(t, 0.5f);
        Assert.InRange(ball.position.Y, 0.45f, 0.55f);
        Assert.True(float.IsFinite(ball.transform.position.Y));
        Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: a physics object was moved to a position that is not a number: Ball"));
    }

    [Fact]
    public void A_static_collider_put_under_a_body_moves_with_it()
    {
        using var t = new TestHost();
        Ground();
        var cart = Ball("Cart", new Vector3(0f, 3f, 0f));
        var flag = Box("Flag", new Vector3(0f, 3f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
        Simulate(t, 0.2f);
        // Keeping the world position makes the flag stay at Z 3 beside the cart, so the move is
        // purely one of ownership.
        flag.transform.SetParent(cart.transform, true);
        Simulate(t, 2f);
        // The pair is one body now: the flag's outline belongs to the cart's body.
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // The fields are looked up by name, so renaming state, owner or rigidbody breaks this test
        // at run time.
        var state = typeof(Collider).GetField("state", F)!.GetValue(flag.GetComponent<BoxCollider>())!;
        var owner = state.GetType().GetField("owner", F)!.GetValue(state)!;
        Assert.Same(cart, owner.GetType().GetField("rigidbody", F)!.GetValue(owner));
        Assert.InRange(flag.transform.position.Y, 0.2f, 1.6f);
    }

    [Fact]
    public void The_same_scene_plays_out_the_same_every_time()
    {
        var first = PlayPile(perturb: 0);
        var second = PlayPile(perturb: 1000);
        // The lists are compared element by element without a tolerance, so the smallest drift
        // between the runs fails.
        Assert.Equal(first, second);

        static List<Vector3> PlayPile(int perturb)
        {
            // Unrelated work in between must not change the outcome (hash codes, allocation order).
            var junk = new List<object>();
            for (int i = 0; i < perturb; i++) { var o = new object(); _ = o.GetHashCode(); junk.Add(o); }
            using var t = new TestHost();
            Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 24; i++)
            {
                // Each crate sits 0.9 higher and 7 degrees further turned, with Z cycling through
                // 0, 0.3, 0.6, 0.9 and 1.2. They tumble over one another, so a change in the order
                // in which contacts are solved would show in the final positions.
                var go = Box("Crate" + i, new Vector3(0f, 1f + i * 0.9f, (i % 5) * 0.3f), new Vector3(1f, 0.6f, 0.8f),
                    euler: new Vector3(i * 7f, 0f, 0f));
                bodies.Add(go.AddComponent<Rigidbody>());
            }
            Simulate(t, 3f);
            return bodies.Select(b => b.position).ToList();
        }
    }

    /// <summary>
    /// Swings a kinematic body from -12 to 40 degrees once raise is set. The rb field must be
    /// assigned before the first fixed step, since FixedUpdate uses it unchecked.
    /// </summary>
    public sealed class Turner : Behaviour
    {
        public Rigidbody rb = null!;
        public bool raise;
        private float _t;
        protected override void FixedUpdate()
        {
            // Progress grows by 5 per second, so the swing takes 0.2 s and then holds at 1. While
            // raise is false it is 0, which keeps the body at its starting -12 degrees.
            _t = raise ? MathF.Min(1f, _t + 5f * Time.deltaTime) : 0f;
            var q = Quaternion.Normalize(Quaternion.Lerp(Euler.ToQuaternion(-12f, 0f, 0f), Euler.ToQuaternion(40f, 0f, 0f), _t));
            rb.MoveRotation(q);
        }
    }

    /// <summary>
    /// Moves its object by the transform alone, with no Rigidbody, so that the physics layer has to
    /// work out the motion of a static collider.
    /// </summary>
    public sealed class Lifter : Behaviour
    {
        public float speed;
        protected override void Update()
        {
            if (Time.time > 0.5f) transform.position += new Vector3(0f, speed * Time.deltaTime, 0f);
        }
    }
}
