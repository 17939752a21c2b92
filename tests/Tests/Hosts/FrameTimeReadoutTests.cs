using Platform;
using Xunit;

namespace Tests.Hosts;

public class FrameTimeReadoutTests
{
    [Fact]
    public void TheReadoutShowsTheFrameIntervalBesideOurWorkOnceEveryHalfSecond()
    {
        var r = new FrameTimeReadout();
        Assert.Equal("", r.ToString());
        // 30 frames of 2 ms and one of 5 ms over 0.5 s: 62 frames a second, 16.1 ms apart; work 2.1 on average, 5.0 at worst.
        for (int i = 0; i < 30; i++) Assert.False(r.Record(2, i * 16.0));
        Assert.True(r.Record(5, 500));
        Assert.Equal("frame 16.1 ms (62 fps)  work 2.1 ms, max 5.0", r.ToString());
        // A slow machine: 15 frames of 9.9 ms of work in half a second reads as 30 fps, not as a 60 fps frame.
        for (int i = 0; i < 14; i++) Assert.False(r.Record(9.9, i * 33.3));
        Assert.True(r.Record(9.9, 500));
        Assert.Equal("frame 33.3 ms (30 fps)  work 9.9 ms, max 9.9", r.ToString());
    }

    [Fact]
    public void AStalledFrameCannotOverflowTheText()
    {
        var r = new FrameTimeReadout();
        Assert.True(r.Record(double.MaxValue, 1e12));
        Assert.StartsWith("frame ", r.ToString());
        Assert.True(r.ToString().Length < r.Text.Length);
    }
}
