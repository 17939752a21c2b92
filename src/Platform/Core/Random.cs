namespace Platform;

/// <summary>The seeded random source of the game (one stream, so a seed replays a run).</summary>
public static class Random
{
    private static System.Random _rng = new(1);
    public static int Seed { get; private set; } = 1;

    public static void InitState(int seed) { Seed = seed; _rng = new System.Random(seed); }

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)_rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>An int in [min, max) (max exclusive), or min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
}
