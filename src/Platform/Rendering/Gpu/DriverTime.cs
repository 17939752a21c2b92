using System.Diagnostics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Time spent inside the calls that hand work to the GL driver (mesh draws, batch flushes, clears, the swap), so
/// the render benchmark can tell our own CPU work per frame from the driver's. Two timestamps a call, no allocation.
/// </summary>
public static class DriverTime
{
    /// <summary>Stopwatch ticks spent in driver calls since the process started; read the difference across frames.</summary>
    public static long ticks;

    public static long Enter() => Stopwatch.GetTimestamp();
    public static void Leave(long t0) => ticks += Stopwatch.GetTimestamp() - t0;

    /// <summary>Draws what raylib's batch holds.</summary>
    public static void FlushBatch()
    {
        long t0 = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        ticks += Stopwatch.GetTimestamp() - t0;
    }
}
