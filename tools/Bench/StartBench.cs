using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// The start of the published game, each figure a whole process from its start to its exit:
/// - a level replay played headless (`--headless --replay Level01.replay --report R`), as times real time (the
///   replay's frames at 60 a second over the process's wall time);
/// - the window's first frame (`--frames 1 --save-dir D`: the window opens, the scene loads, one frame is drawn
///   and shown, the game quits), beside a bare raylib window (tools/BareWindow: the same flags and size, one
///   cleared frame) published the same way, so both pay the same runtime start and the same window system.
/// Both programs are published first with `dotnet publish -c Release` (their own publish settings: self-contained,
/// one composite precompiled image, the runtime trimmed), each into a fresh folder with fresh intermediate files.
/// Then ROUNDS rounds run every program once, in alternating order, after one untimed round; the ratio is the
/// median of the rounds' ratios, so the machine's load falls on both sides alike.
///   dotnet run -c Release --project tools/Bench -- start [ROUNDS]
/// Without a display the window rows are left out. STARTBENCH_PUBLISHED=DIR times the game already published in
/// DIR (and DIR/../bare the baseline, when there) instead of publishing.
/// </summary>
public static class StartBench
{
    private const string cREPLAY = "Level01";
    private const double cTARGET_REAL = 150, cTARGET_WINDOW = 1.30;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 15;
        string? root = FindRoot();
        if (root == null) { Console.WriteLine("start: the repository (TumbleFlip.slnx) was not found above the working folder"); return 1; }
        string work = Path.Combine(Path.GetTempPath(), "tumbleflip-startbench-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try { return Measure(root, work, rounds); }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    private static int Measure(string root, string work, int rounds)
    {
        bool display = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string exe = OperatingSystem.IsWindows() ? ".exe" : "";
        string? given = Environment.GetEnvironmentVariable("STARTBENCH_PUBLISHED");
        string game, bare;
        if (!string.IsNullOrEmpty(given))
        {
            game = Path.GetFullPath(given);
            bare = Path.Combine(Path.GetDirectoryName(game)!, "bare");
        }
        else
        {
            game = Path.Combine(work, "game");
            bare = Path.Combine(work, "bare");
            if (!Publish(root, Path.Combine("src", "Desktop", "Desktop.csproj"), game, Path.Combine(work, "artifacts-game"))) return 1;
            if (display && !Publish(root, Path.Combine("tools", "BareWindow", "BareWindow.csproj"), bare, Path.Combine(work, "artifacts-bare"))) return 1;
        }
        string replayFile = Path.Combine(root, "tests", "Tests", "Fixtures", "Replays", cREPLAY + ".replay");
        Game.GameAssembly.Install(); // the game's replay header, to read the replay's frames
        var replay = ReplayFile.Load(replayFile);
        if (replay == null) { Console.WriteLine("start: cannot read " + replayFile); return 1; }
        double gameSeconds = replay.frames.Count / 60.0;
        string saves = Path.Combine(work, "saves");
        Directory.CreateDirectory(saves);
        var programs = new List<(string name, string file, string[] args)>
        {
            ("replay", Path.Combine(game, "Desktop" + exe), new[] { "--headless", "--replay", replayFile, "--report", Path.Combine(work, "report.json") }),
        };
        bool window = display && File.Exists(Path.Combine(bare, "BareWindow" + exe));
        if (window)
        {
            programs.Add(("window", Path.Combine(game, "Desktop" + exe), new[] { "--frames", "1", "--save-dir", saves }));
            programs.Add(("bare", Path.Combine(bare, "BareWindow" + exe), Array.Empty<string>()));
        }
        var times = programs.ToDictionary(p => p.name, _ => new List<double>());
        var loads = new List<double>();
        foreach (var p in programs) if (Time(p.file, p.args, root) < 0) { Console.WriteLine("start: " + p.name + " failed"); return 1; }
        for (int k = 0; k < rounds; k++)
        {
            var order = k % 2 == 0 ? programs : Enumerable.Reverse(programs).ToList();
            foreach (var p in order)
            {
                double ms = Time(p.file, p.args, root);
                if (ms < 0) { Console.WriteLine("start: " + p.name + " failed in round " + k); return 1; }
                times[p.name].Add(ms);
            }
            if (Load() is double l) loads.Add(l);
        }
        string load = loads.Count > 0 ? $"load average {loads.Min():0.0}-{loads.Max():0.0}" : "load not read";
        Console.WriteLine($"{rounds} rounds after one untimed round, the programs in alternating order; {load}");
        var replayMs = BenchTable.Spread(times["replay"]);
        var real = BenchTable.Spread(times["replay"].Select(ms => gameSeconds / (ms / 1000.0)));
        Console.WriteLine($"{cREPLAY} replay, headless, whole process: {replayMs.median:0.0} ms ({replayMs.min:0.0}-{replayMs.max:0.0}) for {replay.frames.Count} frames, {gameSeconds:0.00} s of game time");
        Console.WriteLine($"  x real time {real.median:0} ({real.min:0}-{real.max:0})  (target >= {cTARGET_REAL:0})");
        BenchTable.Report("start", $"published {cREPLAY} replay, headless, whole process: x real time (wall time)",
            $"{real.median:0} ({real.min:0}-{real.max:0}); {replayMs.median:0} ms", $">= {cTARGET_REAL:0}x", real.median >= cTARGET_REAL);
        if (!window)
        {
            BenchTable.Report("start", "window's first frame, whole process: ours / a bare raylib window", "not run: it needs a display (xvfb-run -a)", $"<= {cTARGET_WINDOW:0.00}x");
            return real.median >= cTARGET_REAL ? 0 : 1;
        }
        var ours = BenchTable.Spread(times["window"]);
        var theirs = BenchTable.Spread(times["bare"]);
        var ratio = BenchTable.Spread(times["window"].Zip(times["bare"], (a, b) => a / b));
        Console.WriteLine($"window, first frame, whole process: {ours.median:0.0} ms ({ours.min:0.0}-{ours.max:0.0}); bare raylib window {theirs.median:0.0} ms ({theirs.min:0.0}-{theirs.max:0.0})");
        Console.WriteLine($"  ratio {ratio.median:0.00}x ({ratio.min:0.00}-{ratio.max:0.00})  (target <= {cTARGET_WINDOW:0.00}x)");
        BenchTable.Report("start", "window's first frame, whole process: ours / a bare raylib window",
            $"{ratio.median:0.00}x ({ratio.min:0.00}-{ratio.max:0.00}); {ours.median:0} vs {theirs.median:0} ms", $"<= {cTARGET_WINDOW:0.00}x", ratio.median <= cTARGET_WINDOW);
        return real.median >= cTARGET_REAL && ratio.median <= cTARGET_WINDOW ? 0 : 1;
    }

    private static bool Publish(string root, string project, string output, string artifacts)
    {
        Console.WriteLine("publishing " + project + " ...");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output, "--artifacts-path", artifacts, "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.WriteLine(text + err.Result);
        Console.WriteLine("start: dotnet publish " + project + " failed (exit code " + p.ExitCode + ")");
        return false;
    }

    /// <summary>The wall time of one whole process, in milliseconds; -1 when it failed.</summary>
    private static double Time(string file, string[] args, string workingDirectory)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("TUMBLEFLIP_TRACE_START");
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both streams are drained as the program writes, so a full pipe never holds it up.
        var err = p.StandardError.ReadToEndAsync();
        var outText = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        _ = err.Result + outText.Result;
        return p.ExitCode == 0 ? ms : -1;
    }

    private static double? Load()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    private static string? FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TumbleFlip.slnx"))) return d.FullName;
        return null;
    }
}
