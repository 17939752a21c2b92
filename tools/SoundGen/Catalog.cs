namespace SoundGen;

/// <summary>
/// Every file the game loads. The game indexes clips by the sorted order of each folder, which
/// is why each name starts with its two-digit index.
/// </summary>
static class Catalog
{
    /// <summary>Integrated loudness every effect is matched to; the music sits 6 LU under it.</summary>
    public const double EffectsLufs = -18;
    public const double MusicLu = -6;
    /// <summary>Sample peaks are held here; the true peak of the written file must stay under <see cref="TruePeakLimitDb"/>.</summary>
    const double CeilingDb = -2;
    public const double TruePeakLimitDb = -1;
    const double MasterLowPassHz = 12000;

    static Func<Track[]> Mono(Func<Track> render) => () => new[] { render() };

    public static IReadOnlyList<Clip> All { get; } = new Clip[]
    {
        new("Sounds", "00_ClickTap", Mono(SoundEffects.ClickTap), 0),
        // The three debug thumps step up in loudness as well as weight, inside the effects' window.
        new("Sounds", "01_HapticLight", Mono(() => SoundEffects.Haptic(0)), -0.75),
        new("Sounds", "02_HapticMedium", Mono(() => SoundEffects.Haptic(1)), 0),
        new("Sounds", "03_HapticHeavy", Mono(() => SoundEffects.Haptic(2)), 0.75),
        new("Sounds", "04_Coin", Mono(SoundEffects.Coin), 0),
        new("Sounds", "05_Win", Mono(SoundEffects.Win), 0),
        new("Sounds", "06_BombExplode", Mono(SoundEffects.BombExplode), 0),
        new("Sounds", "07_Jingle", Mono(SoundEffects.Jingle), 0),
        new("Sounds", "08_Latch", Mono(SoundEffects.Latch), 0),
        new("Sounds", "09_CoinDrop", Mono(SoundEffects.CoinDrop), 0),
        new("Sounds", "10_EnemyHit", Mono(SoundEffects.EnemyHit), 0),
        new("Sounds", "11_EnemyDies", Mono(SoundEffects.EnemyDies), 0),
        new("Sounds", "12_WoodDestroyed", Mono(SoundEffects.WoodDestroyed), 0),
        new("Musics", "00_Default", MenuMusic.Render, MusicLu, MenuMusic.Bpm, MenuMusic.Bars, MenuMusic.Sections),
        new("Musics", "01_Game", GameMusic.Render, MusicLu, GameMusic.Bpm, GameMusic.Bars, GameMusic.Sections),
    };

    /// <summary>
    /// Renders a clip ready to write: one-shots get click-free edges, then the level is set to
    /// the clip's loudness target, with the limiter catching any peak that would pass the ceiling.
    /// </summary>
    public static Rendered Build(Clip clip)
    {
        var tracks = clip.Render();
        var channels = tracks.Select(t => t.Data).ToArray();
        foreach (var track in tracks)
        {
            // Gentle master low pass: keeps the highs soft on small speakers and headphones.
            track.Process(Biquad.LowPass(MasterLowPassHz, 0.6));
            if (!clip.IsLoop)
            {
                double seconds = (double)track.Length / Synth.SampleRate;
                track.FadeEdges(0.001, Math.Min(0.015, seconds / 4));
            }
        }
        double target = EffectsLufs + clip.LoudnessLu;
        double ceiling = Synth.DbToGain(CeilingDb);
        for (int pass = 0; pass < 4; pass++)
        {
            Scale(channels, Synth.DbToGain(target - Loudness.Integrated(channels, Synth.SampleRate)));
            if (channels.Max(ch => ch.Max(s => Math.Abs(s))) <= ceiling) break;
            Limiter.Apply(channels, ceiling, clip.IsLoop);
        }
        Scale(channels, Math.Min(1, ceiling / channels.Max(ch => ch.Max(s => Math.Abs(s)))));
        return new Rendered(clip, Interleave(channels), channels.Length);
    }

    static void Scale(float[][] channels, double gain)
    {
        foreach (var ch in channels)
            for (int i = 0; i < ch.Length; i++) ch[i] = (float)(ch[i] * gain);
    }

    static short[] Interleave(float[][] channels)
    {
        int n = channels[0].Length, c = channels.Length;
        var pcm = new short[n * c];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < c; k++)
                pcm[i * c + k] = (short)Math.Clamp(Math.Round(channels[k][i] * 32767.0), -32768, 32767);
        return pcm;
    }
}
