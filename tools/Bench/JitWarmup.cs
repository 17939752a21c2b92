namespace Bench;

/// <summary>
/// Untimed passes of a benchmark's work until a whole pass compiles almost nothing new: by then the JIT has
/// tiered the code up, and what is timed is the steady state, not the compiler sharing the core.
/// </summary>
internal static class JitWarmup
{
    /// <returns>the passes run.</returns>
    public static int UntilSettled(Action pass, int minPasses = 2, int maxPasses = 8)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int passes = 0;
        while (passes < maxPasses)
        {
            pass();
            passes++;
            Thread.Sleep(300); // lets the background compiler finish what the pass queued
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            long added = now - compiled;
            compiled = now;
            if (passes >= minPasses && added <= Math.Max(10, now / 200)) break;
        }
        return passes;
    }

    public static long Compiled => System.Runtime.JitInfo.GetCompiledMethodCount();
}
