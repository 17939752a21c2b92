using System.Diagnostics;

namespace Desktop;

/// <summary>
/// With TUMBLEFLIP_TRACE_START set, prints to standard error how long each phase of the start took (and the time
/// since the process started, which includes the runtime's own start), so a slow start can be taken apart without
/// a profiler. Unset, it costs one environment read.
/// </summary>
public static class StartTrace
{
    public const string cVARIABLE = "TUMBLEFLIP_TRACE_START";

    private static readonly bool On = Environment.GetEnvironmentVariable(cVARIABLE) is { Length: > 0 };
    private static readonly long _first = Stopwatch.GetTimestamp();
    private static long _last = _first;
    private static double _processStartMs = -1;

    private static long _frameStart = Stopwatch.GetTimestamp();
    private static readonly List<(int frame, double ms)> Frames = new();

    /// <summary>Times every frame of the host; <see cref="PrintFrames"/> prints them.</summary>
    public static void Watch(Platform.GameHost host)
    {
        if (!On) return;
        _frameStart = Stopwatch.GetTimestamp();
        host.FrameEnded += f =>
        {
            long now = Stopwatch.GetTimestamp();
            Frames.Add((f, Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds));
            _frameStart = now;
        };
    }

    public static void PrintFrames()
    {
        if (!On) return;
        for (int i = 0; i < Frames.Count; i += 100)
        {
            double sum = 0;
            for (int j = i; j < Math.Min(Frames.Count, i + 100); j++) sum += Frames[j].ms;
            Console.Error.WriteLine("frames " + (i + 1) + "-" + Math.Min(Frames.Count, i + 100) + ": " + sum.ToString("F1") + " ms");
        }
        Console.Error.WriteLine("methods compiled at run time: " + System.Runtime.JitInfo.GetCompiledMethodCount() + " in " + System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0") + " ms; collections " + GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2) + "; allocated " + (GC.GetTotalAllocatedBytes() >> 20) + " MB");
        foreach (var (f, ms) in Frames.OrderByDescending(x => x.ms).Take(15)) Console.Error.WriteLine("  frame " + f + ": " + ms.ToString("F1") + " ms");
    }

    /// <summary>Ends the phase called name.</summary>
    public static void Mark(string name)
    {
        if (!On) return;
        long now = Stopwatch.GetTimestamp();
        // The process's start is read once: the first read costs 15-20 ms, which must not land in a phase.
        if (_processStartMs < 0)
            _processStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(_first, now).TotalMilliseconds;
        double sinceProcess = _processStartMs + Stopwatch.GetElapsedTime(_first, now).TotalMilliseconds;
        Console.Error.WriteLine("start: " + name + " " + Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds.ToString("F1") + " ms (" + sinceProcess.ToString("F0") + " ms since the process started)");
        _last = Stopwatch.GetTimestamp();
    }
}
