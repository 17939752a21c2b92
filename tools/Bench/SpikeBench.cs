using System.Diagnostics;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// Frame spikes in the window: the slowest frame of the main screen at rest, then of what a player does there that
/// has been seen to stall a frame: opening the shop, buying and selecting balls in it, saving a screenshot (as F12
/// does, without raylib's own copy of the key). Each frame is timed whole (the action's own call, the game's work, the
/// drawing and the swap) by the wall clock and by the frame thread's CPU time; the target, that no frame takes over
/// 20 ms, is judged on the CPU time where the platform gives it: on a shared machine the wall clock also counts the
/// time other work kept the thread waiting, and with software GL the rasterizer's threads.
/// Run under a display (xvfb-run -a): dotnet run -c Release --project tools/Bench -- spike [ROUNDS]
/// Each round is a fresh session in the same process: the first round's figures are shown on their own (the JIT and
/// the first loads, as a player meets them) and the later rounds' as a median; the target holds for both. The
/// main screen's boot and first build (a loading moment) are not judged; from the first idle frame on, every
/// frame is: the idle frames in which the main screen makes the next screens' artwork ahead (clArtAhead), then
/// the rest. Each round ends with the demo course (the program's scene without a level) in its own window, past
/// its first 120 frames. The levels' frames are judged headless by the run benchmark.
/// SPIKEBENCH_SHOTS=DIR saves, in the first round, the shop's first frame, a frame after its spring-in and the
/// shop's question (to compare what is drawn across builds; frames are paced at a fixed 1/60 s, so they repeat);
/// SPIKEBENCH_SIZE=WxH sets the window's size (540x960 unless told); SPIKEBENCH_SPIN_MS=N keeps the frame thread
/// busy for N ms in the frame that opens the shop, to see the benchmark fail on a spike.
/// </summary>
public static class SpikeBench
{
    private const double TargetMs = 20.0;
    private static readonly int[] Balls = { 3, 8, 12 };

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(2, r) : 4;
        GameAssembly.Install();
        var found = new Dictionary<string, List<(double wall, double cpu)>>();
        for (int k = 0; k < rounds; k++)
        {
            var one = Round(Path.Combine(Path.GetTempPath(), "tf-spike-" + Guid.NewGuid().ToString("N")), k == 0 ? Shots : null);
            if (one == null) return 1;
            foreach (var (what, ms) in one)
            {
                if (!found.TryGetValue(what, out var list)) found[what] = list = new List<(double, double)>();
                list.Add(ms);
            }
        }
        int rc = 0;
        // The first round is what a player meets in a fresh process (the compiler, the first loads of templates
        // and art); the later rounds are the same actions once those are done.
        foreach (var (what, all) in found)
        {
            var first = all[0];
            Console.WriteLine($"{what}: first round (fresh process), slowest frame, CPU {(ThreadClock.Available ? $"{first.cpu:F1} ms" : "not available")}, wall {first.wall:F1} ms");
            double firstJudged = ThreadClock.Available ? first.cpu : first.wall;
            BenchTable.Report("spike", what + ", first in the process: the slowest frame, CPU (wall)",
                $"{(ThreadClock.Available ? $"{first.cpu:F1} ms" : "not available")} ({first.wall:F1} ms)", $"<= {TargetMs:0} ms", firstJudged <= TargetMs);
            if (firstJudged > TargetMs) rc = 1;
            var list = all.Count > 1 ? all.Skip(1).ToList() : all;
            var wall = BenchTable.Spread(list.Select(x => x.wall));
            var cpu = BenchTable.Spread(list.Select(x => x.cpu));
            string cpuText = ThreadClock.Available ? $"{cpu.median:F1} ms ({cpu.min:F1}-{cpu.max:F1})" : "not available";
            Console.WriteLine($"{what}: slowest frame, CPU {cpuText}, wall {wall.median:F1} ms ({wall.min:F1}-{wall.max:F1}), over {list.Count} later rounds");
            double judged = ThreadClock.Available ? cpu.median : wall.median;
            BenchTable.Report("spike", what + ": the slowest frame, CPU (wall)", $"{cpuText} ({wall.median:F1} ms)", $"<= {TargetMs:0} ms", judged <= TargetMs);
            if (judged > TargetMs) rc = 1;
        }
        return rc;
    }

    private static readonly string? Shots = Environment.GetEnvironmentVariable("SPIKEBENCH_SHOTS");
    private static readonly int SpinMs = int.TryParse(Environment.GetEnvironmentVariable("SPIKEBENCH_SPIN_MS"), out var ms) ? ms : 0;

    private static (int w, int h) Size()
    {
        var s = Environment.GetEnvironmentVariable("SPIKEBENCH_SIZE")?.Split('x');
        return s is { Length: 2 } && int.TryParse(s[0], out int w) && int.TryParse(s[1], out int h) ? (w, h) : (540, 960);
    }

    private static List<(string, (double wall, double cpu))>? Round(string saveDir, string? shots)
    {
        clGameSession.mStart(new clLaunchOptions());
        Directory.CreateDirectory(saveDir);
        var result = new List<(string, (double wall, double cpu))>();
        try
        {
            var (w, h) = Size();
            using (var host = new WindowHost(new HostOptions { Scene = "Main", SaveDir = saveDir, Width = w, Height = h }, uncapped: true))
            {
                if (host.Failed) return null;
                host.LoadScene("Main");
                // The boot, the fly-over and the main screen's spring-in, until the screen waits for the player (the
                // first round then makes the artwork ahead).
                int boot = 0;
                while (boot < 400 && !(clMenuManager.instance?.pSubMenu is clSubMain main && main.mIsPlayLive())) { Timed(host, null); boot++; }
                var ahead = Timed(host, null);
                int aheadFrames = 1;
                while (!clArtAhead.mDone && aheadFrames < 200) { ahead = Max(ahead, Timed(host, null)); aheadFrames++; }
                result.Add(("main screen idle, making the next screens' artwork ahead", Max(ahead, Frames(host, 10))));
                Frames(host, Math.Max(0, 400 - boot - aheadFrames - 10));
                result.Add(("main screen at rest, 300 frames", Frames(host, 300)));

                var open = Timed(host, () =>
                {
                    clNotificationCenter.PostNotification(null, "NTF_BTN_SHOP");
                    if (SpinMs > 0) { long end = Stopwatch.GetTimestamp() + SpinMs * Stopwatch.Frequency / 1000; while (Stopwatch.GetTimestamp() < end) { } }
                });
                Shot(shots, "shop-opening");
                open = Max(open, Frames(host, 60));
                Shot(shots, "shop");
                open = Max(open, Frames(host, 60));
                result.Add(("opening the shop", open));
                var shop = clMenuManager.instance?.pSubMenu as clSubShop;
                var profile = clGameRefs.pProfileManager;
                if (shop == null || profile == null || shop.swipe == null)
                {
                    Console.Error.WriteLine("spike: the shop did not open");
                    return null;
                }
                profile.mAddShopTokens(1_000_000);
                (double, double) buy = default, select = default;
                foreach (int ball in Balls)
                {
                    shop.swipe.TravelToBlockIndex(ball);
                    Frames(host, 90);
                    buy = Max(buy, Max(Timed(host, shop.NTF_BTN_SHOP_ACTION), Frames(host, 10)));
                    if (ball == Balls[0]) Shot(shots, "shop-question");
                    select = Max(select, Max(Timed(host, shop.NTF_BTN_SHOP_ACTION), Frames(host, 10)));
                }
                result.Add(("buying a ball in the shop", buy));
                result.Add(("selecting a ball in the shop", select));

                var shot = Max(Timed(host, () => ScreenCapture.CaptureScreenshot(Path.Combine(saveDir, "spike.png"))), Frames(host, 10));
                result.Add(("saving a screenshot", shot));
            }

            var demo = Demo(saveDir);
            if (demo == null) return null;
            result.Add(("the demo course in play, 600 frames", demo.Value));
            return result;
        }
        finally
        {
            try { Directory.Delete(saveDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The demo course (the program's own scene without a level), past its first 120 frames.</summary>
    private static (double wall, double cpu)? Demo(string saveDir)
    {
        ComponentTypes.Register(typeof(Desktop.DemoFlipper).Assembly);
        clClassWideState.mResetAll();
        var (w, h) = Size();
        using var host = new WindowHost(new HostOptions { Scene = "Demo", SaveDir = saveDir, Width = w, Height = h }, uncapped: true);
        if (host.Failed) return null;
        host.LoadScene("Demo");
        Frames(host, 120);
        return Frames(host, 600);
    }

    /// <summary>The frame just drawn, saved as the window shows it (after the next frame).</summary>
    private static void Shot(string? dir, string name)
    {
        if (dir == null) return;
        Directory.CreateDirectory(dir);
        ScreenCapture.CaptureScreenshot(Path.Combine(dir, name + ".png"));
    }

    /// <summary>The slowest of n frames (wall and CPU each), in milliseconds.</summary>
    private static (double wall, double cpu) Frames(WindowHost host, int n)
    {
        (double wall, double cpu) worst = default;
        for (int i = 0; i < n; i++) worst = Max(worst, Timed(host, null));
        return worst;
    }

    private static (double, double) Max((double wall, double cpu) a, (double wall, double cpu) b) => (Math.Max(a.wall, b.wall), Math.Max(a.cpu, b.cpu));

    /// <summary>One frame, with an action first (as a hook of the frame would run it), in milliseconds.</summary>
    private static (double wall, double cpu) Timed(WindowHost host, Action? action)
    {
        long t0 = Stopwatch.GetTimestamp(), c0 = ThreadClock.Nanoseconds();
        action?.Invoke();
        host.Frame();
        return (Stopwatch.GetElapsedTime(t0).TotalMilliseconds, (ThreadClock.Nanoseconds() - c0) / 1e6);
    }
}
