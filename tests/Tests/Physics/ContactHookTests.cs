/*
 * Checks which contact hooks objects receive, in what order and with what data, when bodies cross
 * triggers, hit solid colliders or vanish in mid-contact. A test opens a TestHost, builds its
 * scene with the PhysicsScene helpers, hangs a ContactRecorder or one of the nested behaviours on
 * the objects and then steps the host; the assertions read what the hooks stored during those
 * steps. Recorders must be attached before the stepping, since they know only what they were sent.
 * The nested behaviours either count enters against exits or disturb the scene from inside a hook.
 */
using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.PhysicsLayer;

public class ContactHookTests
{
    /// <summary>
    /// The box starts solid and becomes a trigger here; callers do this before their first step, so
    /// no solid contact can form beforehand. It gets no Rigidbody, so the zone stays where it is
    /// put.
    /// </summary>
    private static GameObject Trigger(string name, Vector3 at, Vector3 size)
    {
        var go = Box(name, at, size);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        return go;
    }

    /// <summary>
    /// The zone fills y 1.5 to 2.5, so a ball of radius 0.25 overlaps it while its centre is
    /// between 2.75 and 1.25. There is no ground below, so the ball enters from above and leaves
    /// underneath.
    /// </summary>
    [Fact]
    public void A_ball_falling_through_a_trigger_gets_enter_then_stay_then_exit_on_both_sides()
    {
        using var t = new TestHost();
        var zone = Trigger("Zone", new Vector3(0f, 2f, 0f), new Vector3(1f, 1f, 4f));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = Ball("Ball", new Vector3(0f, 5f, 0f), radius: 0.25f);
        var ballLog = ball.gameObject.AddComponent<ContactRecorder>();
        Simulate(t, 2f);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball", "TriggerExit Ball" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone" }, ballLog.Collapsed());
        // Collapsed() hides repeats, so the stays are counted on the raw events.
        int stays = zoneLog.events.Count(e => e.StartsWith("TriggerStay"));
        Assert.InRange(stays, 10, 80); // once per physics step while inside, not once per frame
        Assert.True(ball.position.Y < 1f, "a trigger does not stop the ball");
    }

    /// <summary>
    /// The ground's top is at y 0 and the ball's radius is 0.5, so it drops 1.5 units before
    /// touching. One hit is read from both logs, and the Y signs must be opposite: relative
    /// velocity is the other object's velocity less one's own, so a ball falling at -5 sees still
    /// ground at 0 - (-5) = +5.
    /// </summary>
    [Fact]
    public void Collision_enter_names_the_other_object_with_contacts_from_its_side()
    {
        using var t = new TestHost();
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = Ball("Ball", new Vector3(0f, 2f, 0f));
        var ballLog = ball.gameObject.AddComponent<ContactRecorder>();
        Simulate(t, 1.5f);
        // A resting ball must leave just this one line; a contact lost and made again would add an
        // exit and a second enter.
        Assert.Equal(new[] { "CollisionEnter Ground" }, ballLog.Collapsed());
        Assert.Equal(new[] { "CollisionEnter Ball" }, groundLog.Collapsed());
        var hit = ballLog.collisions[0];
        Assert.True(hit.contacts >= 1);
        Assert.True(hit.normal.Y > 0.99f, "the ball's contact normal points from the ground up to the ball");
        Assert.True(hit.relativeVelocity.Y > 3f, "seen from the falling ball the ground comes up at it");
        Assert.True(groundLog.collisions[0].normal.Y < -0.99f);
        Assert.True(groundLog.collisions[0].relativeVelocity.Y < -3f);

        // Lifting the ball off ends the contact.
        ball.position = new Vector3(0f, 5f, 0f);
        // Six frames let the exit arrive but are too few for a ball at y 5 to fall back and open a
        // new contact.
        Simulate(t, 0.1f);
        Assert.Equal("CollisionExit Ground", ballLog.events[^1]);
        Assert.Equal("CollisionExit Ball", groundLog.events[^1]);
    }

    /// <summary>
    /// The collider sits on the child and the Rigidbody on the root, and both carry a recorder: a
    /// single landing must reach each of them once. The root coming to rest near y 0.5 shows that
    /// the child's sphere holds up the parent body.
    /// </summary>
    [Fact]
    public void Hooks_reach_the_rigidbody_object_of_a_child_collider()
    {
        using var t = new TestHost();
        Ground();
        var root = new GameObject("Piece");
        root.transform.position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactRecorder>();
        var child = new GameObject("Shell");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<SphereCollider>();
        var childLog = child.AddComponent<ContactRecorder>();
        Simulate(t, 1.5f);
        Assert.Equal(new[] { "CollisionEnter Ground" }, rootLog.Collapsed());
        Assert.Equal(new[] { "CollisionEnter Ground" }, childLog.Collapsed());
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The collider that touches the ground belongs to "Feet", but the name read through
    /// collision.gameObject has to be "Zombie", the object that owns the Rigidbody.
    /// </summary>
    [Fact]
    public void Collision_gameObject_is_the_other_body_for_a_child_collider()
    {
        using var t = new TestHost();
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var root = new GameObject("Zombie");
        root.transform.position = new Vector3(0f, 2f, 0f);
        root.AddComponent<Rigidbody>();
        var child = new GameObject("Feet");
        child.transform.SetParent(root.transform, false);
        child.AddComponent<SphereCollider>();
        Simulate(t, 1.5f);
        Assert.Equal(new[] { "CollisionEnter Zombie" }, groundLog.Collapsed());
    }

    /// <summary>
    /// Gravity is off and the ball starts at the zone's centre, so only Destroy or SetActive(false)
    /// can end the overlap. The zone, which remains, must get its exit in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_deactivating_mid_trigger_ends_the_contact_cleanly(bool destroy)
    {
        using var t = new TestHost();
        var zone = Trigger("Zone", new Vector3(0f, 0f, 0f), new Vector3(1f, 4f, 4f));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = Ball("Ball", new Vector3(0f, 0f, 0f));
        ball.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<ContactRecorder>();
        Simulate(t, 0.2f);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball" }, zoneLog.Collapsed());
        if (destroy) Platform.Object.Destroy(ball.gameObject); else ball.gameObject.SetActive(false);
        Simulate(t, 0.2f);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball", "TriggerExit Ball" }, zoneLog.Collapsed());
        // The object that went away hears nothing more.
        Assert.DoesNotContain("TriggerExit Zone", ballLog.events);
        if (!destroy)
        {
            ball.gameObject.SetActive(true);
            Simulate(t, 0.2f);
            // Index 3 comes after enter, stay and exit, so it is the first line since
            // reactivation: coming back inside the zone counts as a new enter.
            Assert.Equal("TriggerEnter Ball", zoneLog.Collapsed()[3]);
        }
    }

    /// <summary>
    /// The coin's collider goes off during its own enter hook, while the ball is still touching it.
    /// The ball must nevertheless get its enter and then an exit, with no stay between them, and
    /// the coin must not be entered twice.
    /// </summary>
    [Fact]
    public void Disabling_a_collider_inside_a_hook_ends_its_contacts_after_the_step()
    {
        using var t = new TestHost();
        var zone = Trigger("Coin", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f));
        var picker = zone.AddComponent<DisableOnEnter>();
        var ball = Ball("Ball", new Vector3(0f, 3f, 0f), radius: 0.25f);
        var ballLog = ball.gameObject.AddComponent<ContactRecorder>();
        Simulate(t, 1.5f);
        Assert.Equal(1, picker.enters);
        Assert.Equal(new[] { "TriggerEnter Coin", "TriggerExit Coin" }, ballLog.Collapsed());
    }

    /// <summary>
    /// Thrower and the recorder share one ball, so the recorder's enter line shows that an
    /// exception in one behaviour's hook does not keep the hook from the other.
    /// </summary>
    [Fact]
    public void A_hook_that_throws_is_reported_and_the_step_goes_on()
    {
        using var t = new TestHost(throwHookExceptions: false);
        t.ExpectErrors("EXCEPTION in Thrower");
        Ground();
        var ball = Ball("Ball", new Vector3(0f, 2f, 0f));
        ball.gameObject.AddComponent<Thrower>();
        var log = ball.gameObject.AddComponent<ContactRecorder>();
        Simulate(t, 1.5f);
        Assert.Contains(t.Log.Lines, l => l.StartsWith("EXCEPTION in Thrower.OnCollisionEnter"));
        Assert.Equal(new[] { "CollisionEnter Ground" }, log.Collapsed());
    }

    /// <summary>
    /// A stress run: 40 balls with random modes rain through a zone at y 1 to 3 onto the ground. It
    /// checks a balance and not an order, because the modes make the order hard to predict: once
    /// the balls are gone, enters and exits must cancel out for each ball name.
    /// </summary>
    [Fact]
    public void Objects_destroyed_deactivated_and_switched_inside_hooks_never_leave_a_contact_open()
    {
        using var t = new TestHost();
        var ground = Ground();
        var zone = Trigger("Zone", new Vector3(0f, 2f, 0f), new Vector3(1f, 2f, 12f));
        var counter = zone.AddComponent<PairCounter>();
        var groundCounter = ground.AddComponent<PairCounter>();
        // The fixed seed deals out the same modes on a rerun, so a failure can be repeated.
        var rng = new System.Random(7);
        var balls = new List<Rigidbody>();
        var modes = new Dictionary<string, int>();
        for (int i = 0; i < 40; i++)
        {
            // Balls form ten columns, at z -5 to 4. Neighbours in a column start 7 units apart (10
            // * 0.7), so they arrive one after another.
            var b = Ball("Ball" + i, new Vector3(0f, 5f + i * 0.7f, -5f + (i % 10)), radius: 0.3f);
            var chaos = b.gameObject.AddComponent<Chaos>();
            chaos.mode = rng.Next(4);
            modes[b.name] = chaos.mode;
            balls.Add(b);
        }
        // 400 frames are about 6.7 s. On every 25th, inactive balls return above the zone at y 6
        // to pass through it again; the loop tests b itself first because a mode 0 ball may
        // already be destroyed.
        for (int frame = 0; frame < 400; frame++)
        {
            t.Step();
            // Now and then wake a sleeping ball up again or bring a parked one back.
            if (frame % 25 == 0)
                foreach (var b in balls)
                    if (b && !b.gameObject.activeSelf) { b.gameObject.SetActive(true); b.position = new Vector3(0f, 6f, b.position.Z); }
        }
        // Once everything is destroyed or lifted clear, every pair that was entered has been left.
        foreach (var b in balls) if (b) Platform.Object.Destroy(b.gameObject);
        // The exits caused by Destroy arrive while the host steps, so the counts are read only
        // after these two frames.
        t.Step(2);
        // The message is built for passing pairs too, so modes needs an entry for each name in
        // per. That holds while only the numbered balls touch the zone.
        Assert.All(counter.per, kv => Assert.True(kv.Value == 0, $"{kv.Key} (mode {modes[kv.Key]}) entered {kv.Value} more times than it left"));
        Assert.Equal(0, counter.inside);
        Assert.Equal(0, groundCounter.touching);
        Assert.True(counter.enters > 10, "the zone saw traffic: " + counter.enters);
    }

    /// <summary>
    /// Covers three pairings without a dynamic body: a kinematic body in a static trigger, a static
    /// collider moved into a kinematic trigger, and one kinematic body in another's trigger.
    /// </summary>
    [Fact]
    public void Kinematic_bodies_report_triggers_that_the_2D_engine_does_not_pair()
    {
        using var t = new TestHost();
        var zone = Trigger("Zone", new Vector3(0f, 0f, 5f), new Vector3(1f, 2f, 2f));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // A kinematic piece driven through a static trigger.
        var piece = Ball("Piece", new Vector3(0f, 0f, 0f), radius: 0.3f);
        piece.isKinematic = true;
        var pieceLog = piece.gameObject.AddComponent<ContactRecorder>();
        var mover = piece.gameObject.AddComponent<BodyMotionTests.Mover>();
        mover.rb = piece;
        mover.speed = 5f;
        // A kinematic trigger (a hanging weight) that a moved static collider and another kinematic body pass.
        var weight = Ball("Weight", new Vector3(0f, 5f, 0f), radius: 0.5f);
        weight.isKinematic = true;
        weight.GetComponent<SphereCollider>()!.isTrigger = true;
        var weightLog = weight.gameObject.AddComponent<ContactRecorder>();
        var saw = Box("Saw", new Vector3(0f, 5f, -3f), new Vector3(1f, 0.4f, 0.4f));
        var bat = Ball("Bat", new Vector3(0f, 5f, 3f), radius: 0.2f);
        bat.isKinematic = true;

        // Saw and bat move 0.05 a frame, 6 units in all, in opposite directions between z -3 and
        // 3. The weight's radius is 0.5 and each visitor reaches 0.2 along z, so they overlap it
        // within 0.7 of z 0: for the saw, roughly moves 46 to 74.
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            saw.transform.position += new Vector3(0f, 0f, 3f / 60f);   // a static collider moved by a script
            bat.MovePosition(bat.position - new Vector3(0f, 0f, 3f / 60f));
        }
        Assert.Equal(new[] { "TriggerEnter Piece", "TriggerStay Piece", "TriggerExit Piece" }, zoneLog.Collapsed());
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone" }, pieceLog.Collapsed());
        // Saw and bat are inside together, so their stay lines can alternate, and Collapsed()
        // merges only neighbours. Stays are therefore dropped and each enter and exit is counted.
        var w = weightLog.events.Where(e => !e.StartsWith("TriggerStay")).ToList();
        Assert.Equal(1, w.Count(e => e == "TriggerEnter Saw"));
        Assert.Equal(1, w.Count(e => e == "TriggerExit Saw"));
        Assert.Equal(1, w.Count(e => e == "TriggerEnter Bat"));
        Assert.Equal(1, w.Count(e => e == "TriggerExit Bat"));
        Assert.Equal(0f, weight.position.Z); // a trigger is not pushed
    }

    /// <summary>
    /// Remaking the contact at the release would show up as an extra exit and enter in the second
    /// list. The zone reaches down to y -1.5, so the freed piece leaves once its centre is below
    /// -1.8. The last part destroys a body that is still kinematic, which must close its contact as
    /// well.
    /// </summary>
    [Fact]
    public void A_kinematic_body_released_inside_a_trigger_keeps_one_contact()
    {
        using var t = new TestHost();
        var zone = Trigger("Zone", new Vector3(0f, 0f, 0f), new Vector3(1f, 3f, 3f));
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var piece = Ball("Piece", new Vector3(0f, 0.5f, 0f), radius: 0.3f);
        piece.isKinematic = true;
        Simulate(t, 0.2f);
        Assert.Equal(new[] { "TriggerEnter Piece", "TriggerStay Piece" }, zoneLog.Collapsed());
        piece.isKinematic = false; // now the engine pairs it: no second enter
        Simulate(t, 1f);
        Assert.Equal(new[] { "TriggerEnter Piece", "TriggerStay Piece", "TriggerExit Piece" }, zoneLog.Collapsed());

        var other = Ball("Other", new Vector3(0f, 0.5f, 0f), radius: 0.3f);
        other.isKinematic = true;
        Simulate(t, 0.2f);
        Platform.Object.Destroy(other.gameObject);
        Simulate(t, 0.2f);
        Assert.Equal(new[] { "TriggerEnter Piece", "TriggerStay Piece", "TriggerExit Piece", "TriggerEnter Other", "TriggerStay Other", "TriggerExit Other" },
            zoneLog.Collapsed());
    }

    /// <summary>
    /// Counts up on enter and down on exit with no floor at zero, so a stray exit shows as a
    /// negative number. The tally by name catches what the total hides: one ball left open and
    /// another closed twice add up to 0 in inside.
    /// </summary>
    public sealed class PairCounter : Behaviour
    {
        public int inside, touching, enters;
        public readonly Dictionary<string, int> per = new();
        protected override void OnTriggerEnter(Collider other) { inside++; enters++; per[other.name] = per.GetValueOrDefault(other.name) + 1; }
        protected override void OnTriggerExit(Collider other) { inside--; per[other.name] = per.GetValueOrDefault(other.name) - 1; }
        protected override void OnCollisionEnter(Collision collision) => touching++;
        protected override void OnCollisionExit(Collision collision) => touching--;
    }

    /// <summary>Does something rude to itself or the other party from inside a contact hook.</summary>
    public sealed class Chaos : Behaviour
    {
        /// <summary>
        /// Ranges from 0 to 3 and is set right after AddComponent, before the first step can call a
        /// hook.
        /// </summary>
        public int mode;
        protected override void OnTriggerEnter(Collider other)
        {
            // Case 2 turns the collider off and on within one hook, so it looks unchanged once the
            // hook returns. Mode 3 takes the default branch and shifts the ball 0.5 along z while
            // its contact is being reported.
            switch (mode)
            {
                case 0: Platform.Object.Destroy(gameObject); break;
                case 1: gameObject.SetActive(false); break;
                case 2: GetComponent<SphereCollider>()!.enabled = false; GetComponent<SphereCollider>()!.enabled = true; break;
                default: GetComponent<Rigidbody>()!.position += new Vector3(0f, 0f, 0.5f); break;
            }
        }
        protected override void OnTriggerStay(Collider other) { if (mode == 3) GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 12f, 0f)); }
        protected override void OnCollisionEnter(Collision collision)
        {
            // The toggle means that a second collision undoes what the first one did.
            if (mode == 2) GetComponent<Rigidbody>()!.isKinematic = !GetComponent<Rigidbody>()!.isKinematic;
            if (mode == 0) GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 6f, 0f);
        }
    }

    public sealed class DisableOnEnter : Behaviour
    {
        public int enters;
        /// <summary>
        /// Counting comes before disabling, so an enter that arrived after the switch-off would
        /// still push enters above 1.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { enters++; GetComponent<Collider>()!.enabled = false; }
    }

    public sealed class Thrower : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
