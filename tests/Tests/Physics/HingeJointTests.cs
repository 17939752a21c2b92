/*
 * Checks hinge joints in two settings: a sprung, limited paddle pinned to the world, and bodies
 * hung from one another. The paddle tests build their joint with Paddle, let it settle at one
 * target, then assign a new spring and measure angle, speed or the height of the free end. The
 * hanging tests place bodies so that the anchors already coincide, step the host and check that
 * distances hold, also when a connected body is switched off or destroyed.
 */
using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

public class HingeJointTests
{
    /// <summary>A flipper paddle pivoting at its near end, its free end 2 units toward +Z.</summary>
    private static HingeJoint Paddle(Vector3 pivot, Vector3 axis, float target, float strength = 10000f, float damper = 150f)
    {
        // The box is centred 1 unit along z and is 2 long, so it runs from local z 0 to 2 with the
        // object's origin at the near end. No connected body is set, so the pivot is a fixed place
        // in the world.
        var go = new GameObject("Paddle");
        go.transform.position = pivot;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, 1f);
        box.size = new Vector3(0.4f, 0.25f, 2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        var h = go.AddComponent<HingeJoint>();
        h.axis = axis;
        h.useSpring = true;
        h.spring = new JointSpring { spring = strength, damper = damper, targetPosition = target };
        h.useLimits = true;
        h.limits = new JointLimits { min = -45f, max = 30f };
        return h;
    }

    /// <summary>
    /// Turning by an angle a about +X puts the end at pivot height - 2 * sin(a): with the pivot at
    /// 3, -45 gives about 4.41 and 30 gives 2. Negative angles therefore raise the paddle.
    /// </summary>
    private static float FreeEndHeight(HingeJoint h) => h.transform.TransformPoint(new Vector3(0f, 0f, 2f)).Y;

    /// <summary>
    /// Targets beyond -45 to 30 must end at the nearer limit, so -90 settles at -45 and 80 at 30.
    /// </summary>
    [Theory]
    [InlineData(-45f, -45f)]  // raised
    [InlineData(30f, 30f)]    // at rest
    [InlineData(-90f, -45f)]  // asks past the limit: held at it
    [InlineData(80f, 30f)]
    [InlineData(0f, 0f)]
    public void The_spring_brings_the_hinge_to_its_target_within_the_limits(float target, float expected)
    {
        using var t = new TestHost();
        var h = Paddle(new Vector3(0f, 3f, 0f), Vector3.UnitX, target);
        Simulate(t, 0.5f);
        Assert.InRange(h.angle, expected - 2f, expected + 2f);
        Assert.True(MathF.Abs(h.velocity) < 5f, "it settles");
        Assert.InRange(h.transform.position.Y, 2.98f, 3.02f); // the pivot holds
    }

    [Fact]
    public void The_active_angle_lifts_the_free_end_and_the_idle_angle_lowers_it()
    {
        using var t = new TestHost();
        var h = Paddle(new Vector3(0f, 3f, 0f), Vector3.UnitX, 30f);
        Simulate(t, 0.5f);
        float idle = FreeEndHeight(h);
        // The spring is assigned as a whole new value, with strength and damper repeated, so that
        // only the target changes.
        h.spring = new JointSpring { spring = 10000f, damper = 150f, targetPosition = -45f };
        // Three frames, to catch the paddle early in its swing.
        Simulate(t, 0.05f);
        float early = FreeEndHeight(h);
        Simulate(t, 0.45f);
        float active = FreeEndHeight(h);
        Assert.True(idle < 3f, "at rest the free end hangs below the pivot");
        Assert.True(active > 3f + 1f, "raised, the free end is well above the pivot");
        Assert.True(early > idle + 0.5f, "a stiff spring flips fast");
        // Hinge angle and the drawn rotation agree: -45 about X.
        Assert.InRange(Euler.Wrap180(h.transform.eulerAngles.X), -47f, -43f);
    }

