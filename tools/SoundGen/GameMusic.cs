using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// In-run loop: lively, 126 bpm, C major, 32 bars (about a minute) in four sections:
/// the theme (C G Am F / C G F G), a variation a step higher in energy with an arpeggio
/// (Am F C G / Am F Dm G), a break where the kick drops out and the melody thins (F G Em Am /
/// F Em Dm G, building up), and a turnaround that brings the theme back in the top octave and
/// fills into bar 1. Bass and drums centred, stabs right, arpeggio left, pad wide, a little room.
/// </summary>
static class GameMusic
{
    public const double Bpm = 126;
    public const int Bars = 32;
    public static readonly int[] Sections = { 0, 8, 16, 24 };

    static readonly int[] C = { 55, 60, 64 }, G = { 55, 59, 62 }, Am = { 57, 60, 64 }, F = { 57, 60, 65 },
        Em = { 55, 59, 64 }, Dm = { 57, 62, 65 }, G7 = { 55, 59, 65 };

    // Per bar: chord, bass root.
    static readonly (int[] chord, int root)[] Harmony =
    {
        (C, 36), (G, 35), (Am, 33), (F, 41), (C, 36), (G, 43), (F, 41), (G, 43),
        (Am, 33), (F, 41), (C, 36), (G, 43), (Am, 33), (F, 41), (Dm, 38), (G, 43),
        (F, 41), (G, 43), (Em, 40), (Am, 33), (F, 41), (Em, 40), (Dm, 38), (G, 43),
        (C, 36), (G, 35), (Am, 33), (F, 41), (Dm, 38), (G, 43), (F, 41), (G7, 43),
    };

    static readonly string[] Melody =
    {
        // Theme
        "E5/2 G5/1 E5/1 C5/2 D5/2", "D5/3 B4/1 G5/2 D5/2", "C5/2 E5/1 C5/1 A5/3 G5/1", "F5/2 E5/2 C5/4",
        "E5/2 G5/1 C6/1 B5/2 G5/2", "G5/2 F5/1 D5/1 B4/4", "C5/2 F5/2 A5/2 F5/2", "G5/2 D5/2 B4/3 -/1",
        // Variation
        "A5/2 C6/1 A5/1 E5/3 E5/1", "F5/2 A5/1 F5/1 C5/4", "E5/1 G5/1 C6/2 B5/1 C6/1 G5/2", "D5/2 G5/2 B5/3 -/1",
        "C6/2 B5/1 A5/1 E5/2 A5/2", "A5/2 G5/1 F5/1 C5/4", "D5/1 F5/1 A5/2 C6/2 A5/2", "B5/3 A5/1 G5/2 D5/2",
        // Break: long notes, low and soft
        "A4/6 C5/2", "B4/6 D5/2", "G5/4 E5/4", "C5/8",
        "A4/4 C5/2 F5/2", "G5/4 B4/4", "A4/2 C5/2 D5/2 F5/2", "G5/2 A5/2 B5/2 D6/2",
        // Turnaround: the theme on top
        "C6/2 G5/1 E5/1 G5/2 C6/2", "B5/2 D6/1 B5/1 G5/4", "A5/2 C6/1 A5/1 E5/2 G5/2", "F5/3 G5/1 A5/2 C6/2",
        "D6/2 C6/1 A5/1 F5/2 A5/2", "G5/2 B5/1 D6/1 B5/4", "A5/2 F5/2 A5/2 C6/2", "D6/2 B5/1 G5/1 F5/2 D5/2",
    };

    // Eighth-note bass figures as semitones above the root: a pulse for the theme, a syncopated one for the variation.
    static readonly int[] PulseFigure = { 0, 0, 12, 0, 0, 12, 7, 12 };
    static readonly int[] SyncopatedFigure = { 0, -1, 12, 0, -1, 7, 12, 7 };   // -1: rest
    static readonly int[] ArpPattern = { 0, 1, 2, 3, 2, 1, 2, 3 };

