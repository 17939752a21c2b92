using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>Change tracking: components tell the layer what changed; it takes the changes in before a step or a query.</summary>
internal sealed partial class PhysicsSystem
{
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

    private void OnComponentAdded(Component c)
    {
        ReceiversChanged();
        if (c is Behaviour b) TrackReceiver(b);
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
        ReceiversChanged();
        if (c is Behaviour b) UntrackReceiver(b);
        switch (c)
        {
            case Collider col: MarkDirty(col); break;
            case Rigidbody rb: MarkDirty(rb); break;
            case HingeJoint h: MarkDirty(h); break;
            case Collider2D c2: RemoveExact(colliders2D, c2); break;
        }
    }

    /// <summary>Behaviours with contact hooks are listed on their object, so delivering a hook does not search its components.</summary>
    internal static void TrackReceiver(Behaviour b)
    {
        var hooks = HookScanner.For(b.GetType());
        if ((hooks & HookMask.Contacts) == 0) return;
        var go = b.gameObject;
        (go.contactReceivers ??= new List<Behaviour>(2)).Add(b);
        if ((hooks & HookMask.TriggerStay) != 0) go.stayReceivers++;
    }

    private static void UntrackReceiver(Behaviour b)
    {
        var go = b.gameObject;
        if (go?.contactReceivers is not { } list) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], b)) continue;
            list.RemoveAt(i);
            if ((HookScanner.For(b.GetType()) & HookMask.TriggerStay) != 0) go.stayReceivers--;
            return;
        }
    }

    // Every change to a collider or a body comes through here, activation included: the stays' receivers are resolved again.
    public void MarkDirty(Collider c) { _dirtyColliders.Add(c); _dirty = true; ReceiversChanged(); }
    public void MarkDirty(Rigidbody rb) { _dirtyBodies.Add(rb); _dirty = true; ReceiversChanged(); }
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
        pb.WatchTransform();
        _active.Set(pb.index);
        KindChanged(pb);
    }

    /// <summary>Keeps the set of kinematic bodies (with a Rigidbody) up to date when a body changes kind.</summary>
    internal void KindChanged(PhysicsBody pb)
    {
        if (pb.index < 0 || pb.system != this) return;
        if (pb.rigidbody is not null && pb.body.BodyType == BodyType.Kinematic) _kinematic.Set(pb.index);
        else _kinematic.Clear(pb.index);
    }

    /// <summary>An object's layer changed: the bodies of its colliders take the new filter in the next step.</summary>
    internal void LayerChanged(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { state: { } cs }) Activate(cs.owner);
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
            _active.SwapRemove(i, last);
            _kinematic.SwapRemove(i, last);
        }
        pb.index = -1;
        pb.UnwatchTransform();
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
        else if (owner.index >= 0) { owner.ApplyMass(); owner.RecomputeExtent(); Activate(owner); }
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
        Activate(owner);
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
}
