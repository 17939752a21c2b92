using System.Diagnostics;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// Plays the committed winning replay of every hand-made level headless (boot, menu, autoplay, the run) and
/// reports how much faster than real time the session ran (by the clock, and by the process's CPU time), and
/// what the frames of the run proper (from the launch to game over) allocated on this thread.
///   dotnet run -c Release --project tools/Bench -- run [REPEATS]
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
        ComponentTypes.Register(typeof(GameAssembly).Assembly);
        Platform.Debug.ClearSinks();
        string dir = FindReplays();
        var files = Directory.GetFiles(dir, "*.replay").OrderBy(f => f).ToArray();
        int rc = 0;
        Console.WriteLine($"{"replay",-16} {"frames",7} {"sim s",7} {"wall ms",8} {"x real",8} {"x cpu",8} {"run frames",10} {"run bytes",10} {"B/frame",8}  outcome");
        // One untimed session of every level first: the JIT compiles and tiers up the code of all of them, so
        // what is timed is the steady state and not the compiler sharing the core.
        foreach (var file in files) Play(ReplayFile.Load(file)!);
        foreach (var file in files)
        {
            var replay = ReplayFile.Load(file)!;
            Sample best = default;
            for (int k = 0; k < repeats; k++)
            {
                var s = Play(replay);
                if (Trace) Console.WriteLine($"  session {k}: {s.wallMs:0.0} ms, {s.cpuMs:0.0} ms of CPU");
                // The fastest session for the time; the leanest for the bytes.
                if (k == 0) best = s;
                else
                {
                    if (s.wallMs < best.wallMs) best = best with { wallMs = s.wallMs };
                    if (s.cpuMs < best.cpuMs) best = best with { cpuMs = s.cpuMs };
                    if (s.runBytes < best.runBytes) best = best with { runBytes = s.runBytes, engineBytes = s.engineBytes };
                }
            }
            double x = best.simSeconds / (best.wallMs / 1000.0);
            double xCpu = best.cpuMs > 0 ? best.simSeconds / (best.cpuMs / 1000.0) : 0;
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(file),-16} {replay.frames.Count,7} {best.simSeconds,7:0.0} {best.wallMs,8:0.0} {x,8:0} {xCpu,8:0} {best.runFrames,10} {best.runBytes,10} {(best.runFrames > 0 ? best.runBytes / (double)best.runFrames : 0),8:0.0}  {best.outcome}");
            long ours = best.runBytes - best.engineBytes;
            Console.WriteLine($"{"",-16} our code: {ours} B over {best.runFrames} frames; physics engine: {best.engineBytes} B");
            if (ours != 0) rc = 1;
            if (best.outcome != "win") rc = 1;
        }
        return rc;
    }

    /// <summary>Behaviour types switched off during the run (RUNBENCH_DISABLE=clMainCamera,...), to find who allocates.</summary>
    private static readonly string[] Disabled = (Environment.GetEnvironmentVariable("RUNBENCH_DISABLE") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    private static bool PinToOneCore()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) return false;
        try { Process.GetCurrentProcess().ProcessorAffinity = 1; return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or PlatformNotSupportedException or InvalidOperationException) { return false; }
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("RUNBENCH_TRACE") == "1";
    private static readonly bool List = Environment.GetEnvironmentVariable("RUNBENCH_LIST") == "1";

    private record struct Sample(double simSeconds, double wallMs, double cpuMs, int runFrames, long runBytes, long engineBytes, string outcome);

    private static Sample Play(ReplayFile replay)
    {
        clClassWideState.mResetAll();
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
        void Mark(int at) { long b = GC.GetAllocatedBytesForCurrentThread(); marks[at] += b - mark; mark = b; }
        if (Trace)
        {
            host.World.AfterUpdate += () => Mark(0);
            host.BeforeGui += () => Mark(1);
        }
        bool profileSeen = false;
        string outcome = "none";
        host.FrameEnded += _ =>
        {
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
        long runBytes = 0, engineBytes = 0;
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
            host.Step();
            if (Trace) Mark(2);
            if (inRun)
            {
                long got = GC.GetAllocatedBytesForCurrentThread() - before;
                runBytes += got;
                long engineGot = meter.engineBytes - engineBefore;
                engineBytes += engineGot;
                if (Trace && got > 0) Console.WriteLine($"  frame {host.FrameIndex}: {got} B ({engineGot} B in the physics engine), ball z {e!.jumper!.rb!.position.Z:0.00} y {e.jumper.rb.position.Y:0.00}; to the animators {marks[0]}, to the audio {marks[1]}, to the end {marks[2]}");
                runFrames++;
            }
        }
        sw.Stop();
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds;
        clRunEvents.RunOver -= OnOver;
        host.Dispose();
        try { Directory.Delete(save, true); } catch (IOException) { }
        return new Sample(sim, sw.Elapsed.TotalMilliseconds, cpuMs, runFrames, runBytes, engineBytes, outcome);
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
