namespace SoundGen;

/// <summary>
/// Time grid of a music loop in 4/4. The tempo must give a whole number of samples per
/// sixteenth note, so the loop is an exact number of bars and every note starts on a sample.
/// </summary>
sealed class Song
{
    public const int BeatsPerBar = 4;

    public double Bpm { get; }
    public int Bars { get; }
    public int BeatSamples { get; }
    public int Length => Bars * BeatsPerBar * BeatSamples;

    public Song(double bpm, int bars)
    {
        double sixteenth = Synth.SampleRate * 60.0 / bpm / 4;
        if (Math.Abs(sixteenth - Math.Round(sixteenth)) > 1e-9)
            throw new ArgumentException($"{bpm} bpm is not a whole number of samples per sixteenth");
        Bpm = bpm;
        Bars = bars;
        BeatSamples = (int)Math.Round(sixteenth) * 4;
    }

    /// <summary>Sample position of a beat (may be fractional) within a bar.</summary>
    public long At(int bar, double beat) => (long)Math.Round((bar * BeatsPerBar + beat) * BeatSamples);

    public double Seconds(double beats) => beats * BeatSamples / Synth.SampleRate;

    public Track NewTrack() => new(Length, loop: true);
}
