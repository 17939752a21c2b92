using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Platform;

/// <summary>A hinge as the simulation holds it.</summary>
internal sealed class JointState
{
    public readonly HingeJoint hinge;
    public readonly RevoluteJoint joint;
    public readonly PhysicsBody own;
    public readonly PhysicsBody? connected;
    /// <summary>+1 when the hinge axis points along world -X, -1 along +X: hinge angle = sign × 2D joint angle.</summary>
    public readonly float sign;

    public JointState(HingeJoint hinge, RevoluteJoint joint, PhysicsBody own, PhysicsBody? connected, float sign)
    {
        this.hinge = hinge;
        this.joint = joint;
        this.own = own;
        this.connected = connected;
        this.sign = sign;
    }

    public float AngleDegrees => sign * joint.JointAngle * Euler.Rad2Deg;
    public float VelocityDegrees => sign * joint.JointSpeed * Euler.Rad2Deg;
}
