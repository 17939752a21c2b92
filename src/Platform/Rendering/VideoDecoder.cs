using System.Diagnostics;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Decodes a video file into raw RGBA frames (bottom row first, as textures hold them) with the ffmpeg program:
/// ffprobe gives the size and frame rate, then ffmpeg pipes the frames out. The program is used rather than
/// bindings to its libraries because the bindings served expect a newer FFmpeg than the one Linux distributions
/// ship. Both are started through <see cref="ChildProcess"/>: each argument on its own (a path is never parsed as
/// options) and, on Linux, ended by the kernel when the game ends however it ends. A video that yields no picture
/// within <see cref="FirstFrameTimeout"/> is given up and its program ended. Decoding runs on its own thread, a
/// few frames ahead, into a fixed ring of buffers allocated once; the frame thread copies the oldest ready frame out.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    public enum eState { Preparing = 0, Decoding = 1, Ended = 2, Failed = 3 }

    /// <summary>Largest width or height decoded; bigger videos are scaled down to fit (a tile never needs more).</summary>
    public const int cMAX_SIDE = 640;
    private const int cSLOTS = 3;
    /// <summary>The longest an error text from the program is kept.</summary>
    private const int cMAX_ERROR = 300;

    /// <summary>Folder holding ffmpeg and ffprobe; null searches the PATH. Tests point it elsewhere.</summary>
    public static string? BinaryFolder { get; set; }

    /// <summary>From the start to the first decoded picture at most; a video that takes longer is given up.</summary>
    public static TimeSpan FirstFrameTimeout { get; set; } = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource _cts = new();
    private readonly SemaphoreSlim _free = new(cSLOTS, cSLOTS);
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly object _gate = new();
    private byte[][] _slots = Array.Empty<byte[]>();
    private int _readIdx, _writeIdx, _filled;
    private volatile eState _state;
    private Process? _probe, _ffmpeg;

    public eState state => _state;
    /// <summary>Why decoding failed, when it did.</summary>
    public string? error { get; private set; }
    public int width { get; private set; }
    public int height { get; private set; }
    public double frameRate { get; private set; }
    public int frameBytes => width * height * 4;

    public VideoDecoder(string path, bool loop)
    {
        var ct = _cts.Token;
        Task.Run(() => RunAsync(path, loop, ct), ct);
    }

    /// <summary>True when both ffmpeg and ffprobe can be found.</summary>
    public static bool IsInstalled() => ChildProcess.Find("ffmpeg", BinaryFolder) != null && ChildProcess.Find("ffprobe", BinaryFolder) != null;

    /// <summary>The input as ffmpeg should read it: a local file, whatever its name looks like ("-x", "http:...").</summary>
    public static string InputArgument(string path) => "file:" + Path.GetFullPath(path);

    /// <summary>ffprobe's arguments for the first video stream's size and frame rates, as JSON.</summary>
    public static string[] ProbeArguments(string path) =>
    [
        "-v", "error", "-select_streams", "v:0",
        "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate", "-of", "json", InputArgument(path),
    ];

    /// <summary>ffmpeg's arguments: the video only, scaled and flipped, as raw RGBA frames on its standard output.</summary>
    public static string[] DecodeArguments(string path, bool loop, int w, int h)
    {
        var a = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin" };
        if (loop) a.AddRange(["-stream_loop", "-1"]);
        a.AddRange(["-i", InputArgument(path), "-an", "-sn", "-vf", $"scale={w}:{h},vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        return a.ToArray();
    }

    private async Task RunAsync(string path, bool loop, CancellationToken ct)
    {
        try
        {
            // A FIFO or a device would block the programs on open: only a regular file is a video.
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing) throw new FileNotFoundException("no video file at " + path);
            if (kind != FileKind.Regular) throw new InvalidDataException("not a regular file");
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
            deadline.CancelAfter(FirstFrameTimeout);
            var (vw, vh, fps) = await ProbeAsync(path, deadline.Token).ConfigureAwait(false);
            (int w, int h) = FitSize(vw, vh);
            if (w <= 0 || h <= 0) throw new InvalidDataException("the video has no size");
            frameRate = fps > 0 && double.IsFinite(fps) ? Math.Clamp(fps, 1, 120) : 25;
            _slots = new byte[cSLOTS][];
            for (int i = 0; i < cSLOTS; i++) _slots[i] = new byte[w * h * 4];
            width = w;
            height = h;
            await DecodeAsync(path, loop, w, h, deadline, ct).ConfigureAwait(false);
        }
        catch (Exception) when (ct.IsCancellationRequested) { _state = eState.Ended; }
        catch (OperationCanceledException)
        {
            error = $"no picture within {FirstFrameTimeout.TotalSeconds:0.#} s; given up";
            _state = eState.Failed;
        }
        catch (Exception e)
        {
            error = e.Message;
            _state = eState.Failed;
        }
        finally
        {
            ChildProcess.Kill(_probe);
            ChildProcess.Kill(_ffmpeg);
        }
    }

    private async Task<(int w, int h, double fps)> ProbeAsync(string path, CancellationToken ct)
    {
        var psi = ChildProcess.StartInfo(ChildProcess.Find("ffprobe", BinaryFolder) ?? "ffprobe", ProbeArguments(path));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = _probe = ChildProcess.Start(psi);
        using var kill = ct.Register(() => ChildProcess.Kill(p));
        var err = p.StandardError.ReadToEndAsync(ct);
        string json = await p.StandardOutput.ReadToEndAsync(ct).ConfigureAwait(false);
        await p.WaitForExitAsync(ct).ConfigureAwait(false);
        if (p.ExitCode != 0) throw new InvalidDataException(Cut("ffprobe: " + (await err.ConfigureAwait(false)).Trim()));
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
            throw new InvalidDataException("the file holds no video stream");
        var v = streams[0];
        int w = v.TryGetProperty("width", out var jw) && jw.TryGetInt32(out var iw) ? iw : 0;
        int h = v.TryGetProperty("height", out var jh) && jh.TryGetInt32(out var ih) ? ih : 0;
        double fps = Rate(v, "avg_frame_rate");
        if (!(fps > 0)) fps = Rate(v, "r_frame_rate");
        return (w, h, fps);
    }

    // "30000/1001" or "25/1"; "0/0" when unknown.
    private static double Rate(JsonElement v, string name)
    {
        if (!v.TryGetProperty(name, out var r) || r.ValueKind != JsonValueKind.String) return 0;
        var parts = r.GetString()!.Split('/');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && double.TryParse(parts[0], inv, out var a) && double.TryParse(parts[1], inv, out var b) && b > 0) return a / b;
        return parts.Length == 1 && double.TryParse(parts[0], inv, out var c) ? c : 0;
    }

    private async Task DecodeAsync(string path, bool loop, int w, int h, CancellationTokenSource deadline, CancellationToken ct)
    {
        var psi = ChildProcess.StartInfo(ChildProcess.Find("ffmpeg", BinaryFolder) ?? "ffmpeg", DecodeArguments(path, loop, w, h));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = _ffmpeg = ChildProcess.Start(psi);
        using var kill = ct.Register(() => ChildProcess.Kill(p));
        _state = eState.Decoding;
        var err = p.StandardError.ReadToEndAsync(CancellationToken.None);
        // A dedicated thread reads the pipe with blocking calls, so a steady stream allocates nothing per frame.
        var reader = Task.Factory.StartNew(() => ReadFrames(p.StandardOutput.BaseStream, ct), ct,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // The first picture must come before the deadline; after it the video plays for as long as it lasts.
        var first = await Task.WhenAny(_firstFrame.Task, reader, Task.Delay(Timeout.Infinite, deadline.Token)).ConfigureAwait(false);
        if (first != _firstFrame.Task && first != reader)
        {
            ChildProcess.Kill(p);
            ct.ThrowIfCancellationRequested();
            throw new OperationCanceledException();
        }
        await reader.ConfigureAwait(false);
        await p.WaitForExitAsync(ct).ConfigureAwait(false);
        if (p.ExitCode != 0) throw new InvalidDataException(Cut("ffmpeg exited with code " + p.ExitCode + ": " + (await err.ConfigureAwait(false)).Trim()));
        _state = eState.Ended;
    }

    private static string Cut(string s) => s.Length <= cMAX_ERROR ? s : s[..cMAX_ERROR] + "…";

    /// <summary>The decoded size: the video's own, scaled down to fit <see cref="cMAX_SIDE"/>, kept even.</summary>
    public static (int w, int h) FitSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return (0, 0);
        double k = Math.Min(1.0, (double)cMAX_SIDE / Math.Max(w, h));
        int fw = Math.Max(2, (int)Math.Round(w * k / 2) * 2), fh = Math.Max(2, (int)Math.Round(h * k / 2) * 2);
        return (fw, fh);
    }

    private void ReadFrames(Stream s, CancellationToken ct)
    {
        int n = frameBytes;
        while (!ct.IsCancellationRequested)
        {
            _free.Wait(ct);
            var slot = _slots[_writeIdx];
            if (s.ReadAtLeast(slot.AsSpan(0, n), n, false) < n) return;
            _writeIdx = (_writeIdx + 1) % cSLOTS;
            lock (_gate) _filled++;
            _firstFrame.TrySetResult();
        }
    }

    /// <summary>A decoded frame waits to be taken.</summary>
    public bool frameReady { get { lock (_gate) return _filled > 0; } }

    /// <summary>Copies the oldest decoded frame into <paramref name="dest"/>; false when none is ready yet.</summary>
    public bool TryTakeFrame(byte[] dest)
    {
        int idx;
        lock (_gate)
        {
            if (_filled == 0) return false;
            idx = _readIdx;
        }
        int n = Math.Min(dest.Length, frameBytes);
        Buffer.BlockCopy(_slots[idx], 0, dest, 0, n);
        lock (_gate)
        {
            _readIdx = (_readIdx + 1) % cSLOTS;
            _filled--;
        }
        _free.Release();
        return true;
    }

    /// <summary>Stops the programs; the decoding thread ends on its own.</summary>
    public void Dispose()
    {
        if (!_cts.IsCancellationRequested) _cts.Cancel();
        ChildProcess.Kill(_probe);
        ChildProcess.Kill(_ffmpeg);
    }
}
