using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>
/// One simulated body and the bookkeeping that keeps it and its transform in step: the body's fixed world X,
/// the rotation it had when taken in (turns about Y and Z stay on the drawn object), the last pose written to
/// the transform, the previous step's pose for interpolated drawing, and pending kinematic moves.
/// </summary>
internal sealed class PhysicsBody
{
    /// <summary>Moves of kinematic or static bodies longer than this in one step are teleports, not sweeps.</summary>
    private const float MaxSweep = 2f;
    private const float MaxSweepAngle = MathF.PI / 2f;

    public readonly PhysicsSystem system;
    public readonly ABody body;
    public readonly Rigidbody? rigidbody;
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly List<ColliderState> colliders = new(2);
    public int index = -1;
    /// <summary>The next body watching the same transform (an object may briefly own two while it changes kind).</summary>
    public PhysicsBody? nextOnTransform;

    public float worldX;
    private Quaternion _rot0 = Quaternion.Identity;
    private float _angle0;
    public int writtenVersion = -1;
    /// <summary>The scale the outlines were built at; a static collider whose object is rescaled is rebuilt.</summary>
    public Vector3 scaleAtCapture = Vector3.One;

    public AVec2 prevPos;
    public float prevAngle;

    // A kinematic move requested for the next step (MovePosition/MoveRotation, or a moved transform).
    private bool _hasMove, _hasTurn, _moving;
    // The pending move came from placing the body (rb.position / rb.rotation), which reads back at once.
    private bool _placedMove, _placedTurn;
    private AVec2 _movePos;
    private float _moveAngle;

    // Frozen axes are held at these values.
    private AVec2 _frozenPos;

    public PhysicsBody(PhysicsSystem system, ABody body, Rigidbody? rigidbody, GameObject gameObject)
    {
        this.system = system;
        this.body = body;
        this.rigidbody = rigidbody;
        this.gameObject = gameObject;
        transform = gameObject.transform;
        body.Tag = this;
    }

    public bool IsStatic => rigidbody is null;

    /// <summary>
    /// Nothing for a step to do: no move pending or under way, asleep (or static, or kinematic and still), and
    /// the previous pose the same as the current one, so there is nothing to interpolate either.
    /// </summary>
    public bool AtRest =>
        !_hasMove && !_hasTurn && !_moving && !TransformMoved
        && (body.BodyType == BodyType.Static || !body.Awake
            || body.BodyType == BodyType.Kinematic && body.LinearVelocity == AVec2.Zero && body.AngularVelocity == 0f)
        && prevPos == body.Position && prevAngle == body.Rotation;

    /// <summary>Starts watching the transform: a move by anyone else brings the body into the next step.</summary>
    public void WatchTransform()
    {
        nextOnTransform = transform.physicsBodies;
        transform.physicsBodies = this;
    }

    public void UnwatchTransform()
    {
        if (transform.physicsBodies == this) transform.physicsBodies = nextOnTransform;
        else
            for (var pb = transform.physicsBodies; pb != null; pb = pb.nextOnTransform)
                if (pb.nextOnTransform == this) { pb.nextOnTransform = nextOnTransform; break; }
        nextOnTransform = null;
    }
    public bool IsDynamic => body.BodyType == BodyType.Dynamic;
    public bool Interpolated => rigidbody is not null && rigidbody.interpolation != RigidbodyInterpolation.None;

    // ---- Pose ----

    /// <summary>Reads the transform's pose into the mapping (world X, base rotation) and returns its 2D pose.</summary>
    public (AVec2 pos, float angle) CaptureTransform()
    {
        var p = transform.position;
        scaleAtCapture = transform.lossyScale;
        _rot0 = transform.rotation;
        if (!Finite(p) || !Finite(_rot0))
        {
            Debug.LogError("ERROR: a physics object stands at a position that is not a number: " + gameObject.name);
            p = Finite(p) ? p : Vector3.Zero;
            _rot0 = Finite(_rot0) ? _rot0 : Quaternion.Identity;
        }
        worldX = p.X;
        _angle0 = PlaneMath.AngleOf(_rot0);
        return (PlaneMath.ToPlane(p), _angle0);
    }

