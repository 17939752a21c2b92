namespace Platform;

/// <summary>A hinge spring: torque toward targetPosition (degrees) of strength spring, slowed by damper.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}