    public static Track[] Render()
    {
        var song = new Song(Bpm, Bars);
        var rng = new Rng(3001);
        // A player's touch: each repeated hit a little louder or softer, so the pattern does not sound stamped.
        var touch = new Rng(3002);
        double Touch() => touch.Range(0.88, 1.12);
        Track padL = song.NewTrack(), padR = song.NewTrack(), bass = song.NewTrack(), stabs = song.NewTrack(),
            arp = song.NewTrack(), lead = song.NewTrack(), kick = song.NewTrack(), snare = song.NewTrack(),
            hats = song.NewTrack(), shaker = song.NewTrack(), crash = song.NewTrack();
        double eighth = song.Seconds(0.5);

        for (int bar = 0; bar < Bars; bar++)
        {
            var (chord, root) = Harmony[bar];
            int section = bar / 8;
            bool isBreak = section == 2;
            int inSection = bar % 8;

            // Pad all through, fuller in the break where it carries the harmony.
            foreach (int midi in chord)
                Instruments.Pad(padL, song.At(bar, 0), song.Seconds(4), midi, isBreak ? 0.3 : 0.18, rng, padR);

            // Off-beat chord stabs, except in the break.
            if (!isBreak)
                foreach (int midi in chord)
                    for (int offbeat = 0; offbeat < 4; offbeat++)
                        Instruments.Pluck(stabs, song.At(bar, offbeat + 0.5), MidiToHz(midi + 12), 0.08 * Touch(), 0.07);

            // Sixteenth arpeggio in the variation, the break's build and the turnaround.
            if (section == 1 || section == 3 || (isBreak && inSection >= 4))
            {
                int[] tones = { chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24 };
                double level = isBreak ? 0.05 + 0.02 * (inSection - 4) : 0.07;
                for (int step = 0; step < 16; step++)
                    Instruments.Pluck(arp, song.At(bar, step * 0.25), MidiToHz(tones[ArpPattern[step % 8]]), level * (step % 4 == 0 ? 1.2 : 1) * Touch(), 0.06);
            }

            // Bass.
            if (isBreak)
            {
                Instruments.Bass(bass, song.At(bar, 0), song.Seconds(inSection < 6 ? 3.8 : 1.8), MidiToHz(root), 0.5);
                if (inSection >= 6)
                    for (int step = 4; step < 8; step++)
                        Instruments.Bass(bass, song.At(bar, step * 0.5), eighth * 0.7, MidiToHz(root + (step % 2 == 0 ? 0 : 12)), 0.4);
            }
            else
            {
                int[] figure = section == 1 ? SyncopatedFigure : PulseFigure;
                for (int step = 0; step < 8; step++)
                {
                    if (figure[step] < 0) continue;
                    double length = section == 1 && step % 3 == 0 ? eighth * 1.4 : eighth * 0.8;
                    Instruments.Bass(bass, song.At(bar, step * 0.5), length, MidiToHz(root + figure[step]), step % 2 == 0 ? 0.5 : 0.4);
                }
            }

            // Melody: softer and rounder in the break.
            foreach (var note in Phrase.Bar(Melody[bar]))
                Instruments.Lead(lead, song.At(bar, note.At * 0.5), eighth * note.Length - 0.03, MidiToHz(note.Midi),
                    isBreak ? 0.22 : 0.3, isBreak ? 0.2 : 0.09);

            // Drums.
            if (inSection == 0 && section != 2) Instruments.Crash(crash, song.At(bar, 0), 0.12, rng);
            for (int beat = 0; beat < 4; beat++)
            {
                if (!isBreak || inSection >= 6) Instruments.Kick(kick, song.At(bar, beat), 0.6, rng);
                if (beat % 2 == 1)
                {
                    if (isBreak) Instruments.Clap(snare, song.At(bar, beat), 0.22, rng);
                    else Instruments.Snare(snare, song.At(bar, beat), 0.35, rng);
                }
                for (int sixteenth = 0; sixteenth < 4; sixteenth++)
                {
                    if (isBreak && sixteenth % 2 == 1) continue;
                    double amp = sixteenth == 2 ? 0.1 : 0.04;
                    if (section == 1 && sixteenth == 2) Instruments.OpenHat(hats, song.At(bar, beat + 0.5), 0.05, rng);
                    else Instruments.Hat(hats, song.At(bar, beat + sixteenth * 0.25), amp * Touch(), rng);
                }
                if (isBreak || section == 3)
                    Instruments.Shaker(shaker, song.At(bar, beat + 0.5), 0.08 * Touch(), rng);
            }
            // The kick comes back with a syncopated push in the variation.
            if (section == 1 && inSection % 2 == 1) Instruments.Kick(kick, song.At(bar, 3.5), 0.4, rng);
        }

        // Snare build over the last two bars of the break, growing louder and denser.
        for (int step = 0; step < 16; step++)
        {
            int bar = 22 + step / 8;
            double beat = (step % 8) * 0.5;
            Instruments.Snare(snare, song.At(bar, beat), 0.08 + 0.012 * step, rng, 0.05);
            if (step >= 8) Instruments.Snare(snare, song.At(bar, beat + 0.25), 0.06 + 0.01 * step, rng, 0.04);
        }
        // Fills into the top of each section from the one before.
        foreach (int bar in new[] { 7, 15, Bars - 1 })
            foreach (double beat in new[] { 3.25, 3.5, 3.75 })
                Instruments.Snare(snare, song.At(bar, beat), 0.12 + 0.06 * (beat - 3.25) / 0.25, rng, 0.06);

        lead.Process(new Echo(song.BeatSamples * 3 / 4, 0.3, 0.25, 3000));
        arp.Process(new Echo(song.BeatSamples * 3 / 4, 0.25, 0.3, 2500));

        var bus = new StereoBus(song, "01_Game");
        bus.Add("padL", padL, 0.5, -0.7, 0.5);
        bus.Add("padR", padR, 0.5, 0.7, 0.5);
        bus.Add("bass", bass, 0.5, 0, 0);
        bus.Add("stabs", stabs, 2.2, 0.4, 0.25);
        bus.Add("arp", arp, 1.8, -0.45, 0.3);
        bus.Add("lead", lead, 0.82, -0.1, 0.3);
        bus.Add("kick", kick, 0.9, 0, 0);
        bus.Add("snare", snare, 1.5, 0.05, 0.25);
        bus.Add("hats", hats, 1.5, 0.3, 0.05);
        bus.Add("shaker", shaker, 1.5, -0.35, 0.1);
        bus.Add("crash", crash, 0.7, 0.2, 0.2);
        return bus.Render(new Reverb(room: 0.55, damping: 0.5), wet: 1.6);
    }
}
