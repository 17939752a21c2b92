namespace SoundGen;

/// <summary>One output file: where it goes, how to render it, its peak level, and for a music loop its tempo grid.</summary>
sealed record Clip(string Folder, string Name, Func<Track> Render, double PeakDb, double Bpm = 0, int Bars = 0)
{
    public bool IsLoop => Bars > 0;
    public string RelativePath => Path.Combine("assets", Folder, Name + ".wav");
}
