namespace SoundGen;

/// <summary>
/// The music's mixing desk: mono parts are placed across the stereo field with a constant-power
/// pan and may send some of themselves to one shared reverb, whose return is added to both sides.
/// </summary>
sealed class StereoBus
{
    readonly Track left, right, send;

    public StereoBus(Song song)
    {
        left = song.NewTrack();
        right = song.NewTrack();
        send = song.NewTrack();
    }

    /// <param name="pan">-1 hard left, 0 centre, 1 hard right.</param>
    /// <param name="reverb">share of the part sent to the room.</param>
    public void Add(Track part, double gain, double pan, double reverb)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        // Scaled so a centred part keeps its level in each speaker.
        double l = Math.Cos(angle) * Math.Sqrt(2), r = Math.Sin(angle) * Math.Sqrt(2);
        left.Mix(part, gain * l);
        right.Mix(part, gain * r);
        if (reverb > 0) send.Mix(part, gain * reverb);
    }

    /// <summary>Runs the room over the send (primed with the loop's own end so the tail crosses the seam) and returns both sides.</summary>
    public Track[] Render(Reverb room, double wet)
    {
        send.WarmUp(x => { room.Process(x); return 0; });
        for (int i = 0; i < send.Length; i++)
        {
            var (l, r) = room.Process(send.Data[i]);
            left.Data[i] += (float)(wet * l);
            right.Data[i] += (float)(wet * r);
        }
        return new[] { left, right };
    }
}
