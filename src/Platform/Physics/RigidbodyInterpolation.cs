namespace Platform;

/// <summary>Whether the drawn transform is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    /// <summary>The transform is placed between the last two physics poses (one step behind, smooth).</summary>
    Interpolate = 1,
    /// <summary>Treated as Interpolate.</summary>
    Extrapolate = 2,
}
