using Platform;

namespace SoundGen;

/// <summary>Level, loudness, length and loop-seam figures of one written file, and the limits they must meet.</summary>
sealed class Measure
{
    public int Channels { get; private init; }
    public int Rate { get; private init; }
    public double Seconds { get; private init; }
    public double PeakDb { get; private init; }
    public double TruePeakDb { get; private init; }
    public double Lufs { get; private init; }
    public int Bytes { get; private init; }
    /// <summary>Energy-weighted mean frequency: how bright a clip is, one figure to tell the effects apart by.</summary>
    public double CentroidHz { get; private init; }
    /// <summary>
    /// For a loop: the step from the last sample to the first, divided by the largest step
    /// between neighbouring samples inside the file (worst channel). Below 1 means the wrap is no
    /// bigger a jump than the music itself makes, so it cannot click.
    /// </summary>
    public double Seam { get; private init; } = double.NaN;
    /// <summary>For a loop: loudness of its last 3 s against its first 3 s, so a level jump at the wrap shows too.</summary>
    public double SeamLu { get; private init; } = double.NaN;
    public List<string> Problems { get; } = new();

    public static Measure Of(AudioClip decoded, int bytes, Clip clip)
    {
        int c = decoded.channels, n = decoded.samples;
        var channels = new float[c][];
        for (int k = 0; k < c; k++)
        {
            channels[k] = new float[n];
            for (int i = 0; i < n; i++) channels[k][i] = decoded.data[i * c + k] / 32768f;
        }
        double seam = double.NaN, seamLu = double.NaN;
        if (clip.IsLoop && n > 1)
        {
            seam = 0;
            for (int k = 0; k < c; k++)
            {
                double maxStep = 0;
                for (int i = 1; i < n; i++) maxStep = Math.Max(maxStep, Math.Abs(channels[k][i] - channels[k][i - 1]));
                if (maxStep > 0) seam = Math.Max(seam, Math.Abs(channels[k][0] - channels[k][n - 1]) / maxStep);
            }
            int span = Math.Min(n / 2, Synth.Samples(3));
            seamLu = Loudness.Integrated(channels.Select(ch => ch[^span..]).ToArray(), decoded.frequency)
                - Loudness.Integrated(channels.Select(ch => ch[..span]).ToArray(), decoded.frequency);
        }
        var m = new Measure
        {
            Channels = c,
            Rate = decoded.frequency,
            Seconds = (double)n / decoded.frequency,
            PeakDb = Loudness.SamplePeakDb(channels),
            TruePeakDb = Loudness.TruePeakDb(channels, clip.IsLoop),
            Lufs = Loudness.Integrated(channels, decoded.frequency),
            Bytes = bytes,
            CentroidHz = Centroid(channels, decoded.frequency),
            Seam = seam,
            SeamLu = seamLu,
        };

        double target = Catalog.EffectsLufs + clip.LoudnessLu;
        if (m.TruePeakDb > Catalog.TruePeakLimitDb) m.Problems.Add($"true peak {m.TruePeakDb:F1} dBTP is above {Catalog.TruePeakLimitDb} dBTP");
        if (n == 0 || double.IsNegativeInfinity(m.PeakDb)) m.Problems.Add("silent");
        if (Math.Abs(m.Lufs - target) > 0.5) m.Problems.Add($"loudness {m.Lufs:F1} LUFS misses its target {target:F1}");
        if (m.Rate != Synth.SampleRate) m.Problems.Add($"rate {m.Rate} Hz");
        if (clip.IsLoop)
        {
            double barSeconds = Song.BeatsPerBar * 60.0 / clip.Bpm;
            double bars = m.Seconds / barSeconds;
            if (Math.Abs(bars - Math.Round(bars)) > 1e-6) m.Problems.Add($"loop is {bars:F4} bars, not whole bars");
            if (m.Seam > 0.5) m.Problems.Add($"loop seam step is {m.Seam:F2} of the largest step inside");
            if (Math.Abs(m.SeamLu) > 3) m.Problems.Add($"loop ends {m.SeamLu:F1} LU off its start");
            if (m.Seconds < 60) m.Problems.Add($"loop length {m.Seconds:F2} s is under a minute");
            if (c != 2) m.Problems.Add("music is not stereo");
        }
        else
        {
            // One-shots start and end on (near) silence so they never click when started or cut.
            if (Math.Abs(decoded.data[0]) > 16 || Math.Abs(decoded.data[^1]) > 16) m.Problems.Add("one-shot does not start and end on silence");
            if (m.Seconds > 2) m.Problems.Add($"one-shot is {m.Seconds:F2} s long");
        }
        return m;
    }

    /// <summary>Mean frequency over 2048-sample frames, each weighted by its energy.</summary>
    static double Centroid(float[][] channels, int rate)
    {
        const int window = 2048;
        var re = new double[window];
        var im = new double[window];
        double weighted = 0, total = 0;
        int n = channels[0].Length;
        for (int start = 0; start < Math.Max(n, 1); start += window / 2)
        {
            for (int i = 0; i < window; i++)
            {
                double sum = 0;
                if (start + i < n) foreach (var ch in channels) sum += ch[start + i];
                re[i] = sum * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (window - 1)));
                im[i] = 0;
            }
            Fft.Transform(re, im);
            for (int bin = 1; bin < window / 2; bin++)
            {
                double power = re[bin] * re[bin] + im[bin] * im[bin];
                weighted += power * bin * rate / (double)window;
                total += power;
            }
        }
        return total > 0 ? weighted / total : 0;
    }

    public const string Header = "file                          ch   kHz  length s  peak dBFS  true dBTP    LUFS  centre Hz  seam step  seam LU    KiB";

    public string Line(string name) =>
        $"{name,-28} {Channels,3} {Rate / 1000.0,5:F1} {Seconds,9:F3} {PeakDb,10:F1} {TruePeakDb,10:F1} {Lufs,7:F1} {CentroidHz,10:F0} " +
        $"{(double.IsNaN(Seam) ? "-" : Seam.ToString("F3")),10} {(double.IsNaN(SeamLu) ? "-" : (SeamLu >= 0 ? "+" : "") + SeamLu.ToString("F1")),8} {Bytes / 1024.0,6:F0}";
}
