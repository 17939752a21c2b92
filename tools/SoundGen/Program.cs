namespace SoundGen;

/// <summary>
/// Renders every sound effect and music loop of the game into assets/Sounds and assets/Musics,
/// prints per file its length, peaks, integrated loudness and loop seam, checks the limits, and
/// writes a spectrogram of each music piece to docs/sound. Output is deterministic: every noise
/// source has a fixed seed, and the same run always writes the same bytes.
/// Usage: dotnet run --project tools/SoundGen [-- --root DIR] [--parts (each music part's loudness, to balance a mix)]
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        string root = FindRepositoryRoot();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--parts": StereoBus.ShowParts = true; break;
                default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
            }
        }

        // Clips are independent; render them side by side, report in catalogue order.
        var rendered = new Rendered[Catalog.All.Count];
        Parallel.For(0, rendered.Length, i => rendered[i] = Catalog.Build(Catalog.All[i]));

        int failures = 0;
        var effectLoudness = new List<double>();
        Console.WriteLine(Measure.Header);
        foreach (var r in rendered)
        {
            var clip = r.Clip;
            string path = Path.Combine(root, clip.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, r.FileBytes);

            // Measure what was written, decoded as the game decodes it.
            var decoded = r.Decode();
            var report = Measure.Of(decoded, r.FileBytes.Length, clip);
            Console.WriteLine(report.Line(Path.Combine(clip.Folder, clip.FileName)));
            foreach (string problem in report.Problems) { Console.WriteLine("  FAIL: " + problem); failures++; }
            if (!clip.IsLoop) effectLoudness.Add(report.Lufs);
            else
            {
                Console.WriteLine($"  coded at {r.FileBytes.Length * 8.0 / report.Seconds / 1000:F0} kbit/s, signal to coding noise {r.CodecSnrDb(decoded):F1} dB");
                string picture = Path.Combine(root, "docs", "sound", clip.Name + ".png");
                Preview.Write(picture, decoded, clip);
            }
        }
        double mean = effectLoudness.Average();
        double spread = effectLoudness.Max() - effectLoudness.Min();
        Console.WriteLine($"effects: mean {mean:F1} LUFS, spread {spread:F1} LU (min {effectLoudness.Min():F1}, max {effectLoudness.Max():F1})");
        if (effectLoudness.Any(l => Math.Abs(l - mean) > 2)) { Console.WriteLine("  FAIL: an effect is more than 2 LU off the effects' mean"); failures++; }
        failures += CheckFolderOrder(root);
        Console.WriteLine(failures == 0 ? "all files OK" : $"{failures} problem(s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The game indexes clips by the ordinal order of each folder's listing: make sure nothing else sits there.</summary>
    static int CheckFolderOrder(string root)
    {
        int problems = 0;
        foreach (string folder in Catalog.All.Select(c => c.Folder).Distinct())
        {
            var expected = Catalog.All.Where(c => c.Folder == folder).Select(c => c.FileName).ToList();
            var actual = Directory.GetFiles(Path.Combine(root, "assets", folder))
                .Select(Path.GetFileName).Where(n => !n!.EndsWith(".meta")).OrderBy(n => n, StringComparer.Ordinal).ToList();
            if (!actual.SequenceEqual(expected))
            {
                Console.WriteLine($"  FAIL: assets/{folder} holds other files: {string.Join(", ", actual.Except(expected))}");
                problems++;
            }
        }
        return problems;
    }

    static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TumbleFlip.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
