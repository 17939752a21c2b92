using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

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
        _rayCallback = OnRayHit;
        _rayAllCallback = OnRayHitAll;
        _queryCallback = OnQueryFixture;
        _overlapCallback = OnOverlapCandidate;
        for (int i = 0; i < PairCapacity / 2; i++) _pairPool.Push(new ContactPair());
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
        for (int i = 0; i < _bodies.Count; i++)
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
        for (int i = 0; i < _joints.Count; i++) PreStepJoint(_joints[i], dt);

        _stepIndex++;
        // The engine's switch stays the master: off means never swept.
        bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous && fast;
        try { world.Step(dt); }
        finally { nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous; }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
        FindKinematicOverlaps();
        Dispatch();
    }

    public void AfterFixedSteps(float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            // A transform a script has just placed is left alone: the next step takes it in.
            if (pb.Interpolated && !pb.TransformMoved) pb.Interpolate(alpha);
        }
    }
}
