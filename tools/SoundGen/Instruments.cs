using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// The small set of gentle instruments shared by the music and the jingles. Every voice ends
/// on a zero (or below one 16-bit step) so nothing is cut off with a click.
/// </summary>
static class Instruments
{
    static readonly double[] Warm = { 1, 0.18, 0.05 };
    static readonly double[] BassTone = { 1, 0.45, 0.2, 0.07 };

    /// <summary>
    /// Sustained chord tone: three slightly detuned warm sines. The detuning gives a light
    /// chorus shimmer without a modulated delay line; with two tracks the flat voice goes to the
    /// first and the sharp one to the second, so panned apart they make the pad wide.
    /// </summary>
    public static void Pad(Track t, long start, double seconds, double midi, double amp, Rng rng, Track? other = null,
        double attack = 0.35, double release = 0.8)
    {
        foreach (double cents in new[] { -7.0, 0.0, 7.0 })
        {
            double hz = MidiToHz(midi + cents / 100);
            Track target = cents > 0 && other != null ? other : t;
            double share = other != null && cents == 0 ? 0.5 : 1;
            Tone(target, start, seconds + release, _ => hz, x => AttackRelease(x, attack, seconds, release),
                amp / 3 * share, Warm, RandomPhase(rng));
            if (share < 1) Tone(other!, start, seconds + release, _ => hz, x => AttackRelease(x, attack, seconds, release),
                amp / 3 * share, Warm, RandomPhase(rng));
        }
    }

    /// <summary>
    /// Electric-piano-like key: a sine with a bright tine partial that fades first, and a slow
    /// tremolo; rounder than the bell, for broken chords.
    /// </summary>
    public static void Keys(Track t, long start, double seconds, double hz, double amp)
    {
        double length = seconds + 0.4;
        Tone(t, start, length, _ => hz,
            x => AttackRelease(x, 0.004, seconds, 0.4) * (0.55 + 0.45 * Math.Exp(-x / 0.5)) * (1 + 0.08 * Math.Sin(2 * Math.PI * 4.5 * x)),
            amp, new[] { 1, 0.25, 0.06 });
        Tone(t, start, Math.Min(length, 0.6), _ => hz * 4, x => AttackDecay(x, 0.001, 0.05), amp * 0.12);
    }

    /// <summary>Hand clap: three quick noise bursts then a short tail, band-passed around 1.5 kHz.</summary>
    public static void Clap(Track t, long start, double amp, Rng rng)
    {
        foreach (double at in new[] { 0.0, 0.011, 0.022 })
            Noise(t, start + Samples(at), 0.02, x => AttackDecay(x, 0.0005, 0.004), amp * 0.7, rng, Biquad.BandPass(1500, 1.2));
        Noise(t, start + Samples(0.03), 0.25, x => AttackDecay(x, 0.001, 0.05), amp, rng, Biquad.BandPass(1300, 0.9));
    }

    /// <summary>Open hat: like the closed one, longer and a little lower.</summary>
    public static void OpenHat(Track t, long start, double amp, Rng rng) =>
        Noise(t, start, 0.9, x => AttackDecay(x, 0.001, 0.12), amp, rng, Biquad.HighPass(6500));

    /// <summary>Soft crash: long high-passed noise, marking the top of a section.</summary>
    public static void Crash(Track t, long start, double amp, Rng rng) =>
        Noise(t, start, 3.0, x => AttackDecay(x, 0.002, 0.6), amp, rng, Biquad.HighPass(4500, 0.6));

    /// <summary>Rim click: a very short, high wooden knock.</summary>
    public static void Rim(Track t, long start, double amp, Rng rng)
    {
        Tone(t, start, 0.06, _ => 1700, x => AttackDecay(x, 0.0005, 0.008), amp * 0.6);
        Noise(t, start, 0.03, x => AttackDecay(x, 0.0003, 0.004), amp * 0.5, rng, Biquad.BandPass(2500, 1.5));
    }

    /// <summary>Struck bell / music box: the octave and twelfth fade faster than the fundamental.</summary>
    public static void Bell(Track t, long start, double hz, double amp, double decay)
    {
        double length = decay * 9;
        Tone(t, start, length, _ => hz, x => AttackDecay(x, 0.002, decay), amp);
        Tone(t, start, length / 3, _ => hz * 2, x => AttackDecay(x, 0.002, decay / 3), amp * 0.3);
        Tone(t, start, length / 5, _ => hz * 3, x => AttackDecay(x, 0.002, decay / 5), amp * 0.1);
    }

    /// <summary>Short plucked triangle, for chord stabs and arpeggios.</summary>
    public static void Pluck(Track t, long start, double hz, double amp, double decay) =>
        Tone(t, start, decay * 9, _ => hz, x => AttackDecay(x, 0.003, decay), amp, Triangle);

    /// <summary>Melody voice: soft triangle whose vibrato fades in after the attack, like a flute.</summary>
    public static void Lead(Track t, long start, double seconds, double hz, double amp, double release = 0.09)
    {
        Tone(t, start, seconds + release,
            x => hz * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * x) * SmoothStep((x - 0.12) / 0.2)),
            x => AttackRelease(x, 0.012, seconds, release) * (0.75 + 0.25 * Math.Exp(-x / 0.25)),
            amp, Triangle);
    }

    /// <summary>Round bass: a few low harmonics so it still reads on small speakers.</summary>
    public static void Bass(Track t, long start, double seconds, double hz, double amp)
    {
        Tone(t, start, seconds + 0.05, _ => hz,
            x => AttackRelease(x, 0.006, seconds, 0.05) * (0.6 + 0.4 * Math.Exp(-x / 0.2)),
            amp, BassTone);
    }

    /// <summary>Soft kick: a sine dropping from about 150 Hz to 48 Hz plus a faint click.</summary>
    public static void Kick(Track t, long start, double amp, Rng rng)
    {
        Tone(t, start, 0.7, x => 48 + 100 * Math.Exp(-x / 0.025), x => AttackDecay(x, 0.0015, 0.13), amp);
        Noise(t, start, 0.02, x => AttackDecay(x, 0.0005, 0.003), amp * 0.12, rng, Biquad.LowPass(3000));
    }

    /// <summary>Snare / snap: band-passed noise over a short low tone.</summary>
    public static void Snare(Track t, long start, double amp, Rng rng, double decay = 0.09)
    {
        Noise(t, start, decay * 9, x => AttackDecay(x, 0.001, decay), amp * 0.7, rng, Biquad.BandPass(2200, 0.7));
        Tone(t, start, 0.4, x => 170 + 20 * Math.Exp(-x / 0.02), x => AttackDecay(x, 0.001, 0.045), amp * 0.5);
    }

    /// <summary>Closed hi-hat: high-passed noise with a very short decay.</summary>
    public static void Hat(Track t, long start, double amp, Rng rng, double decay = 0.03) =>
        Noise(t, start, decay * 9, x => AttackDecay(x, 0.0005, decay), amp, rng, Biquad.HighPass(7500));

    /// <summary>Shaker: band-passed noise with a rounded attack, softer than a hat.</summary>
    public static void Shaker(Track t, long start, double amp, Rng rng) =>
        Noise(t, start, 0.35, x => AttackDecay(x, 0.012, 0.035), amp, rng, Biquad.BandPass(6500, 1.2));
}
