using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>
/// The scene's physics on a 2D world in the plane of play. Components tell it what changed (added, removed,
/// enabled, activated, reshaped); it takes the changes in before each step and before each query, never during
/// the world's own step. Each fixed step: follow moved transforms, apply kinematic moves and hinge springs,
/// step the world, write poses back, then deliver the contact and trigger hooks collected during the step.
/// </summary>
internal sealed class PhysicsSystem : IPhysicsSystem
{
    // A wrapped layer (a bench's meter around the step) still answers for the real one.
    public static PhysicsSystem? Of(World w) => w.Physics as PhysicsSystem ?? (w.Physics as IPhysicsWrapper)?.Inner as PhysicsSystem;

    private readonly World _scene;
    internal readonly AWorld world;
    private readonly ABody _ground;
    private readonly ShapeSink _sink = new();

    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<GameObject, PhysicsBody> _static = new(ReferenceEqualityComparer.Instance);
    private readonly List<HingeJoint> _hinges = new();
    private readonly List<JointState> _joints = new();
    internal readonly List<Collider2D> colliders2D = new();

    private readonly DirtyQueue<Rigidbody> _dirtyBodies = new();
    private readonly DirtyQueue<Collider> _dirtyColliders = new();
    private readonly DirtyQueue<HingeJoint> _dirtyHinges = new();
    private readonly List<Rigidbody> _scratchBodies = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<HingeJoint> _scratchHinges = new();
    private bool _dirty;
    private bool _flushing;
    private int _nextColliderId;
    private int _matrixVersion = -1;

    // Contacts.
    // Sized up front, with pairs pooled, so a contact that begins mid-run allocates nothing.
    private const int PairCapacity = 64;
    private readonly Dictionary<long, ContactPair> _pairs = new(PairCapacity);
    private readonly List<ContactPair> _livePairs = new(PairCapacity);
    private readonly Stack<ContactPair> _pairPool = new(PairCapacity);
    private readonly List<ContactEvent> _events = new(PairCapacity);
    private readonly List<(ContactPair pair, int serial)> _stays = new(PairCapacity);
    private readonly Collision _collision = new();
    private int _stepIndex;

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

    // ---- Change tracking ----

