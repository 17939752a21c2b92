using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// Menu loop: calm, 84 bpm, F major, 24 bars (about 69 s) in four sections: the theme over
/// Fmaj7 Am7 Bbmaj7 C / Fmaj7 Dm7 Gm7 C7 on soft keys; a variation where a music box and light
/// percussion join (Dm7 Am7 Bbmaj7 F/A / Gm7 Am7 Bbmaj7 C7); a break of pad and music box alone
/// (Bbmaj7 Am7 Gm7 Fmaj7); and a turnaround (Dm7 Gm7 Bb/C C7) that leans back into the top.
/// Keys left, music box right, pad wide, flute just off centre, everything in a warm room.
/// </summary>
static class MenuMusic
{
    public const double Bpm = 84;
    public const int Bars = 24;
    public static readonly int[] Sections = { 0, 8, 16, 20 };

    static readonly int[] Fmaj7 = { 53, 57, 60, 64 }, Am7 = { 52, 55, 57, 60 }, Bbmaj7 = { 53, 57, 58, 62 },
        Cmaj = { 52, 55, 60, 64 }, Dm7 = { 53, 57, 60, 62 }, Gm7 = { 53, 55, 58, 62 }, C7 = { 52, 55, 58, 60 },
        FoverA = { 53, 57, 60, 65 }, BbOverC = { 53, 58, 62, 65 };

    static readonly (int[] chord, int root)[] Harmony =
    {
        (Fmaj7, 41), (Am7, 45), (Bbmaj7, 34), (Cmaj, 36), (Fmaj7, 41), (Dm7, 38), (Gm7, 43), (C7, 36),
        (Dm7, 38), (Am7, 45), (Bbmaj7, 34), (FoverA, 45), (Gm7, 43), (Am7, 45), (Bbmaj7, 34), (C7, 36),
        (Bbmaj7, 34), (Am7, 45), (Gm7, 43), (Fmaj7, 41),
        (Dm7, 38), (Gm7, 43), (BbOverC, 36), (C7, 36),
    };

    static readonly string[] Melody =
    {
        // Theme
        "A5/3 G5/1 F5/2 C5/2", "E5/4 G5/2 A5/2", "D6/3 C6/1 Bb5/2 A5/2", "G5/6 -/2",
        "A5/3 G5/1 F5/2 A5/2", "C6/4 D6/2 C6/2", "Bb5/3 A5/1 G5/2 F5/2", "E5/4 G5/2 -/2",
        // Variation
        "F5/2 A5/2 D6/3 C6/1", "C6/2 A5/2 E5/4", "D5/1 F5/1 A5/2 D6/2 C6/2", "A5/6 C6/2",
        "Bb5/2 A5/1 G5/1 D5/2 G5/2", "A5/2 G5/1 E5/1 C5/4", "D6/2 C6/2 Bb5/2 A5/2", "G5/6 -/2",
        // Break: the flute rests
        "-/8", "-/8", "-/8", "-/6 C5/2",
        // Turnaround
        "A5/2 F5/2 D5/2 F5/2", "Bb5/2 G5/2 D5/2 G5/2", "A5/3 Bb5/1 C6/2 D6/2", "E6/2 D6/2 C6/2 Bb5/2",
    };

    // The music box's phrase for the break, an octave up, in the gaps the flute leaves.
    static readonly string[] BreakBells = { "-/4 F6/2 D6/2", "E6/4 C6/4", "-/4 Bb5/2 D6/2", "C6/4 A5/2 -/2" };
    // Broken-chord order for the keys, in eighths.
    static readonly int[] KeysPattern = { 0, 2, 1, 3, 2, 1, 3, 2 };

