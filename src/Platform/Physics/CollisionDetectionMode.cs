namespace Platform;

/// <summary>Discrete bodies may pass through thin geometry at high speed; continuous ones are swept.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    /// <summary>Swept against static and kinematic geometry.</summary>
    Continuous = 1,
    /// <summary>Swept against everything, other moving bodies included (for fast balls).</summary>
    ContinuousDynamic = 2,
    /// <summary>Treated as Continuous.</summary>
    ContinuousSpeculative = 3,
}
