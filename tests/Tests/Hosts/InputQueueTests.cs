using Platform;

namespace Tests.Hosts;

public class InputQueueTests
{
    // Each case: the polls between frames as a string per frame ('1' down, '0' up at each poll), and the frames held.
    [Theory]
    [InlineData(new[] { "0", "010", "0", "0" }, "0100")]        // pressed and let go between two frames: one frame held
    [InlineData(new[] { "0", "011", "1", "10" }, "0110")]       // a press that lasts: held while down, up in the frame it is last seen up
    [InlineData(new[] { "1", "101", "1" }, "111")]              // let go and pressed again between frames: stays held
    [InlineData(new[] { "0", "0", "0" }, "000")]
    public void AQuickTapBetweenTwoFramesIsHeldForOneFrame(string[] polls, string held)
    {
        var q = new InputQueue(1);
        var seen = "";
        foreach (var frame in polls)
        {
            foreach (char c in frame) q.Sample(0, c == '1');
            q.EndFrame();
            seen += q.Held(0) ? '1' : '0';
        }
        Assert.Equal(held, seen);
    }

    [Fact]
    public void AKeyPressTheDeviceQueuedCountsEvenWhenNoPollSawItDownAndIsAPressOnce()
    {
        var q = new InputQueue(2);
        q.Sample(1, false);
        q.Pressed(1);         // down and up inside one poll: only the device's queue saw it
        q.Sample(1, false);
        q.EndFrame();
        Assert.True(q.Held(1));
        Assert.True(q.PressedThisFrame(1));
        Assert.False(q.Held(0));
        q.EndFrame();
        Assert.False(q.Held(1));
        Assert.False(q.PressedThisFrame(1));
    }
}
