namespace Platform;

/// <summary>
/// The seeded random source of the game (one stream, so a seed replays a run). The stream's state is its seed and
/// the number of samples drawn since, so a moment of a session can be written down and taken up again.
/// </summary>
public static class Random
{
    private static System.Random _rng = new(1);
    public static int Seed { get; private set; } = 1;
    /// <summary>Samples drawn from the stream since it was seeded.</summary>
    public static long Draws { get; private set; }

    public static void InitState(int seed) { Seed = seed; Draws = 0; _rng = new System.Random(seed); }

    /// <summary>The stream as it was after <paramref name="draws"/> samples from <paramref name="seed"/>.</summary>
    public static void Restore(int seed, long draws)
    {
        InitState(seed);
        for (long i = 0; i < draws; i++) _rng.NextDouble();
        Draws = draws;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Sample();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Sample() * (max - min);

    /// <summary>An int in [min, max) (max exclusive), or min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples of the seeded stream.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _rng.Next(min, max);
    }

    private static double Sample()
    {
        Draws++;
        return _rng.NextDouble();
    }
}
