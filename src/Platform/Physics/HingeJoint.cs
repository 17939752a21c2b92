namespace Platform;

/// <summary>
/// A hinge about an axis along world ±X. Its angle (degrees) is the turn of this body relative to the
/// connected one since the joint was made, positive about the axis (clockwise looking down the axis toward
/// the origin). A spring pulls it toward spring.targetPosition; limits keep it in [min, max].
/// </summary>
public class HingeJoint : Joint
{
    public bool useSpring;
    public JointSpring spring;
    public bool useLimits;
    public JointLimits limits;
    public bool useMotor;
    public JointMotor motor;

    /// <summary>Current hinge angle in degrees.</summary>
    public float angle => Live?.AngleDegrees ?? 0f;

    /// <summary>Current turning speed of the hinge in degrees per second.</summary>
    public float velocity => Live?.VelocityDegrees ?? 0f;

    private JointState? Live
    {
        get
        {
            if (gameObject is null) return null;
            PhysicsSystem.Of(gameObject.world)?.Flush();
            return state;
        }
    }
}