    [Fact]
    public void The_body_turning_speed_cap_slows_a_stiff_spring()
    {
        using var t = new TestHost();
        var h = Paddle(new Vector3(0f, 3f, 0f), Vector3.UnitX, 30f);
        Simulate(t, 0.5f);
        h.GetComponent<Rigidbody>()!.maxAngularVelocity = 2f; // rad/s: 75 degrees take about 0.65 s
        h.spring = new JointSpring { spring = 10000f, damper = 150f, targetPosition = -45f };
        Simulate(t, 0.3f);
        // At 2 rad/s, 0.3 s covers about 34 degrees, so the hinge has come from 30 to about -4.
        // Without the cap it would be much closer to -45 by now.
        Assert.InRange(h.angle, -15f, 5f);
        Assert.InRange(MathF.Abs(h.velocity), 100f, 120f); // 2 rad/s is 115 degrees/s
        Simulate(t, 0.6f);
        Assert.InRange(h.angle, -47f, -43f);
    }

    /// <summary>
    /// The angle is measured about the joint's own axis, so it still reads -45 while the free end
    /// sinks to about 3 - 1.41 = 1.59.
    /// </summary>
    [Fact]
    public void An_axis_along_minus_X_turns_the_other_way()
    {
        using var t = new TestHost();
        var h = Paddle(new Vector3(0f, 3f, 0f), -Vector3.UnitX, -45f);
        Simulate(t, 0.5f);
        Assert.InRange(h.angle, -47f, -43f);
        Assert.True(FreeEndHeight(h) < 3f, "about -X the same angle lowers a paddle that points toward +Z");
    }

    [Fact]
    public void A_raised_paddle_throws_a_ball_upward()
    {
        using var t = new TestHost();
        var h = Paddle(new Vector3(0f, 1f, 0f), Vector3.UnitX, 30f);
        Simulate(t, 0.5f);
        // The point is taken in the settled paddle's own space. The paddle's upper face is at
        // 0.125 and the ball's radius is 0.3, so a height of 0.5 leaves a gap of 0.075 and the
        // ball does not start inside the box.
        var ball = Ball("Ball", h.transform.TransformPoint(new Vector3(0f, 0.5f, 1.6f)), radius: 0.3f, mass: 0.5f);
        ball.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        Simulate(t, 0.3f);
        h.spring = new JointSpring { spring = 10000f, damper = 150f, targetPosition = -45f };
        float best = 0f;
        // The peak is kept because the ball slows down again after leaving the paddle, so its
        // speed on the last frame could miss the throw.
        for (int i = 0; i < 20; i++) { t.Step(); best = MathF.Max(best, ball.velocity.Y); }
        Assert.True(best > 4f, "the flip sends the ball up, got " + best);
    }

    [Fact]
    public void A_chain_of_hinged_links_holds_a_swinging_weight()
    {
        using var t = new TestHost();
        var hook = Ball("Hook", new Vector3(0f, 10f, 0f), radius: 0.1f);
        hook.isKinematic = true;
        var prev = hook;
        var links = new List<Rigidbody>();
        for (int i = 0; i < 7; i++)
        {
            // Each link hangs 0.5 below the one before and is pinned at its top end.
            var link = Ball("Link" + i, new Vector3(0f, 9.75f - 0.5f * i, 0f), radius: 0.1f, mass: 0.2f);
            var h = link.gameObject.AddComponent<HingeJoint>();
            // The anchor is the link's top end. For the first link that is 9.75 + 0.25 = 10, the
            // hook's centre; for the next it is 9.5, the lower end of the link above.
            h.anchor = new Vector3(0f, 0.25f, 0f);
            h.connectedBody = prev;
            links.Add(link);
            prev = link;
        }
        var weight = Ball("Weight", new Vector3(0f, 6.75f - 0.6f, 0f), radius: 0.4f, mass: 2f);
        var end = weight.gameObject.AddComponent<HingeJoint>();
        // The weight is joined at its own centre to a point 0.6 below the last link. That point is
        // given by hand, so automatic placement is switched off first.
        end.autoConfigureConnectedAnchor = false;
        end.connectedBody = prev;
        end.anchor = Vector3.Zero;
        end.connectedAnchor = new Vector3(0f, -0.6f, 0f);
        weight.AddForce(new Vector3(0f, 0f, 8f), ForceMode.VelocityChange);
        Simulate(t, 3f);
        // A bend at a joint brings neighbouring centres slightly closer than 0.5, hence the room
        // below. The weight hangs from a point fixed in the last link, so its 0.6 does not depend
        // on the swing. Hanging straight, hook to weight is 10 - 6.15 = 3.85.
        for (int i = 1; i < links.Count; i++)
            Assert.InRange(Vector3.Distance(links[i].position, links[i - 1].position), 0.45f, 0.55f);
        Assert.InRange(Vector3.Distance(weight.position, links[^1].position), 0.55f, 0.65f);
        Assert.True(Vector3.Distance(weight.position, hook.position) < 4.3f, "the chain does not stretch");
    }