    public static Track[] Render()
    {
        var song = new Song(Bpm, Bars);
        var rng = new Rng(2001);
        // A player's touch: each repeated note a little louder or softer, so the patterns do not sound stamped.
        var touch = new Rng(2002);
        double Touch() => touch.Range(0.9, 1.1);
        Track padL = song.NewTrack(), padR = song.NewTrack(), bass = song.NewTrack(), keys = song.NewTrack(),
            box = song.NewTrack(), lead = song.NewTrack(), kick = song.NewTrack(), perc = song.NewTrack();
        double eighth = song.Seconds(0.5);

        for (int bar = 0; bar < Bars; bar++)
        {
            var (chord, root) = Harmony[bar];
            int section = Array.FindLastIndex(Sections, s => s <= bar);
            bool isBreak = section == 2;

            foreach (int midi in chord)
                Instruments.Pad(padL, song.At(bar, 0), song.Seconds(4), midi, isBreak ? 0.26 : 0.18, rng, padR, 0.6, 1.2);

            // Keys: broken chords in eighths, a quarter-note pulse in the break.
            for (int step = 0; step < 8; step++)
            {
                if (isBreak && step % 2 == 1) continue;
                double accent = step % 2 == 0 ? 1.0 : 0.75;
                Instruments.Keys(keys, song.At(bar, step * 0.5), eighth * (isBreak ? 1.8 : 0.9),
                    MidiToHz(chord[KeysPattern[step]] + 12), (isBreak ? 0.12 : 0.16) * accent * Touch());
            }

            // Music box on the off-beats in the variation and the turnaround; its own phrase in the break.
            if (isBreak)
                foreach (var note in Phrase.Bar(BreakBells[bar - Sections[2]]))
                    Instruments.Bell(box, song.At(bar, note.At * 0.5), MidiToHz(note.Midi), 0.22, 0.45);
            else if (section != 0)
                for (int beat = 0; beat < 4; beat++)
                    Instruments.Bell(box, song.At(bar, beat + 0.5), MidiToHz(chord[(beat + bar) % chord.Length] + 24), 0.07 * Touch(), 0.3);

            // Bass: root and fifth in half notes; held whole notes in the break.
            double rootHz = MidiToHz(root);
            if (isBreak) Instruments.Bass(bass, song.At(bar, 0), song.Seconds(3.7), rootHz, 0.45);
            else
            {
                Instruments.Bass(bass, song.At(bar, 0), song.Seconds(1.8), rootHz, 0.5);
                Instruments.Bass(bass, song.At(bar, 2), song.Seconds(1.3), rootHz * 1.5, 0.4);
                Instruments.Bass(bass, song.At(bar, 3.5), song.Seconds(0.4), rootHz * 2, 0.3);
            }

            foreach (var note in Phrase.Bar(Melody[bar]))
                Instruments.Lead(lead, song.At(bar, note.At * 0.5), eighth * note.Length - 0.05, MidiToHz(note.Midi), 0.3, 0.25);

            // Light percussion from the variation on; none in the break but a shaker into the turnaround.
            if (section == 1 || section == 3)
            {
                Instruments.Kick(kick, song.At(bar, 0), 0.45, rng);
                Instruments.Kick(kick, song.At(bar, 2.5), 0.35, rng);
                Instruments.Rim(perc, song.At(bar, 1), 0.12, rng);
                Instruments.Rim(perc, song.At(bar, 3), 0.12, rng);
            }
            if (section != 0 && (!isBreak || bar == Sections[3] - 1) || section == 0 && bar >= 4)
                for (int step = 0; step < 8; step++)
                    Instruments.Shaker(perc, song.At(bar, step * 0.5), (step % 2 == 1 ? 0.08 : 0.04) * Touch(), rng);
        }

        keys.Process(new Echo(song.BeatSamples * 3 / 4, 0.2, 0.15, 2500));
        box.Process(new Echo(song.BeatSamples * 3 / 4, 0.35, 0.35, 2500));
        lead.Process(new Echo(song.BeatSamples * 3 / 4, 0.25, 0.2, 2500));

        var bus = new StereoBus(song, "00_Default");
        bus.Add("padL", padL, 0.66, -0.75, 0.6);
        bus.Add("padR", padR, 0.66, 0.75, 0.6);
        bus.Add("bass", bass, 0.55, 0, 0.05);
        bus.Add("keys", keys, 0.95, -0.35, 0.4);
        bus.Add("box", box, 1.4, 0.45, 0.5);
        bus.Add("lead", lead, 0.72, 0.1, 0.45);
        bus.Add("kick", kick, 0.6, 0, 0);
        bus.Add("perc", perc, 1.6, 0.25, 0.3);
        return bus.Render(new Reverb(room: 0.75, damping: 0.55, preDelaySeconds: 0.03), wet: 1.5);
    }
}
