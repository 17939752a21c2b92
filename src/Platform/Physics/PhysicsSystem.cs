using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Platform;

/// <summary>
/// The scene's physics on a 2D world in the plane of play. Components tell it what changed (added, removed,
/// enabled, activated, reshaped); it takes the changes in before each step and before each query, never during
/// the world's own step. Each fixed step: follow moved transforms, apply kinematic moves and hinge springs,
/// step the world, write poses back, then deliver the contact and trigger hooks collected during the step.
/// </summary>
internal sealed partial class PhysicsSystem : IPhysicsSystem
{
    // A wrapped layer (a bench's meter around the step) still answers for the real one.
    public static PhysicsSystem? Of(World w) => w.Physics as PhysicsSystem ?? (w.Physics as IPhysicsWrapper)?.Inner as PhysicsSystem;

    private readonly World _scene;
    internal readonly AWorld world;
    private readonly ABody _ground;
    private readonly ShapeSink _sink = new();

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _static = new(ReferenceEqualityComparer.Instance);
    internal readonly List<Collider2D> colliders2D = new();

    // The bodies a step visits: those awake, moving, or touched since their last step (see Activate). A body
    // asleep or at rest is left alone until something wakes, moves or changes it.
    private readonly BodyBits _active = new();
    // Bodies with a Rigidbody that are kinematic: the overlap pass looks at them whether they sleep or not.
    private readonly BodyBits _kinematic = new();
    private readonly List<PhysicsBody> _woken = new(64);

    /// <summary>
    /// Swept contacts run only in steps where a swept body moves more than this per step: slower motion cannot
    /// skip through anything thicker than twice this, and the sweep pass allocates, so a resting scene stays
    /// free of garbage.
    /// </summary>
    private const float SweepThreshold = 0.02f;

    public PhysicsSystem(World scene)
    {
        _scene = scene;
        world = new AWorld(PlaneMath.ToPlane(Physics.gravity));
        _ground = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
        ContactReserve.Fill(world, ContactReserve.Count);
        _rayCallback = OnRayHit;
        _rayAllCallback = OnRayHitAll;
        _queryCallback = OnQueryFixture;
        _overlapCallback = OnOverlapCandidate;
        for (int i = 0; i < PairCapacity / 2; i++) _pairPool.Push(new ContactPair());
        // Behaviours already in the scene (the layer is usually installed before any) still get their hooks.
        foreach (var b in scene.Behaviours) TrackReceiver(b);
        scene.ComponentAdded += OnComponentAdded;
        scene.ComponentRemoved += OnComponentRemoved;
    }


    // ---- The step ----

    /// <summary>
    /// One fixed step. The world steps at Time.fixedDeltaTime, 1/120 s: two steps per 60 Hz frame keep a ball
    /// at 30 units/s to 0.25 units per step, under the thickness of a paddle, and halve the stiffness error of the
    /// flippers' springs against 1/60; a swept (ContinuousDynamic) ball is also caught by the time-of-impact pass
    /// in steps where something moves fast. Drawing is smoothed between steps for interpolated bodies.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        world.Gravity = PlaneMath.ToPlane(Physics.gravity);
        Flush();
        bool refilter = _matrixVersion != Physics.matrixVersion;
        _matrixVersion = Physics.matrixVersion;
        float invDt = 1f / dt;
        bool fast = false;
        if (refilter) _active.SetAll(_bodies.Count);
        for (int i = _active.Next(0); i >= 0; i = _active.Next(i + 1))
        {
            var pb = _bodies[i];
            if (pb.TransformMoved)
            {
                // A static collider moved under a body (re-parented) becomes part of that body from the next step.
                if (pb.IsStatic)
                    for (int k = 0; k < pb.colliders.Count; k++)
                        if (FindRigidbody(pb.colliders[k].collider) is not null) MarkDirty(pb.colliders[k].collider);
                pb.FollowTransform();
            }
            var cols = pb.colliders;
            for (int k = 0; k < cols.Count; k++)
                if (refilter || cols[k].layer != cols[k].collider.gameObject.layer) RefreshFilter(cols[k]);
            pb.PreStep(invDt);
            if (pb.UpdateSweep(dt, SweepThreshold)) fast = true;
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            var js = _joints[i];
            PreStepJoint(js, dt);
            // Changing a joint's motor or limits wakes its bodies in the world: a sleeping paddle joins this step.
            JoinStep(js.own, invDt, dt, ref fast);
            if (js.connected != null) JoinStep(js.connected, invDt, dt, ref fast);
        }

        _stepIndex++;
        // The engine's switch stays the master: off means never swept.
        bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous && fast;
        try { world.Step(dt); }
        finally { nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous; }

        ActivateWoken();
        for (int i = _active.Next(0); i >= 0; i = _active.Next(i + 1))
        {
            var pb = _bodies[i];
            pb.PostStep();
            if (pb.AtRest) _active.Clear(i);
        }
        FindKinematicOverlaps();
        Dispatch();
    }

    private void JoinStep(PhysicsBody pb, float invDt, float dt, ref bool fast)
    {
        if (pb.index < 0 || _active.Has(pb.index) || !pb.body.Awake || pb.body.BodyType == BodyType.Static) return;
        _active.Set(pb.index);
        pb.PreStep(invDt);
        if (pb.UpdateSweep(dt, SweepThreshold)) fast = true;
    }

    /// <summary>The body is visited by the next step (and by the drawing's interpolation until then).</summary>
    internal void Activate(PhysicsBody pb)
    {
        if (pb.index >= 0 && pb.system == this) _active.Set(pb.index);
    }

    /// <summary>
    /// The world wakes a sleeping body that an awake one touches or holds by a joint (and what touches that, on
    /// through the pile): those joined the step, so they are found from the awake bodies' contacts and joints.
    /// </summary>
    private void ActivateWoken()
    {
        _woken.Clear();
        for (int i = _active.Next(0); i >= 0; i = _active.Next(i + 1))
        {
            var b = _bodies[i].body;
            if (b.Awake && b.BodyType != BodyType.Static) WakeNeighbours(b);
        }
        // Bodies found asleep-turned-awake may have woken others in turn.
        for (int k = 0; k < _woken.Count; k++) WakeNeighbours(_woken[k].body);
        _woken.Clear();
    }

    private void WakeNeighbours(ABody b)
    {
        for (var e = b.ContactList; e != null; e = e.Next) Woken(e.Other);
        for (var e = b.JointList; e != null; e = e.Next) Woken(e.Other);
    }

    private void Woken(ABody other)
    {
        if (!other.Awake || other.BodyType == BodyType.Static || other.Tag is not PhysicsBody pb || pb.index < 0 || _active.Has(pb.index)) return;
        _active.Set(pb.index);
        _woken.Add(pb);
    }

    public void AfterFixedSteps(float alpha)
    {
        // Bodies left out of the set are at rest: their previous and current poses are the same.
        for (int i = _active.Next(0); i >= 0; i = _active.Next(i + 1))
        {
            var pb = _bodies[i];
            // A transform a script has just placed is left alone: the next step takes it in.
            if (pb.Interpolated && !pb.TransformMoved) pb.Interpolate(alpha);
        }
    }
}
