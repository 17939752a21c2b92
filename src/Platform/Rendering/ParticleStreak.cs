using System.Numerics;

namespace Platform;

/// <summary>
/// The quad of a particle stretched along its motion (<see cref="ParticleSystem.lengthScale"/>): long along the
/// velocity as the camera sees it, as wide as the particle, so a stream of them reads as streaks.
/// </summary>
public static class ParticleStreak
{
    /// <summary>
    /// Replaces the billboard's half axes (right, up) with the streak's: up along the motion, right across it
    /// facing the camera. A particle at rest, or moving straight at the camera, keeps its round billboard.
    /// </summary>
    public static void Axes(ParticleSystem ps, in Particle p, Vector3 pos, Vector3 camPos, float halfSize, ref Vector3 right, ref Vector3 up)
    {
        var v = ps.simulationSpace == ParticleSystemSimulationSpace.World ? p.velocity : ps.transform.TransformDirection(p.velocity);
        float speed = v.Length();
        if (speed < 1e-4f) return;
        var dir = v / speed;
        var side = Vector3.Cross(dir, camPos - pos);
        if (side.LengthSquared() < 1e-10f) return;
        right = Vector3.Normalize(side) * halfSize;
        up = dir * (halfSize + speed * ps.lengthScale * 0.5f);
    }
}
