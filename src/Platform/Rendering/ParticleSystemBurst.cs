namespace Platform;

/// <summary>A number of particles emitted at once at a time of the cycle; repeated cycleCount times every repeatInterval.</summary>
public struct ParticleSystemBurst
{
    public float time;
    public int count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public ParticleSystemBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval; probability = 1f;
    }
}
