using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>Contacts and overlaps: collected during the world's step (the world is never changed there) and delivered as hooks after it.</summary>
internal sealed partial class PhysicsSystem
{
    // Contacts.
    // Sized up front, with pairs pooled, so a contact that begins mid-run allocates nothing.
    private const int PairCapacity = 64;
    private readonly Dictionary<long, ContactPair> _pairs = new(PairCapacity);
    private readonly List<ContactPair> _livePairs = new(PairCapacity);
    private readonly Stack<ContactPair> _pairPool = new(PairCapacity);
    private readonly List<ContactEvent> _events = new(PairCapacity);
    private readonly Collision _collision = new();
    private int _stepIndex;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>A pair that has just begun to touch, taken from the pool and made live.</summary>
    private ContactPair OpenPair(long key, ColliderState a, ColliderState b, bool trigger, bool manual)
    {
        BeforePairsChange();
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.serial++;
        pair.stayStamp = -1;
        pair.key = key;
        pair.a = a; pair.b = b;
        pair.colliderA = a.collider; pair.colliderB = b.collider;
        pair.rigidbodyA = a.owner.rigidbody; pair.rigidbodyB = b.owner.rigidbody;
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
        // A new touch wakes both bodies in the world.
        Activate(a.owner); Activate(b.owner);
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
        Activate(a.owner); Activate(b.owner);
        long key = Key(a.id, b.id);
        if (!_pairs.TryGetValue(key, out var pair) || pair.manual) return;
        if (--pair.count > 0) return;
        EndPair(pair);
    }

    private void EndPair(ContactPair pair)
    {
        BeforePairsChange();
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
        pair.colliderA = pair.colliderB = null!;
        pair.rigidbodyA = pair.rigidbodyB = null;
        pair.manual = false;
        Array.Clear(pair.stayReceivers);
        pair.stayStamp = -1;
        _pairPool.Push(pair);
    }

    // ---- Triggers the 2D engine does not pair: kinematic bodies against static and kinematic colliders ----

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private Fixture? _overlapFixture;
    private int _overlapChild;
    private readonly nkast.Aether.Physics2D.Collision.Shapes.EdgeShape _edgeA = new(AVec2.Zero, new AVec2(1f, 0f)), _edgeB = new(AVec2.Zero, new AVec2(1f, 0f));
    // Sized up front: it is first used in play, when a kinematic body leaves a trigger.
    private readonly List<ContactPair> _scratchPairs = new(PairCapacity);

    /// <summary>
    /// The 2D engine only pairs shapes when one body is dynamic. A trigger still reports a kinematic body (a
    /// hanging weight, a paddle, a piece not yet released) entering it, and a kinematic trigger reports static
    /// colliders: this pass finds those overlaps after each step, with the engine's allocation-free manifolds.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        bool any = false;
        for (int i = _kinematic.Next(0); i >= 0; i = _kinematic.Next(i + 1))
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

            DeliverStays();
            DeliverEvents(ref done);
        }
        finally
        {
            // Whatever a failing hook left undelivered goes out after the next step; nothing is lost or repeated.
            _events.RemoveRange(0, done);
            _stayWalk = -1;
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
        // Both are alive here, so comparing references is the same as comparing objects.
        if (selfBody is not null && !selfBody.destroyed && !ReferenceEquals(selfBody.gameObject, go)) SendTo(selfBody.gameObject, hook, other);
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
        var list = go.contactReceivers;
        if (list == null || hook == ContactHook.TriggerStay && go.stayReceivers == 0) return;
        SendFrom(list, 0, hook, other);
    }

    /// <summary>The hook to the receivers of one object from the given place in its list on.</summary>
    private void SendFrom(List<Behaviour> list, int start, ContactHook hook, Collider other)
    {
        for (int i = start; i < list.Count; i++)
        {
            var b = list[i];
            if (b.destroyed) continue;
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
}