    /// <summary>Puts a newly made body where its transform stands, with no motion to interpolate.</summary>
    public void PlaceAtTransform()
    {
        var (pos, angle) = CaptureTransform();
        body.SetTransform(pos, angle);
        writtenVersion = transform.version;
        _holdsWritten = false;
        prevPos = pos; prevAngle = angle;
    }

    /// <summary>Where a script placed the body; a kinematic body sweeps there during the next step.</summary>
    public Vector3 Position => PlaneMath.ToWorld(_placedMove ? _movePos : body.Position, worldX);
    public Quaternion Rotation => RotationFor(_placedTurn ? _moveAngle : body.Rotation);
    public Quaternion RotationFor(float angle) => Quaternion.Normalize(PlaneMath.TurnBy(angle - _angle0) * _rot0);
    public Vector3 WorldCenter => PlaneMath.ToWorld(body.WorldCenter, worldX);

    // The pose this body last wrote, bit for bit, and whether the transform still holds it unless it has moved since.
    private Vector3 _writtenPos;
    private Quaternion _writtenRot;
    private bool _holdsWritten;

    /// <summary>Writes a 2D pose to the transform and remembers it as ours.</summary>
    public void WriteTransform(AVec2 pos, float angle)
    {
        var p = PlaneMath.ToWorld(pos, worldX);
        var r = RotationFor(angle);
        // Writing the very pose the transform holds from us again would change only its version and wake the
        // bodies on it: an awake body at rest skips that when it is the only one hearing of this transform.
        if (_holdsWritten && transform.version == writtenVersion && SameBits(p, _writtenPos) && SameBits(r, _writtenRot)
            && transform.childCount == 0 && transform.physicsBodies == this && nextOnTransform == null)
        {
            system.Activate(this);
            return;
        }
        transform.SetPositionAndRotation(p, r);
        writtenVersion = transform.version;
        _writtenPos = p; _writtenRot = r;
        _holdsWritten = true;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>The transform was moved by someone else since we last wrote it.</summary>
    public bool TransformMoved => transform.version != writtenVersion;

    /// <summary>Takes a moved transform in: dynamic bodies jump there; static and kinematic ones sweep there if it is near.</summary>
    public void FollowTransform()
    {
        if (!Finite(transform.position) || !Finite(transform.rotation))
        {
            // A broken pose would poison the whole 2D world: keep the body where it was.
            Debug.LogError("ERROR: a physics object was moved to a position that is not a number: " + gameObject.name);
            WriteTransform(body.Position, body.Rotation);
            return;
        }
        var oldScale = scaleAtCapture;
        var (pos, angle) = CaptureTransform();
        if (IsStatic && Vector3.DistanceSquared(oldScale, scaleAtCapture) > 1e-10f)
            for (int i = 0; i < colliders.Count; i++) system.MarkDirty(colliders[i].collider);
        writtenVersion = transform.version;
        _holdsWritten = false;
        if (!IsDynamic && body.Enabled && IsNear(pos, angle))
        {
            // Keep the drawn rotation's other turns but measure the target against the body's current angle.
            angle = body.Rotation + PlaneMath.WrapPi(angle - body.Rotation);
            _rot0 = transform.rotation; _angle0 = angle;
            _hasMove = _hasTurn = true;
            _movePos = pos;
            _moveAngle = angle;
            return;
        }
        JumpTo(pos, angle);
    }

    /// <summary>Puts the body straight at a pose (a dynamic body, or one too far to sweep): no motion to interpolate, frozen axes held there.</summary>
    private void JumpTo(AVec2 pos, float angle)
    {
        body.SetTransform(pos, angle);
        prevPos = pos; prevAngle = angle;
        _frozenPos = pos;
        body.Awake = true;
    }

    private bool IsNear(AVec2 pos, float angle) =>
        (pos - body.Position).LengthSquared() <= MaxSweep * MaxSweep && MathF.Abs(PlaneMath.WrapPi(angle - body.Rotation)) <= MaxSweepAngle;

    /// <summary>Places the body (position and/or rotation) as a script asks; the transform follows at once.</summary>
    public void Teleport(Vector3? position, Quaternion? rotation)
    {
        if (position.HasValue && !Finite(position.Value) || rotation.HasValue && !Finite(rotation.Value))
        {
            Debug.LogError("ERROR: a body was placed at a position that is not a number: " + gameObject.name);
            return;
        }
        AVec2 pos = body.Position;
        float angle = body.Rotation;
        if (position.HasValue) { worldX = position.Value.X; pos = PlaneMath.ToPlane(position.Value); }
        if (rotation.HasValue)
        {
            _rot0 = Quaternion.Normalize(rotation.Value);
            _angle0 = PlaneMath.AngleOf(_rot0);
            angle = body.Rotation + PlaneMath.WrapPi(_angle0 - body.Rotation);
            _angle0 = angle;
        }
        if (!IsDynamic && IsNear(pos, angle))
        {
            // A kinematic paddle turned by setting its rotation still has to push the ball: sweep it.
            if (position.HasValue) { _hasMove = _placedMove = true; _movePos = pos; }
            if (rotation.HasValue) { _hasTurn = _placedTurn = true; _moveAngle = angle; }
            WriteTransform(pos, angle);
            return;
        }
        JumpTo(pos, angle);
        WriteTransform(pos, angle);
    }

    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) { Debug.LogError("ERROR: a body was moved to a position that is not a number: " + gameObject.name); return; }
        if (IsDynamic) { Teleport(position, null); return; }
        worldX = position.X;
        _hasMove = true;
        _movePos = PlaneMath.ToPlane(position);
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(rotation)) { Debug.LogError("ERROR: a body was turned to a rotation that is not a number: " + gameObject.name); return; }
        if (IsDynamic) { Teleport(null, rotation); return; }
        var q = Quaternion.Normalize(rotation);
        float a = PlaneMath.AngleOf(q);
        float baseAngle = _hasTurn ? _moveAngle : body.Rotation;
        _moveAngle = baseAngle + PlaneMath.WrapPi(a - baseAngle);
        _rot0 = q; _angle0 = _moveAngle;
        _hasTurn = true;
    }

    // ---- Step ----

    /// <summary>Before the world steps: turn pending kinematic moves into velocities, hold frozen axes.</summary>
    public void PreStep(float invDt)
    {
        if (_hasMove || _hasTurn)
        {
            if (body.BodyType == BodyType.Static) body.BodyType = BodyType.Kinematic; // a static collider that moves
            body.LinearVelocity = _hasMove ? (_movePos - body.Position) * invDt : AVec2.Zero;
            body.AngularVelocity = _hasTurn ? (_moveAngle - body.Rotation) * invDt : 0f;
            body.Awake = true;
            _moving = true;
            _hasMove = _hasTurn = _placedMove = _placedTurn = false;
        }
        else if (_moving)
        {
            _moving = false;
            if (!IsDynamic) { body.LinearVelocity = AVec2.Zero; body.AngularVelocity = 0f; }
        }
        if (rigidbody is not null && IsDynamic)
        {
            var c = rigidbody.constraints;
            if ((c & (RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)) != 0)
            {
                var v = body.LinearVelocity;
                if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.X = 0f;
                if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
                body.LinearVelocity = v;
            }
            float maxW = rigidbody.maxAngularVelocity;
            if (MathF.Abs(body.AngularVelocity) > maxW) body.AngularVelocity = MathF.CopySign(maxW, body.AngularVelocity);
        }
        prevPos = body.Position;
        prevAngle = body.Rotation;
    }

    /// <summary>After the world steps: hold frozen axes, write the pose back to the transform.</summary>
    public void PostStep()
    {
        if (rigidbody is not null && IsDynamic)
        {
            var c = rigidbody.constraints;
            if ((c & (RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)) != 0)
            {
                var p = body.Position; var v = body.LinearVelocity;
                if ((c & RigidbodyConstraints.FreezePositionZ) != 0) { p.X = _frozenPos.X; v.X = 0f; }
                if ((c & RigidbodyConstraints.FreezePositionY) != 0) { p.Y = _frozenPos.Y; v.Y = 0f; }
                if (p != body.Position) body.SetTransform(p, body.Rotation);
                body.LinearVelocity = v;
            }
            else _frozenPos = body.Position;
        }
        if (IsStatic && !_moving) return;
        if (!body.Awake && !_moving && prevPos == body.Position && prevAngle == body.Rotation) return;
        WriteTransform(body.Position, body.Rotation);
    }

    /// <summary>Places the drawn transform between the last two steps.</summary>
    public void Interpolate(float alpha)
    {
        var p = body.Position; float a = body.Rotation;
        if (prevPos == p && prevAngle == a) return;
        WriteTransform(prevPos + (p - prevPos) * alpha, prevAngle + (a - prevAngle) * alpha);
    }

    /// <summary>How far the outline reaches from the body's origin (for the sweep test of fast turns).</summary>
    public float extent;

    public void RecomputeExtent()
    {
        float e = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (IsTrigger(f)) continue;
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                var identity = new nkast.Aether.Physics2D.Common.Transform(AVec2.Zero, 0f);
                f.Shape.ComputeAABB(out var box, ref identity, child);
                e = MathF.Max(e, MathF.Max(box.LowerBound.Length(), box.UpperBound.Length()));
            }
        }
        extent = e;
    }

    /// <summary>The body's mode asks for swept contacts.</summary>
    private bool sweptMode;

    /// <summary>
    /// Decides, before a step, whether this body's contacts are swept: always for a continuous body, and for any
    /// other body that would move more than half its size (at most a quarter unit) in the step, so even a
    /// discrete ball or a kinematic paddle does not skip through thin geometry. Returns whether the body is
    /// swept and moving more than the threshold (the step then runs the time-of-impact pass).
    /// </summary>
    public bool UpdateSweep(float dt, float threshold)
    {
        if (body.BodyType == BodyType.Static || !body.Awake) return false;
        float motion = (body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * extent) * dt;
        bool swept = sweptMode || motion > MathF.Min(0.5f * extent, 0.25f);
        if (body.BodyType == BodyType.Dynamic && body.IsBullet != swept) body.IsBullet = swept;
        if (body.IgnoreCCD == swept) body.IgnoreCCD = !swept;
        return swept && motion > threshold;
    }

    // ---- Settings from the Rigidbody ----

    public void ApplySettings()
    {
        var rb = rigidbody;
        if (rb is null) return;
        var type = rb.isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (body.BodyType != type)
        {
            // A move still pending for the kinematic body is made at once: as a dynamic body it would fly off
            // with the sweep's speed. The sweep's speed is not momentum either.
            if (_hasMove || _hasTurn)
            {
                var p = _hasMove ? _movePos : body.Position;
                float a = _hasTurn ? _moveAngle : body.Rotation;
                body.SetTransform(p, a);
                prevPos = p; prevAngle = a;
                WriteTransform(p, a);
                _hasMove = _hasTurn = _placedMove = _placedTurn = false;
            }
            body.BodyType = type;
            system.KindChanged(this);
            body.LinearVelocity = AVec2.Zero;
            body.AngularVelocity = 0f;
            _moving = false;
            if (type == BodyType.Dynamic) ApplyMass();
            body.Awake = true;
        }
        body.LinearDamping = rb.drag;
        body.AngularDamping = rb.angularDrag;
        if (body.IgnoreGravity == rb.useGravity)
        {
            body.IgnoreGravity = !rb.useGravity;
            // A body asleep in the air would otherwise hang there with its gravity back on.
            if (rb.useGravity && type == BodyType.Dynamic) body.Awake = true;
        }
        bool fixedRot = (rb.constraints & RigidbodyConstraints.FreezeRotationX) != 0;
        if (body.FixedRotation != fixedRot)
        {
            body.FixedRotation = fixedRot;
            // The engine works the mass out again from the outlines, which forgets the mass of a body without any.
            ApplyMass();
        }
        // Only the moving body's own mode asks for swept contacts (see UpdateSweep); everything else opts out, so
        // resting and slow bodies never enter the 2D engine's time-of-impact pass (which allocates per contact).
        sweptMode = type == BodyType.Dynamic && rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.IsBullet = sweptMode;
        body.IgnoreCCD = !sweptMode;
        _frozenPos = body.Position;
    }

    /// <summary>Spreads the Rigidbody's mass over its solid fixtures by area, so the inertia follows the shape.</summary>
    public void ApplyMass()
    {
        if (rigidbody is null || body.BodyType != BodyType.Dynamic) return;
        float mass = rigidbody.mass;
        float area = 0f;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (IsTrigger(f)) { if (f.Shape.Density != 0f) f.Shape.Density = 0f; continue; }
            if (f.Shape.Density != 1f) f.Shape.Density = 1f;
            area += f.Shape.MassData.Area;
        }
        if (area > 1e-9f)
        {
            float d = mass / area;
            for (int i = 0; i < list.Count; i++) if (!IsTrigger(list[i])) list[i].Shape.Density = d;
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = mass;
            // Without a solid outline the body still turns like a small disc.
            body.Inertia = mass * 0.125f;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsTrigger(Fixture f) => f.Tag is ColliderState { isTrigger: true };

    // ---- Velocities and forces ----

    public Vector3 Velocity { get { var v = body.LinearVelocity; return new Vector3(0f, v.Y, v.X); } }
    public Vector3 AngularVelocity => new(-body.AngularVelocity, 0f, 0f);

    public void SetVelocity(Vector3 v)
    {
        if (!IsDynamic || !Finite(v)) return;
        body.LinearVelocity = PlaneMath.ToPlane(v);
        if (v.Y != 0f || v.Z != 0f) body.Awake = true;
    }

    public void SetAngularVelocity(float aboutX)
    {
        if (!IsDynamic || !float.IsFinite(aboutX)) return;
        // The engine would still turn a body with frozen rotation at a speed set here.
        if (body.FixedRotation) return;
        body.AngularVelocity = -aboutX;
        if (aboutX != 0f) body.Awake = true;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (!IsDynamic || !Finite(force)) return;
        var f = PlaneMath.ToPlane(force);
        if (f.X == 0f && f.Y == 0f) return;
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(ref f); break;
            case ForceMode.Acceleration: f *= body.Mass; body.ApplyForce(ref f); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(ref f); break;
            case ForceMode.VelocityChange: body.LinearVelocity += f; body.Awake = true; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode)
    {
        if (!IsDynamic || !Finite(force) || !Finite(position)) return;
        var f = PlaneMath.ToPlane(force);
        var p = PlaneMath.ToPlane(position);
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(ref f, ref p); break;
            case ForceMode.Acceleration: f *= body.Mass; body.ApplyForce(ref f, ref p); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(ref f, ref p); break;
            case ForceMode.VelocityChange: f *= body.Mass; body.ApplyLinearImpulse(ref f, ref p); break;
        }
    }

    public void AddTorque(float aboutX, ForceMode mode)
    {
        if (!IsDynamic || aboutX == 0f || !float.IsFinite(aboutX)) return;
        float t = -aboutX;
        switch (mode)
        {
            case ForceMode.Force: body.ApplyTorque(t); break;
            // The engine's Inertia is about the body's origin; the torque turns the body about its centre of mass.
            case ForceMode.Acceleration: body.ApplyTorque(t * (body.Inertia - body.Mass * body.LocalCenter.LengthSquared())); break;
            case ForceMode.Impulse: body.ApplyAngularImpulse(t); break;
            case ForceMode.VelocityChange: if (!body.FixedRotation) { body.AngularVelocity += t; body.Awake = true; } break;
        }
    }

    public bool IsAwake => body.Awake;

    public void SetAwake(bool awake)
    {
        if (body.BodyType == BodyType.Static) return;
        body.Awake = awake;
    }

    public Vector3 PointVelocity(Vector3 worldPoint)
    {
        var v = body.GetLinearVelocityFromWorldPoint(PlaneMath.ToPlane(worldPoint));
        return new Vector3(0f, v.Y, v.X);
    }
}
