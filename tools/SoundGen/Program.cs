namespace SoundGen;

/// <summary>
/// Renders every sound effect and music loop of the game into assets/Sounds and assets/Musics,
/// prints the level and length of each file, checks the loop seams, and writes a spectrogram
/// preview. Output is deterministic: every noise source has a fixed seed.
/// Usage: dotnet run --project tools/SoundGen [-- --root DIR] [--preview NAME] [--out PNG]
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string root = FindRepositoryRoot();
        string previewName = "01_Game";
        string? previewPath = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--root": root = args[i + 1]; break;
                case "--preview": previewName = args[i + 1]; break;
                case "--out": previewPath = args[i + 1]; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        previewPath ??= Path.Combine(root, "tools", "SoundGen", "preview.png");

        int failures = 0;
        Console.WriteLine($"{"file",-34} {"length s",9} {"peak dBFS",10} {"RMS dBFS",9} {"seam",8}");
        foreach (var clip in Catalog.All)
        {
            var track = Catalog.Build(clip);
            string path = Path.Combine(root, clip.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WavFile.Write(path, track.Data, Synth.SampleRate);

            // Measure what was written, not the float mix: this is what the game will play.
            var (pcm, rate) = WavFile.Read(path);
            var report = Measure.Of(pcm, rate, clip);
            Console.WriteLine(report.Line(clip.RelativePath));
            foreach (string problem in report.Problems) { Console.WriteLine("  FAIL: " + problem); failures++; }

            if (clip.Name == previewName) Preview.Write(previewPath, pcm, rate, clip.Name);
        }
        CheckFolderOrder(root);
        Console.WriteLine($"preview: {previewPath}");
        Console.WriteLine(failures == 0 ? "all files OK" : $"{failures} problem(s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The game indexes clips by the ordinal order of each folder's listing: make sure nothing else sits there.</summary>
    static void CheckFolderOrder(string root)
    {
        foreach (string folder in Catalog.All.Select(c => c.Folder).Distinct())
        {
            var expected = Catalog.All.Where(c => c.Folder == folder).Select(c => c.Name + ".wav").ToList();
            var actual = Directory.GetFiles(Path.Combine(root, "assets", folder))
                .Select(Path.GetFileName).Where(n => !n!.EndsWith(".meta")).OrderBy(n => n, StringComparer.Ordinal).ToList();
            if (!actual.SequenceEqual(expected))
                Console.WriteLine($"  WARNING: assets/{folder} holds other files: {string.Join(", ", actual.Except(expected))}");
        }
    }

    static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TumbleFlip.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
