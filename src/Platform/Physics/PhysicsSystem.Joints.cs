/*
 * Turns each hinge into a revolute joint between its own body and either the connected body or the
 * fixed ground. ProcessHinge drops any old joint before it builds a new one. The resulting
 * JointState is held both by the hinge and in _joints, and RemoveJoint clears the two together.
 * Step runs PreStepJoint over _joints before the world moves, to bring limits, motor and spring
 * into the joint.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>Hinges: revolute joints built from HingeJoint components, their limits, motors and springs before each step.</summary>
internal sealed partial class PhysicsSystem
{
    private readonly List<HingeJoint> _hinges = new();
    private readonly List<JointState> _joints = new();

    /// <summary>
    /// Returns false only when Building holds and the hinge is put in _dirtyHinges; other outcomes
    /// return true, even with no joint made. The old joint goes before the checks, so a destroyed
    /// or inactive hinge ends without one.
    /// </summary>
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
        // The ground sits unturned at the plane's origin, so without a connected body the plane
        // point already is its local point.
        var localA = con != null ? LocalIn(con, PlaneMath.ToPlane(connectedWorld)) : PlaneMath.ToPlane(connectedWorld);
        // Taking the present angle difference as reference makes the joint angle zero in the pose
        // at build time; limits and spring targets count from there.
        var j = new RevoluteJoint(a, own.body, localA, localB, false)
        {
            ReferenceAngle = own.body.Rotation - a.Rotation,
            CollideConnected = h.enableCollision,
        };
        world.Add(j);
        Activate(own);
        if (con != null) Activate(con);
        var axis = h.transform.TransformDirection(h.axis);
        if (axis.LengthSquared() > 1e-12f && MathF.Abs(axis.X) < 0.7f * axis.Length())
            Debug.LogWarning("WARNING: a hinge turns about world X only; the axis of " + h.name + " is " + axis);
        // The 2D angle is minus the turn about world X, so an axis along +X gets -1: 30 degrees
        // becomes about -0.52 radians.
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
        // Undoes the body's turn: for a body at (2, 0) turned 90 degrees, the world point (2, 1)
        // becomes (1, 0).
        return new AVec2(c * x + s * y, -s * x + c * y);
    }

    private void RemoveJoint(HingeJoint h)
    {
        var js = h.state;
        if (js == null) return;
        // The world wakes both bodies when their joint goes.
        if (js.joint.World != null) { world.Remove(js.joint); Activate(js.own); if (js.connected != null) Activate(js.connected); }
        _joints.Remove(js);
        h.state = null;
    }

    private void RemoveJointsOf(PhysicsBody pb)
    {
        // Backwards, because RemoveJoint takes the entry out of _joints during the walk.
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
            // A sign of -1 reverses the order: 0 to 45 degrees comes out as 0 to -0.785, and the
            // lower limit must come first.
            if (lo > hi) (lo, hi) = (hi, lo);
            if (!j.LimitEnabled) j.LimitEnabled = true;
            if (j.LowerLimit != lo || j.UpperLimit != hi) j.SetLimits(lo, hi);
        }
        else if (j.LimitEnabled) j.LimitEnabled = false;

        // The motor wins over the spring: with useMotor set, the spring branch is not reached.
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
            // The negated test catches NaN too; infinite means neither body can turn, so there is
            // nothing to drive.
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
            // Solves inertia * (w1 - w) / dt = k * (err - w1 * dt) - c * w1 for w1. With inertia
            // 1, w 0, k 100, c 10, err 0.5 and dt 0.01 that is 0.5 / 1.11, about 0.45.
            float w1 = (inertia * w + dt * k * err) / (inertia + dt * c + dt * dt * k);
            float cap = js.own.rigidbody?.maxAngularVelocity ?? float.PositiveInfinity;
            w1 = Math.Clamp(w1, -cap, cap);
            // The spring's torque at the end of the step, plus 5% of what the speed change needs:
            // about 45.0 + 2.25 in the same example.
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
        // A body that cannot turn leaves the other's inertia alone; two that can turn share the
        // motion, so 2 and 2 act as 1.
        if (float.IsInfinity(ia)) return ib;
        if (float.IsInfinity(ib)) return ia;
        return ia * ib / (ia + ib);
    }

    private static float InertiaAbout(ABody b, AVec2 localAnchor)
    {
        if (b.BodyType != BodyType.Dynamic || b.FixedRotation) return float.PositiveInfinity;
        float m = b.Mass;
        var lc = b.LocalCenter;
        // Inertia is given about the body's local origin, so it is moved to the centre of mass,
        // then to the anchor. Mass 2, Inertia 5, centre (1, 0), anchor (3, 0): 5 - 2 = 3, then 3 +
        // 2 * 4 = 11.
        float icm = b.Inertia - m * lc.LengthSquared();
        return icm + m * (localAnchor - lc).LengthSquared();
    }
}
