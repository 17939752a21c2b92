namespace Platform;

/// <summary>The local value of a child transform that a curve drives.</summary>
public enum TransformProperty
{
    Position = 0,
    /// <summary>Local Euler angles in degrees; poses are blended as rotations.</summary>
    Rotation = 1,
    Scale = 2,
}
