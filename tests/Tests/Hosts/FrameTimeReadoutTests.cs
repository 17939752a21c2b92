/*
 * Checks the text of the frame time readout: Record takes a frame's cost and the clock, both in
 * milliseconds, and returns true when a half-second window closes and the text is renewed.
 */
using Platform;
using Xunit;

namespace Tests.Hosts;

public class FrameTimeReadoutTests
{
    [Fact]
    public void TheReadoutShowsAverageWorstAndFramesPerSecondOnceEveryHalfSecond()
    {
        var r = new FrameTimeReadout();
        Assert.Equal("", r.ToString());
        // 30 frames of 2 ms and one of 5 ms over 0.5 s: average 2.1, worst 5.0, 62 frames a second.
        for (int i = 0; i < 30; i++) Assert.False(r.Record(2, i * 16.0));
        Assert.True(r.Record(5, 500));
        Assert.Equal("2.1 ms  max 5.0  62 fps", r.ToString());
    }

    [Fact]
    public void AStalledFrameCannotOverflowTheText()
    {
        var r = new FrameTimeReadout();
        // The window counts from 0, so this first record already closes it.
        Assert.True(r.Record(double.MaxValue, 1e12));
        Assert.EndsWith(" fps", r.ToString());
        Assert.True(r.ToString().Length < r.Text.Length);
    }
}
