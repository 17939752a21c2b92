using Game;

namespace Tests.Server;

public class GhostPathTests
{
    [Fact]
    public void A_path_reads_back_as_written_and_eases_between_samples()
    {
        var p = new clGhostPath { pLevel = 3, pFrames = 40, pCup = 33, pLive = 8, pX = 0.5f };
        p.pZY.AddRange(new[] { 0f, 1f, 4f, 3f, 8f, -1f });
        var back = clGhostPath.mParse(p.mToJson())!;
        Assert.Equal((3, 40, 33, 8, 0.5f, 3), (back.pLevel, back.pFrames, back.pCup, back.pLive, back.pX, back.mCount));
        // The run's time counts from going live; a path written before "live" counts from the engine's building.
        Assert.Equal(25, back.mFramesToCup);
        Assert.Equal(33, clGhostPath.mParse("{\"level\":3,\"frames\":40,\"cup\":33,\"every\":4,\"x\":0,\"zy\":[1,2]}")!.mFramesToCup);
        Assert.Equal((0f, 1f), back.mAt(0));
        Assert.Equal((2f, 2f), back.mAt(2));          // halfway between the first two samples (every 4 frames)
        Assert.Equal((6f, 1f), back.mAt(6));
        Assert.Equal((8f, -1f), back.mAt(100));       // after the end: the last sample
        Assert.Equal((0f, 1f), back.mAt(-5));
    }

    [Theory]
    [InlineData(177, 20, 20, 177)]    // both go live together, though the ghost's run stood longer behind the main screen
    [InlineData(177, 20, 80, 237)]
    [InlineData(5, 300, 310, 15)]     // a retry in place racing a run begun from the main screen
    [InlineData(0, 300, 310, 310)]    // a path from before "live": engine frames, as it was recorded
    public void A_ghost_keeps_time_with_its_run_from_the_moment_both_went_live(int pathLive, int runLive, int frame, int pathFrame)
    {
        var ball = new clGhostBall { pPath = new clGhostPath { pLive = pathLive }, pLiveFrame = runLive };
        Assert.Equal(pathFrame, ball.mPathFrame(frame));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"x\":0,\"zy\":[1,2,3]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":0,\"x\":0,\"zy\":[1,2]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"x\":0,\"zy\":[\"a\",2]}")]
    [InlineData("{\"level\":1,\"frames\":4,\"every\":4,\"zy\":[1,2]}")]
    [InlineData("{\"level\":1,\"frames\":40,\"live\":34,\"cup\":33,\"every\":4,\"x\":0,\"zy\":[1,2]}")]
    [InlineData("{\"level\":1,\"frames\":40,\"live\":-1,\"cup\":33,\"every\":4,\"x\":0,\"zy\":[1,2]}")]
    public void What_is_not_a_path_is_refused(string json) => Assert.Null(clGhostPath.mParse(json));
}
