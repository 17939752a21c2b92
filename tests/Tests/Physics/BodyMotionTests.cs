/*
 * Runs small physics scenes and checks how rigid bodies fall, bounce, slide, turn, sleep and
 * answer forces. Each test opens its own TestHost, adds bodies through helpers such as Ground, Box
 * and Ball, advances time and reads position, velocity or rotation back. Time advances by Simulate
 * for a span in seconds, by the host's Step, or by World.Physics.Step where the result depends on
 * an exact step length. Gravity is a static setting that outlives a test, so the tests that set it
 * to zero put it back in a finally block.
 */
using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

public class BodyMotionTests
{
    [Fact]
    public void A_ball_falls_and_comes_to_rest_on_a_box()
    {
        using var t = new TestHost();
        Ground();
        var ball = Ball("Ball", new Vector3(2f, 3f, 1f));
        Simulate(t, 0.3f);
        // Free fall for 0.3 s covers about 0.5 × 9.81 × 0.09 = 0.44, so the ball should be near
        // 2.56.
        Assert.True(ball.transform.position.Y < 2.8f, "the ball falls");
        Simulate(t, 3f);
        var p = ball.transform.position;
        // The ball's radius is 0.5 and the ground's top is at Y 0, so its centre settles at 0.5.
        Assert.InRange(p.Y, 0.48f, 0.52f);
        Assert.Equal(2f, p.X);           // world X is where the scene put it
        Assert.InRange(p.Z, 0.99f, 1.01f);
        Assert.True(ball.velocity.Length() < 0.05f);
        // Sleep is checked only after two more seconds of rest, since slowing down and falling
        // asleep are separate steps.
        Simulate(t, 2f);
        Assert.True(ball.IsSleeping(), "a ball at rest goes to sleep");
    }

    /// <summary>
    /// Rebound height goes with the square of the bounciness: 0.5 gives about 0.25 of the drop and
    /// 0.9 about 0.81. The bands leave room for stepping and contact losses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f)]
    [InlineData(0.5f, 0.15f, 0.35f)]
    [InlineData(0.9f, 0.6f, 0.9f)]
    public void Bounciness_sets_how_high_a_ball_comes_back(float bounciness, float minRatio, float maxRatio)
    {
        using var t = new TestHost();
        // One unit high and centred at -0.5, so the top is at Y 0, the level from which the
        // rebound is measured. Ball and ground get the same bounciness.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(1f, 1f, 40f), bounciness: bounciness);
        const float drop = 4f;
        // The extra 0.5 is the radius: the ball's lowest point starts exactly the drop height
        // above the ground.
        var ball = Ball("Ball", new Vector3(0f, drop + 0.5f, 0f), bounciness: bounciness);
        Assert.InRange(ReboundRatio(t, ball, drop), minRatio, maxRatio);
    }

    [Theory]
    [InlineData(PhysicMaterialCombine.Average, 0.1f, 0.25f)]  // (0.8 + 0) / 2 = 0.4 → about 0.16 of the height
    [InlineData(PhysicMaterialCombine.Maximum, 0.5f, 0.8f)]   // 0.8 → about 0.64
    [InlineData(PhysicMaterialCombine.Minimum, 0f, 0.05f)]    // 0
    [InlineData(PhysicMaterialCombine.Multiply, 0f, 0.05f)]   // 0.8 × 0
    public void A_bouncy_ball_on_a_dead_floor_bounces_as_its_combine_mode_says(PhysicMaterialCombine mode, float minRatio, float maxRatio)
    {
        using var t = new TestHost();
        Ground();
        // Again 4 of drop plus the radius of 0.5, matching the 4 passed to ReboundRatio.
        var ball = Ball("Ball", new Vector3(0f, 4.5f, 0f));
        ball.GetComponent<SphereCollider>()!.material = new PhysicMaterial { bounciness = 0.8f, bounceCombine = mode };
        Assert.InRange(ReboundRatio(t, ball, 4f), minRatio, maxRatio);
    }

