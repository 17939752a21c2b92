using static SoundGen.Synth;

namespace SoundGen;

/// <summary>
/// The one-shot sound effects. Each method returns the raw mix; the caller fades the edges and
/// normalises the peak. Amplitudes here only balance the layers within one sound.
/// Every sound has its own seed, so changing one never changes another.
/// </summary>
static class SoundEffects
{
    static Track OneShot(double seconds) => new(Samples(seconds), loop: false);

    /// <summary>
    /// Soft UI tap: a short wooden "tock" (a quickly settling mid tone with a brighter knock on
    /// top), long enough to be heard at the effects' loudness without a hard transient.
    /// </summary>
    public static Track ClickTap()
    {
        var t = OneShot(0.1);
        var rng = new Rng(1001);
        Tone(t, 0, 0.1, x => 1000 + 300 * Math.Exp(-x / 0.006), x => AttackDecay(x, 0.0008, 0.03), 1.0, new[] { 1, 0.2 });
        Tone(t, 0, 0.04, _ => 2700, x => AttackDecay(x, 0.0005, 0.006), 0.35);
        Noise(t, 0, 0.015, x => AttackDecay(x, 0.0003, 0.0015), 0.25, rng, Biquad.BandPass(3500, 1.0));
        return t;
    }

    /// <summary>
    /// Debug "haptic" thump: a low sine with a quick pitch drop. Stronger levels are lower,
    /// longer and louder (the loudness step is set by the peak levels in the catalog).
    /// </summary>
    public static Track Haptic(int strength)
    {
        double seconds = 0.08 + 0.03 * strength;      // 80, 110, 140 ms
        double baseHz = 160 - 35 * strength;         // 160, 125, 90 Hz
        double decay = 0.02 + 0.01 * strength;       // 20, 30, 40 ms
        var t = OneShot(seconds);
        var rng = new Rng(1100 + (ulong)strength);
        Tone(t, 0, seconds, x => baseHz * (1 + 0.6 * Math.Exp(-x / 0.01)), x => AttackDecay(x, 0.002, decay), 1.0,
            new[] { 1, 0.3 });
        Noise(t, 0, 0.03, x => AttackDecay(x, 0.0005, 0.004), 0.2, rng, Biquad.LowPass(1200));
        return t;
    }

    /// <summary>Coin pickup: two bright bell notes a fourth apart (B5 then E6).</summary>
    public static Track Coin()
    {
        var t = OneShot(0.18);
        double[] bright = { 1, 0.35, 0.2, 0.1 };
        Tone(t, 0, 0.075, _ => MidiToHz(83), x => AttackRelease(x, 0.002, 0.065, 0.008), 0.8, bright);
        Tone(t, Samples(0.065), 0.115, _ => MidiToHz(88), x => AttackDecay(x, 0.002, 0.045), 1.0, bright);
        return t;
    }

    /// <summary>Win: a rising C major arpeggio that lands on a ringing chord with a little shimmer.</summary>
    public static Track Win()
    {
        var t = OneShot(1.2);
        int[] arpeggio = { 72, 76, 79, 84 };
        for (int i = 0; i < arpeggio.Length; i++)
            Instruments.Bell(t, Samples(0.09 * i), MidiToHz(arpeggio[i]), 0.6, 0.25);
        long chordAt = Samples(0.4);
        foreach (int midi in new[] { 72, 76, 79, 88 })
        {
            double hz = MidiToHz(midi);
            Tone(t, chordAt, 0.8, x => hz * (1 + 0.003 * Math.Sin(2 * Math.PI * 6 * x)),
                x => AttackDecay(x, 0.01, 0.35), 0.35, Triangle);
        }
        Instruments.Bell(t, chordAt, MidiToHz(96), 0.25, 0.2);
        return t;
    }

    /// <summary>
    /// Bomb: a low sine boom under noise whose low-pass cutoff sweeps down, then a little
    /// soft saturation. Kept dark so it reads as "soft" rather than harsh.
    /// </summary>
    public static Track BombExplode()
    {
        var t = OneShot(0.9);
        var rng = new Rng(1006);
        Tone(t, 0, 0.9, x => 38 + 55 * Math.Exp(-x / 0.08), x => AttackDecay(x, 0.004, 0.28), 1.0, new[] { 1, 0.4, 0.15 });
        Noise(t, 0, 0.9, x => AttackDecay(x, 0.005, 0.18), 0.9, rng, Biquad.LowPass(1800, 0.8),
            x => 150 + 1650 * Math.Exp(-x / 0.12));
        Noise(t, 0, 0.9, x => AttackDecay(x, 0.02, 0.3), 0.6, rng, Biquad.LowPass(250));
        double peak = t.Peak();
        for (int i = 0; i < t.Length; i++) t.Data[i] = (float)(Math.Tanh(1.5 * t.Data[i] / peak) / Math.Tanh(1.5));
        return t;
    }

    /// <summary>Jingle: a short "ta-da" melody over a C major chord and bass.</summary>
    public static Track Jingle()
    {
        var t = OneShot(1.5);
        (double at, int midi)[] melody =
        {
            (0.00, 72), (0.12, 76), (0.24, 79), (0.36, 84), (0.60, 81), (0.72, 84),
        };
        foreach (var (at, midi) in melody)
            Instruments.Lead(t, Samples(at), 0.1, MidiToHz(midi), 0.6, 0.05);
        long last = Samples(0.84);
        Tone(t, last, 0.66, _ => MidiToHz(88), x => AttackDecay(x, 0.01, 0.3), 0.65, Triangle);
        Instruments.Bell(t, last, MidiToHz(100), 0.15, 0.15);
        foreach (int midi in new[] { 60, 64, 67 })
            Tone(t, last, 0.66, _ => MidiToHz(midi), x => AttackDecay(x, 0.02, 0.35), 0.22, Triangle);
        Instruments.Bass(t, 0, 0.3, MidiToHz(48), 0.5);
        Instruments.Bass(t, Samples(0.36), 0.2, MidiToHz(43), 0.4);
        Instruments.Bass(t, last, 0.4, MidiToHz(48), 0.5);
        return t;
    }

