using Game;
using Platform;

namespace Bench;

/// <summary>
/// Garbage and time per frame of the flow's steady states: the whole game waiting on the main menu (on the
/// desktop, and on an emulated phone with its banner), and the flow's own per-frame work in isolation (a fade
/// running, managed sounds requested every frame, the sound pool busy). Each runs untimed sessions that dwell in
/// the steady state until the JIT has finished tiering, then several timed sessions; the time is the median of
/// the sessions with their spread, the bytes per live frame the most any session allocated, and the bytes of the
/// whole session (boot, menus, the live frames) on a line
/// of their own. Arguments: sessions (default 5).
/// </summary>
public static class FlowBench
{
    private record struct Sample(double usPerFrame, double bytesPerFrame, long sessionBytes);

    private static Sample _last;

    public static int Run(string[] args)
    {
        int sessions = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 5;
        GameAssembly.Install();
        string save = Path.Combine(Path.GetTempPath(), "tf-bench-flow-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        int rc = 0;
        try
        {
            rc |= Sessions("whole game on the main menu", sessions, () => MenuWait(save));
            rc |= Sessions("whole game on the main menu, emulated phone with its banner", sessions, () => MenuWaitOnPhone(save));
            rc |= Sessions("fader + managed sounds + sound pool", sessions, () => FlowOnly(save));
        }
        finally { try { Directory.Delete(save, true); } catch (IOException) { } }
        return rc;
    }

    private static int Sessions(string label, int sessions, Func<bool> session)
    {
        // Untimed sessions that dwell long in the steady state, so its code is hot enough for the JIT's top tier.
        bool ok = true;
        _settle = WarmFrames;
        int passes = JitWarmup.UntilSettled(() => ok &= session());
        _settle = SettleFrames;
        if (!ok) return 1;
        var samples = new List<Sample>();
        for (int i = 0; i < sessions; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            if (!session()) return 1;
            samples.Add(_last with { sessionBytes = GC.GetAllocatedBytesForCurrentThread() - b0 });
        }
        var us = BenchTable.Spread(samples.Select(s => s.usPerFrame));
        double bytes = samples.Max(s => s.bytesPerFrame);
        var whole = BenchTable.Spread(samples.Select(s => (double)s.sessionBytes));
        Console.WriteLine($"{label}: {us.median:0.0} us/frame median of {sessions} sessions ({us.min:0.0}-{us.max:0.0}) over {Frames} frames each, after {passes} untimed sessions of {WarmFrames} frames");
        Console.WriteLine($"{label}: live frames {bytes:0.0} bytes/frame (the most of any session)");
        Console.WriteLine($"{label}: whole session {whole.median / 1e6:0.00} MB (boot, menus and the live frames)");
        BenchTable.Report("flow", label + ": time per frame", $"{us.median:0.0} us ({us.min:0.0}-{us.max:0.0})");
        BenchTable.Report("flow", label + ": live frames, bytes per frame", $"{bytes:0.0}", "0", bytes == 0);
        BenchTable.Report("flow", label + ": whole session, bytes", $"{whole.median / 1e6:0.00} MB");
        return 0;
    }

    private const int Frames = 600, SettleFrames = 120, WarmFrames = 6000;
    /// <summary>Frames run in the steady state before the measured ones.</summary>
    private static int _settle = SettleFrames;

    private static bool MenuWait(string save)
    {
        using var host = new HeadlessHost(new HostOptions { SaveDir = save });
        host.LoadScene("Main");
        if (!host.RunUntil(() => clGameRefs.pGameManager is { } gm && gm.mIsWaitingOnMainMenu(), 3000))
        {
            Console.WriteLine("main menu: never reached (no engine reported ready)");
            return false;
        }
        host.Run(_settle);
        Measure(host, Frames);
        clClassWideState.mResetAll();
        return true;
    }

    // The same on an emulated Android phone in Portugal: the consent form answered by a tap, the banner up.
    private static bool MenuWaitOnPhone(string save)
    {
        clEmulatedPhone.mTrySetLocale("pt_PT");
        clEmulatedPhone.mInstall();
        bool pressed = false;
        var options = new HostOptions { SaveDir = save, Platform = RuntimePlatform.Android, Width = 1080, Height = 2340 };
        options.Script = _ =>
        {
            if (clGameRefs.pAdManager?.pSdk is not clEmulatedAdSdk sdk || (sdk.pForm != clEmulatedAdSdk.enForm.Showing && !pressed)) return null;
            var f = new InputFrame { mousePosition = clEmulatedAdSdk.mTapPoint(clEmulatedAdArt.enButton.Accept) };
            f.mouseButtons[0] = pressed = !pressed;
            return f;
        };
        using var host = new HeadlessHost(options);
        host.LoadScene("Main");
        if (!host.RunUntil(() => clGameRefs.pGameManager is { } gm && gm.mIsWaitingOnMainMenu()
            && clGameRefs.pAdManager?.pSdk is clEmulatedAdSdk { pBannerShowing: true }, 3000))
        {
            Console.WriteLine("main menu on a phone: never reached with the banner up");
            clGameRefs.mClearForTests();
            clEmulatedPhone.mReset();
            Application.platform = RuntimePlatform.Desktop;
            return false;
        }
        host.Run(_settle);
        Measure(host, Frames);
        clGameRefs.mClearForTests();
        clEmulatedPhone.mReset();
        Application.platform = RuntimePlatform.Desktop;
        return true;
    }

    private static bool FlowOnly(string save)
    {
        using var host = new HeadlessHost(new HostOptions { SaveDir = save });
        var tmpl = Template.FromJson("{ \"name\": \"SoundManager\", \"components\": [ { \"type\": \"clSoundManager\" }"
            + string.Concat(Enumerable.Repeat(", { \"type\": \"AudioSource\" }", 9)) + " ] }");
        var sm = Platform.Object.Instantiate(tmpl).GetComponent<clSoundManager>()!;
        while (!sm.mLoadAudio()) { }
        clGameRefs.pSoundManager = sm;
        new GameObject("GameFx").AddComponent<clGameFx>();
        new GameObject("GameManager").AddComponent<clGameManager>();
        host.Run(2);
        // A long fade, called every frame as the flow does, while managed sounds are asked for every frame.
        for (int i = 0; i < _settle; i++) { Drive(); host.Step(); }
        Measure(host, Frames, Drive);
        clClassWideState.mResetAll();
        return true;
    }

    private static void Drive()
    {
        clScreenFader.mFade(-10, Color.black, 0f, 1f, 1000f, false);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_HIT);
        clGameRefs.pSoundManager!.mPlaySound(clGameDefs.cSOUND_CLICK_TAP);
    }

    private static void Measure(HeadlessHost host, int frames, Action? eachFrame = null)
    {
        GC.Collect();
        // A timestamp, not a Stopwatch object, so the measuring itself allocates nothing inside the window.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) { eachFrame?.Invoke(); host.Step(); }
        double us = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _last = new Sample(us / frames, bytes / (double)frames, 0);
    }
}
