namespace SoundGen;

/// <summary>
/// One output file: where it goes, how to render it (one track per channel), its loudness against
/// the effects' target, and for a music loop its tempo grid and where its sections begin.
/// </summary>
sealed record Clip(string Folder, string Name, Func<Track[]> Render, double LoudnessLu, double Bpm = 0, int Bars = 0,
    int[]? SectionBars = null)
{
    public bool IsLoop => Bars > 0;
    /// <summary>Music ships as QOA (small enough for a minute of stereo), effects as 16-bit WAV (exact, and tiny anyway).</summary>
    public string Extension => IsLoop ? ".qoa" : ".wav";
    public string FileName => Name + Extension;
    public string RelativePath => Path.Combine("assets", Folder, FileName);
}