    /// <summary>Latch: a small click, then the heavier clack of the bolt landing.</summary>
    public static Track Latch()
    {
        var t = OneShot(0.16);
        var rng = new Rng(1008);
        Noise(t, 0, 0.02, x => AttackDecay(x, 0.0003, 0.003), 0.5, rng, Biquad.BandPass(3000, 2));
        Tone(t, 0, 0.05, _ => 1900, x => AttackDecay(x, 0.0005, 0.008), 0.25);
        long clack = Samples(0.045);
        Noise(t, clack, 0.04, x => AttackDecay(x, 0.0003, 0.006), 1.0, rng, Biquad.BandPass(1800, 1.5));
        Tone(t, clack, 0.11, _ => 1200, x => AttackDecay(x, 0.0005, 0.025), 0.35);
        Tone(t, clack, 0.11, x => 260 + 40 * Math.Exp(-x / 0.005), x => AttackDecay(x, 0.001, 0.03), 0.5);
        return t;
    }

    /// <summary>
    /// Coins dropping: a handful of small metallic pings at seeded random times and pitches,
    /// each with an inharmonic upper partial so they read as metal rather than as notes.
    /// </summary>
    public static Track CoinDrop()
    {
        var t = OneShot(0.3);
        var rng = new Rng(1009);
        double[] times = { 0.0, 0.035, 0.07, 0.11, 0.16, 0.21 };
        for (int i = 0; i < times.Length; i++)
        {
            long at = Samples(times[i] + rng.Range(0, 0.012));
            double hz = rng.Range(2800, 4400);
            double amp = 1.0 - 0.1 * i;
            double decay = rng.Range(0.025, 0.045);
            Tone(t, at, decay * 7, _ => hz, x => AttackDecay(x, 0.0005, decay), amp * 0.6);
            Tone(t, at, decay * 4, _ => hz * 2.41, x => AttackDecay(x, 0.0005, decay / 2), amp * 0.25);
            Noise(t, at, 0.01, x => AttackDecay(x, 0.0002, 0.0012), amp * 0.3, rng, Biquad.BandPass(6000, 1));
        }
        return t;
    }

    /// <summary>Enemy hit: a dull comic "bonk", a dropping mid tone with a hollow wooden partial.</summary>
    public static Track EnemyHit()
    {
        var t = OneShot(0.15);
        var rng = new Rng(1010);
        Tone(t, 0, 0.15, x => 210 + 280 * Math.Exp(-x / 0.012), x => AttackDecay(x, 0.001, 0.045), 1.0, new[] { 1, 0.15 });
        Tone(t, 0, 0.08, x => 2.1 * (210 + 280 * Math.Exp(-x / 0.012)), x => AttackDecay(x, 0.001, 0.018), 0.35);
        Noise(t, 0, 0.03, x => AttackDecay(x, 0.0005, 0.006), 0.35, rng, Biquad.LowPass(900));
        return t;
    }

    /// <summary>Enemy dies: a soft "poof" of noise and a whistle gliding down with a wobble.</summary>
    public static Track EnemyDies()
    {
        var t = OneShot(0.5);
        var rng = new Rng(1011);
        Tone(t, 0, 0.5,
            x => 1400 * Math.Pow(300.0 / 1400, x / 0.48) * (1 + 0.03 * Math.Sin(2 * Math.PI * 14 * x)),
            x => SmoothStep(x / 0.02) * Math.Pow(Math.Max(0, 1 - x / 0.5), 1.5), 0.7, new[] { 1, 0.12 });
        Noise(t, 0, 0.35, x => AttackDecay(x, 0.01, 0.07), 0.6, rng, Biquad.BandPass(900, 0.7));
        return t;
    }

    /// <summary>
    /// Wood destroyed: a sharp crack, the hollow knock of the plank's body (a few damped modes),
    /// then seeded splinter crackles thinning out.
    /// </summary>
    public static Track WoodDestroyed()
    {
        var t = OneShot(0.35);
        var rng = new Rng(1012);
        Noise(t, 0, 0.06, x => AttackDecay(x, 0.0003, 0.008), 1.0, rng, Biquad.BandPass(2200, 1.2));
        (double hz, double amp, double decay)[] modes = { (190, 0.6, 0.06), (470, 0.4, 0.04), (830, 0.3, 0.03) };
        foreach (long at in new[] { 0L, Samples(0.055) })
        {
            double strike = at == 0 ? 1.0 : 0.5;
            foreach (var (hz, amp, decay) in modes)
                Tone(t, at, decay * 8, _ => hz * (at == 0 ? 1 : 0.96), x => AttackDecay(x, 0.0008, decay), amp * strike);
        }
        Noise(t, Samples(0.055), 0.05, x => AttackDecay(x, 0.0003, 0.006), 0.6, rng, Biquad.BandPass(1800, 1.2));
        for (int i = 0; i < 10; i++)
        {
            long at = Samples(rng.Range(0.02, 0.28));
            double hz = rng.Range(1500, 4000);
            double decay = rng.Range(0.003, 0.006);
            double amp = 0.5 * (1 - (double)at / t.Length);
            Noise(t, at, decay * 8, x => AttackDecay(x, 0.0002, decay), amp, rng, Biquad.BandPass(hz, 1.5));
        }
        return t;
    }
}
