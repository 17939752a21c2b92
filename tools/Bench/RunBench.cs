using System.Diagnostics;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// Plays the committed winning replay of every hand-made level headless (boot, menu, autoplay, the run) and
/// reports how much faster than real time the session ran (by the clock, and by the process's CPU time), the
/// median and spread of several sessions after a warm-up that lasts until the JIT has finished tiering, and
/// what this thread allocated: in the frames of the run proper (from the launch to game over), and over the
/// whole session (boot, menus, level load and the run), each on its own line; and the slowest live frame, which
/// fails the benchmark when it takes more than 20 ms in most sessions of a level.
///   dotnet run -c Release --project tools/Bench -- run [REPEATS] [NAME]
/// NAME plays only the replays whose file name contains it. RUNBENCH_NO_ENEMIES=1 builds the run's enemy pools
/// empty: the same course and the same ball without a bomb, zombie or coin, the baseline for what they cost.
/// </summary>
public static class RunBench
{
    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable("RUNBENCH_NO_CCD") == "1") nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        int repeats = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        // The game loop is single-threaded; pinning the process keeps the runtime's helper threads (tiered JIT,
        // GC) on the same core, so the speed is what one core gives.
        bool pinned = PinToOneCore();
        Console.WriteLine(pinned ? "pinned to one core" : "not pinned (this platform does not allow it)");
        GameAssembly.Install();
        Platform.Debug.ClearSinks();
        string dir = FindReplays();
        string only = args.Length > 1 ? args[1] : "";
        var files = Directory.GetFiles(dir, "*.replay").Where(f => Path.GetFileName(f).Contains(only, StringComparison.Ordinal)).OrderBy(f => f).ToArray();
        int rc = 0;
        // Untimed sessions of every level first, until the JIT has finished tiering; RUNBENCH_WARMUP adds passes.
        int passes = JitWarmup.UntilSettled(() => { foreach (var file in files) Play(ReplayFile.Load(file)!); });
        long compiled = JitWarmup.Compiled;
        int warmup = int.TryParse(Environment.GetEnvironmentVariable("RUNBENCH_WARMUP"), out var w) ? w : 0;
        for (int k = 0; k < warmup; k++) foreach (var file in files) Play(ReplayFile.Load(file)!);
        Console.WriteLine($"warm-up: {passes + warmup} untimed passes over every level ({compiled} methods compiled by then)");
        Console.WriteLine($"{"replay",-16} {"frames",7} {"sim s",7} {"wall ms",8} {"x real",8} {"x cpu",8} {"run frames",10} {"run bytes",10} {"B/frame",8}  outcome   (medians of {repeats} sessions; bytes: the most any session allocated)");
        var levelSpeeds = new List<double>();
        var sessionBytes = new List<double>();
        long worstOurs = 0, worstOver = 0;
        double worstSpike = 0;
        string spikeLevel = "";
        int won = 0;
        foreach (var file in files)
        {
            var replay = ReplayFile.Load(file)!;
            var samples = new List<Sample>();
            for (int k = 0; k < repeats; k++)
            {
                var s = Play(replay);
                samples.Add(s);
                if (Trace) Console.WriteLine($"  session {k}: {s.wallMs:0.0} ms, {s.cpuMs:0.0} ms of CPU");
            }
            var speeds = BenchTable.Spread(samples.Select(s => s.simSeconds / (s.wallMs / 1000.0)));
            var cpu = BenchTable.Spread(samples.Where(s => s.cpuMs > 0).Select(s => s.simSeconds / (s.cpuMs / 1000.0)));
            var wall = BenchTable.Spread(samples.Select(s => s.wallMs));
            var first = samples[0];
            long runBytes = samples.Max(s => s.runBytes);
            long ours = samples.Max(s => s.runBytes - s.engineBytes);
            long engine = samples.Max(s => s.engineBytes);
            long session = samples.Max(s => s.sessionBytes);
            long over = samples.Max(s => s.overBytes);
            worstOver = Math.Max(worstOver, over);
            string outcome = samples.All(s => s.outcome == "win") ? "win" : string.Join(",", samples.Select(s => s.outcome).Distinct());
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(file),-16} {replay.frames.Count,7} {first.simSeconds,7:0.0} {wall.median,8:0.0} {speeds.median,8:0} {cpu.median,8:0} {first.runFrames,10} {runBytes,10} {(first.runFrames > 0 ? runBytes / (double)first.runFrames : 0),8:0.0}  {outcome}");
            Console.WriteLine($"{"",-16} x real over {repeats} sessions: median {speeds.median:0}, lowest {speeds.min:0}, highest {speeds.max:0}");
            if (!double.IsNaN(cpu.median))
                Console.WriteLine($"{"",-16} x cpu over {repeats} sessions: median {cpu.median:0}, lowest {cpu.min:0}, highest {cpu.max:0}");
            Console.WriteLine($"{"",-16} live frames (launch to game over): our code {ours} B over {first.runFrames - 1} frames; physics engine {engine} B; the deciding frame {over} B");
            Console.WriteLine($"{"",-16} whole session (boot, menus, level load, run): {session} B");
            // A level's slowest live frame: the thread's CPU time where the platform gives it (the wall clock also
            // counts the time the machine's other work kept the thread waiting), the median of the sessions' slowest,
            // so one session's bad luck is not the game's spike and a frame slow in most sessions is.
            var spike = BenchTable.Spread(samples.Select(s => s.slowestMs));
            var spikeCpu = BenchTable.Spread(samples.Select(s => s.slowestCpuMs));
            Console.WriteLine($"{"",-16} slowest live frame, median of the sessions' slowest: CPU {(ThreadClock.Available ? $"{spikeCpu.median:0.00} ms ({spikeCpu.min:0.00}-{spikeCpu.max:0.00})" : "not available")}, wall {spike.median:0.00} ms ({spike.min:0.00}-{spike.max:0.00})");
            double judged = ThreadClock.Available ? spikeCpu.median : spike.median;
            if (judged > worstSpike) { worstSpike = judged; spikeLevel = Path.GetFileNameWithoutExtension(file); }
            levelSpeeds.Add(speeds.median);
            sessionBytes.Add(session);
            worstOurs = Math.Max(worstOurs, ours);
            if (ours != 0) rc = 1;
            if (outcome == Expected(file)) won++; else rc = 1;
        }
        if (files.Length > 0)
        {
            var lv = BenchTable.Spread(levelSpeeds);
            var sb = BenchTable.Spread(sessionBytes);
            BenchTable.Report("run", "replays ending as recorded (won; the skip replay lost)", $"{won} of {files.Length}", $"{files.Length} of {files.Length}", won == files.Length);
            BenchTable.Report("run", $"x real time in process, median of {repeats} sessions (median level; slowest-fastest level)", $"{lv.median:0} ({lv.min:0}-{lv.max:0})");
            BenchTable.Report("run", "live frames: bytes our code allocates, worst level and session", $"{worstOurs} B", "0 B", worstOurs == 0);
            BenchTable.Report("run", "the frame the run is decided in (its record booked and saved): bytes, worst level", $"{worstOver} B");
            BenchTable.Report("run", ThreadClock.Available ? "live frames: the slowest frame's CPU time (median of the sessions), worst level" : "live frames: the slowest frame (median of the sessions), worst level", $"{worstSpike:0.00} ms ({spikeLevel})", $"<= {SpikeTargetMs:0} ms", worstSpike <= SpikeTargetMs);
            if (worstSpike > SpikeTargetMs) rc = 1;
            BenchTable.Report("run", "whole session: bytes allocated (boot, menus, level load, run), median level", $"{sb.median / 1e6:0.0} MB ({sb.min / 1e6:0.0}-{sb.max / 1e6:0.0})");
        }
        RestoreAffinity();
        return rc;
    }

    /// <summary>No frame of steady play may take longer (headless: the game's own work, without drawing).</summary>
    private const double SpikeTargetMs = 20.0;

    /// <summary>Behaviour types switched off during the run (RUNBENCH_DISABLE=clMainCamera,...), to find who allocates.</summary>
    private static readonly string[] Disabled = (Environment.GetEnvironmentVariable("RUNBENCH_DISABLE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Every replay wins its level but the skip replay's, which loses until the skip popup is offered.</summary>
    private static string Expected(string file) => Path.GetFileName(file).StartsWith("Skip", StringComparison.Ordinal) ? "lose" : "win";

    private static IntPtr? _affinity;

    private static bool PinToOneCore()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return false;
        try { _affinity = Process.GetCurrentProcess().ProcessorAffinity; Process.GetCurrentProcess().ProcessorAffinity = 1; return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or InvalidOperationException) { return false; }
    }

    /// <summary>The benchmarks run after this one (in `all`) get the whole machine back.</summary>
    private static void RestoreAffinity()
    {
        if (_affinity is not { } a || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return;
        try { Process.GetCurrentProcess().ProcessorAffinity = a; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or InvalidOperationException) { }
    }

    private static readonly int[]? Pools = Environment.GetEnvironmentVariable("RUNBENCH_POOLS")?.Split(',').Select(int.Parse).ToArray();
    private static readonly bool NoEnemies = Environment.GetEnvironmentVariable("RUNBENCH_NO_ENEMIES") == "1" || Pools != null;
    private static readonly bool Trace = Environment.GetEnvironmentVariable("RUNBENCH_TRACE") == "1";
    private static readonly bool List = Environment.GetEnvironmentVariable("RUNBENCH_LIST") == "1";

    private record struct Sample(double simSeconds, double wallMs, double cpuMs, int runFrames, long runBytes, long engineBytes, long overBytes, long sessionBytes, string outcome, double slowestMs, double slowestCpuMs);

    private static Sample Play(ReplayFile replay)
    {
        long session0 = GC.GetAllocatedBytesForCurrentThread();
        // A test course outside the level list, as the desktop plays it.
        clGameSession.mStart(new clLaunchOptions { pLevelAsset = replay.Get("levelAsset") });
        string save = Path.Combine(Path.GetTempPath(), "runbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        int level = int.TryParse(replay.Get("level"), out var l) ? l : 0;
        bool autoplay = replay.Get("autoplay") == "1";
        var host = new HeadlessHost(new HostOptions { Seed = replay.seed, SaveDir = save });
        var player = new ReplayPlayer(host, replay);
        var meter = new PhysicsStepMeter((PhysicsSystem)host.World.Physics!);
        host.World.Physics = meter;
        host.LoadScene("Main");
        // Where in the frame the bytes went (traced only): up to the animators, to the audio, to the frame's end.
        long mark = 0;
        var marks = new long[3];
        var ticks = new long[3];
        long tick = 0;
        void Mark(int at)
        {
            long b = GC.GetAllocatedBytesForCurrentThread(); marks[at] += b - mark; mark = b;
            long t = Stopwatch.GetTimestamp(); ticks[at] += t - tick; tick = t;
        }
        if (Trace)
        {
            host.World.AfterUpdate += () => Mark(0);
            host.BeforeGui += () => Mark(1);
        }
        bool profileSeen = false;
        string outcome = "none";
        host.FrameEnded += _ =>
        {
            // The baseline: pools emptied before the engine builds them in its first frame.
            if (NoEnemies && clEngine.Current() is { } fresh && fresh.currentState == clEngine.STATE_INIT && fresh.enemyFactory)
                fresh.enemyFactory!.enemyTypeCacheCount = Pools ?? new int[fresh.enemyFactory.enemyTypeCacheCount.Length];
            if (!profileSeen && clGameRefs.pProfileManager) { profileSeen = true; clGameRefs.pProfileManager!.mSetLevel(level); }
            var gm = clGameRefs.pGameManager;
            // As the desktop does: press play once the main screen's button is live after the camera's fly-over.
            if (autoplay && gm && gm!.mIsWaitingOnMainMenu() && clMenuManager.instance?.pSubMenu is clSubMain main && main.mIsPlayLive())
                main.tcBtnPlayGame!.mTap();
        };
        void OnOver(clEngine e) { if (outcome == "none") outcome = e.jumper!.finishedLevel ? "win" : "lose"; }
        clRunEvents.RunOver += OnOver;

        GC.Collect();
        double sim = 0;
        int runFrames = 0;
        long runBytes = 0, engineBytes = 0, overBytes = 0, slowest = 0, slowestCpu = 0;
        var cpu0 = Environment.CpuUsage.TotalTime;
        var sw = Stopwatch.StartNew();
        while (!player.Finished)
        {
            sim += replay.frames[player.FramesPlayed].dt;
            var e = clEngine.Current();
            bool inRun = outcome == "none" && e && e!.jumper && e.jumper!.currentState == clJumper.ePlayerState.FLYING;
            if (inRun && Disabled.Length > 0)
                foreach (var b in World.Current.Behaviours)
                    if (Array.IndexOf(Disabled, b.GetType().Name) >= 0 && b.enabled) b.enabled = false;
            if (inRun && List && runFrames == 0)
                Console.WriteLine(string.Join(",", World.Current.Behaviours.Select(b => b.GetType().Name).Distinct()));
            long before = inRun ? GC.GetAllocatedBytesForCurrentThread() : 0;
            long engineBefore = meter.engineBytes;
            meter.on = inRun;
            Array.Clear(marks);
            mark = GC.GetAllocatedBytesForCurrentThread();
            tick = Stopwatch.GetTimestamp();
            long f0 = Stopwatch.GetTimestamp(), c0 = ThreadClock.Nanoseconds();
            host.Step();
            long took = Stopwatch.GetTimestamp() - f0, tookCpu = ThreadClock.Nanoseconds() - c0;
            if (Trace) Mark(2);
            if (inRun)
            {
                long got = GC.GetAllocatedBytesForCurrentThread() - before;
                long engineGot = meter.engineBytes - engineBefore;
                // The frame in which the run is decided (the ball in the cup or lost: the run's record is booked,
                // the missions and the save brought up to date) is an event, not a steady frame: counted on its own line.
                bool decided = outcome != "none" || !(e!.jumper && e.jumper!.currentState == clJumper.ePlayerState.FLYING);
                if (decided) overBytes += got;
                else { runBytes += got; engineBytes += engineGot; }
                if (Trace && got > 0) Console.WriteLine($"  frame {host.FrameIndex}: {got} B ({engineGot} B in the physics engine), ball z {e!.jumper!.rb!.position.Z:0.00} y {e.jumper.rb.position.Y:0.00}; to the animators {marks[0]}, to the audio {marks[1]}, to the end {marks[2]}");
                runFrames++;
                if (took > slowest) slowest = took;
                if (tookCpu > slowestCpu) slowestCpu = tookCpu;
            }
        }
        sw.Stop();
        long sessionBytes = GC.GetAllocatedBytesForCurrentThread() - session0;
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds;
        clRunEvents.RunOver -= OnOver;
        host.Dispose();
        try { Directory.Delete(save, true); } catch (IOException) { }
        if (Trace) Console.WriteLine($"  frame parts: to the animators {ticks[0] * 1000.0 / Stopwatch.Frequency:0.0} ms, animators to the audio {ticks[1] * 1000.0 / Stopwatch.Frequency:0.0} ms, to the end {ticks[2] * 1000.0 / Stopwatch.Frequency:0.0} ms");
        if (Trace) Console.WriteLine($"  physics steps: {meter.stepTicks * 1000.0 / Stopwatch.Frequency:0.0} ms of {sw.Elapsed.TotalMilliseconds:0.0} ms");
        return new Sample(sim, sw.Elapsed.TotalMilliseconds, cpuMs, runFrames, runBytes, engineBytes, overBytes, sessionBytes, outcome, slowest * 1000.0 / Stopwatch.Frequency, slowestCpu / 1e6);
    }

    private static string FindReplays()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "Tests", "Fixtures", "Replays");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("tests/Tests/Fixtures/Replays");
    }
}