    private void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col:
                col.physicsId = ++_nextColliderId;
                MarkDirty(col);
                break;
            case Rigidbody rb: MarkDirty(rb); break;
            case HingeJoint h: _hinges.Add(h); MarkDirty(h); break;
            case Collider2D c2: colliders2D.Add(c2); break;
        }
    }

    private void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider col: MarkDirty(col); break;
            case Rigidbody rb: MarkDirty(rb); break;
            case HingeJoint h: MarkDirty(h); break;
            case Collider2D c2: RemoveExact(colliders2D, c2); break;
        }
    }

    public void MarkDirty(Collider c) { _dirtyColliders.Add(c); _dirty = true; }
    public void MarkDirty(Rigidbody rb) { _dirtyBodies.Add(rb); _dirty = true; }
    public void MarkDirty(Joint j) { if (j is HingeJoint h) { _dirtyHinges.Add(h); _dirty = true; } }

    /// <summary>Takes pending changes in. Safe to call often; does nothing when nothing changed.</summary>
    public void Flush()
    {
        if (!_dirty || _flushing || world.IsLocked) return;
        _flushing = true;
        try
        {
            bool deferred = false;
            for (int round = 0; round < 8 && _dirty; round++)
            {
                _dirty = false;
                deferred = false;
                _dirtyBodies.DrainInto(_scratchBodies);
                foreach (var rb in _scratchBodies) deferred |= !ProcessRigidbody(rb);
                _dirtyColliders.DrainInto(_scratchColliders);
                foreach (var c in _scratchColliders) deferred |= !ProcessCollider(c);
                _dirtyHinges.DrainInto(_scratchHinges);
                foreach (var h in _scratchHinges) deferred |= !ProcessHinge(h);
                if (deferred) break;
            }
            // Objects still being built keep their place in the queue.
            if (deferred) _dirty = true;
        }
        finally { _flushing = false; }
    }

    /// <summary>Removes by reference (destroyed scene objects compare equal to each other).</summary>
    private static void RemoveExact<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    private static bool Building(Component c) => !c.destroyed && c.gameObject.underConstruction;

    /// <returns>false when the object is still being built (try again later).</returns>
    private bool ProcessRigidbody(Rigidbody rb)
    {
        if (Building(rb)) { _dirtyBodies.Add(rb); return false; }
        bool want = !rb.destroyed && rb.gameObject.activeInHierarchy;
        if (want && rb.state == null) CreateBody(rb);
        else if (!want && rb.state != null) RemoveRigidbodyBody(rb);
        return true;
    }

    private void CreateBody(Rigidbody rb)
    {
        var go = rb.gameObject;
        var ab = world.CreateBody(AVec2.Zero, 0f, rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        var pb = new PhysicsBody(this, ab, rb, go);
        pb.PlaceAtTransform();
        rb.state = pb;
        AddBody(pb);
        pb.ApplySettings();
        pb.ApplyMass();
        pb.SetVelocity(rb.storedVelocity);
        pb.SetAngularVelocity(rb.storedAngularVelocity.X);
        // Colliders below now belong to this body; hinges may have been waiting for it.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) MarkDirty(c);
        for (int i = 0; i < _hinges.Count; i++) if (_hinges[i].state == null) MarkDirty(_hinges[i]);
    }

    private void RemoveRigidbodyBody(Rigidbody rb)
    {
        var pb = rb.state!;
        if (pb.IsDynamic) { rb.storedVelocity = pb.Velocity; rb.storedAngularVelocity = pb.AngularVelocity; }
        RemoveJointsOf(pb);
        for (int i = pb.colliders.Count - 1; i >= 0; i--)
        {
            var cs = pb.colliders[i];
            MarkDirty(cs.collider);
        }
        for (int i = pb.colliders.Count - 1; i >= 0; i--) EndManualPairs(pb.colliders[i]);
        RemoveBody(pb);
        for (int i = pb.colliders.Count - 1; i >= 0; i--) pb.colliders[i].collider.state = null;
        pb.colliders.Clear();
        rb.state = null;
    }

    private void AddBody(PhysicsBody pb)
    {
        pb.index = _bodies.Count;
        _bodies.Add(pb);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        // Removing the body ends its contacts: the exits are queued and delivered after the next step.
        world.Remove(pb.body);
        int i = pb.index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == pb)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].index = i;
            _bodies.RemoveAt(last);
        }
        pb.index = -1;
        if (pb.IsStatic) _static.Remove(pb.gameObject);
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private bool ProcessCollider(Collider c)
    {
        if (Building(c)) { _dirtyColliders.Add(c); return false; }
        bool want = !c.destroyed && c.enabled && c.gameObject.activeInHierarchy;
        PhysicsBody? owner = null;
        if (want)
        {
            var rb = FindRigidbody(c);
            if (rb is not null)
            {
                owner = rb.state;
                // Its body is not in yet (still being built): it takes the collider in when it comes.
                if (owner == null) want = false;
            }
        }
        Detach(c);
        if (want) Attach(c, owner ?? GetStatic(c.gameObject));
        return true;
    }

    private void Detach(Collider c)
    {
        var cs = c.state;
        if (cs == null) return;
        EndManualPairs(cs);
        var owner = cs.owner;
        for (int i = 0; i < cs.fixtures.Count; i++)
        {
            var f = cs.fixtures[i];
            if (f.Body != null) owner.body.Remove(f);
        }
        cs.fixtures.Clear();
        owner.colliders.Remove(cs);
        c.state = null;
        if (owner.IsStatic)
        {
            if (owner.colliders.Count == 0 && owner.index >= 0) RemoveBody(owner);
        }
        else if (owner.index >= 0) { owner.ApplyMass(); owner.RecomputeExtent(); }
    }

    private PhysicsBody GetStatic(GameObject go)
    {
        if (_static.TryGetValue(go, out var pb)) return pb;
        var ab = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
        ab.IgnoreCCD = true;
        pb = new PhysicsBody(this, ab, null, go);
        pb.PlaceAtTransform();
        AddBody(pb);
        _static[go] = pb;
        return pb;
    }

    private void Attach(Collider c, PhysicsBody owner)
    {
        var cs = new ColliderState(c, c.physicsId, owner) { isTrigger = c.isTrigger };
        // Outlines are measured against the owner's transform, the frame the body stands for.
        var ot = owner.transform;
        _sink.Begin(PlaneMath.ToPlane(ot.position), PlaneMath.AngleOf(ot.rotation), c.name);
        try { c.EmitShapes(_sink); }
        catch (Exception e) { Debug.LogError("ERROR: cannot build the collider of " + c.name + ": " + e.Message); }
        var mat = c.effectiveMaterial;
        var shapes = _sink.shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var f = owner.body.CreateFixture(shapes[i]);
            f.Tag = cs;
            // Triggers are solid to the contact finder but switched off before solving (see OnPreSolve): the
            // engine's own sensors re-test their overlap with garbage every step.
            f.IsSensor = false;
            f.Friction = mat.dynamicFriction;
            f.Restitution = mat.bounciness;
            cs.fixtures.Add(f);
        }
        RefreshFilter(cs);
        owner.colliders.Add(cs);
        c.state = cs;
        owner.RecomputeExtent();
        if (!owner.IsStatic) owner.ApplyMass();
        owner.body.Awake = owner.body.BodyType != BodyType.Static;
    }

    /// <summary>The fixtures' collision filter from the collider's layer and the layer matrix.</summary>
    private static void RefreshFilter(ColliderState cs)
    {
        cs.layer = cs.collider.gameObject.layer;
        var cat = (Category)(1 << (cs.layer & 31));
        var with = (Category)Physics.GetLayerCollisionMask(cs.layer & 31);
        for (int i = 0; i < cs.fixtures.Count; i++)
        {
            var f = cs.fixtures[i];
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
        }
    }

    // ---- Hinges ----

    private bool ProcessHinge(HingeJoint h)
    {
        if (Building(h)) { _dirtyHinges.Add(h); return false; }
        RemoveJoint(h);
        if (h.destroyed) { RemoveExact(_hinges, h); return true; }
        if (!h.gameObject.activeInHierarchy) return true;
        var rb = h.gameObject.GetComponent<Rigidbody>();
        if (rb is null) { Debug.LogError("ERROR: a hinge joint needs a Rigidbody on its object: " + h.name); return true; }
        var own = rb.state;
        if (own == null) return true; // waits for its body
        PhysicsBody? con = null;
        ABody a = _ground;
        var cb = h.connectedBody;
        if (cb is not null && !cb.destroyed)
        {
            con = cb.state;
            if (con == null) return true; // waits for the other body
            a = con.body;
        }
        var anchorWorld = h.transform.TransformPoint(h.anchor);
        Vector3 connectedWorld;
        if (h.autoConfigureConnectedAnchor)
        {
            connectedWorld = anchorWorld;
            h.SetConnectedAnchorQuietly(con != null ? cb!.transform.InverseTransformPoint(anchorWorld) : anchorWorld);
        }
        else connectedWorld = con != null ? cb!.transform.TransformPoint(h.connectedAnchor) : h.connectedAnchor;

        var localB = LocalIn(own, PlaneMath.ToPlane(anchorWorld));
        var localA = con != null ? LocalIn(con, PlaneMath.ToPlane(connectedWorld)) : PlaneMath.ToPlane(connectedWorld);
        var j = new RevoluteJoint(a, own.body, localA, localB, false)
        {
            ReferenceAngle = own.body.Rotation - a.Rotation,
            CollideConnected = h.enableCollision,
        };
        world.Add(j);
        var axis = h.transform.TransformDirection(h.axis);
        if (axis.LengthSquared() > 1e-12f && MathF.Abs(axis.X) < 0.7f * axis.Length())
            Debug.LogWarning("WARNING: a hinge turns about world X only; the axis of " + h.name + " is " + axis);
        var js = new JointState(h, j, own, con, axis.X >= 0f ? -1f : 1f);
        h.state = js;
        _joints.Add(js);
        return true;
    }

    /// <summary>A world point in a body's local frame, measured against the body's transform.</summary>
    private static AVec2 LocalIn(PhysicsBody pb, AVec2 world)
    {
        var p = PlaneMath.ToPlane(pb.transform.position);
        float angle = PlaneMath.AngleOf(pb.transform.rotation);
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float x = world.X - p.X, y = world.Y - p.Y;
        return new AVec2(c * x + s * y, -s * x + c * y);
    }

    private void RemoveJoint(HingeJoint h)
    {
        var js = h.state;
        if (js == null) return;
        if (js.joint.World != null) world.Remove(js.joint);
        _joints.Remove(js);
        h.state = null;
    }

    private void RemoveJointsOf(PhysicsBody pb)
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var js = _joints[i];
            if (js.own != pb && js.connected != pb) continue;
            RemoveJoint(js.hinge);
            MarkDirty(js.hinge);
        }
    }

    private static void PreStepJoint(JointState js, float dt)
    {
        var h = js.hinge;
        var j = js.joint;
        if (h.useLimits)
        {
            float lo = js.sign * h.limits.min * Euler.Deg2Rad, hi = js.sign * h.limits.max * Euler.Deg2Rad;
            if (lo > hi) (lo, hi) = (hi, lo);
            if (!j.LimitEnabled) j.LimitEnabled = true;
            if (j.LowerLimit != lo || j.UpperLimit != hi) j.SetLimits(lo, hi);
        }
        else if (j.LimitEnabled) j.LimitEnabled = false;

        if (h.useMotor)
        {
            float speed = js.sign * h.motor.targetVelocity * Euler.Deg2Rad;
            float torque = h.motor.freeSpin ? 0f : MathF.Max(0f, h.motor.force);
            if (!j.MotorEnabled) j.MotorEnabled = true;
            if (j.MotorSpeed != speed) j.MotorSpeed = speed;
            if (j.MaxMotorTorque != torque) j.MaxMotorTorque = torque;
        }
        else if (h.useSpring && h.spring.spring > 0f || h.useSpring && h.spring.damper > 0f)
        {
            // The spring is solved implicitly through the joint motor: the speed it asks for is where a
            // stiff spring-damper would be after this step, and the torque it may use is the spring's own, so a
            // loaded paddle gives way like a spring instead of like a servo. An explicit torque would blow up at
            // the stiffness flippers use.
            float inertia = EffectiveInertia(j);
            if (!(inertia > 1e-9f) || float.IsInfinity(inertia))
            {
                if (j.MotorEnabled) j.MotorEnabled = false;
                return;
            }
            float k = MathF.Max(0f, h.spring.spring), c = MathF.Max(0f, h.spring.damper);
            float target = js.sign * h.spring.targetPosition * Euler.Deg2Rad;
            // A target past a limit would press the paddle into the limit's slop; hold it at the limit instead.
            if (j.LimitEnabled) target = Math.Clamp(target, j.LowerLimit, j.UpperLimit);
            float err = target - j.JointAngle;
            float w = j.JointSpeed;
            float w1 = (inertia * w + dt * k * err) / (inertia + dt * c + dt * dt * k);
            float cap = js.own.rigidbody?.maxAngularVelocity ?? float.PositiveInfinity;
            w1 = Math.Clamp(w1, -cap, cap);
            float torque = MathF.Abs(k * (err - w1 * dt) - c * w1) + MathF.Abs(inertia * (w1 - w)) / dt * 0.05f;
            if (!j.MotorEnabled) j.MotorEnabled = true;
            j.MotorSpeed = w1;
            j.MaxMotorTorque = torque;
        }
        else if (j.MotorEnabled) j.MotorEnabled = false;
    }

    private static float EffectiveInertia(RevoluteJoint j)
    {
        float ia = InertiaAbout(j.BodyA, j.LocalAnchorA), ib = InertiaAbout(j.BodyB, j.LocalAnchorB);
        if (float.IsInfinity(ia)) return ib;
        if (float.IsInfinity(ib)) return ia;
        return ia * ib / (ia + ib);
    }

    private static float InertiaAbout(ABody b, AVec2 localAnchor)
    {
        if (b.BodyType != BodyType.Dynamic || b.FixedRotation) return float.PositiveInfinity;
        float m = b.Mass;
        var lc = b.LocalCenter;
        float icm = b.Inertia - m * lc.LengthSquared();
        return icm + m * (localAnchor - lc).LengthSquared();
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

    // ---- Contacts (collected during the world's step; the world is never changed here) ----

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>A pair that has just begun to touch, taken from the pool and made live.</summary>
    private ContactPair OpenPair(long key, ColliderState a, ColliderState b, bool trigger, bool manual)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.serial++;
        pair.key = key;
        pair.a = a; pair.b = b;
        pair.count = 1;
        pair.trigger = trigger;
        pair.manual = manual;
        pair.seenStep = _stepIndex;
        pair.enteredStep = _stepIndex;
        pair.index = _livePairs.Count;
        _livePairs.Add(pair);
        _pairs.Add(key, pair);
        return pair;
    }

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not ColliderState a || fb.Tag is not ColliderState b) return true;
        bool trigger = a.isTrigger || b.isTrigger;
        if (!trigger)
        {
            PhysicMaterial ma = a.collider.effectiveMaterial, mb = b.collider.effectiveMaterial;
            contact.Friction = PhysicMaterial.Combine(ma.dynamicFriction, ma.frictionCombine, mb.dynamicFriction, mb.frictionCombine);
            contact.Restitution = PhysicMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine);
        }
        long key = Key(a.id, b.id);
        if (_pairs.TryGetValue(key, out var pair))
        {
            // A pair the overlap pass found (a body just turned dynamic) is the engine's from now on.
            if (pair.manual) { pair.manual = false; pair.count = 1; _manualCount--; }
            else pair.count++;
            return true;
        }

        pair = OpenPair(key, a, b, trigger, manual: false);

        var ev = new ContactEvent { enter = true, trigger = trigger, a = a.collider, b = b.collider, rbA = a.owner.rigidbody, rbB = b.owner.rigidbody };
        if (!trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            ev.normal = normal;
            ev.pointCount = contact.Manifold.PointCount;
            ev.p0 = points[0];
            ev.p1 = points[1];
            var at = ev.pointCount > 0 ? ev.p0 : fb.Body.WorldCenter;
            ev.relativeVelocity = fb.Body.GetLinearVelocityFromWorldPoint(ref at) - fa.Body.GetLinearVelocityFromWorldPoint(ref at);
        }
        _events.Add(ev);
        return true;
    }

    /// <summary>Trigger contacts are found and tracked like any other, but never solved (and never swept).</summary>
    private static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is ColliderState { isTrigger: true } || contact.FixtureB.Tag is ColliderState { isTrigger: true })
            contact.Enabled = false;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa?.Tag is not ColliderState a || fb?.Tag is not ColliderState b) return;
        long key = Key(a.id, b.id);
        if (!_pairs.TryGetValue(key, out var pair) || pair.manual) return;
        if (--pair.count > 0) return;
        EndPair(pair);
    }

    private void EndPair(ContactPair pair)
    {
        _pairs.Remove(pair.key);
        int i = pair.index, last = _livePairs.Count - 1;
        _livePairs[i] = _livePairs[last];
        _livePairs[i].index = i;
        _livePairs.RemoveAt(last);
        pair.index = -1;
        _events.Add(new ContactEvent
        {
            enter = false, trigger = pair.trigger, a = pair.a.collider, b = pair.b.collider,
            rbA = pair.a.owner.rigidbody, rbB = pair.b.owner.rigidbody,
        });
        pair.a = pair.b = null!;
        pair.manual = false;
        _pairPool.Push(pair);
    }

    // ---- Triggers the 2D engine does not pair: kinematic bodies against static and kinematic colliders ----

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private Fixture? _overlapFixture;
    private int _overlapChild;
    private readonly nkast.Aether.Physics2D.Collision.Shapes.EdgeShape _edgeA = new(AVec2.Zero, new AVec2(1f, 0f)), _edgeB = new(AVec2.Zero, new AVec2(1f, 0f));
    private readonly List<ContactPair> _scratchPairs = new();

    /// <summary>
    /// The 2D engine only pairs shapes when one body is dynamic. A trigger still reports a kinematic body (a
    /// hanging weight, a paddle, a piece not yet released) entering it, and a kinematic trigger reports static
    /// colliders: this pass finds those overlaps after each step, with the engine's allocation-free manifolds.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.rigidbody is null || pb.body.BodyType != BodyType.Kinematic || pb.colliders.Count == 0) continue;
            // A body on layers that collide with nothing (objects parked out of play) cannot overlap anything.
            if (CollidesWithNothing(pb)) continue;
            any = true;
            var list = pb.body.FixtureList;
            pb.body.GetTransform(out var xf);
            for (int f = 0; f < list.Count; f++)
            {
                var fa = list[f];
                for (int child = 0; child < fa.Shape.ChildCount; child++)
                {
                    // From the shape and the body's pose now (the fixture's stored box may lag a kinematic body).
                    fa.Shape.ComputeAABB(out var box, ref xf, child);
                    _overlapFixture = fa;
                    _overlapChild = child;
                    world.QueryAABB(_overlapCallback, ref box);
                }
            }
        }
        _overlapFixture = null;
        if (!any && _manualCount == 0) return;
        // Pairs not seen in this pass have ended.
        _scratchPairs.Clear();
        for (int i = 0; i < _livePairs.Count; i++)
        {
            var p = _livePairs[i];
            if (!p.manual || p.seenStep == _stepIndex) continue;
            // A body that just turned dynamic is paired by the engine from its next step: hold the pair till then.
            if ((p.a.owner.body.BodyType == BodyType.Dynamic || p.b.owner.body.BodyType == BodyType.Dynamic) && StillOverlapping(p))
            {
                p.seenStep = _stepIndex;
                continue;
            }
            _scratchPairs.Add(p);
        }
        for (int i = 0; i < _scratchPairs.Count; i++) { EndPair(_scratchPairs[i]); _manualCount--; }
        _scratchPairs.Clear();
    }

    private static bool CollidesWithNothing(PhysicsBody pb)
    {
        var cols = pb.colliders;
        for (int i = 0; i < cols.Count; i++)
            if (Physics.GetLayerCollisionMask(cols[i].layer & 31) != 0) return false;
        return true;
    }

    private bool StillOverlapping(ContactPair p)
    {
        var fa = p.a.fixtures; var fb = p.b.fixtures;
        for (int i = 0; i < fa.Count; i++)
            for (int j = 0; j < fb.Count; j++)
                for (int ca = 0; ca < fa[i].Shape.ChildCount; ca++)
                    for (int cb = 0; cb < fb[j].Shape.ChildCount; cb++)
                        if (Overlaps(fa[i], ca, fb[j], cb)) return true;
        return false;
    }

    private int _manualCount;

    private bool OnOverlapCandidate(Fixture fb)
    {
        var fa = _overlapFixture!;
        if (fb.Body == fa.Body || fb.Body.BodyType == BodyType.Dynamic) return true;
        if (fa.Tag is not ColliderState a || fb.Tag is not ColliderState b) return true;
        if (!a.isTrigger && !b.isTrigger) return true;
        // Two kinematic bodies: the one later in the list does the test.
        if (b.owner.rigidbody is not null && fb.Body.BodyType == BodyType.Kinematic && b.owner.index < a.owner.index) return true;
        if ((fa.CollidesWith & fb.CollisionCategories) == 0 || (fb.CollidesWith & fa.CollisionCategories) == 0) return true;
        long key = Key(a.id, b.id);
        if (_pairs.TryGetValue(key, out var known))
        {
            if (known.manual && known.seenStep == _stepIndex) return true; // already seen this pass
            if (!known.manual) return true;                               // the engine tracks it
        }
        bool touching = false;
        for (int child = 0; child < fb.Shape.ChildCount && !touching; child++) touching = Overlaps(fa, _overlapChild, fb, child);
        if (!touching) return true;
        if (known != null) { known.seenStep = _stepIndex; return true; }

        OpenPair(key, a, b, trigger: true, manual: true);
        _manualCount++;
        _events.Add(new ContactEvent { enter = true, trigger = true, a = a.collider, b = b.collider, rbA = a.owner.rigidbody, rbB = b.owner.rigidbody });
        return true;
    }

    /// <summary>Whether two fixture children overlap (a manifold with points means touching).</summary>
    private bool Overlaps(Fixture fa, int ca, Fixture fb, int cb)
    {
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        var sa = Child(fa.Shape, ca, _edgeA);
        var sb = Child(fb.Shape, cb, _edgeB);
        var m = new nkast.Aether.Physics2D.Collision.Manifold();
        switch (sa, sb)
        {
            case (CircleShape a, CircleShape b): nkast.Aether.Physics2D.Collision.Collision.CollideCircles(ref m, a, ref xa, b, ref xb); break;
            case (PolygonShape a, CircleShape b): nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, a, ref xa, b, ref xb); break;
            case (CircleShape a, PolygonShape b): nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, b, ref xb, a, ref xa); break;
            case (PolygonShape a, PolygonShape b): nkast.Aether.Physics2D.Collision.Collision.CollidePolygons(ref m, a, ref xa, b, ref xb); break;
            case (EdgeShape a, CircleShape b): nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndCircle(ref m, a, ref xa, b, ref xb); break;
            case (CircleShape a, EdgeShape b): nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndCircle(ref m, b, ref xb, a, ref xa); break;
            case (EdgeShape a, PolygonShape b): nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndPolygon(ref m, a, ref xa, b, ref xb); break;
            case (PolygonShape a, EdgeShape b): nkast.Aether.Physics2D.Collision.Collision.CollideEdgeAndPolygon(ref m, b, ref xb, a, ref xa); break;
            default: return false; // two lines have no inside
        }
        return m.PointCount > 0;
    }

    /// <summary>A chain's segment as an edge (reusing one edge object), or the shape itself.</summary>
    private static Shape Child(Shape s, int child, EdgeShape scratch)
    {
        if (s is not ChainShape chain) return s;
        var v = chain.Vertices;
        scratch.Set(v[child], v[(child + 1) % v.Count]);
        return scratch;
    }

    private void EndManualPairs(ColliderState cs)
    {
        if (_manualCount == 0) return;
        _scratchPairs.Clear();
        for (int i = 0; i < _livePairs.Count; i++)
        {
            var p = _livePairs[i];
            if (p.manual && (p.a == cs || p.b == cs)) _scratchPairs.Add(p);
        }
        for (int i = 0; i < _scratchPairs.Count; i++) { EndPair(_scratchPairs[i]); _manualCount--; }
        _scratchPairs.Clear();
    }

    /// <summary>Delivers the step's contact hooks on the frame thread, after the world has stepped.</summary>
    private void Dispatch()
    {
        int done = 0;
        try
        {
            // Hooks may change the scene and so end more contacts: those land at the end of the list and go out
            // in the same pass, including any that stay hooks cause.
            DeliverEvents(ref done);

            _stays.Clear();
            for (int i = 0; i < _livePairs.Count; i++)
            {
                var p = _livePairs[i];
                if (p.trigger && p.enteredStep != _stepIndex) _stays.Add((p, p.serial));
            }
            for (int i = 0; i < _stays.Count; i++)
            {
                var (p, serial) = _stays[i];
                if (p.serial != serial || p.index < 0) continue;
                Collider a = p.a.collider, b = p.b.collider;
                // A collider switched off by an earlier hook of this pass gets its exit after the next step, not a stay.
                if (a.destroyed || b.destroyed || !a.enabled || !b.enabled) continue;
                Rigidbody? ra = p.a.owner.rigidbody, rb = p.b.owner.rigidbody;
                DeliverTrigger(a, ra, b, ContactHook.TriggerStay);
                if (p.serial != serial || p.index < 0) continue;
                DeliverTrigger(b, rb, a, ContactHook.TriggerStay);
            }
            DeliverEvents(ref done);
        }
        finally
        {
            // Whatever a failing hook left undelivered goes out after the next step; nothing is lost or repeated.
            _events.RemoveRange(0, done);
            _stays.Clear();
        }
    }

    private void DeliverEvents(ref int done)
    {
        while (done < _events.Count)
        {
            var ev = _events[done++];
            if (ev.trigger)
            {
                var hook = ev.enter ? ContactHook.TriggerEnter : ContactHook.TriggerExit;
                DeliverTrigger(ev.a, ev.rbA, ev.b, hook);
                DeliverTrigger(ev.b, ev.rbB, ev.a, hook);
            }
            else
            {
                DeliverCollision(in ev, false);
                DeliverCollision(in ev, true);
            }
        }
    }

    private enum ContactHook { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private static readonly string[] HookNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit" };

    private void DeliverTrigger(Collider self, Rigidbody? selfBody, Collider other, ContactHook hook)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        SendTo(go, hook, other);
        if (selfBody is not null && !selfBody.destroyed && selfBody.gameObject != go) SendTo(selfBody.gameObject, hook, other);
    }

    private void DeliverCollision(in ContactEvent ev, bool toB)
    {
        Collider self = toB ? ev.b : ev.a, other = toB ? ev.a : ev.b;
        Rigidbody? selfBody = toB ? ev.rbB : ev.rbA, otherBody = toB ? ev.rbA : ev.rbB;
        if (self.destroyed) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        var col = _collision;
        col.collider = other;
        col.rigidbody = otherBody;
        float sign = toB ? -1f : 1f;
        var rv = ev.relativeVelocity * sign;
        col.relativeVelocity = new Vector3(0f, rv.Y, rv.X);
        // Normals point from the other collider toward the receiver; the world's run from a to b.
        var n = ev.normal * -sign;
        var n3 = new Vector3(0f, n.Y, n.X);
        col.pointCount = ev.enter ? ev.pointCount : 0;
        for (int k = 0; k < col.pointCount; k++)
        {
            var p = k == 0 ? ev.p0 : ev.p1;
            float x = self.state is { } st ? st.owner.worldX : self.transform.position.X;
            col.points[k] = new ContactPoint { point = new Vector3(x, p.Y, p.X), normal = n3, thisCollider = self, otherCollider = other };
        }
        var hook = ev.enter ? ContactHook.CollisionEnter : ContactHook.CollisionExit;
        SendTo(go, hook, other);
        if (selfBody is not null && !selfBody.destroyed && selfBody.gameObject != go) SendTo(selfBody.gameObject, hook, other);
    }

    private void SendTo(GameObject go, ContactHook hook, Collider other)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed || (b.hooks & HookMask.Contacts) == 0) continue;
            try
            {
                switch (hook)
                {
                    case ContactHook.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactHook.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactHook.TriggerExit: b.OnTriggerExit(other); break;
                    case ContactHook.CollisionEnter: b.OnCollisionEnter(_collision); break;
                    case ContactHook.CollisionExit: b.OnCollisionExit(_collision); break;
                }
            }
            catch (Exception e) when (e is not HookException) { World.ReportException(b, HookNames[(int)hook], e); }
        }
    }

    // ---- Queries ----

    private readonly RayCastReportFixtureDelegate _rayCallback, _rayAllCallback;
    private readonly QueryReportFixtureDelegate _queryCallback;
    private int _qMask;
    private bool _qTriggers;
    private Fixture? _rayFixture;
    private AVec2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private List<RaycastHit>? _rayAll;
    private Vector3 _rayOrigin, _rayDir;
    private float _rayLength;
    private readonly List<Fixture> _queryFixtures = new();
    internal readonly List<RaycastHit> scratchHits = new();

    private bool Accept(Fixture f, out ColliderState cs)
    {
        cs = (f.Tag as ColliderState)!;
        if (cs is null) return false;
        if (cs.isTrigger && !_qTriggers) return false;
        var c = cs.collider;
        if (c.destroyed || !c.enabled) return false;
        return (_qMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    private float OnRayHit(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out _)) return -1f;
        _rayFixture = f; _rayPoint = point; _rayNormal = normal; _rayFraction = fraction;
        return fraction;
    }

    private float OnRayHitAll(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var cs)) return -1f;
        var list = _rayAll!;
        float d = fraction * _rayLength;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].collider != cs.collider) continue;
            if (d < list[i].distance) list[i] = MakeHit(cs.collider, d, normal);
            return 1f;
        }
        list.Add(MakeHit(cs.collider, d, normal));
        return 1f;
    }

    private RaycastHit MakeHit(Collider c, float distance, AVec2 normal) => new()
    {
        collider = c,
        distance = distance,
        point = _rayOrigin + _rayDir * distance,
        normal = new Vector3(0f, normal.Y, normal.X),
    };

    /// <summary>Ray length used for rays "without end" (the courses are far smaller).</summary>
    private const float LongRay = 100000f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        Flush();
        if (!(direction.LengthSquared() > 1e-20f) || !(maxDistance > 0f)) return false;
        _rayDir = Vector3.Normalize(direction);
        _rayOrigin = origin;
        _qMask = mask; _qTriggers = triggers;
        var d2 = new AVec2(_rayDir.Z, _rayDir.Y);
        if (d2.LengthSquared() < 1e-12f) return RaycastAlongX(origin, maxDistance, out hit);
        _rayLength = MathF.Min(maxDistance, LongRay);
        var p1 = PlaneMath.ToPlane(origin);
        var p2 = p1 + d2 * _rayLength;
        _rayFixture = null;
        world.RayCast(_rayCallback, p1, p2);
        if (_rayFixture == null) return false;
        var cs = (ColliderState)_rayFixture.Tag;
        _rayFixture = null;
        hit = MakeHit(cs.collider, _rayFraction * _rayLength, _rayNormal);
        return true;
    }

    /// <summary>A ray across the plane (along X) hits what lies under its point, at the collider's near side.</summary>
    private bool RaycastAlongX(Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var p = PlaneMath.ToPlane(origin);
        CollectAt(p, 0f);
        float best = float.PositiveInfinity;
        Collider? bestC = null;
        foreach (var f in _queryFixtures)
        {
            var cs = (ColliderState)f.Tag;
            var b = cs.collider.bounds;
            float d = _rayDir.X > 0 ? b.min.X - origin.X : origin.X - b.max.X;
            if (d < 0f) d = 0f;
            if (d <= maxDistance && d < best) { best = d; bestC = cs.collider; }
        }
        _queryFixtures.Clear();
        if (bestC is null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + _rayDir * best, normal = -_rayDir };
        return true;
    }

    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> into)
    {
        Flush();
        if (!(direction.LengthSquared() > 1e-20f) || !(maxDistance > 0f)) return;
        _rayDir = Vector3.Normalize(direction);
        _rayOrigin = origin;
        _qMask = mask; _qTriggers = triggers;
        var d2 = new AVec2(_rayDir.Z, _rayDir.Y);
        if (d2.LengthSquared() < 1e-12f)
        {
            if (RaycastAlongX(origin, maxDistance, out var h)) into.Add(h);
            return;
        }
        _rayLength = MathF.Min(maxDistance, LongRay);
        var p1 = PlaneMath.ToPlane(origin);
        _rayAll = into;
        try { world.RayCast(_rayAllCallback, p1, p1 + d2 * _rayLength); }
        finally { _rayAll = null; }
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (Accept(f, out _)) _queryFixtures.Add(f);
        return true;
    }

    /// <summary>Fixtures whose outline comes within radius of p (radius 0: contains p).</summary>
    private void CollectAt(AVec2 p, float radius)
    {
        _queryFixtures.Clear();
        var box = new AABB(p - new AVec2(radius + 1e-4f), p + new AVec2(radius + 1e-4f));
        world.QueryAABB(_queryCallback, ref box);
        var probe = _probe;
        probe.Radius = MathF.Max(radius, 1e-4f);
        var xfProbe = new ATransform(p, 0f);
        for (int i = _queryFixtures.Count - 1; i >= 0; i--)
        {
            var f = _queryFixtures[i];
            f.Body.GetTransform(out var xf);
            bool hit = false;
            for (int child = 0; child < f.Shape.ChildCount && !hit; child++)
                hit = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref xfProbe, ref xf);
            if (!hit) _queryFixtures.RemoveAt(i);
        }
    }

    private readonly nkast.Aether.Physics2D.Collision.Shapes.CircleShape _probe = new(1e-4f, 0f);

    public int OverlapCircle(Vector3 center, float radius, int mask, bool triggers, List<Collider> into)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        int n = 0;
        foreach (var f in _queryFixtures)
        {
            var c = ((ColliderState)f.Tag).collider;
            if (ContainsExact(into, c)) continue;
            into.Add(c);
            n++;
        }
        _queryFixtures.Clear();
        return n;
    }

    public int OverlapCircle(Vector3 center, float radius, int mask, bool triggers, Collider[] into)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        int n = 0;
        foreach (var f in _queryFixtures)
        {
            if (n >= into.Length) break;
            var c = ((ColliderState)f.Tag).collider;
            bool seen = false;
            for (int k = 0; k < n && !seen; k++) seen = ReferenceEquals(into[k], c);
            if (seen) continue;
            into[n++] = c;
        }
        _queryFixtures.Clear();
        return n;
    }

    private static bool ContainsExact(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    public bool CheckCircle(Vector3 center, float radius, int mask, bool triggers)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        bool any = _queryFixtures.Count > 0;
        _queryFixtures.Clear();
        return any;
    }
}
