using Game;
using Platform;

namespace Bench;

/// <summary>
/// The emulated phone's advertising drawn in the window: the consent form over the fly-over, then the banner
/// under the main screen. Managed bytes and time per frame for each. Run under a display (xvfb-run -a):
/// dotnet run -c Release --project tools/Bench -- ads [frames]
/// </summary>
public static class AdsBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        GameAssembly.Install();
        string save = Path.Combine(Path.GetTempPath(), "tf-bench-ads-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        try
        {
            clEmulatedPhone.mTrySetLocale("pt_PT");
            clEmulatedPhone.mInstall();
            using var host = new WindowHost(new HostOptions { SaveDir = save, Platform = RuntimePlatform.Android, Width = 540, Height = 960 }, uncapped: true);
            if (host.Failed) return 1;
            host.LoadScene("Main");
            clEmulatedAdSdk? Sdk() => clGameRefs.pAdManager?.pSdk as clEmulatedAdSdk;
            for (int i = 0; i < 600 && Sdk()?.pForm != clEmulatedAdSdk.enForm.Showing; i++) host.Frame();
            if (Sdk()?.pForm != clEmulatedAdSdk.enForm.Showing) { Console.WriteLine("the consent form never showed"); return 1; }
            for (int i = 0; i < 60; i++) host.Frame();
            Measure("consent form over the fly-over", host, frames);
            // Accepted by a tap; then the banner loads and stays.
            var at = clEmulatedAdSdk.mTapPoint(clEmulatedAdArt.enButton.Accept);
            host.InputFilter = (int n, ref float dt, ref InputFrame? input) =>
            {
                var tap = new InputFrame { mousePosition = at };
                tap.mouseButtons[0] = Sdk()?.pForm == clEmulatedAdSdk.enForm.Showing && n % 2 == 0;
                input = tap;
            };
            for (int i = 0; i < 600 && !(Sdk()?.pBannerShowing ?? false); i++) host.Frame();
            host.InputFilter = null;
            for (int i = 0; i < 120; i++) host.Frame();
            Measure("banner over the main screen", host, frames);
        }
        finally
        {
            clEmulatedPhone.mReset();
            try { Directory.Delete(save, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Measure(string label, WindowHost host, int frames)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {bytes / (double)frames:0.0} bytes/frame, {sw.Elapsed.TotalMilliseconds / frames:0.00} ms/frame over {frames} frames");
    }
}
