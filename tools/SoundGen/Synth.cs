namespace SoundGen;

/// <summary>
/// Sample rate, unit conversions, envelopes and the two primitive voices (a pitched tone and
/// filtered noise) that every instrument and sound effect is built from.
/// </summary>
static class Synth
{
    /// <summary>All files, effects and music, are written at this rate: the full band desktop speakers and headphones play.</summary>
    public const int SampleRate = 44100;
    const double Tau = 2 * Math.PI;
    const int SineTableSize = 4096;
    // One cycle plus a guard point, read with linear interpolation (error below -130 dB): much
    // faster than Math.Sin for the millions of partial samples a minute of music needs.
    static readonly double[] SineTable = Enumerable.Range(0, SineTableSize + 1).Select(i => Math.Sin(Tau * i / SineTableSize)).ToArray();

    /// <summary>Sine of a phase given in cycles.</summary>
    public static double SinCycles(double cycles)
    {
        cycles -= Math.Floor(cycles);
        double x = cycles * SineTableSize;
        int i = (int)x;
        double a = SineTable[i];
        return a + (x - i) * (SineTable[i + 1] - a);
    }

    /// <summary>Plain sine.</summary>
    public static readonly double[] Sine = { 1 };
    /// <summary>Triangle from its first odd harmonics: softer than a square, and alias-free.</summary>
    public static readonly double[] Triangle = { 1, 0, -1 / 9.0, 0, 1 / 25.0, 0, -1 / 49.0, 0, 1 / 81.0 };

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    public static double DbToGain(double db) => Math.Pow(10, db / 20);
    public static double GainToDb(double gain) => gain > 0 ? 20 * Math.Log10(gain) : double.NegativeInfinity;
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>0 to 1 along half a cosine: zero slope at both ends, so ramps never click.</summary>
    public static double SmoothStep(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>Smooth attack then exponential decay: the percussive envelope.</summary>
    public static double AttackDecay(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? SmoothStep(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Smooth attack, hold until <paramref name="releaseAt"/>, smooth release to exactly zero.</summary>
    public static double AttackRelease(double t, double attack, double releaseAt, double release)
    {
        if (t < 0) return 0;
        double level = SmoothStep(Math.Min(t, releaseAt) / attack);
        if (t <= releaseAt) return level;
        return level * (1 - SmoothStep((t - releaseAt) / release));
    }

    /// <summary>
    /// Adds a tone whose pitch and level follow the given functions of time (seconds from the
    /// note's start). <paramref name="partials"/> are the amplitudes of harmonics 1, 2, 3...;
    /// harmonics near Nyquist are skipped so glides stay free of aliasing.
    /// </summary>
    public static void Tone(Track track, long start, double seconds, Func<double, double> hz,
        Func<double, double> envelope, double amp, double[]? partials = null, double phase = 0)
    {
        partials ??= Sine;
        int n = Samples(seconds);
        const double dt = 1.0 / SampleRate;
        double cycles = phase / Tau;
        for (int i = 0; i < n; i++)
        {
            double t = i * dt;
            double f = hz(t);
            double s = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                if (partials[k] == 0 || (k + 1) * f > SampleRate * 0.42) continue;
                s += partials[k] * SinCycles((k + 1) * cycles);
            }
            track.Add(start + i, amp * envelope(t) * EndTaper(i, n) * s);
            cycles += f * dt;
            if (cycles >= 1 << 20) cycles -= 1 << 20;
        }
    }

    /// <summary>
    /// Adds filtered white noise. The filtered noise is first scaled to a fixed RMS, so that
    /// <paramref name="amp"/> means about the same loudness whatever the filter's bandwidth.
    /// An optional sweep retunes the filter over time (seconds from the start).
    /// </summary>
    public static void Noise(Track track, long start, double seconds, Func<double, double> envelope,
        double amp, Rng rng, Biquad? filter = null, Func<double, double>? sweepHz = null)
    {
        int n = Samples(seconds);
        var raw = new double[n];
        double sumSquares = 0;
        for (int i = 0; i < n; i++)
        {
            if (sweepHz != null && filter != null && i % 16 == 0) filter.Tune(sweepHz((double)i / SampleRate));
            double x = rng.NextSigned();
            raw[i] = filter?.Process(x) ?? x;
            sumSquares += raw[i] * raw[i];
        }
        double rms = Math.Sqrt(sumSquares / Math.Max(n, 1));
        double scale = rms > 0 ? 0.5 / rms : 0;
        for (int i = 0; i < n; i++)
            track.Add(start + i, amp * scale * envelope((double)i / SampleRate) * EndTaper(i, n) * raw[i]);
    }

    /// <summary>
    /// Brings the last few milliseconds of a voice to zero, so a voice rendered for a fixed
    /// length never ends on a step even if its envelope has not fully died away.
    /// </summary>
    static double EndTaper(int i, int n)
    {
        int taper = Math.Min(Samples(0.005), n / 4);
        int left = n - 1 - i;
        return left >= taper ? 1 : SmoothStep((double)left / taper);
    }

    /// <summary>A random starting phase, so stacked detuned voices do not all peak together.</summary>
    public static double RandomPhase(Rng rng) => rng.NextDouble() * Tau;
}
