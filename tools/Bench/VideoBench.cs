using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// The video player once a clip is playing: garbage per frame on the frame thread (the decoding runs on its own
/// thread), the time a frame spends taking a picture into the texture, and how fast the ffmpeg program decodes
/// ahead of playback. Plays the news server's clips headless; needs ffmpeg.
/// </summary>
public static class VideoBench
{
    public static int Run(string[] args)
    {
        if (!VideoDecoder.IsInstalled())
        {
            Console.WriteLine("ffmpeg and ffprobe are not installed (apt-get install ffmpeg)");
            return 1;
        }
        string media = Path.Combine(Path.GetDirectoryName(Application.dataPath)!, "src", "Server", "NewsSeed", "media");
        foreach (var clip in Directory.GetFiles(media, "*.mp4").Order()) Measure(clip);
        return 0;
    }

    private static void Measure(string clip)
    {
        string save = Path.Combine(Path.GetTempPath(), "tf-bench-video-" + Environment.ProcessId);
        Directory.CreateDirectory(save);
        try
        {
            using var host = new HeadlessHost(new HostOptions { SaveDir = save });
            var go = new GameObject("Video");
            go.AddComponent<SpriteRenderer>();
            var vp = go.AddComponent<VideoPlayer>();
            vp.url = clip;
            var decode = Stopwatch.StartNew();
            vp.Play();
            // Frames run as fast as the decoder hands out pictures: its throughput, past its start-up.
            while (vp.frameCount < 2 && decode.Elapsed.TotalSeconds < 10) { Thread.Sleep(1); host.Step(); }
            int pictures = 0;
            decode.Restart();
            while (pictures < 120 && decode.Elapsed.TotalSeconds < 20)
            {
                if (vp.isFrameReady) { host.Step(); host.Step(); host.Step(); host.Step(); pictures++; }
                else Thread.Sleep(0);
            }
            double fps = pictures / decode.Elapsed.TotalSeconds;

            // Steady playback, each frame paced on a ready picture as a real-time frame would be.
            for (int i = 0; i < 60; i++) Paced(host, vp);
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int shown = vp.frameCount;
            long ticks = 0;
            const int frames = 600;
            for (int i = 0; i < frames; i++) ticks += Paced(host, vp);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{Path.GetFileName(clip)} {vp.texture?.width}x{vp.texture?.height} at {vp.frameRate:0.#} fps: " +
                $"{bytes / (double)frames:0.0} bytes/frame on the frame thread, {TimeSpan.FromTicks(ticks / frames).TotalMilliseconds * 1000:0.0} us/frame, " +
                $"{vp.frameCount - shown} pictures in {frames} frames, decoded ahead at {fps:0} pictures/s");
        }
        finally { try { Directory.Delete(save, true); } catch (IOException) { } }
    }

    private static long Paced(HeadlessHost host, VideoPlayer vp)
    {
        long start = Stopwatch.GetTimestamp();
        while (!vp.isFrameReady && Stopwatch.GetElapsedTime(start).TotalSeconds < 1) Thread.Sleep(0);
        long t = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t).Ticks;
    }
}
