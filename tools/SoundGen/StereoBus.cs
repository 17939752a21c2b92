namespace SoundGen;

/// <summary>
/// The music's mixing desk: mono parts are placed across the stereo field with a constant-power
/// pan and may send some of themselves to one shared reverb, whose return is added to both sides.
/// </summary>
sealed class StereoBus
{
    /// <summary>Print each part's loudness and the room's return (the generator's --parts option): the figures to balance a mix by.</summary>
    public static bool ShowParts;

    readonly Track left, right, send;
    readonly string piece;
    readonly List<string> report = new();

    public StereoBus(Song song, string piece)
    {
        this.piece = piece;
        left = song.NewTrack();
        right = song.NewTrack();
        send = song.NewTrack();
    }

    /// <param name="pan">-1 hard left, 0 centre, 1 hard right.</param>
    /// <param name="reverb">share of the part sent to the room.</param>
    public void Add(string name, Track part, double gain, double pan, double reverb)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        // Scaled so a centred part keeps its level in each speaker.
        double l = Math.Cos(angle) * Math.Sqrt(2), r = Math.Sin(angle) * Math.Sqrt(2);
        if (ShowParts)
        {
            var copy = part.Data.Select(v => (float)(v * gain)).ToArray();
            report.Add($"  {name,-8} {Loudness.Integrated(new[] { copy }, Synth.SampleRate),6:F1} LUFS  pan {pan,5:F2}");
        }
        left.Mix(part, gain * l);
        right.Mix(part, gain * r);
        if (reverb > 0) send.Mix(part, gain * reverb);
    }

    /// <summary>Runs the room over the send (primed with the loop's own end so the tail crosses the seam) and returns both sides.</summary>
    public Track[] Render(Reverb room, double wet)
    {
        send.WarmUp(x => { room.Process(x); return 0; });
        float[] wl = new float[send.Length], wr = new float[send.Length];
        for (int i = 0; i < send.Length; i++)
        {
            var (l, r) = room.Process(send.Data[i]);
            wl[i] = (float)(wet * l); wr[i] = (float)(wet * r);
        }
        if (ShowParts)
        {
            report.Add($"  dry mix {Loudness.Integrated(new[] { left.Data, right.Data }, Synth.SampleRate):F1} LUFS, room {Loudness.Integrated(new[] { wl, wr }, Synth.SampleRate):F1} LUFS (before the level is set)");
            lock (typeof(StereoBus)) Console.WriteLine($"{piece} parts (loudness of each alone, gated):\n" + string.Join("\n", report));
        }
        for (int i = 0; i < send.Length; i++)
        {
            left.Data[i] += wl[i];
            right.Data[i] += wr[i];
        }
        return new[] { left, right };
    }
}
