namespace SoundGen;

/// <summary>Level, length and loop-seam figures of one written file, and the limits they must meet.</summary>
sealed class Measure
{
    public double Seconds { get; private init; }
    public double PeakDb { get; private init; }
    public double RmsDb { get; private init; }
    /// <summary>
    /// For a loop: the step from the last sample to the first, divided by the largest step
    /// between neighbouring samples inside the file. Below 1 means the wrap is no bigger a jump
    /// than the music itself makes, so it cannot click.
    /// </summary>
    public double Seam { get; private init; } = double.NaN;
    public List<string> Problems { get; } = new();

    public static Measure Of(short[] pcm, int rate, Clip clip)
    {
        double peak = 0, sumSquares = 0, maxStep = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            double s = pcm[i] / 32768.0;
            peak = Math.Max(peak, Math.Abs(s));
            sumSquares += s * s;
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(pcm[i] - pcm[i - 1]));
        }
        var m = new Measure
        {
            Seconds = (double)pcm.Length / rate,
            PeakDb = Synth.GainToDb(peak),
            RmsDb = Synth.GainToDb(Math.Sqrt(sumSquares / Math.Max(1, pcm.Length))),
            Seam = clip.IsLoop && maxStep > 0 ? Math.Abs(pcm[0] - pcm[^1]) / maxStep : double.NaN,
        };

        if (m.PeakDb > -0.5) m.Problems.Add($"peak {m.PeakDb:F1} dBFS is at the clipping point");
        if (pcm.Length == 0 || peak == 0) m.Problems.Add("silent");
        if (clip.IsLoop)
        {
            double barSeconds = Song.BeatsPerBar * 60.0 / clip.Bpm;
            double bars = m.Seconds / barSeconds;
            if (Math.Abs(bars - Math.Round(bars)) > 1e-6) m.Problems.Add($"loop is {bars:F4} bars, not whole bars");
            if (m.Seam > 0.5) m.Problems.Add($"loop seam step is {m.Seam:F2} of the largest step inside");
            if (m.Seconds < 8 || m.Seconds > 16) m.Problems.Add($"loop length {m.Seconds:F2} s outside 8..16 s");
        }
        else
        {
            // One-shots start and end on (near) silence so they never click when started or cut.
            if (Math.Abs((int)pcm[0]) > 16 || Math.Abs((int)pcm[^1]) > 16) m.Problems.Add("one-shot does not start and end on silence");
            if (m.Seconds > 2) m.Problems.Add($"one-shot is {m.Seconds:F2} s long");
        }
        return m;
    }

    public string Line(string name) =>
        $"{name,-34} {Seconds,9:F3} {PeakDb,10:F1} {RmsDb,9:F1} {(double.IsNaN(Seam) ? "-" : Seam.ToString("F3")),8}";
}
