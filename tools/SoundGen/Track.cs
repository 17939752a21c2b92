namespace SoundGen;

/// <summary>
/// A mono buffer that voices are mixed into. A looping track wraps every write past its end
/// back to the start, so a note ringing over the loop point continues in the first bar and
/// the loop joins without a seam.
/// </summary>
sealed class Track
{
    public float[] Data { get; }
    public bool Loop { get; }
    public int Length => Data.Length;

    public Track(int length, bool loop)
    {
        Data = new float[length];
        Loop = loop;
    }

    public void Add(long index, double value)
    {
        if (Loop)
        {
            index %= Length;
            if (index < 0) index += Length;
        }
        else if (index < 0 || index >= Length)
        {
            return;
        }
        Data[index] += (float)value;
    }

    public void Mix(Track other, double gain)
    {
        if (other.Length != Length) throw new ArgumentException("track lengths differ");
        for (int i = 0; i < Length; i++) Data[i] += (float)(other.Data[i] * gain);
    }

    /// <summary>
    /// Runs the track through an effect. A loop first feeds the effect its own last seconds
    /// (longer than any echo or filter memory rings), so the effect's state at the start is what
    /// the end of the loop leaves behind and the wrap stays continuous.
    /// </summary>
    public void Process(IProcessor effect)
    {
        if (Loop) WarmUp(effect.Process);
        for (int i = 0; i < Length; i++) Data[i] = (float)effect.Process(Data[i]);
    }

    /// <summary>How far back a loop's effects are primed: their tails are far below one 16-bit step by then.</summary>
    public const double WarmUpSeconds = 12;

    public void WarmUp(Func<double, double> effect)
    {
        int from = Math.Max(0, Length - Synth.Samples(WarmUpSeconds));
        for (int i = from; i < Length; i++) effect(Data[i]);
    }

    public double Peak()
    {
        double peak = 0;
        foreach (float s in Data) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void NormalizePeak(double dbfs)
    {
        double peak = Peak();
        if (peak == 0) return;
        double gain = Synth.DbToGain(dbfs) / peak;
        for (int i = 0; i < Length; i++) Data[i] = (float)(Data[i] * gain);
    }

    /// <summary>Raised-cosine fade at both ends of a one-shot, so it starts and stops on zero.</summary>
    public void FadeEdges(double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(Synth.Samples(fadeInSeconds), Length);
        int fadeOut = Math.Min(Synth.Samples(fadeOutSeconds), Length);
        for (int i = 0; i < fadeIn; i++) Data[i] *= (float)Synth.SmoothStep((double)i / fadeIn);
        for (int i = 0; i < fadeOut; i++) Data[Length - 1 - i] *= (float)Synth.SmoothStep((double)i / fadeOut);
    }
}
