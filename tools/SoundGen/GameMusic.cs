using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// In-game loop: upbeat, 126 bpm, eight bars of C - G - Am - F - C - G - F - G. Pulsing eighth
/// bass, off-beat chord plucks, a triangle lead with a dotted-eighth echo, soft pad underneath,
/// four-on-the-floor kick, snare on two and four, hats, and a small fill into the loop point.
/// </summary>
static class GameMusic
{
    public const double Bpm = 126;
    public const int Bars = 8;

    static readonly int[] C = { 60, 64, 67 }, G = { 59, 62, 67 }, Am = { 60, 64, 69 }, F = { 60, 65, 69 };
    static readonly int[][] Chords = { C, G, Am, F, C, G, F, G };
    static readonly int[] Roots = { 36, 43, 45, 41, 36, 43, 41, 43 };
    // Eighth-note bass figure as semitones above the root.
    static readonly int[] BassFigure = { 0, 0, 12, 0, 0, 12, 7, 12 };

    // Lead per bar as (start, length) in eighth notes and a MIDI note; bar 8 leads back to C.
    static readonly (int at, int length, int midi)[][] Melody =
    {
        new[] { (0, 2, 76), (2, 1, 79), (3, 1, 76), (4, 2, 72), (6, 2, 74) },
        new[] { (0, 3, 74), (3, 1, 71), (4, 2, 79), (6, 2, 74) },
        new[] { (0, 2, 72), (2, 1, 76), (3, 1, 72), (4, 3, 81), (7, 1, 79) },
        new[] { (0, 2, 77), (2, 2, 76), (4, 4, 72) },
        new[] { (0, 2, 76), (2, 1, 79), (3, 1, 84), (4, 2, 83), (6, 2, 79) },
        new[] { (0, 2, 79), (2, 1, 77), (3, 1, 74), (4, 4, 71) },
        new[] { (0, 2, 72), (2, 2, 77), (4, 2, 81), (6, 2, 77) },
        new[] { (0, 2, 79), (2, 2, 74), (4, 4, 71) },
    };

    public static Track Render()
    {
        var song = new Song(Bpm, Bars);
        var rng = new Rng(3001);
        var pad = song.NewTrack();
        var bass = song.NewTrack();
        var stabs = song.NewTrack();
        var lead = song.NewTrack();
        var drums = song.NewTrack();
        double eighth = song.Seconds(0.5);

        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int midi in Chords[bar])
            {
                Instruments.Pad(pad, song.At(bar, 0), song.Seconds(4), midi, 0.2, rng);
                for (int offbeat = 0; offbeat < 4; offbeat++)
                    Instruments.Pluck(stabs, song.At(bar, offbeat + 0.5), MidiToHz(midi + 12), 0.09, 0.07);
            }

            for (int step = 0; step < 8; step++)
            {
                double hz = MidiToHz(Roots[bar] + BassFigure[step]);
                Instruments.Bass(bass, song.At(bar, step * 0.5), eighth * 0.8, hz, step % 2 == 0 ? 0.5 : 0.4);
            }

            foreach (var (at, length, midi) in Melody[bar])
                Instruments.Lead(lead, song.At(bar, at * 0.5), eighth * length - 0.03, MidiToHz(midi), 0.3);

            for (int beat = 0; beat < 4; beat++)
            {
                Instruments.Kick(drums, song.At(bar, beat), 0.6, rng);
                if (beat % 2 == 1) Instruments.Snare(drums, song.At(bar, beat), 0.35, rng);
                for (int sixteenth = 0; sixteenth < 4; sixteenth++)
                {
                    double amp = sixteenth == 2 ? 0.1 : 0.04;
                    Instruments.Hat(drums, song.At(bar, beat + sixteenth * 0.25), amp, rng);
                }
            }
        }

        // Fill at the end of the last bar, leading into the downbeat of bar 1.
        foreach (double beat in new[] { 3.25, 3.5, 3.75 })
            Instruments.Snare(drums, song.At(Bars - 1, beat), 0.12 + 0.06 * (beat - 3.25) / 0.25, rng, 0.06);

        lead.Process(new Echo(song.BeatSamples * 3 / 4, 0.3, 0.25, 3000));

        var mix = song.NewTrack();
        mix.Mix(pad, 0.5);
        mix.Mix(bass, 0.8);
        mix.Mix(stabs, 0.8);
        mix.Mix(lead, 0.9);
        mix.Mix(drums, 0.75);
        return mix;
    }
}
