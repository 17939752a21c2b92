using Game;

namespace Tests.Server;

public class GhostPathTests
{
    [Fact]
    public void A_path_reads_back_as_written_and_eases_between_samples()
    {
        var p = new clGhostPath { pLevel = 3, pFrames = 40, pCup = 33, pX = 0.5f };
        p.pZY.AddRange(new[] { 0f, 1f, 4f, 3f, 8f, -1f });
        var back = clGhostPath.mParse(p.mToJson())!;
        Assert.Equal((3, 40, 33, 0.5f, 3), (back.pLevel, back.pFrames, back.pCup, back.pX, back.mCount));
        Assert.Equal((0f, 1f), back.mAt(0));
        Assert.Equal((2f, 2f), back.mAt(2));          // halfway between the first two samples (every 4 frames)
        Assert.Equal((6f, 1f), back.mAt(6));
        Assert.Equal((8f, -1f), back.mAt(100));       // after the end: the last sample
        Assert.Equal((0f, 1f), back.mAt(-5));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"x\":0,\"zy\":[1,2,3]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":0,\"x\":0,\"zy\":[1,2]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"x\":0,\"zy\":[\"a\",2]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"zy\":[1,2]}")]
    public void What_is_not_a_path_is_refused(string json) => Assert.Null(clGhostPath.mParse(json));
}
