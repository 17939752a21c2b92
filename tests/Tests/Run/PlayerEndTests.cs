/*
 * Checks what happens from the moment a run is decided until the piece is dead. Decide brings
 * about one cause, after which the state, the win flag and the credited money must already be
 * right; the test then counts frames up to DEAD and goes on to game over. A second test shows that
 * the first decision stands against later ones.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Run;

public class PlayerEndTests
{
    public enum End { Win, DeathZone, BelowKillHeight, BelowKillHeightInvincible, Retry }

    /// <summary>Brings the run to its end by one cause; returns once the piece has been decided.</summary>
    private static void Decide(RunFixture f, End end)
    {
        switch (end)
        {
            case End.Win: f.Jumper.ActivateWinCondition(); break;
            case End.DeathZone: f.Jumper.NotifyEnemyOfContact_Explode(); break;
            case End.Retry:
                clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
                f.T.Step(); // the piece loses on its next frame
                break;
            default:
                // Both kill height cases share this branch and expect the same loss, so
                // invincibility does not help a piece that has fallen out of the course.
                f.Jumper.isInvincible = end == End.BelowKillHeightInvincible;
                var rb = f.Jumper.rb!;
                rb.isKinematic = true; // held far under the course, clear of anything it could touch
                var kill = f.Maestro.StagePlatform!.pivotKillY!.position.Y;
                // The transform and the body are set together so that they agree on where the
                // piece is.
                f.Jumper.transform.position = rb.position = new Vector3(0, kill - 50, 0);
                f.T.Step();
                break;
        }
    }

    [Theory]
    [InlineData(End.Win, 63, true)]
    [InlineData(End.DeathZone, 63, false)]
    [InlineData(End.BelowKillHeight, 63, false)]
    [InlineData(End.BelowKillHeightInvincible, 63, false)]
    [InlineData(End.Retry, 16, false)]
    public void TheRunEndsByEachCauseAfterItsFixedCountOfFrames(End end, int frames, bool won)
    {
        // A slow frame rate: the delays count frames, not time.
        using var f = new RunFixture(frameTime: 1f / 20f, level: 1);
        f.Launch();
        f.T.Step(2);
        f.Jumper.CollectGold(5);
        // Read after the gold is collected, so the 5 found later shows that collecting alone had
        // not credited it.
        long before = f.Profile.mGetShopTokens();

        Decide(f, end);

        Assert.True(f.Jumper.willDie);
        Assert.Equal(won, f.Jumper.finishedLevel);
        Assert.Equal(won ? clJumper.ePlayerState.WIN : clJumper.ePlayerState.LOSE, f.Jumper.currentState);
        // The money is credited the moment the run is decided.
        Assert.Equal(before + 5, f.Profile.mGetShopTokens());
        int n = 0;
        // At 1/20 s a frame a clock would reach the retry's 0.25 s in 5 frames; needing 16 shows
        // that each frame counts as 0.016. The limit of 500 keeps a stuck piece from hanging the
        // test.
        while (f.Jumper.currentState != clJumper.ePlayerState.DEAD && n < 500) { f.T.Step(); n++; }
        Assert.Equal(frames, n);
        Assert.True(f.RunToGameOver(10));
        Assert.Equal(before + 5, f.Profile.mGetShopTokens());
    }

    [Fact]
    public void NothingHappensToADecidedPiece()
    {
        using var f = new RunFixture(level: 1);
        f.Launch();
        f.T.Step(2);
        f.Jumper.ActivateWinCondition();
        f.Jumper.NotifyEnemyOfContact_Explode();
        f.Jumper.ActivateWinCondition();
        clNotificationCenter.PostNotification(null, "NTF_GAME_RETRY");
        Assert.Equal(clJumper.ePlayerState.WIN, f.Jumper.currentState);
        Assert.False(f.Jumper.retryRequestedFlag);
        Assert.False(clMaestro.playerHasLostLastGame);
        Assert.Equal(0, clMaestro.levelRepeatCount);
        Assert.True(f.RunToGameOver());
        // From level 1 to 2 and no further, although the win was requested twice.
        Assert.Equal(2, f.Profile.mGetLevel());
    }
}
