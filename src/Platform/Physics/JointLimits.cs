namespace Platform;

/// <summary>Hinge angle range in degrees. The bounce values are accepted and not simulated.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}
