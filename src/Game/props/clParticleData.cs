using Platform;

namespace Game;

/// <summary>One watched emitter of a particle effect, set in the effect's template.</summary>
public sealed class clParticleData
{
    public ParticleSystem? particleSystem;
    /// <summary>The emitter ends by itself after its estimated lifetime.</summary>
    public bool autoDestruct;
    public bool isDead;
    /// <summary>Game-clock time by which the emitter is expected to have finished.</summary>
    public float estimatedAutoDestructLifeTime;

    public void Init()
    {
        isDead = false;
        if (particleSystem == null)
        {
            isDead = true;
            Debug.Log("Warning: No Particle System Attached! System Disabled.");
            return;
        }
        // The longest a particle can live, so the last one is not cut off when lifetimes are drawn from a range.
        float lifetime = MathF.Max(particleSystem.startLifetime, particleSystem.startLifetimeMax);
        estimatedAutoDestructLifeTime = Time.time + particleSystem.duration + lifetime + particleSystem.startDelay;
    }

    /// <summary>Whether the emitter still runs; an auto-ending one stops emitting once its time is up.</summary>
    public bool Process()
    {
        if (isDead) return false;
        if (particleSystem == null)
        {
            isDead = true;
            return false;
        }
        if (autoDestruct && estimatedAutoDestructLifeTime < Time.time)
        {
            particleSystem.emissionEnabled = false;
            isDead = true;
            return false;
        }
        return true;
    }
}
