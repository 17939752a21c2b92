/*
 * Holds one particle's state as a plain value; its age is derived from the remaining lifetime.
 */
using System.Numerics;

namespace Platform;

/// <summary>One live particle (position in the system's simulation space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    public float angularVelocity;

    /// <summary>
    /// With startLifetime 4 and 1 remaining this is 0.75; without a positive lifetime it is 1.
    /// </summary>
    public readonly float age01 => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}