    /// <summary>
    /// On a 25° slope a box holds when the friction exceeds tan 25°, about 0.47. So 0 and 0.2 slide
    /// and 1 holds.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.2f, true)]
    [InlineData(1f, false)]
    public void Friction_decides_whether_a_box_slides_down_a_slope(float friction, bool slides)
    {
        using var t = new TestHost();
        var slope = Box("Slope", Vector3.Zero, new Vector3(1f, 0.5f, 30f), euler: new Vector3(-25f, 0f, 0f));
        // Slope and crate get the same friction, so the outcome does not hang on which of the two
        // surfaces supplies the value.
        slope.GetComponent<BoxCollider>()!.material = new PhysicMaterial { dynamicFriction = friction };
        // Tilted like the slope so that it lands flat instead of tipping. It starts about 0.27
        // clear of the surface.
        var crate = Box("Crate", new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 0.6f, 1f), euler: new Vector3(-25f, 0f, 0f));
        crate.GetComponent<BoxCollider>()!.material = new PhysicMaterial { dynamicFriction = friction };
        crate.AddComponent<Rigidbody>();
        // Lets the crate drop the small gap and settle on the slope, so that the landing is not
        // measured as sliding.
        Simulate(t, 0.3f);
        float z0 = crate.transform.position.Z;
        Simulate(t, 1f);
        // Positive when the crate moves toward -Z, which is downhill here.
        float moved = z0 - crate.transform.position.Z;
        if (slides) Assert.True(moved > 0.5f, "slides down toward -Z, moved " + moved);
        else Assert.True(MathF.Abs(moved) < 0.05f, "holds on, moved " + moved);
    }

    /// <summary>Drops the ball and returns the peak of its first rebound over the drop height.</summary>
    private static float ReboundRatio(TestHost t, Rigidbody ball, float drop)
    {
        bool bounced = false;
        float peak = 0f;
        // The cap ends the loop for a ball that never leaves the ground; the peak is then still 0
        // and so is the ratio.
        for (int i = 0; i < 240; i++)
        {
            t.Step();
            float v = ball.velocity.Y;
            // The first clearly upward speed marks the bounce. The margin of 0.01 keeps tiny
            // jitter at rest from counting as one.
            if (!bounced && v > 0.01f) bounced = true;
            // Takes off the radius, so the height is that of the ball's lowest point, like the
            // drop height it is divided by.
            if (bounced) peak = MathF.Max(peak, ball.position.Y - 0.5f);
            // Once the ball falls again the first peak is behind it, and later bounces are not
            // needed.
            if (bounced && v < -0.01f) break;
        }
        return peak / drop;
    }

    [Fact]
    public void Kinematic_bodies_do_not_fall_and_ignore_forces()
    {
        using var t = new TestHost();
        var rb = Ball("Paddle", new Vector3(0f, 5f, 0f));
        rb.isKinematic = true;
        // The impulse must be dropped, not stored: if it were kept until the body turns dynamic,
        // the ball would fly up instead of falling below 4.5 in the last check.
        rb.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        Simulate(t, 1f);
        Assert.Equal(5f, rb.transform.position.Y, 4);
        rb.isKinematic = false;
        Simulate(t, 0.5f);
        Assert.True(rb.transform.position.Y < 4.5f, "once dynamic it falls");
    }

    [Fact]
    public void A_kinematic_body_placed_nearby_reads_back_at_once_and_starts_still_when_made_dynamic()
    {
        using var t = new TestHost();
        Ground();
        var rb = Ball("Piece", new Vector3(0f, 3f, 0f));
        rb.isKinematic = true;
        Simulate(t, 0.2f);
        rb.position = new Vector3(0f, 2f, 1f);            // near: swept there during the next step
        Assert.Equal(new Vector3(0f, 2f, 1f), rb.position);
        rb.isKinematic = false;                           // the same frame: placed at once, not thrown
        // The step that would sweep the body there has not run yet. Going dynamic must still leave
        // it at the target, not at the old place.
        Assert.Equal(new Vector3(0f, 2f, 1f), rb.position);
        t.Step();
        Assert.True(MathF.Abs(rb.velocity.Z) < 0.01f, "no sideways speed from the placement");
        // One step of gravity adds only a small downward speed; anything near -1 would mean that
        // speed from the move had leaked in.
        Assert.True(rb.velocity.Y < 0f && rb.velocity.Y > -1f, "it just starts to fall");

        // Swept to a place, then made dynamic after the sweep: still no speed carried over.
        rb.isKinematic = true;
        rb.position = new Vector3(0f, 3f, 0f);
        // This time the sweep runs while the body is still kinematic. The speed it needed must be
        // gone once the body is dynamic, before any further step.
        t.Step();
        rb.isKinematic = false;
        Assert.True(rb.velocity.Length() < 0.01f);
    }

    [Fact]
    public void Frozen_rotation_stays_frozen_on_a_slope()
    {
        using var t = new TestHost();
        Box("Slope", Vector3.Zero, new Vector3(1f, 0.5f, 20f), euler: new Vector3(-25f, 0f, 0f));
        var free = MakeCube(new Vector3(5f, 2.5f, 0f), freeze: false);
        var frozen = MakeCube(new Vector3(-5f, 2.5f, 0f), freeze: true);
        Simulate(t, 1.5f);
        // The size of the dot product is the cosine of half the angle between the rotations:
        // 0.99999 allows about half a degree, while 0.999 below asks for more than 5°. The
        // absolute value is needed because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(frozen.rotation, Quaternion.Identity)) > 0.99999f, "the frozen cube keeps its rotation");
        Assert.True(MathF.Abs(Quaternion.Dot(free.rotation, Quaternion.Identity)) < 0.999f, "without the constraint the cube turns on the slope");

        Rigidbody MakeCube(Vector3 at, bool freeze)
        {
            var go = Box(freeze ? "Frozen" : "Free", at, new Vector3(0.6f));
            var rb = go.AddComponent<Rigidbody>();
            // Constraints are flags, so rotation and the X position are frozen together.
            if (freeze) rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
            return rb;
        }
    }

    [Fact]
    public void Frozen_position_axes_hold_while_the_free_one_moves()
    {
        using var t = new TestHost();
        var hover = Ball("Hover", new Vector3(0f, 5f, 0f));
        hover.constraints = RigidbodyConstraints.FreezePositionY;
        hover.velocity = new Vector3(0f, 0f, 2f);
        var rail = Ball("Rail", new Vector3(0f, 5f, 10f));
        rail.constraints = RigidbodyConstraints.FreezePositionZ;
        rail.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
        Simulate(t, 1f);
        // Gravity still applies to this body, yet the frozen axis must not drift.
        Assert.Equal(5f, hover.position.Y, 3);
        // A speed of 2 for one second gives about 2; the lower bound leaves room for some damping.
        Assert.InRange(hover.position.Z, 1.8f, 2.1f);
        // The strong impulse points straight along the frozen axis and must have no effect.
        Assert.Equal(10f, rail.position.Z, 3);
        // One second of free fall is about 4.9, which takes the ball from 5 to near 0.1.
        Assert.True(rail.position.Y < 1f, "free to fall");
    }

    [Fact]
    public void Kinematic_MovePosition_pushes_a_ball_out_of_its_way()
    {
        using var t = new TestHost();
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 2f));
        // Its bottom edge is at 0.1, so it passes above the ground without touching it.
        var pusherGo = Box("Pusher", new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1f, 0.4f));
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.isKinematic = true;
        var mover = pusherGo.AddComponent<Mover>();
        mover.rb = pusher;
        mover.speed = 3f;
        // The gap is 2 - 0.5 - 0.2 = 1.3, which takes about 0.43 s at speed 3. After 0.25 s the
        // pusher has gone only about 0.75.
        Simulate(t, 0.25f);
        Assert.InRange(ball.position.Z, 1.99f, 2.01f); // not reached yet
        Simulate(t, 1f);
        // In contact the centres are 0.5 + 0.2 = 0.7 apart; 0.6 allows for slight overlap.
        Assert.True(ball.position.Z > pusher.position.Z + 0.6f, "the ball stays ahead of the pusher");
        Assert.True(ball.position.Z > 3f, "the ball was pushed along");
        Assert.True(ball.velocity.Z > 1f, "it moves with the pusher");
        // The pusher is kinematic, so neither gravity nor the ball's weight may shift its height.
        Assert.InRange(pusher.position.Y, 0.599f, 0.601f);
    }

    [Fact]
    public void Setting_the_transform_of_a_body_teleports_it()
    {
        using var t = new TestHost();
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 0.5f, 0f));
        // Lets the ball rest on the ground first, so the move is tried on a body that has already
        // been simulated.
        Simulate(t, 0.5f);
        ball.transform.position = new Vector3(1f, 3f, 7f);
        t.Step();
        Assert.InRange(ball.position.Z, 6.99f, 7.01f);
        // Only one step of gravity has acted since the move, so the ball is still almost at 3.
        Assert.True(ball.position.Y > 2.9f);
        Assert.Equal(1f, ball.position.X);
        // The other direction: a position set on the body must show on the transform without a
        // step in between.
        ball.position = new Vector3(1f, 0.5f, -4f);
        Assert.Equal(-4f, ball.transform.position.Z, 4);
    }

    [Fact]
    public void Forces_follow_their_mode()
    {
        using var t = new TestHost();
        // Without gravity the forces are the only cause of speed, so the results can be compared
        // almost exactly.
        Physics.gravity = Vector3.Zero;
        try
        {
            var a = Ball("A", new Vector3(0f, 0f, 0f), mass: 2f);
            // Five units from the first ball, so the two never touch and cannot change each
            // other's speed.
            var b = Ball("B", new Vector3(0f, 0f, 5f), mass: 2f);
            a.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);        // Δv = 4 / 2
            b.AddForce(new Vector3(0f, 0f, 4f), ForceMode.VelocityChange); // Δv = 4
            t.Step();
            Assert.Equal(2f, a.velocity.Y, 3);
            Assert.Equal(4f, b.velocity.Z, 3);
            Assert.Equal(0f, a.velocity.X);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Theory]
    // mode, mass, expected speed after one step of 1/120 s for a push of 6 along Z (and a turn of 6 about X)
    [InlineData(ForceMode.Force, 2f, 6f / 2f / 120f)]
    [InlineData(ForceMode.Force, 0.5f, 6f / 0.5f / 120f)]
    [InlineData(ForceMode.Acceleration, 2f, 6f / 120f)]
    [InlineData(ForceMode.Acceleration, 0.5f, 6f / 120f)]
    [InlineData(ForceMode.Impulse, 2f, 6f / 2f)]
    [InlineData(ForceMode.VelocityChange, 0.5f, 6f)]
    public void Force_modes_scale_with_mass_and_step_as_they_should(ForceMode mode, float mass, float expected)
    {
        using var t = new TestHost();
        Physics.gravity = Vector3.Zero;
        try
        {
            var ball = Ball("Ball", Vector3.Zero, mass: mass);
            // Drag would take a little off the speed within the step and spoil the plain formula.
            ball.drag = 0f;
            ball.AddForce(new Vector3(0f, 0f, 6f), mode);
            // Steps the physics directly, because Force and Acceleration scale with the step
            // length: a force of 6 on mass 2 gives 6 / 2 / 120 = 0.025.
            t.World.Physics!.Step(1f / 120f);
            Assert.Equal(expected, ball.velocity.Z, 4);
            Assert.Equal(0f, ball.velocity.X);

            // Turning: the outline sits off the body's origin, so the turn is about a centre of mass that is not the origin.
            var go = new GameObject("Arm");
            var blade = new GameObject("Blade");
            blade.transform.SetParent(go.transform);
            // The square reaches from Z 1.5 to 2.5, clear of the ball, which is still close to the
            // origin.
            blade.transform.localPosition = new Vector3(0f, 0f, 2f);
            blade.AddComponent<BoxCollider>().size = Vector3.One;
            var arm = go.AddComponent<Rigidbody>();
            arm.mass = mass;
            arm.angularDrag = 0f;
            // Inertia of a unit square about its centre: m (1 + 1) / 12.
            float inertia = mass / 6f;
            // Force and Impulse divide by the inertia as they divide by the mass for straight
            // motion. With mass 2 the inertia is 1/3, so an impulse of 6 gives 18 and a force
            // 0.15. The other two modes ignore inertia, so the value for straight motion holds for
            // turning too.
            float turn = mode switch
            {
                ForceMode.Force => 6f / inertia / 120f,
                ForceMode.Impulse => 6f / inertia,
                _ => expected,
            };
            arm.AddTorque(new Vector3(6f, 0f, 0f), mode);
            t.World.Physics!.Step(1f / 120f);
            Assert.Equal(turn, arm.angularVelocity.X, 3);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    /// <summary>
    /// Covers three ways to turn a frozen body: setting its angular velocity, applying a torque,
    /// and freezing it while it already spins.
    /// </summary>
    [Fact]
    public void A_body_with_frozen_rotation_does_not_turn_whatever_it_is_told()
    {
        using var t = new TestHost();
        Physics.gravity = Vector3.Zero;
        try
        {
            var set = Ball("Set", Vector3.Zero);
            set.freezeRotation = true;
            var pushed = Ball("Pushed", new Vector3(0f, 0f, 3f));
            pushed.freezeRotation = true;
            var spinning = Ball("Spinning", new Vector3(0f, 0f, 6f));
            spinning.angularVelocity = new Vector3(4f, 0f, 0f);
            // Lets the spinning ball turn a little before it is frozen, so it has to hold a
            // rotation of its own.
            t.Step();
            set.angularVelocity = new Vector3(3f, 0f, 0f);
            pushed.AddTorque(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
            spinning.freezeRotation = true;
            // Taken at the moment of freezing, since this ball is compared with its own rotation
            // and not with the identity.
            var before = spinning.rotation;
            t.Step(10);
            foreach (var rb in new[] { set, pushed })
            {
                Assert.Equal(Vector3.Zero, rb.angularVelocity);
                Assert.True(MathF.Abs(Quaternion.Dot(rb.rotation, Quaternion.Identity)) > 0.99999f, rb.name + " keeps its rotation");
            }
            Assert.True(MathF.Abs(Quaternion.Dot(spinning.rotation, before)) > 0.99999f, "freezing stops a spinning body");
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Fact]
    public void A_body_without_an_outline_keeps_its_mass_when_its_constraints_change()
    {
        using var t = new TestHost();
        Physics.gravity = Vector3.Zero;
        try
        {
            // The body has no collider, so its mass can come only from the value set below and not
            // from a shape.
            var rb = new GameObject("Bare").AddComponent<Rigidbody>();
            rb.mass = 3f;
            // Steps once so that the constraint changes on a body that is already being simulated.
            t.Step();
            rb.freezeRotation = true;
            rb.AddForce(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
            t.World.Physics!.Step(1f / 120f);
            // An impulse of 3 on mass 3 gives a speed of 1; any other speed means the mass changed
            // with the constraints.
            Assert.Equal(1f, rb.velocity.Y, 3);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_mass_or_drag_that_is_not_a_number_is_refused_and_logged(float bad)
    {
        using var t = new TestHost();
        // Announces the error text to the host before the assignments below log it.
        t.ExpectErrors("must be a number");
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 3f, 0f), mass: 2f);
        ball.drag = 0.5f;
        // A refused value leaves the earlier one in place, so mass stays 2 and drag stays 0.5
        // after all the assignments.
        ball.mass = bad;
        ball.drag = bad;
        ball.angularDrag = bad;
        Simulate(t, 2f);
        Assert.Equal(2f, ball.mass);
        Assert.Equal(0.5f, ball.drag);
        // The ball still falls and lands normally, with its centre at 0.5. A NaN that reached the
        // simulation would fail this comparison.
        Assert.Equal(0.5f, ball.position.Y, 1);
        Assert.Contains(t.Log.Lines, l => l == "ERROR: a body's mass must be a number: Ball");
        Assert.Contains(t.Log.Lines, l => l == "ERROR: a body's drag must be a number: Ball");
    }

    [Fact]
    public void A_body_asleep_in_the_air_falls_when_its_gravity_is_switched_on()
    {
        using var t = new TestHost();
        var ball = Ball("Floating", new Vector3(0f, 5f, 0f));
        ball.useGravity = false;
        // With no gravity and no push the ball does not move, which is what lets it fall asleep in
        // mid-air.
        Simulate(t, 3f);
        Assert.True(ball.IsSleeping(), "left alone it falls asleep");
        // The switch itself has to wake the body; nothing else touches it. Half a second of fall
        // is about 1.2, so it ends near 3.8.
        ball.useGravity = true;
        Simulate(t, 0.5f);
        Assert.True(ball.position.Y < 4f, "it falls: " + ball.position.Y);
    }

    /// <summary>
    /// Drives a kinematic body along +Z at a steady speed by asking, on each fixed update, for a
    /// spot slightly ahead of its current position.
    /// </summary>
    public sealed class Mover : Behaviour
    {
        /// <summary>
        /// Must be assigned right after the component is added, before the first fixed update reads
        /// it.
        /// </summary>
        public Rigidbody rb = null!;
        public float speed;
        protected override void FixedUpdate() => rb.MovePosition(rb.position + new Vector3(0f, 0f, speed * Time.deltaTime));
    }
}
