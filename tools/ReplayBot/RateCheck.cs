using System.Globalization;
using System.Text;
using Desktop;
using Platform;

namespace ReplayBot;

/// <summary>
/// Plays every level's committed winning replay again with its run at other frame rates (the boot and menu as
/// recorded, then the presses at the same game times) and says whether each still wins: a fair game wins at every rate.
///   rates [--replays DIR] [--docs FILE]   every level, one process each, in parallel; the table between its markers
///   rates-one FILE FPS...                 one replay; prints "RATES outcome..." in the order of the rates given
/// </summary>
public static class RateCheck
{
    public static readonly int[] Rates = { 30, 60, 144, 240 };
    public const string cBEGIN = "<!-- frame rates: begin -->", cEND = "<!-- frame rates: end -->";

    /// <summary>The first run's outcome when the replay's run is played at fps frames a second (60: as recorded).</summary>
    public static string PlayAt(string file, int fps)
    {
        var replay = ReplayFile.Load(file) ?? throw new InvalidDataException("cannot read replay " + file);
        RunSession.ResetProcessState();
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", file });
        cl.ReportFile = null;
        using var report = new RunReport();
        using var session = new RunSession(cl);
        if (session.Failed) return "unreadable";
        using var host = new HeadlessHost(cl.Host);
        session.Attach(host);
        var feed = new RetimedReplay(host, replay, 1f / fps);
        host.LoadScene(cl.Host.Scene);
        // A generous bound: the recording's length and ten seconds more.
        double limit = replay.frames.Sum(x => (double)x.dt) + 10, time = 0;
        while (report.runs.Count == 0 && !Application.quitRequested && time < limit)
        {
            host.Step();
            time += host.World.Time.unscaledDeltaTime;
        }
        session.Finish();
        return report.runs.Count > 0 ? report.runs[0].outcome : "unfinished";
    }

    public static int RunOne(string[] args)
    {
        var outcomes = args.Skip(2).Select(a => PlayAt(args[1], int.Parse(a, CultureInfo.InvariantCulture)));
        Console.WriteLine("RATES " + string.Join(' ', outcomes));
        return 0;
    }

    public static int RunAll(string[] args)
    {
        var rest = args.Skip(1).ToList();
        string dir = ChildRuns.Option(rest, "--replays") ?? "tests/Tests/Fixtures/Replays";
        string? docs = ChildRuns.Option(rest, "--docs");
        int jobs = ChildRuns.Jobs(rest);
        int count = global::Levels.LevelCatalog.All.Count;
        var lines = ChildRuns.Run(count, i => new[] { "rates-one", Path.GetFullPath(Path.Combine(dir, $"Level{i + 1:00}.replay")) }
            .Concat(Rates.Select(r => r.ToString(CultureInfo.InvariantCulture))), "RATES ", jobs);
        var table = new StringBuilder();
        table.Append("| Level | ").AppendJoin(" | ", Rates.Select(r => r + " fps")).Append(" |\n|---|").Append(string.Concat(Rates.Select(_ => "---|"))).Append('\n');
        int failed = 0;
        for (int i = 0; i < count; i++)
        {
            var cells = (lines[i] ?? "RATES").Split(' ').Skip(1).ToArray();
            if (cells.Length != Rates.Length || cells.Any(c => c != "win")) failed++;
            table.Append("| ").Append(i + 1).Append(" | ").AppendJoin(" | ", cells.Length == Rates.Length ? cells : Rates.Select(_ => "error")).Append(" |\n");
        }
        Console.Write(table);
        Console.WriteLine(failed == 0 ? "every level wins at every rate" : $"{failed} levels lose at some rate");
        if (docs != null)
        {
            string text = File.ReadAllText(docs);
            int a = text.IndexOf(cBEGIN, StringComparison.Ordinal), b = text.IndexOf(cEND, StringComparison.Ordinal);
            if (a < 0 || b < a) { Console.Error.WriteLine("no frame-rate markers in " + docs); return 2; }
            File.WriteAllText(docs, text[..(a + cBEGIN.Length)] + "\n" + table + text[b..]);
        }
        return failed == 0 ? 0 : 1;
    }
}
