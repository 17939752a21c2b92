namespace SoundGen;

/// <summary>
/// Every file the game loads. The game indexes clips by the sorted order of each folder, which
/// is why each name starts with its two-digit index.
/// </summary>
static class Catalog
{
    const double EffectPeakDb = -3;
    const double MusicPeakDb = -6;
    const double MasterLowPassHz = 7500;

    public static IReadOnlyList<Clip> All { get; } = new Clip[]
    {
        new("Sounds", "00_ClickTap", SoundEffects.ClickTap, EffectPeakDb),
        // The three debug thumps step up in loudness as well as weight.
        new("Sounds", "01_HapticLight", () => SoundEffects.Haptic(0), -12),
        new("Sounds", "02_HapticMedium", () => SoundEffects.Haptic(1), -7.5),
        new("Sounds", "03_HapticHeavy", () => SoundEffects.Haptic(2), EffectPeakDb),
        new("Sounds", "04_Coin", SoundEffects.Coin, EffectPeakDb),
        new("Sounds", "05_Win", SoundEffects.Win, EffectPeakDb),
        new("Sounds", "06_BombExplode", SoundEffects.BombExplode, EffectPeakDb),
        new("Sounds", "07_Jingle", SoundEffects.Jingle, EffectPeakDb),
        new("Sounds", "08_Latch", SoundEffects.Latch, EffectPeakDb),
        new("Sounds", "09_CoinDrop", SoundEffects.CoinDrop, EffectPeakDb),
        new("Sounds", "10_EnemyHit", SoundEffects.EnemyHit, EffectPeakDb),
        new("Sounds", "11_EnemyDies", SoundEffects.EnemyDies, EffectPeakDb),
        new("Sounds", "12_WoodDestroyed", SoundEffects.WoodDestroyed, EffectPeakDb),
        new("Musics", "00_Default", MenuMusic.Render, MusicPeakDb, MenuMusic.Bpm, MenuMusic.Bars),
        new("Musics", "01_Game", GameMusic.Render, MusicPeakDb, GameMusic.Bpm, GameMusic.Bars),
    };

    /// <summary>Renders a clip ready to write: one-shots get click-free edges, everything is peak normalised.</summary>
    public static Track Build(Clip clip)
    {
        var track = clip.Render();
        // Gentle master low pass: keeps the highs soft on small speakers and headphones.
        track.Process(Biquad.LowPass(MasterLowPassHz, 0.6));
        if (!clip.IsLoop)
        {
            double seconds = (double)track.Length / Synth.SampleRate;
            track.FadeEdges(0.001, Math.Min(0.015, seconds / 4));
        }
        track.NormalizePeak(clip.PeakDb);
        return track;
    }
}
