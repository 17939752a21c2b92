using System.Diagnostics;
using Platform;
using Tests.Flow;

namespace Tests.Rendering;

/// <summary>
/// The video decoder's programs under hostile conditions, with stand-ins for ffmpeg and ffprobe (small shell
/// scripts that record their arguments; the ffmpeg one never writes a picture): a save folder whose name holds
/// quotes and option-like words reaches the programs as one argument, a video with no picture is given up with
/// one line, and the decoder's ffmpeg ends with the process that started it, however that process ends.
/// </summary>
public sealed class VideoChildProcessTests : IDisposable
{
    private readonly TestHost _t;
    private readonly string _fakes;

    // What ffprobe says of a small clip: a video stream and the container.
    private const string cProbeJson = "{\"streams\":[{\"index\":0,\"codec_type\":\"video\",\"codec_name\":\"h264\",\"width\":32,\"height\":16,"
        + "\"avg_frame_rate\":\"10/1\",\"r_frame_rate\":\"10/1\",\"duration\":\"1.000000\"}],"
        + "\"format\":{\"filename\":\"video.mp4\",\"nb_streams\":1,\"format_name\":\"mov,mp4\",\"duration\":\"1.000000\",\"bit_rate\":\"1000\"}}";

    public VideoChildProcessTests()
    {
        GameStateReset.All();
        _t = new TestHost();
        VideoPlayer.ResetReports();
        _fakes = Path.Combine(_t.SaveDir, "fake programs");
        Directory.CreateDirectory(_fakes);
        if (OperatingSystem.IsWindows()) return;
        // Each writes its arguments, one per line, beside itself; ffmpeg then waits for ever without a picture.
        Script("ffprobe", "printf '%s\\n' \"$@\" > \"$(dirname \"$0\")/ffprobe.args\"\nprintf '%s' '" + cProbeJson + "'\n");
        Script("ffmpeg", "printf '%s\\n' \"$@\" > \"$(dirname \"$0\")/ffmpeg.args\"\necho $$ > \"$(dirname \"$0\")/ffmpeg.pid\"\nexec sleep 600\n");
    }

    public void Dispose()
    {
        VideoDecoder.BinaryFolder = null;
        VideoDecoder.FirstFrameTimeout = TimeSpan.FromSeconds(5);
        if (File.Exists(PidFile) && int.TryParse(File.ReadAllText(PidFile).Trim(), out int pid))
            try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { } catch (InvalidOperationException) { }
        _t.Dispose();
    }

    private string PidFile => Path.Combine(_fakes, "ffmpeg.pid");

    private void Script(string name, string body)
    {
        string path = Path.Combine(_fakes, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A "video" in a folder whose name a joined command line would split into options of its own.</summary>
    private string HostileVideo()
    {
        string dir = Path.Combine(_t.SaveDir, "a \"quoted\" folder -f null -y $(touch pwned)");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "-i video.mp4");
        File.WriteAllBytes(path, new byte[64]);
        return path;
    }

    private static bool Gone(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            // A zombie has ended; only its parent's bookkeeping is left.
            string stat = File.Exists($"/proc/{pid}/stat") ? File.ReadAllText($"/proc/{pid}/stat") : "";
            return p.HasExited || stat.Contains(") Z ", StringComparison.Ordinal);
        }
        catch (ArgumentException) { return true; }
        catch (IOException) { return true; }
    }

    private static bool WaitFor(Func<bool> cond, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!cond())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    [Fact]
    public void A_hostile_folder_name_reaches_the_programs_as_one_argument_and_a_video_without_a_picture_is_given_up_once()
    {
        if (OperatingSystem.IsWindows()) return; // the stand-ins are shell scripts
        VideoDecoder.BinaryFolder = _fakes;
        VideoDecoder.FirstFrameTimeout = TimeSpan.FromSeconds(0.5);
        string video = HostileVideo();
        var go = new GameObject("Video");
        go.AddComponent<SpriteRenderer>();
        var vp = go.AddComponent<VideoPlayer>();
        vp.url = video;
        vp.Play();
        var sw = Stopwatch.StartNew();
        while (vp.error == null)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 10, "the video was never given up");
            Thread.Sleep(5);
            _t.Step();
        }
        _t.Step(30);

        string input = "file:" + Path.GetFullPath(video);
        foreach (var program in new[] { "ffprobe", "ffmpeg" })
        {
            var args = File.ReadAllLines(Path.Combine(_fakes, program + ".args"));
            Assert.Equal(1, args.Count(a => a == input));
            Assert.DoesNotContain(args, a => a.Contains("pwned", StringComparison.Ordinal) && a != input);
        }
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(video)!, "pwned")));
        Assert.Equal(1, _t.Log.Lines.Count(l => l.StartsWith("VideoPlayer: cannot play", StringComparison.Ordinal)));
        Assert.Contains("no picture within 0.5 s; given up", vp.error);
        Assert.False(vp.isPlaying);
        int pid = int.Parse(File.ReadAllText(PidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(WaitFor(() => Gone(pid), 3), "the stalled ffmpeg was not ended");
    }

    [Theory]
    [InlineData("KILL")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void The_decoders_ffmpeg_ends_with_the_process_that_started_it(string signal)
    {
        if (!ChildProcess.DiesWithParent) return; // Linux with setpriv only
        string video = Path.Combine(_t.SaveDir, "video.mp4");
        File.WriteAllBytes(video, new byte[64]);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // A long first-picture limit, so only the end of the process can end the stalled ffmpeg.
        foreach (var a in new[] { typeof(Soak.VideoSoak).Assembly.Location, "video", video, "60", "600" }) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = _fakes + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(() => File.Exists(PidFile) && File.ReadAllText(PidFile).Trim().Length > 0, 30), "ffmpeg never started");
            int pid = int.Parse(File.ReadAllText(PidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.False(Gone(pid));
            using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) } })!)
                kill.WaitForExit();
            Assert.True(game.WaitForExit(10_000), "the process did not end on SIG" + signal);
            Assert.True(WaitFor(() => Gone(pid), 5), "ffmpeg outlived the process after SIG" + signal);
        }
        finally { if (!game.HasExited) game.Kill(true); }
    }
}
