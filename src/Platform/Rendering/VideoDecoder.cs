using FFMpegCore;
using FFMpegCore.Pipes;

namespace Platform;

/// <summary>
/// Decodes a video file into raw RGBA frames (bottom row first, as textures hold them) with the ffmpeg program,
/// driven through FFMpegCore: ffprobe gives the size and frame rate, then ffmpeg pipes the frames out. The
/// program is used rather than bindings to its libraries because the bindings served expect a newer FFmpeg than
/// the one Linux distributions ship. Decoding runs on its own thread, a few frames ahead, into a fixed ring of
/// buffers allocated once; the frame thread copies the oldest ready frame out.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    public enum eState { Preparing = 0, Decoding = 1, Ended = 2, Failed = 3 }

    /// <summary>Largest width or height decoded; bigger videos are scaled down to fit (a tile never needs more).</summary>
    public const int cMAX_SIDE = 640;
    private const int cSLOTS = 3;

    /// <summary>Folder holding ffmpeg and ffprobe; null searches the PATH. Tests point it elsewhere.</summary>
    public static string? BinaryFolder { get; set; }

    private readonly CancellationTokenSource _cts = new();
    private readonly SemaphoreSlim _free = new(cSLOTS, cSLOTS);
    private readonly object _gate = new();
    private byte[][] _slots = Array.Empty<byte[]>();
    private int _readIdx, _writeIdx, _filled;
    private volatile eState _state;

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
    public static bool IsInstalled() => FindProgram("ffmpeg") && FindProgram("ffprobe");

    private static bool FindProgram(string name)
    {
        string exe = OperatingSystem.IsWindows() ? name + ".exe" : name;
        if (BinaryFolder != null) return File.Exists(Path.Combine(BinaryFolder, exe));
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, exe))) return true;
        return false;
    }

    private FFOptions Options() => BinaryFolder == null ? new FFOptions() : new FFOptions { BinaryFolder = BinaryFolder };

    private async Task RunAsync(string path, bool loop, CancellationToken ct)
    {
        try
        {
            if (!File.Exists(path)) throw new FileNotFoundException("no video file at " + path);
            var info = await FFProbe.AnalyseAsync(path, Options(), cancellationToken: ct).ConfigureAwait(false);
            var v = info.PrimaryVideoStream ?? throw new InvalidDataException("the file holds no video stream");
            (int w, int h) = FitSize(v.Width ?? 0, v.Height ?? 0);
            if (w <= 0 || h <= 0) throw new InvalidDataException("the video has no size");
            double fps = v.AverageFrameRate > 0 && double.IsFinite(v.AverageFrameRate) ? v.AverageFrameRate : v.RealFrameRate;
            frameRate = fps > 0 && double.IsFinite(fps) ? Math.Clamp(fps, 1, 120) : 25;
            _slots = new byte[cSLOTS][];
            for (int i = 0; i < cSLOTS; i++) _slots[i] = new byte[w * h * 4];
            width = w;
            height = h;
            _state = eState.Decoding;
            // A dedicated thread reads the pipe with blocking calls, so a steady stream allocates nothing per frame.
            var sink = new StreamPipeSink((s, token) => Task.Factory.StartNew(() => ReadFrames(s, token), token,
                TaskCreationOptions.LongRunning, TaskScheduler.Default));
            await FFMpegArguments
                .FromFileInput(path, true, o => { if (loop) o.WithCustomArgument("-stream_loop -1"); })
                .OutputToPipe(sink, o => o.WithCustomArgument($"-an -sn -vf scale={w}:{h},vflip -pix_fmt rgba").ForceFormat("rawvideo"))
                .CancellableThrough(ct)
                .ProcessAsynchronously(true, Options())
                .ConfigureAwait(false);
            _state = eState.Ended;
        }
        catch (Exception) when (ct.IsCancellationRequested) { _state = eState.Ended; }
        catch (Exception e)
        {
            error = e.Message;
            _state = eState.Failed;
        }
    }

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

    /// <summary>Stops the program; the decoding thread ends on its own.</summary>
    public void Dispose()
    {
        if (!_cts.IsCancellationRequested) _cts.Cancel();
    }
}
