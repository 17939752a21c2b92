/*
 * Checks what ray casts, sphere overlaps and layer rules report for a 3D scene that is simulated
 * in 2D, with world Z as the 2D x and world Y as the 2D y. Each test opens a TestHost, places
 * boxes and balls through the PhysicsScene helpers, then queries or simulates and compares the
 * result with numbers worked out from the shapes. SimulatedBody reaches the hidden 2D body by
 * reflection for the test of the angle's sign. Gravity and the layer collision matrix are static,
 * so the tests that change them put them back in a finally block.
 */
using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

public class QueryTests
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_and_layer_masks_and_triggers_filter_it()
    {
        using var t = new TestHost();
        // Near faces lie half a unit before the centres: Fog at Z 1.5, Wall at 4.5, Far at 8.5.
        // The queries below filter out some of the three and check which one is left in front.
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(1f, 4f, 1f));
        wall.layer = Layers.NameToLayer("Ground");
        var far = Box("Far", new Vector3(0f, 0f, 9f), new Vector3(1f, 4f, 1f));
        var fog = Box("Fog", new Vector3(0f, 0f, 2f), new Vector3(1f, 4f, 1f));
        fog.GetComponent<BoxCollider>()!.isTrigger = true;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.Z, 2);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // The wall has a collider but no Rigidbody, so the hit has no body to report.
        Assert.Null(hit.rigidbody);

        // Without a trigger argument the query counts triggers, so Fog at 1.5 comes before the
        // wall.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Fog", hit.transform.name);

        // The inverted mask drops the wall's layer and Ignore drops Fog, which leaves Far.
        int notGround = ~Layers.GetMask("Ground");
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, notGround, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.transform.name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.GetMask("Player")));
        // The ray ends at 4, short of the wall's face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));

        // Deactivating must take effect on the very next query, with no step in between.
        far.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, notGround, QueryTriggerInteraction.Ignore));
        // Fog and Wall are the two hits, and 2 + 1 gives the expected 3; the inactive Far is not
        // among them.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length + 1);
    }

    [Fact]
    public void Ray_distance_is_measured_along_the_3D_ray()
    {
        using var t = new TestHost();
        Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(1f, 4f, 1f));
        // The ray gains as much Z as it loses X, so reaching the face at Z 4.5 takes 4.5 *
        // sqrt(2), about 6.36. X ends at 3 - 4.5 = -1.5, outside the wall's span of -0.5 to 0.5,
        // and the hit still counts: X plays no part in finding it but does enter the distance and
        // the point.
        var dir = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        Assert.True(Physics.Raycast(new Vector3(3f, 0f, 0f), dir, out var hit));
        Assert.Equal(4.5f * MathF.Sqrt(2f), hit.distance, 2);
        Assert.Equal(3f - 4.5f, hit.point.X, 2);
    }

    [Fact]
    public void Overlap_sphere_finds_what_touches_it()
    {
        using var t = new TestHost();
        Box("A", new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f));
        Box("B", new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 1f));
        // This sphere spans Z 0.4 to 2.0: it cuts into A, which ends at 0.5, and stops short of B,
        // which starts at 2.5. The next one spans 0.4 to 2.6 and reaches both.
        var found = Physics.OverlapSphere(new Vector3(0f, 0f, 1.2f), 0.8f);
        Assert.Equal(new[] { "A" }, found.Select(c => c.name));
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0f, 0f, 1.5f), 1.1f).Length);
        Assert.False(Physics.CheckSphere(new Vector3(0f, 3f, 0f), 1f));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-60f)]
    [InlineData(90f)]
    public void A_body_turned_about_X_by_alpha_has_a_2D_angle_of_minus_alpha(float alpha)
    {
        using var t = new TestHost();
        var go = Box("Slab", new Vector3(4f, 1f, 2f), new Vector3(1f, 0.2f, 3f), euler: new Vector3(alpha, 0f, 0f));
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var body = SimulatedBody(rb);
        // The 2D axes are (Z, Y), so a turn about X runs the opposite way: 30 degrees becomes
        // about -0.524 radians. Wrapping into (-pi, pi] keeps whole turns from failing the
        // comparison.
        Assert.Equal(-alpha * Euler.Deg2Rad, PlaneMath_Wrap(body.Rotation), 3);
        Assert.Equal(2f, body.Position.X, 4); // 2D x = world Z
        Assert.Equal(1f, body.Position.Y, 4); // 2D y = world Y

        static float PlaneMath_Wrap(float a) { while (a > MathF.PI) a -= MathF.Tau; while (a <= -MathF.PI) a += MathF.Tau; return a; }
    }

    /// <summary>Rotation and position of the 2D body behind a Rigidbody (the layer keeps it, and its library, to itself).</summary>
    private static (float Rotation, (float X, float Y) Position) SimulatedBody(Rigidbody rb)
    {
        _ = rb.position; // takes pending bodies in
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Members are found by their names, so renaming one of them breaks this at run time and
        // not in the compiler.
        var state = typeof(Rigidbody).GetField("state", F)!.GetValue(rb)!;
        object body = state.GetType().GetField("body", F)!.GetValue(state)!;
        object pos = body.GetType().GetProperty("Position")!.GetValue(body)!;
        float Field(string n) => (float)pos.GetType().GetField(n)!.GetValue(pos)!;
        return ((float)body.GetType().GetProperty("Rotation")!.GetValue(body)!, (Field("X"), Field("Y")));
    }

    [Fact]
    public void A_turned_slab_shows_its_turned_top_to_a_ray()
    {
        using var t = new TestHost();
        Box("Slab", Vector3.Zero, new Vector3(1f, 0.2f, 4f), euler: new Vector3(30f, 0f, 0f));
        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        // Euler (30, 0, 0) turns up (0, 1, 0) into (0, cos 30, sin 30).
        Assert.Equal(MathF.Cos(MathF.PI / 6f), hit.normal.Y, 3);
        Assert.Equal(0.5f, hit.normal.Z, 3);
    }

    [Fact]
    public void A_spinning_body_keeps_its_world_X_and_its_turn_about_Y()
    {
        using var t = new TestHost();
        Physics.gravity = Vector3.Zero;
        try
        {
            // The quarter turn about Y points forward along +X, the very axis of the spin.
            var go = Box("Spinner", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), euler: new Vector3(0f, 90f, 0f));
            var rb = go.AddComponent<Rigidbody>();
            rb.angularDrag = 0f;
            rb.angularVelocity = new Vector3(1f, 0f, 0f); // rad/s about world X
            rb.velocity = new Vector3(5f, 0f, 1f);          // X is not simulated
            // Half a second at 1 rad/s turns the body 0.5 rad, and a Z velocity of 1 carries it to
            // Z 0.5.
            Simulate(t, 0.5f);
            Assert.Equal(3f, go.transform.position.X);
            Assert.Equal(0.5f, go.transform.position.Z, 2);
            var fwd = go.transform.forward;
            Assert.Equal(1f, fwd.X, 3);   // turning about X leaves an X-pointing forward alone
            var up = go.transform.up;
            // Positive angular velocity about X tips up toward +Z (like Euler X does).
            Assert.Equal(MathF.Sin(0.5f), up.Z, 2);
            Assert.Equal(0f, rb.velocity.X);
        }
        finally { Physics.gravity = new Vector3(0f, -9.81f, 0f); }
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var t = new TestHost();
        int player = Layers.NameToLayer("Player"), walls = Layers.NameToLayer("PlayerWalls");
        Physics.IgnoreLayerCollision(player, walls);
        try
        {
            // Asked in the reverse order on purpose: the rule belongs to the pair, whichever layer
            // comes first.
            Assert.True(Physics.GetIgnoreLayerCollision(walls, player));
            var ground = Ground();
            ground.layer = walls;
            var ghost = Ball("Ghost", new Vector3(0f, 2f, 0f));
            ghost.gameObject.layer = player;
            var solid = Ball("Solid", new Vector3(0f, 2f, 3f));
            // Free fall covers about 11 units in 1.5 s, so the ghost ends far below -2, while the
            // solid ball rests with its centre one radius above the ground.
            Simulate(t, 1.5f);
            Assert.True(ghost.position.Y < -2f, "the ignored pair does not collide");
            Assert.InRange(solid.position.Y, 0.45f, 0.55f);
        }
        finally { Physics.ResetCollisionMatrix(); }
    }
}
