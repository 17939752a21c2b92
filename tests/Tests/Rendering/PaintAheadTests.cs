/*
 * Checks a texture whose pixels come from a painter callback that PaintAhead runs on a worker
 * thread. One test holds the painter midway with events to show that a reader waits for it; the
 * other lets the painter throw and looks at the log and the pixels. Both count the painter's
 * calls, since reading pixels afterwards must not paint again.
 */
using Platform;

namespace Tests.Rendering;

/// <summary>An image painted ahead on a worker thread: one painting, read whole, failures reported.</summary>
public class PaintAheadTests
{
    private const int W = 16, H = 8;

    private static void Paint(Color[] px)
    {
        // Red rises by 1/128 a pixel and blue falls, so no two pixels match and a partly painted
        // image cannot pass for the whole.
        for (int i = 0; i < px.Length; i++) px[i] = new Color(i / (float)px.Length, 0.5f, 1f - i / (float)px.Length, 1f);
    }

    [Fact]
    public void A_read_while_the_worker_paints_waits_for_the_whole_image_and_the_painter_runs_once()
    {
        int calls = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var tex = Texture2D.Painted(W, H, px =>
        {
            Interlocked.Increment(ref calls);
            started.Set();
            // Holds the painting open until the test releases it; the time limit keeps a failed
            // test from blocking the worker forever.
            release.Wait(TimeSpan.FromSeconds(10));
            Paint(px);
        });
        tex.PaintAhead();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the worker began painting");
        Color[]? read = null;
        using var readDone = new ManualResetEventSlim();
        // The read blocks, so it needs its own thread; as a background thread it cannot keep the
        // process alive.
        new Thread(() => { read = tex.pixels; readDone.Set(); }) { IsBackground = true }.Start();
        Assert.False(readDone.Wait(100), "a read returned while the worker was still painting");
        release.Set();
        Assert.True(readDone.Wait(TimeSpan.FromSeconds(10)));

        var expected = new Color[W * H];
        Paint(expected);
        Assert.Equal(expected, read);
        Assert.Equal(expected, tex.pixels);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_painter_that_fails_on_the_worker_is_reported_and_the_image_reads_as_blank()
    {
        using var log = new LogCapture();
        int calls = 0;
        var tex = Texture2D.Painted(W, H, _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("no paint");
        });
        tex.name = "Broken";
        tex.PaintAhead();
        // The error is logged from the worker, so the test polls for it, for about 5 seconds at
        // most (500 waits of 10 ms).
        for (int i = 0; i < 500 && !log.Lines.Any(l => l.Contains("ERROR: painting the image \"Broken\" failed")); i++) Thread.Sleep(10);
        Assert.Contains(log.Lines, l => l.Contains("ERROR: painting the image \"Broken\" failed: no paint"));
        Assert.All(tex.pixels, c => Assert.Equal(default, c));
        Assert.Equal(1, calls);
    }
}
