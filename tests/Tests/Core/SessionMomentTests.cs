/*
 * Checks that saved state resumes exactly: the random stream from a seed and a count of draws, and
 * the world's clocks from a line of text. Each round trip records what comes next, restores the
 * earlier moment and expects the same results again. The random stream and World.Current are
 * static, so the tests set them before use.
 */
using Platform;

namespace Tests.Core;

/// <summary>A moment of a session taken up again: the random stream from its seed and draws, the clocks from their line.</summary>
public class SessionMomentTests
{
    [Fact]
    public void The_random_stream_restored_from_its_seed_and_draws_goes_on_as_the_original()
    {
        try
        {
            Platform.Random.InitState(42);
            for (int i = 0; i < 50; i++) { _ = Platform.Random.value; _ = Platform.Random.Range(0, 7); _ = Platform.Random.Range(-1f, 1f); }
            // An empty range draws nothing, as before.
            _ = Platform.Random.Range(3, 3);
            // Fifty rounds of three draws give 150; the empty range adds none. The count is read
            // before the next 20 values are taken, so restoring to it must replay those values.
            long draws = Platform.Random.Draws;
            Assert.Equal(150, draws);
            var next = Enumerable.Range(0, 20).Select(_ => Platform.Random.Range(0, 1000)).ToArray();
            Platform.Random.Restore(42, draws);
            Assert.Equal(draws, Platform.Random.Draws);
            Assert.Equal(next, Enumerable.Range(0, 20).Select(_ => Platform.Random.Range(0, 1000)).ToArray());
        }
        finally { Platform.Random.InitState(1); }
    }

    [Fact]
    public void The_clocks_restored_from_their_line_run_the_same_fixed_steps()
    {
        static (float, float, int) Run(World w, int frames)
        {
            // The clocks are compared without tolerance, so any time left over between fixed steps
            // must survive the trip through text.
            for (int i = 0; i < frames; i++) w.BeginFrame(1f / 47f, null);
            return (w.Time.time, w.Time.fixedTime, w.Time.frameCount);
        }
        var a = new World();
        World.Current = a;
        Run(a, 33);
        // Captured after 33 frames, before the first world runs on; the second world starts from
        // this line and must match after 40 more.
        var line = a.CaptureClock().ToString();
        var after = Run(a, 40);
        Assert.True(ClockState.TryParse(line, out var clock));
        var b = new World();
        World.Current = b;
        b.RestoreClock(clock);
        Assert.Equal(after, Run(b, 40));
    }

    /// <summary>
    /// The second and third rows have too few and too many fields. Each later row differs from "1 2
    /// 0.5 1 1 10 1" in one field, so it tests the check on that value alone; the third field, for
    /// example, is refused at both -0.5 and 5.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1 2 3")]
    [InlineData("1 2 0.5 1 1 10 1 9")]
    [InlineData("NaN 2 0.5 1 1 10 1")]
    [InlineData("1 2 -0.5 1 1 10 1")]
    [InlineData("1 2 0.5 1 1 -10 1")]
    [InlineData("1 2 0.5 1 1 10 1000")]
    [InlineData("1 2 5 1 1 10 1")]
    public void A_clock_line_that_is_not_one_is_refused(string line) => Assert.False(ClockState.TryParse(line, out _));
}
