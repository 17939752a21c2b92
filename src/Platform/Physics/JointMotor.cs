namespace Platform;

/// <summary>A hinge motor: turns at targetVelocity (degrees per second) with at most force (torque).</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}