    [Fact]
    public void Hinges_survive_their_bodies_going_away_and_coming_back()
    {
        using var t = new TestHost();
        var hook = Ball("Hook", new Vector3(0f, 5f, 0f), radius: 0.1f);
        hook.isKinematic = true;
        var a = Ball("A", new Vector3(0f, 4f, 0f), radius: 0.2f);
        var ha = a.gameObject.AddComponent<HingeJoint>();
        // The anchor 1 unit above A is the hook's centre, and B's is A's centre, so the three
        // start in a straight line at rest.
        ha.anchor = new Vector3(0f, 1f, 0f);
        ha.connectedBody = hook;
        var b = Ball("B", new Vector3(0f, 3f, 0f), radius: 0.2f);
        var hb = b.gameObject.AddComponent<HingeJoint>();
        hb.anchor = new Vector3(0f, 1f, 0f);
        hb.connectedBody = a;
        Simulate(t, 0.5f);
        Assert.InRange(b.position.Y, 2.9f, 3.1f);

        a.gameObject.SetActive(false);        // B's partner is away: B hangs free
        Simulate(t, 0.5f);
        Assert.True(b.position.Y < 2f, "B falls while its partner is inactive");
        a.gameObject.SetActive(true);         // back: the hinge is made again where the bodies are now
        Simulate(t, 0.2f);
        // B fell while A was away, so the distance need not be 1 any more. The new one is measured
        // and then has to hold.
        float d = Vector3.Distance(a.position, b.position);
        Simulate(t, 0.5f);
        Assert.InRange(Vector3.Distance(a.position, b.position), d - 0.05f, d + 0.05f);

        Platform.Object.Destroy(a.gameObject); // gone for good: B's hinge holds it to the world
        t.Step(2);                             // torn down at the end of the first frame, taken in by the next
        var pin = hb.connectedAnchor; // with no body left it is a world point
        Simulate(t, 0.5f);
        // B's anchor lies 1 unit from its centre, so the centre keeps that distance from the pin
        // however B swings.
        Assert.InRange(Vector3.Distance(b.position, pin), 0.95f, 1.05f);
    }

    [Fact]
    public void A_hinge_between_two_bodies_keeps_them_joined()
    {
        using var t = new TestHost();
        var hook = Ball("Hook", new Vector3(0f, 5f, 0f), radius: 0.1f);
        hook.isKinematic = true;
        var link = Ball("Link", new Vector3(0f, 4f, 0f), radius: 0.2f);
        var h = link.gameObject.AddComponent<HingeJoint>();
        h.connectedBody = hook;
        h.anchor = new Vector3(0f, 1f, 0f);
        link.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        Simulate(t, 1f);
        float d = Vector3.Distance(link.position, hook.position);
        Assert.InRange(d, 0.97f, 1.03f);
        // The anchor's world point is 4 + 1 = 5, the hook's centre, which is zero in the hook's
        // own space. The anchor is set after connectedBody here, so the automatic value has to
        // follow that later change.
        Assert.Equal(new Vector3(0f, 0f, 0f), h.connectedAnchor);
    }
}
