namespace SoundGen;

/// <summary>
/// Integrated loudness after ITU-R BS.1770-4: K-weighting (a high shelf for the head, a high
/// pass for the low end), mean square over 400 ms blocks every 100 ms, an absolute gate at
/// -70 LUFS and a relative gate 10 LU under the ungated level. Also the sample peak and a
/// true-peak estimate from four-times oversampling.
/// </summary>
static class Loudness
{
    const double BlockSeconds = 0.4, HopSeconds = 0.1;

    /// <summary>
    /// LUFS of interleaved samples (full scale 1.0). A mono clip plays from both speakers, so it is
    /// measured as dual mono (+3 dB against one channel) to be comparable with the stereo music.
    /// A clip shorter than one block is measured as one block padded with silence.
    /// </summary>
    public static double Integrated(float[][] channels, int rate)
    {
        int n = channels[0].Length;
        int block = (int)Math.Round(BlockSeconds * rate), hop = (int)Math.Round(HopSeconds * rate);
        int length = Math.Max(n, block);
        // Per hop: the K-weighted energy summed over channels (each channel weight 1).
        int hops = (length + hop - 1) / hop;
        var energy = new double[hops];
        double channelWeight = channels.Length == 1 ? 2 : 1;
        foreach (var ch in channels)
        {
            var shelf = KShelf(rate);
            var highPass = KHighPass(rate);
            for (int i = 0; i < length; i++)
            {
                double y = highPass.Process(shelf.Process(i < n ? ch[i] : 0));
                energy[i / hop] += channelWeight * y * y;
            }
        }
        int hopsPerBlock = block / hop;
        var blocks = new List<double>();
        for (int start = 0; start + hopsPerBlock <= hops; start++)
        {
            double sum = 0;
            for (int k = 0; k < hopsPerBlock; k++) sum += energy[start + k];
            blocks.Add(sum / block);
        }
        double absolute = FromLufs(-70);
        var loud = blocks.Where(b => b > absolute).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = loud.Average() * FromLu(-10);
        var gated = loud.Where(b => b > relative).ToList();
        return ToLufs(gated.Average());
    }

    public static double SamplePeakDb(float[][] channels) =>
        Synth.GainToDb(channels.Max(ch => ch.Length == 0 ? 0 : ch.Max(s => Math.Abs(s))));

    /// <summary>The largest level between samples too, found by four-times windowed-sinc oversampling (a loop wraps).</summary>
    public static double TruePeakDb(float[][] channels, bool loop)
    {
        const int factor = 4, taps = 12;   // 12 neighbours each side
        double peak = 0;
        var kernel = new double[factor, 2 * taps];
        for (int phase = 0; phase < factor; phase++)
            for (int k = 0; k < 2 * taps; k++)
            {
                double x = k - taps + 1 - (double)phase / factor;   // distance to neighbour
                double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (taps + 1));
                kernel[phase, k] = sinc * window;
            }
        foreach (var ch in channels)
        {
            int n = ch.Length;
            for (int i = 0; i < n; i++)
            {
                peak = Math.Max(peak, Math.Abs(ch[i]));
                for (int phase = 1; phase < factor; phase++)
                {
                    double s = 0;
                    for (int k = 0; k < 2 * taps; k++)
                    {
                        int at = i + k - taps + 1;
                        if (at < 0 || at >= n)
                        {
                            if (!loop) continue;
                            at = ((at % n) + n) % n;
                        }
                        s += kernel[phase, k] * ch[at];
                    }
                    peak = Math.Max(peak, Math.Abs(s));
                }
            }
        }
        return Synth.GainToDb(peak);
    }

    static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
    static double FromLufs(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);
    static double FromLu(double lu) => Math.Pow(10, lu / 10);

    // The K-weighting stages, derived for any rate from their analogue prototypes.
    static Biquad KShelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static Biquad KHighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return Biquad.FromCoefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
