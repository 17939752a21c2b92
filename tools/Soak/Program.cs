using System.Diagnostics;
using Game;
using Platform;
using static Game.clGameManager;

namespace Soak;

/// <summary>
/// Plays many runs headless in one process as fast as a player could end them (a retry, now and then a loss by
/// a bomb), switching the shop's ball on the way, and prints the process's resident memory and the notification
/// center's observers as it goes. After the warm-up both must stay flat: the observers exactly, the memory within
/// a margin; the exit code says whether they did. The default switch every 4 game overs wears every ball
/// within the warm-up, so the looks' shared materials, made once each, are all made by then.
///   dotnet run -c Release --project tools/Soak -- [GAME_OVERS] [SWITCH_EVERY]
/// The second mode plays one video headless for a while, the long form of the hostile video cases (a video whose
/// frames never come, a process killed while ffmpeg runs):
///   dotnet run -c Release --project tools/Soak -- video FILE [SECONDS] [FIRST_FRAME_TIMEOUT_SECONDS]
/// </summary>
public static class Program
{
    private const int WarmUp = 500;
    private const double RssMarginMb = 10;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "video") return VideoSoak.Run(args[1..]);
        int gameOvers = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(WarmUp + 1, n) : 2000;
        int switchEvery = args.Length > 1 && int.TryParse(args[1], out var s) ? Math.Max(1, s) : 100;
        GameAssembly.Install();
        Platform.Debug.ClearSinks();
        string save = Path.Combine(Path.GetTempPath(), "tf-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        try { return Run(save, gameOvers, switchEvery); }
        finally { try { Directory.Delete(save, true); } catch (IOException) { } }
    }

    private static int Run(string save, int gameOvers, int switchEvery)
    {
        clClassWideState.mResetAll();
        clGameManager.DEBUG_AutoPlay = true;
        using var host = new HeadlessHost(new HostOptions { SaveDir = save });
        host.LoadScene("Main");
        var sw = Stopwatch.StartNew();
        double rssMin = double.MaxValue, rssMax = 0, heapMin = double.MaxValue, heapMax = 0;
        int observersMin = int.MaxValue, observersMax = 0, switches = 0, ball = 0;
        long frames = 0;
        Console.WriteLine($"{"game overs",10} {"RSS MB",8} {"heap MB",8} {"observers",9} {"behaviours",10} {"balls switched",14} {"s",7}");
        for (int i = 1; i <= gameOvers; i++)
        {
            // Half-way between two samples, so each sample sees what the runs since the last switch left behind.
            if (i <= 100 ? i % 4 == 0 : i % switchEvery == switchEvery / 2) { ball = ball % 24 + 1; SwitchBall(ball); switches++; }
            long? f = PlayOne(host, i);
            if (f == null) { Console.WriteLine($"game over {i}: the flow stopped (see the state above)"); return 2; }
            frames += f.Value;
            // The observers are counted after every game over, the memory (after a full collection) every 100th.
            int count = clNotificationCenter.Instance.pNotifications.Values.Sum(l => l.Count);
            if (i > WarmUp) { observersMin = Math.Min(observersMin, count); observersMax = Math.Max(observersMax, count); }
            if (i % 100 != 0) continue;
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            double rss = Process.GetCurrentProcess().WorkingSet64 / 1e6;
            double heap = GC.GetTotalMemory(false) / 1e6;
            Console.WriteLine($"{i,10} {rss,8:0.0} {heap,8:0.0} {count,9} {World.Current.Behaviours.Count,10} {switches,14} {sw.Elapsed.TotalSeconds,7:0.0}");
            if (i < WarmUp) continue;
            heapMin = Math.Min(heapMin, heap); heapMax = Math.Max(heapMax, heap);
            rssMin = Math.Min(rssMin, rss); rssMax = Math.Max(rssMax, rss);
        }
        bool obsFlat = observersMin == observersMax;
        bool rssFlat = rssMax - rssMin <= RssMarginMb;
        Console.WriteLine($"{gameOvers} game overs in {sw.Elapsed.TotalSeconds:0.0} s ({frames} frames), the ball switched {switches} times");
        Console.WriteLine($"after the warm-up of {WarmUp}: RSS {rssMin:0.0}-{rssMax:0.0} MB (spread {rssMax - rssMin:0.0} MB, allowed {RssMarginMb:0} MB): {(rssFlat ? "flat" : "GROWING")}");
        Console.WriteLine($"after the warm-up of {WarmUp}: managed heap {heapMin:0.0}-{heapMax:0.0} MB");
        Console.WriteLine($"after the warm-up of {WarmUp}: observers after each game over {observersMin}-{observersMax}: {(obsFlat ? "flat" : "GROWING")}");
        return obsFlat && rssFlat ? 0 : 1;
    }

    private static int _tick;

    /// <summary>One run from the main menu to the next engine behind the black screen; its frames, or null when stuck.</summary>
    private static long? PlayOne(HeadlessHost host, int i)
    {
        long start = 0;
        if (!Until(host, () => clGameRefs.pGameManager is { pPrgCtrl: enPrgCtrl.Play } && clEngine.gameIsLive, 3000, ref start)) return null;
        var gm = clGameRefs.pGameManager!;
        var engine = clGameRefs.pEngine!.pScript!;
        bool bomb = i % 7 == 0;
        // A loss by a bomb never comes third in a row, so the skip offer does not wait for an answer.
        if (bomb) clMaestro.levelRepeatCount = 0;
        if (!Until(host, () =>
        {
            if (engine && ++_tick % 4 == 0)
            {
                var j = engine.jumper!;
                if (j.currentState == clJumper.ePlayerState.FLYING && !j.willDie)
                {
                    if (bomb) j.NotifyEnemyOfContact_Explode();
                    else clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
                }
            }
            return gm.pPrgCtrl == enPrgCtrl.Reset;
        }, 3000, ref start)) return null;
        if (!Until(host, () => gm.pResetGame == enResetGame.Idle, 600, ref start)) return null;
        return start;
    }

    private static bool Until(HeadlessHost host, Func<bool> cond, int maxFrames, ref long frames)
    {
        for (int k = 0; !cond(); k++)
        {
            if (k >= maxFrames)
            {
                var gm = clGameRefs.pGameManager;
                Console.WriteLine(gm ? $"stuck in {gm!.pPrgCtrl}/{gm.pMainMenu}/{gm.pResetGame}" : "stuck before the flow manager exists");
                return false;
            }
            host.Step();
            frames++;
        }
        return true;
    }

    /// <summary>Buys (when needed) and selects a ball as the shop does, which tells the piece waiting at the start.</summary>
    private static void SwitchBall(int index)
    {
        var profile = clGameRefs.pProfileManager!;
        if (!profile.mIsProductOwned(index))
        {
            profile.mAddShopTokens(1000);
            profile.mBuyProduct(index, 1000);
        }
        profile.mSelectProduct(index);
        clNotificationCenter.PostNotification(null, clPlayerLook.cNTF_SHOP_BALL_SELECTED);
    }
}
