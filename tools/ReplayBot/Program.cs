using System.Globalization;
using System.Numerics;
using Desktop;
using Game;
using Platform;

namespace ReplayBot;

/// <summary>
/// Finds hold patterns that win the hand-made levels, by simulating whole sessions headless (boot, menu,
/// autoplay, the run), and writes them as replays.
///   probe LEVEL [HOLDS]        one session; HOLDS = "start+length,..." in frames after the launch; prints the ball's path
///   search LEVEL OUT [TRIES]   tries hold patterns until one wins, writes its replay to OUT
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Debug.ClearSinks();
        GameAssembly.Install();
        if (args.Length >= 1 && args[0] == "check") return CheckAll(args);
        if (args.Length >= 1 && args[0] == "throw") return ThrowBench.Run(args);
        if (args.Length >= 1 && args[0] == "rope") return RopeBench.Run();
        if (args.Length >= 1 && args[0] == "fps") return FrameRateThrow.Run(args);
        if (args.Length >= 1 && args[0] == "rates") return RateCheck.RunAll(args);
        if (args.Length >= 1 && args[0] == "runs") return RunCut.RunAll(args);
        if (args.Length >= 2 && args[0] == "runs-one") return RunCut.RunOne(args);
        if (args.Length >= 4 && args[0] == "fps-window") return FrameRateThrow.RunWindow(args);
        if (args.Length >= 3 && args[0] == "rates-one") return RateCheck.RunOne(args);
        if (args.Length < 2) { Console.Error.WriteLine("usage: probe LEVEL [HOLDS] | search LEVEL OUT [TRIES]"); return 2; }
        if (args[0] == "hinge") return HingeCheck(args);
        if (args[0] == "jitter") return Jitter(args[1]);
        if (args[0] == "check") return CheckAll(args);
        if (args[0] is "skip" or "options" or "stuck" or "win" or "phonewin" or "retries" or "missions") return MenuScript.Run(args);
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        switch (args[0])
        {
            case "record":
            {
                // One patient timing, recorded: record LEVEL restN:M OUT
                var timing = args[2][4..].Split(':');
                var r = Simulate(level, new RestPolicy(int.Parse(timing[0], CultureInfo.InvariantCulture), int.Parse(timing[1], CultureInfo.InvariantCulture)), args[3], trace: false);
                Console.WriteLine($"outcome {r.outcome} after {r.frames} frames");
                return r.outcome == "win" ? 0 : 1;
            }
            case "probe":
            {
                IPolicy policy = args.Length > 2 && args[2].StartsWith("rest")
                    ? new RestPolicy(int.Parse(args[2][4..].Split(':')[0], CultureInfo.InvariantCulture), int.Parse(args[2].Split(':')[1], CultureInfo.InvariantCulture))
                    : new PatternPolicy(args.Length > 2 ? Pattern.Parse(args[2]) : new Pattern());
                var r = Simulate(level, policy, null, trace: true);
                Console.WriteLine($"outcome {r.outcome} after {r.frames} frames; profile level {r.profileLevel}");
                return 0;
            }
            case "impatient":
            {
                // Random hold patterns from the launch on: how often a player who does not wait still wins.
                var rng = new System.Random(level + 17);
                int wins = 0, loses = 0, n = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30;
                for (int t = 0; t < n; t++)
                {
                    var r = Simulate(level, new PatternPolicy(Pattern.Random(rng)), null, trace: false);
                    if (r.outcome == "win") wins++; else if (r.outcome == "lose") loses++;
                }
                Console.WriteLine($"level {level}: {wins} won, {loses} lost, {n - wins - loses} unfinished of {n}");
                return 0;
            }
            case "check-one":
            {
                // One level's grades (a line the "check" command reads), and its replay when a folder is given.
                var grid = LevelChecker.PlayGrid(level, LevelChecker.Waits, LevelChecker.Holds);
                var rand = LevelChecker.PlayRandom(level, LevelChecker.cRANDOM_TRIES);
                var pick = LevelChecker.Pick(grid);
                string rec = "none";
                if (pick != null && args.Length > 2)
                {
                    // The replay kept is the first of the best-placed winning timings whose run also wins at 30, 144
                    // and 240 fps (a timing at the edge of a narrow window can lose by the frame a press falls in).
                    string file = Path.Combine(args[2], $"Level{level + 1:00}.replay");
                    foreach (var candidate in LevelChecker.Ranked(grid))
                    {
                        var check = Simulate(level, candidate.policy.Fresh(), file, trace: false);
                        rec = check.outcome;
                        pick = candidate;
                        if (rec == "win" && RateCheck.Rates.All(fps => RateCheck.PlayAt(file, fps) == "win")) break;
                    }
                }
                string cells = string.Concat(grid.Select(g => g.outcome == "win" ? "W" : g.outcome == "lose" ? "L" : "."));
                Console.WriteLine($"RESULT {level} {grid.Count(g => g.outcome == "win")} {grid.Count} {rand.Count(g => g.outcome == "win")} {rand.Count} {(pick?.policy.ToString() ?? "none").Replace(' ', '_')} {rec} {cells}");
                return 0;
            }
            case "campaign":
            {
                var r = Simulate(level, new RestPolicy(8, 20), null, trace: false, runs: 9);
                Console.WriteLine($"profile level {r.profileLevel}");
                return 0;
            }
            case "grid":
            {
                // How forgiving the level is: a patient player with several reaction times and hold lengths.
                int wins = 0, total = 0;
                foreach (int rest in new[] { 5, 15, 30 })
                    foreach (int hold in new[] { 6, 12, 20, 35, 60 })
                    {
                        var r = Simulate(level, new RestPolicy(rest, hold), null, trace: false);
                        total++;
                        if (r.outcome == "win") wins++;
                        Console.Write(r.outcome == "win" ? "W" : r.outcome == "lose" ? "L" : ".");
                    }
                Console.WriteLine($"  level {level}: {wins}/{total} won");
                return 0;
            }
            case "search":
            {
                string output = args[2];
                int tries = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 400;
                var rng = new System.Random(level * 7919 + 1);
                for (int t = 0; t < tries; t++)
                {
                    // First a calm player (waits half a second after the ball settles, holds two thirds of a
                    // second): the replay then has margin on both sides of every hold.
                    IPolicy policy = t == 0 ? new RestPolicy(30, 40)
                        : t < 40 ? new RestPolicy(8 + t % 10 * 3, 20 + t / 10 * 15) : new PatternPolicy(Pattern.Random(rng));
                    var r = Simulate(level, policy, null, trace: false);
                    if (r.outcome != "win") continue;
                    Console.WriteLine($"try {t}: {policy} wins in {r.frames} frames");
                    // Record it for real: the same session again, through the recorder.
                    var check = Simulate(level, policy.Fresh(), output, trace: false);
                    Console.WriteLine($"recorded {output}: {check.outcome}");
                    return check.outcome == "win" ? 0 : 1;
                }
                Console.WriteLine("no win found");
                return 1;
            }
        }
        return 2;
    }

    /// <summary>
    /// check [FIRST LAST] [--docs FILE] [--replays DIR] [--jobs N]: grades every level (or levels FIRST..LAST, counted from 1)
    /// in parallel processes, prints the table, writes it into FILE between its markers and records a winning
    /// replay per level into DIR.
    /// </summary>
    private static int CheckAll(string[] args)
    {
        var rest = args.Skip(1).ToList();
        string? docs = ChildRuns.Option(rest, "--docs"), replays = ChildRuns.Option(rest, "--replays");
        int jobs = ChildRuns.Jobs(rest);
        int first = 1, last = global::Levels.LevelCatalog.All.Count;
        if (rest.Count >= 2) { first = int.Parse(rest[0], CultureInfo.InvariantCulture); last = int.Parse(rest[1], CultureInfo.InvariantCulture); }
        var found = ChildRuns.Run(last - first + 1, i =>
        {
            var a = new List<string> { "check-one", (first + i - 1).ToString(CultureInfo.InvariantCulture) };
            if (replays != null) a.Add(replays);
            return a;
        }, "RESULT ", jobs);
        var lines = new string?[last + 1];
        for (int i = 0; i < found.Length; i++) lines[first + i] = found[i];
        var rows = new List<(int, string, int, int, int, int)>();
        int failed = 0;
        for (int n = first; n <= last; n++)
        {
            var f = (lines[n] ?? "RESULT 0 0 0 0 0 none none -").Split(' ');
            int g = int.Parse(f[2], CultureInfo.InvariantCulture), gt = int.Parse(f[3], CultureInfo.InvariantCulture);
            int r = int.Parse(f[4], CultureInfo.InvariantCulture), rt = int.Parse(f[5], CultureInfo.InvariantCulture);
            if (g == 0) failed++;
            Console.WriteLine($"level {n,2}: grid {g,2}/{gt} random {r,2}/{rt}  replay {f[6]} -> {f[7]}  {f[8]}");
            rows.Add((n - 1, global::Levels.LevelCatalog.All[n - 1].idea, g, gt, r, rt));
        }
        string table = LevelChecker.Table(rows);
        Console.Write(table);
        if (docs != null) File.WriteAllText(docs, LevelChecker.ReplaceTable(File.ReadAllText(docs), table));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A hinge flipper alone: its angle and paddle tip over time, resting then held.</summary>
    private static int HingeCheck(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions());
        var go = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/FlipperHinge")!);
        var hinge = go.GetComponent<HingeJoint>()!;
        var tip = go.transform.Find("Paddle")!;
        clEngine.gameIsLive = true;
        for (int f = 0; f < 240; f++)
        {
            var input = new InputFrame();
            if (f >= 120 && f < 160) input.keys[(int)KeyCode.Space] = true;
            host.RunFrame(1f / 60f, input);
            if (f % 8 == 0) Console.WriteLine($"{f,4} angle {hinge.angle,7:0.0} rotX {go.transform.eulerAngles.X,7:0.0} paddle z {tip.position.Z,6:0.00} y {tip.position.Y,6:0.00} target {hinge.spring.targetPosition}");
        }
        clEngine.gameIsLive = false;
        return 0;
    }

    /// <summary>Plays a replay with every hold moved earlier or later, to see how much slack it has.</summary>
    private static int Jitter(string file)
    {
        var original = ReplayFile.Load(file)!;
        foreach (int shift in new[] { -30, -15, -5, 0, 5, 15, 30 })
        {
            var r = ReplayFile.Load(file)!;
            for (int i = 0; i < r.frames.Count; i++)
            {
                int from = Math.Clamp(i - shift, 0, r.frames.Count - 1);
                var f = r.frames[i];
                f.keys = original.frames[from].keys;
                f.mouse = original.frames[from].mouse;
                r.frames[i] = f;
            }
            string tmp = Path.Combine(Path.GetTempPath(), "jitter-" + Guid.NewGuid().ToString("N") + ".replay");
            r.Save(tmp);
            var cl = CommandLine.Parse(new[] { "--headless", "--replay", tmp });
            var report = new RunReport();
            using (var session = new RunSession(cl))
            {
                using var host = new HeadlessHost(cl.Host);
                session.Attach(host);
                host.LoadScene("Main");
                host.Run(session.ReplayFrames + 1);
            }
            report.Dispose();
            File.Delete(tmp);
            Console.Write($"{shift:+0;-0;0}:{(report.runs.Count > 0 ? report.runs[0].outcome : "none")} ");
        }
        Console.WriteLine();
        return 0;
    }

    /// <summary>Frames the recorded click holds the mouse button on PLAY.</summary>
    public const int cCLICK_FRAMES = PolicyRun.cCLICK_FRAMES;

    public sealed record Result(string outcome, int frames, int profileLevel);

    /// <summary>One session from boot until the first run is over (or a time limit), the policy holding the button.</summary>
    public static Result Simulate(int level, IPolicy policy, string? recordTo, bool trace, int seed = 1, int runs = 1)
    {
        // A course outside the level list (a test level), by asset path.
        var options = new List<string>();
        if (Environment.GetEnvironmentVariable("REPLAYBOT_LEVEL_ASSET") is { Length: > 0 } asset) options.AddRange(new[] { "--level-asset", asset });
        var r = PolicyRun.Play(level, policy, recordTo, options, trace ? Trace : null, seed, runs);
        if (runs > 1) foreach (var run in r.runs) Console.WriteLine($"run: level {run.level} {run.outcome} in {run.frames} frames");
        return new Result(r.outcome, r.frames, r.profileLevel);
    }

    private static void Trace(int f, InputFrame input)
    {
        if (f % 10 != 0 || clEngine.Current() is not { } e || !e.jumper) return;
        var rb = e.jumper!.rb!;
        var hinge = Platform.Object.FindObjectOfType<HingeJoint>();
        string h = hinge ? $" hinge {hinge!.angle,6:0.0}" : "";
        var cup = GameObject.FindWithTag(clGameDefs.cTAG_LANDING_TARGET);
        if (cup) h += $" cup {cup!.transform.position.Z,6:0.00},{cup.transform.position.Y,5:0.00}";
        if (Platform.Object.FindObjectOfType<clRopeAttachment>() is { } wgt)
            h += $" w{(wgt.wasMadeUnkinematic ? "!" : "")} {wgt.transform.position.Z,6:0.00},{wgt.transform.position.Y,5:0.00}";
        var fac = e.enemyFactory;
        if (fac) foreach (var en in fac!.enemyArray)
            if (en && en.gameObject.activeInHierarchy && en.currentState > 0 && en.factoryType != clEnemyFactory.cENEMY_COIN) h += $" e{en.factoryType} {en.transform.position.Z,6:0.00},{en.transform.position.Y,5:0.00}";
        Console.WriteLine($"{f,5} {e.jumper.currentState,-22} z {rb.position.Z,7:0.00} y {rb.position.Y,7:0.00}  v {rb.velocity.Z,6:0.00},{rb.velocity.Y,6:0.00} hold {(input.keys[(int)KeyCode.Space] ? 1 : 0)}{h}");
    }
}
