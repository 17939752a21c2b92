using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// Menu loop: relaxed, 90 bpm, four bars of F - Dm - Bb - C. Warm pad, round bass, a music-box
/// arpeggio through a soft echo, a slow flute-like melody, and light kick, snap and shaker.
/// </summary>
static class MenuMusic
{
    public const double Bpm = 90;
    public const int Bars = 4;

    // Per bar: pad voicing (close, smooth voice leading), bass root, arpeggio tones.
    static readonly int[][] Pads = { new[] { 57, 60, 65 }, new[] { 57, 62, 65 }, new[] { 58, 62, 65 }, new[] { 55, 60, 64 } };
    static readonly int[] Roots = { 41, 38, 34, 36 };
    static readonly int[][] Arps = { new[] { 65, 69, 72, 77 }, new[] { 62, 65, 69, 74 }, new[] { 62, 65, 70, 74 }, new[] { 60, 64, 67, 72 } };
    static readonly int[] ArpPattern = { 0, 1, 2, 3, 2, 1, 2, 1 };

    // Melody per bar as (start, length) in eighth notes and a MIDI note.
    static readonly (int at, int length, int midi)[][] Melody =
    {
        new[] { (0, 4, 81), (4, 2, 84), (6, 2, 81) },
        new[] { (0, 6, 77), (6, 2, 81) },
        new[] { (0, 4, 86), (4, 2, 84), (6, 2, 82) },
        new[] { (0, 6, 79), (6, 2, 76) },
    };

    public static Track Render()
    {
        var song = new Song(Bpm, Bars);
        var rng = new Rng(2001);
        var pad = song.NewTrack();
        var bass = song.NewTrack();
        var arp = song.NewTrack();
        var lead = song.NewTrack();
        var drums = song.NewTrack();

        for (int bar = 0; bar < Bars; bar++)
        {
            foreach (int midi in Pads[bar])
                Instruments.Pad(pad, song.At(bar, 0), song.Seconds(4), midi, 0.3, rng);

            double root = MidiToHz(Roots[bar]);
            Instruments.Bass(bass, song.At(bar, 0), song.Seconds(1.9), root, 0.5);
            Instruments.Bass(bass, song.At(bar, 2), song.Seconds(0.9), root, 0.45);
            Instruments.Bass(bass, song.At(bar, 3), song.Seconds(0.9), root * 1.5, 0.4);

            for (int step = 0; step < 8; step++)
            {
                double accent = step % 2 == 0 ? 1.0 : 0.7;
                Instruments.Bell(arp, song.At(bar, step * 0.5), MidiToHz(Arps[bar][ArpPattern[step]]), 0.16 * accent, 0.3);
            }

            foreach (var (at, length, midi) in Melody[bar])
                Instruments.Lead(lead, song.At(bar, at * 0.5), song.Seconds(length * 0.5) - 0.05, MidiToHz(midi), 0.3, 0.2);

            Instruments.Kick(drums, song.At(bar, 0), 0.55, rng);
            Instruments.Kick(drums, song.At(bar, 2), 0.45, rng);
            Instruments.Snare(drums, song.At(bar, 1), 0.16, rng, 0.05);
            Instruments.Snare(drums, song.At(bar, 3), 0.16, rng, 0.05);
            for (int step = 0; step < 8; step++)
                Instruments.Shaker(drums, song.At(bar, step * 0.5), step % 2 == 1 ? 0.1 : 0.05, rng);
        }

        // Echo of a dotted eighth: the repeats fall between the arpeggio notes.
        arp.Process(new Echo(song.BeatSamples * 3 / 4, 0.35, 0.35, 2500));
        lead.Process(new Echo(song.BeatSamples * 3 / 4, 0.25, 0.2, 2500));

        var mix = song.NewTrack();
        mix.Mix(pad, 0.8);
        mix.Mix(bass, 0.8);
        mix.Mix(arp, 0.7);
        mix.Mix(lead, 0.8);
        mix.Mix(drums, 0.7);
        return mix;
    }
}
