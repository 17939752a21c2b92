/*
 * Follows the camera through a run: FLY_BY along the course, LOCK_ON_PLAYER when the flight ends,
 * and FOLLOW_PLAYER once mGameBegin launches the ball. The tests share no state of their own; each
 * builds a RunFixture and advances it with RunUntil, which waits for a condition within a limit,
 * or with T.Step for a fixed number of frames. Observe registers a SpringCounter that counts the
 * notification posted as the flight ends, so it has to be called before that moment.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Run;

public class CameraTests
{
    /// <summary>Counts a notification, as the main screen would observe it.</summary>
    public sealed class SpringCounter : Behaviour
    {
        public int count;
        public int frame = -1;
        /// <summary>
        /// The method bears the name of the notification, the same string Observe registers; if
        /// only one of the two is renamed, count stays at 0.
        /// </summary>
        public void NTF_SPRING_IN_SUB_MAIN() { count++; frame = Time.frameCount; }
    }

    private static SpringCounter Observe()
    {
        var c = new GameObject("Observer").AddComponent<SpringCounter>();
        clNotificationCenter.AddObserver(c, "NTF_SPRING_IN_SUB_MAIN");
        return c;
    }

    [Fact]
    public void TheFlyOverPostsItsNotificationExactlyOnceAndThenApproaches()
    {
        using var f = new RunFixture();
        var seen = Observe();
        f.T.Host.RunUntil(() => f.Camera.currentState == clMainCamera.eState.FLY_BY, 300);
        Assert.Equal(clMainCamera.eState.FLY_BY, f.Camera.currentState);
        // 1 s start delay + 1 s travel at 60 frames a second.
        f.T.Host.RunUntil(() => seen.count > 0, 400);
        Assert.Equal(1, seen.count);
        Assert.Equal(clMainCamera.eState.LOCK_ON_PLAYER, f.Camera.currentState);
        // Five more seconds at 60 frames a second, and as many again after the launch, give a
        // repeated post time to show up.
        f.T.Step(300);
        Assert.Equal(1, seen.count);
        f.Engine.mGameBegin();
        f.T.Step(300);
        Assert.Equal(1, seen.count);
        Assert.Equal(clMainCamera.eState.FOLLOW_PLAYER, f.Camera.currentState);
    }

    [Fact]
    public void ANewRoundFliesOverAgainAndPostsOnceMore()
    {
        using var f = new RunFixture();
        var seen = Observe();
        f.T.Host.RunUntil(() => seen.count == 1, 600);
        // The observer outlives the old engine, so its count goes on from 1 to 2. The camera is
        // back in IDLE as soon as the call returns, before a frame has run.
        f.CreateEngine();
        Assert.Equal(clMainCamera.eState.IDLE, f.Camera.currentState);
        f.T.Host.RunUntil(() => seen.count == 2, 600);
        f.T.Step(200);
        Assert.Equal(2, seen.count);
    }

    [Fact]
    public void FliesFromTheExitToTheStartWithTheWideOffset()
    {
        using var f = new RunFixture();
        f.T.Host.RunUntil(() => f.Camera.currentState == clMainCamera.eState.FLY_BY, 300);
        var start = f.Maestro.playerExitPos!.position;
        var offset = f.Maestro.StagePlatform!.overrideFlyByViewOffset ? f.Maestro.StagePlatform.flyByViewOffset : new Vector3(60, 1, 2);
        Assert.True(Vector3.Distance(start + offset, f.Camera.transform.position) < 1e-3f);
        // The expected direction looks along negative X and 15 degrees down: cos 15 is 0.966 and
        // sin 15 is 0.259.
        var fwd = f.Camera.transform.forward;
        Assert.True(Vector3.Distance(new Vector3(-0.966f, -0.259f, 0), fwd) < 0.01f, fwd.ToString());
        // Sub-state 2 is where the camera has arrived at the start. The second condition ends the
        // wait if the flight is over before that sub-state is seen.
        f.T.Host.RunUntil(() => f.Camera.flyBySubState == 2 || f.Camera.currentState != clMainCamera.eState.FLY_BY, 400);
        var end = f.Maestro.playerStartPos!.position + offset;
        Assert.True(Vector3.Distance(end, f.Camera.transform.position) < 1e-3f);
    }

    [Fact]
    public void ALaunchDuringTheFlyOverIsDiscardedWhenItEnds()
    {
        using var f = new RunFixture();
        f.T.Host.RunUntil(() => f.Maestro.hasRequestedFadeIn, 300);
        Assert.Equal(clMainCamera.eState.FLY_BY, f.Camera.currentState);
        // A launch during the flight only raises lockToFollowFlag. The end of the flight clears it
        // and leaves the camera in LOCK_ON_PLAYER, not FOLLOW_PLAYER.
        f.Engine.mGameBegin();
        f.T.Step(2);
        Assert.True(f.Camera.lockToFollowFlag);
        f.T.Host.RunUntil(() => f.Camera.currentState != clMainCamera.eState.FLY_BY, 400);
        f.T.Step(10);
        Assert.Equal(clMainCamera.eState.LOCK_ON_PLAYER, f.Camera.currentState);
        Assert.False(f.Camera.lockToFollowFlag);
    }

    [Fact]
    public void WithoutAnEngineTheCameraDoesNotMove()
    {
        using var f = new RunFixture();
        f.T.Host.RunUntil(() => f.Camera.currentState == clMainCamera.eState.FLY_BY, 300);
        // 80 frames are past the start delay of about 60 and short of the end of the travel, so
        // the camera is moving when the engine is taken away.
        f.T.Step(80);
        clGameRefs.pEngine = null;
        var p = f.Camera.transform.position;
        f.T.Step(30);
        Assert.Equal(p, f.Camera.transform.position);
    }

    [Fact]
    public void BelowTheKillHeightTheFollowingCameraFreezes()
    {
        using var f = new RunFixture();
        f.T.Host.RunUntil(() => f.Camera.currentState == clMainCamera.eState.LOCK_ON_PLAYER, 600);
        f.Engine.mGameBegin();
        f.T.Step(3);
        Assert.Equal(clMainCamera.eState.FOLLOW_PLAYER, f.Camera.currentState);
        var kill = f.Maestro.StagePlatform!.pivotKillY!.position.Y;
        var rb = f.Jumper.rb!;
        // A kinematic body is not moved by gravity, so the ball stays where the test puts it. Body
        // and transform are set together to keep them in agreement.
        rb.isKinematic = true;
        rb.position = new Vector3(0, kill - 5, 3);
        f.Jumper.transform.position = rb.position;
        // This frame lets the camera meet the ball below the kill height. The pose read after it
        // must hold although the ball then moves 4 further down and 5 along.
        f.T.Step();
        var p = f.Camera.transform.position; var q = f.Camera.transform.rotation;
        f.Jumper.transform.position = rb.position = new Vector3(0, kill - 9, 8);
        f.T.Step(5);
        Assert.Equal(p, f.Camera.transform.position);
        Assert.Equal(q, f.Camera.transform.rotation);
    }
}
