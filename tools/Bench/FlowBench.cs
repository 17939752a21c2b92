using Game;
using Platform;

namespace Bench;

/// <summary>
/// Garbage per frame of the flow's steady states: the whole game waiting on the main menu, and the flow's own
/// per-frame work in isolation (a fade running, managed sounds requested every frame, the sound pool busy).
/// </summary>
public static class FlowBench
{
    public static int Run(string[] args)
    {
        GameAssembly.Install();
        string save = Path.Combine(Path.GetTempPath(), "tf-bench-flow-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        try
        {
            MenuWait(save);
            MenuWaitOnPhone(save);
            FlowOnly(save);
        }
        finally { try { Directory.Delete(save, true); } catch (IOException) { } }
        return 0;
    }

    private static void MenuWait(string save)
    {
        using var host = new HeadlessHost(new HostOptions { SaveDir = save });
        host.LoadScene("Main");
        if (!host.RunUntil(() => clGameRefs.pGameManager is { } gm && gm.mIsWaitingOnMainMenu(), 3000))
        {
            Console.WriteLine("main menu: never reached (no engine reported ready)");
            return;
        }
        host.Run(120);
        Measure("whole game on the main menu", host, 600);
        clClassWideState.mResetAll();
    }

    // The same on an emulated Android phone in Portugal: the consent form answered by a tap, the banner up.
    private static void MenuWaitOnPhone(string save)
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
            return;
        }
        host.Run(120);
        Measure("whole game on the main menu, emulated phone with its banner", host, 600);
        clGameRefs.mClearForTests();
        clEmulatedPhone.mReset();
        Application.platform = RuntimePlatform.Desktop;
    }

    private static void FlowOnly(string save)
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
        for (int i = 0; i < 60; i++) { Drive(); host.Step(); }
        Measure("fader + managed sounds + sound pool", host, 600, Drive);
        clClassWideState.mResetAll();
    }

    private static void Drive()
    {
        clScreenFader.mFade(-10, Color.black, 0f, 1f, 1000f, false);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_COIN);
        clGameFx.PlayManagedSound(clGameFx.cMANAGED_SOUND_ENEMY_HIT);
        clGameRefs.pSoundManager!.mPlaySound(clGameDefs.cSOUND_CLICK_TAP);
    }

    private static void Measure(string label, HeadlessHost host, int frames, Action? eachFrame = null)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { eachFrame?.Invoke(); host.Step(); }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {bytes / (double)frames:0.0} bytes/frame, {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame over {frames} frames");
    }
}
