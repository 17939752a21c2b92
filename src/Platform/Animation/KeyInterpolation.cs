namespace Platform;

/// <summary>How a curve moves between its keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Cubic through the keys (smooth tangents; looping clips wrap them, others ease at the ends).</summary>
    Smooth = 0,
    Linear = 1,
    /// <summary>Holds each key until the next.</summary>
    Step = 2,
}
