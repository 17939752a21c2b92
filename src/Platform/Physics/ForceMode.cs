namespace Platform;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the physics step, using the body's mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration over the step, ignoring mass.</summary>
    Acceleration = 5,
    /// <summary>An instant momentum change, using the body's mass.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change, ignoring mass.</summary>
    VelocityChange = 2,
}
