using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Soak;

/// <summary>
/// Plays one video headless in a scene of its own for a number of seconds of real time and prints, once a second,
/// what the player has shown; then exits. Used to check that the decoder's programs end with the process however
/// it ends, and that a video that never yields a picture is given up.
/// </summary>
public static class VideoSoak
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: video FILE [SECONDS] [FIRST_FRAME_TIMEOUT_SECONDS]");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        double seconds = args.Length > 1 && double.TryParse(args[1], inv, out var s) ? s : 30;
        if (args.Length > 2 && double.TryParse(args[2], inv, out var t)) VideoDecoder.FirstFrameTimeout = TimeSpan.FromSeconds(t);
        string save = Path.Combine(Path.GetTempPath(), "tf-soak-video-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        try
        {
            using var host = new HeadlessHost(new HostOptions { SaveDir = save });
            var go = new GameObject("Video");
            go.AddComponent<SpriteRenderer>();
            var vp = go.AddComponent<VideoPlayer>();
            vp.url = args[0];
            vp.Play();
            Console.WriteLine($"playing {args[0]} for {seconds} s (children die with this process: {ChildProcess.DiesWithParent})");
            var sw = Stopwatch.StartNew();
            double next = 1;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                Thread.Sleep(16);
                if (sw.Elapsed.TotalSeconds < next) continue;
                next += 1;
                Console.WriteLine($"{sw.Elapsed.TotalSeconds:0} s: {vp.frameCount} pictures, {(vp.isPlaying ? "playing" : "stopped")}{(vp.error != null ? ", " + vp.error : "")}");
            }
            return vp.error == null ? 0 : 1;
        }
        finally { try { Directory.Delete(save, true); } catch (IOException) { } }
    }
}
