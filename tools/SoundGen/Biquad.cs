namespace SoundGen;

/// <summary>
/// Second-order filter (the usual audio-cookbook low/high/band pass), transposed direct form II.
/// Can be retuned while running for sweeps; the state is kept so a sweep does not click.
/// </summary>
sealed class Biquad : IProcessor
{
    public enum Kind { LowPass, HighPass, BandPass, Fixed }

    readonly Kind kind;
    readonly double q;
    double b0, b1, b2, a1, a2;
    double z1, z2;

    public Biquad(Kind kind, double hz, double q)
    {
        this.kind = kind;
        this.q = q;
        if (kind != Kind.Fixed) Tune(hz);
    }

    public static Biquad LowPass(double hz, double q = 0.7071) => new(Kind.LowPass, hz, q);
    public static Biquad HighPass(double hz, double q = 0.7071) => new(Kind.HighPass, hz, q);
    /// <summary>Band pass with 0 dB gain at the centre frequency.</summary>
    public static Biquad BandPass(double hz, double q = 0.7071) => new(Kind.BandPass, hz, q);

    /// <summary>A fixed filter from its normalised coefficients (a0 = 1); it cannot be retuned.</summary>
    public static Biquad FromCoefficients(double b0, double b1, double b2, double a1, double a2) =>
        new(Kind.Fixed, 1000, 0.7071) { b0 = b0, b1 = b1, b2 = b2, a1 = a1, a2 = a2 };

    public void Tune(double hz)
    {
        if (kind == Kind.Fixed) throw new InvalidOperationException("a fixed filter cannot be retuned");
        hz = Math.Clamp(hz, 10, Synth.SampleRate * 0.45);
        double w = 2 * Math.PI * hz / Synth.SampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        switch (kind)
        {
            case Kind.LowPass: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case Kind.HighPass: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
        b0 /= a0;
        b1 /= a0;
        b2 /= a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
