using System.Diagnostics;
using Platform;
using Tests.Flow;

namespace Tests.Rendering;

/// <summary>The video player decodes with the ffmpeg program (apt-get install ffmpeg); these tests need it.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly TestHost _t;

    public VideoPlayerTests()
    {
        GameStateReset.All();
        _t = new TestHost();
        VideoPlayer.ResetReports();
    }

    public void Dispose()
    {
        VideoDecoder.BinaryFolder = null;
        _t.Dispose();
    }

    private static void RequireFfmpeg() =>
        Assert.True(VideoDecoder.IsInstalled(), "ffmpeg and ffprobe are needed: apt-get install ffmpeg");

    /// <summary>
    /// A 32x16 clip at 10 frames a second, 4 frames long: the top half red and the bottom half blue in the first two
    /// frames, green over blue in the last two.
    /// </summary>
    private string MakeClip()
    {
        RequireFfmpeg();
        string path = Path.Combine(_t.SaveDir, "clip.mp4");
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", "color=c=red:s=32x16:r=10:d=0.2",
            "-f", "lavfi", "-i", "color=c=lime:s=32x16:r=10:d=0.2",
            "-filter_complex", "[0][1]concat=n=2,drawbox=x=0:y=8:w=32:h=8:color=blue:t=fill",
            "-c:v", "libx264", "-pix_fmt", "yuv444p", "-qp", "0", "-an", path,
        }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, err);
        return path;
    }

    private VideoPlayer NewPlayer(string url, Texture2D? still = null)
    {
        var go = new GameObject("Video");
        var sr = go.AddComponent<SpriteRenderer>();
        if (still != null) sr.texture = still;
        sr.size = new System.Numerics.Vector2(3, 1.5f);
        var vp = go.AddComponent<VideoPlayer>();
        vp.url = url;
        return vp;
    }

    // Headless frames run faster than real time: each waits until the decoder has the next picture ready, as it
    // has in a real-time frame.
    private void StepPaced(VideoPlayer vp, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            while (!vp.isFrameReady && Stopwatch.GetElapsedTime(start).TotalSeconds < 2) Thread.Sleep(1);
            _t.Step();
        }
    }

    private void StepUntil(Func<bool> cond, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!cond())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "not reached within " + seconds + " s");
            Thread.Sleep(2);
            _t.Step();
        }
    }

    private static (bool red, bool green, bool blue) Dominant(Color c) => (c.r > 0.6f && c.g < 0.4f, c.g > 0.6f && c.r < 0.4f, c.b > 0.6f && c.r < 0.4f && c.g < 0.4f);

    [FfmpegFact]
    public void A_clip_plays_into_the_renderers_texture_upright_at_its_own_frame_rate_and_loops()
    {
        var vp = NewPlayer(MakeClip());
        vp.Play();
        StepUntil(() => vp.frameCount > 0);
        var tex = vp.texture!;
        Assert.Equal((32, 16, 10.0), (tex.width, tex.height, vp.frameRate));
        var sr = vp.GetComponent<SpriteRenderer>()!;
        Assert.Same(tex, sr.texture);
        Assert.Equal(new System.Numerics.Vector2(3, 1.5f), sr.size); // the quad keeps its size
        // Rows run bottom-up: the clip's bottom half (blue) is row 0.
        Assert.Equal((false, false, true), Dominant(tex.GetPixel(16, 2)));
        Assert.Equal((true, false, false), Dominant(tex.GetPixel(16, 13)));

        // One second at 60 frames a second shows about ten pictures: more than the clip holds, so it looped, and
        // the top half has been green and red again.
        StepPaced(vp, 6);
        int start = vp.frameCount;
        bool sawGreen = false, redAgain = false;
        for (int i = 0; i < 60; i++)
        {
            StepPaced(vp, 1);
            var top = Dominant(tex.GetPixel(16, 13));
            sawGreen |= top.green;
            redAgain |= sawGreen && top.red;
        }
        Assert.InRange(vp.frameCount - start, 9, 11);
        Assert.True(sawGreen && redAgain, "the clip did not loop");
        Assert.True(vp.isPlaying);
    }

    [Theory]
    [InlineData(320, 180, 320, 180)]
    [InlineData(3840, 2160, 640, 360)]   // a huge video from the network is decoded small
    [InlineData(1080, 1920, 360, 640)]
    [InlineData(100000, 2, 640, 2)]
    [InlineData(0, 480, 0, 0)]
    public void Videos_are_decoded_at_their_own_size_scaled_down_to_fit_640(int w, int h, int fw, int fh) =>
        Assert.Equal((fw, fh), VideoDecoder.FitSize(w, h));

    [Fact]
    public void Without_ffmpeg_the_still_stays_and_the_log_says_so_once()
    {
        VideoDecoder.BinaryFolder = _t.SaveDir; // holds no ffmpeg
        var still = new Texture2D(4, 4) { name = "Still" };
        var vp = NewPlayer(Path.Combine(_t.SaveDir, "any.mp4"), still);
        vp.Play();
        _t.Step(3);
        vp.Play();
        NewPlayer("other.mp4", still).Play();
        _t.Step(3);
        Assert.Equal(1, _t.Log.Count("VideoPlayer: ffmpeg is not installed"));
        Assert.False(vp.isPlaying);
        Assert.Equal("ffmpeg is not installed", vp.error);
        Assert.Same(still, vp.GetComponent<SpriteRenderer>()!.texture);
    }

    [FfmpegTheory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void A_file_that_is_not_a_video_is_logged_and_leaves_the_still(string kind)
    {
        RequireFfmpeg();
        string path = Path.Combine(_t.SaveDir, "video.mp4");
        if (kind == "garbage") File.WriteAllBytes(path, new byte[] { 0, 0, 0, 24, 102, 116, 121, 112, 1, 2, 3 });
        var still = new Texture2D(4, 4);
        var vp = NewPlayer(path, still);
        vp.Play();
        StepUntil(() => vp.error != null);
        Assert.True(_t.Log.Contains("VideoPlayer: cannot play " + path + ": "));
        Assert.False(vp.isPlaying);
        Assert.Same(still, vp.GetComponent<SpriteRenderer>()!.texture);
    }
}
