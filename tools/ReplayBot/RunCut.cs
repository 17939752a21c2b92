using System.Globalization;
using Desktop;
using Platform;

namespace ReplayBot;

/// <summary>
/// Cuts each committed level replay's winning run out as a level-run replay and plays it alone: a run must win by
/// itself with the same frame at the cup, the same coins and the same path of the ball as inside its session.
///   runs [--replays DIR] [--out DIR] [--jobs N]   every level, N processes at a time (6); the runs kept in DIR when given
///   runs-one FILE [OUT]                          one replay; prints "RUNS level frames coins same|DIFFERS ..."
/// </summary>
public static class RunCut
{
    private sealed record Played(string outcome, int frames, int coins, string ghost, ReplayFile? won);

    private static Played Play(string file, bool cut)
    {
        RunSession.ResetProcessState();
        string save = Path.Combine(Path.GetTempPath(), "replaybot-run-" + Guid.NewGuid().ToString("N"));
        string ghost = Path.Combine(save, "ghost.json");
        var args = new List<string> { "--headless", "--replay", file, "--save-dir", save, "--ghost", ghost };
        if (cut) args.AddRange(new[] { "--won-run", Path.Combine(save, "run.replay") });
        var cl = CommandLine.Parse(args.ToArray());
        Directory.CreateDirectory(save);
        try
        {
            using var report = new RunReport();
            ReplayFile? won = null;
            using (var session = new RunSession(cl))
            {
                if (session.Failed) return new Played("unreadable", 0, 0, "", null);
                using var host = new HeadlessHost(cl.Host);
                session.Attach(host);
                host.LoadScene(cl.Host.Scene);
                host.Run(session.ReplayFrames + 1);
                session.Finish();
                won = session.LastWonRun;
            }
            var win = report.runs.LastOrDefault(r => r.outcome == "win");
            var path = File.Exists(ghost) ? File.ReadAllText(ghost) : "";
            int cup = Game.clGhostPath.mParse(path)?.pCup ?? -1;
            return new Played(win != null ? "win" : report.runs.LastOrDefault()?.outcome ?? "unfinished", cup, win?.money ?? 0, path, won);
        }
        finally { Directory.Delete(save, true); }
    }

    public static int RunOne(string[] args)
    {
        string file = args[1];
        var session = Play(file, cut: true);
        if (session.won == null) { Console.WriteLine($"RUNS {Path.GetFileName(file)} no won run ({session.outcome})"); return 1; }
        string runFile = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "replaybot-cut-" + Guid.NewGuid().ToString("N") + ".replay");
        session.won.Save(runFile);
        try
        {
            var alone = Play(runFile, cut: false);
            bool same = alone.outcome == "win" && alone.frames == session.frames && alone.coins == session.coins && alone.ghost == session.ghost;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RUNS {Path.GetFileName(file)} {session.frames} {session.coins} {(same ? "same" : "DIFFERS")} {session.won.frames.Count} alone: {alone.outcome} {alone.frames} {alone.coins}"));
            return same ? 0 : 1;
        }
        finally { if (args.Length <= 2) File.Delete(runFile); }
    }

    public static int RunAll(string[] args)
    {
        var rest = args.Skip(1).ToList();
        string dir = ChildRuns.Option(rest, "--replays") ?? "tests/Tests/Fixtures/Replays";
        string? outDir = ChildRuns.Option(rest, "--out");
        // Six at a time unless told: the machine is shared.
        int jobs = rest.Contains("--jobs") ? ChildRuns.Jobs(rest) : 6;
        if (outDir != null) Directory.CreateDirectory(outDir);
        var files = Directory.GetFiles(dir, "Level*.replay").Order(StringComparer.Ordinal).ToArray();
        var lines = ChildRuns.Run(files.Length, i =>
        {
            var a = new List<string> { "runs-one", Path.GetFullPath(files[i]) };
            if (outDir != null) a.Add(Path.GetFullPath(Path.Combine(outDir, Path.GetFileNameWithoutExtension(files[i]) + ".run.replay")));
            return a;
        }, "RUNS ", jobs);
        int failed = 0;
        for (int i = 0; i < files.Length; i++)
        {
            string line = lines[i] ?? "RUNS " + Path.GetFileName(files[i]) + " (no answer)";
            if (!line.Contains(" same ", StringComparison.Ordinal)) failed++;
            Console.WriteLine(line[5..]);
        }
        Console.WriteLine(failed == 0 ? $"every level's won run wins alone as in its session ({files.Length})" : $"{failed} of {files.Length} runs play otherwise alone");
        return failed == 0 ? 0 : 1;
    }
}
