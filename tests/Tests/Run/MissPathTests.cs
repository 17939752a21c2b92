using System.Globalization;
using Desktop;
using Game;
using Platform;

namespace Tests.Run;

/// <summary>After a missed throw, the next attempt at the level shows that throw's line until the player throws again.</summary>
public class MissPathTests
{
    [Fact]
    public void AMissedThrowIsDrawnOnTheNextAttemptUntilTheNextThrow()
    {
        // Level 12's post stops a throw of the wrong length; some short hold misses.
        var failures = new List<string>();
        foreach (int hold in new[] { 6, 8, 45, 30 })
        {
            var failure = Attempt(11, hold);
            if (failure == null) return;
            failures.Add(failure);
        }
        Assert.Fail(string.Join("\n", failures));
    }

    /// <summary>Null when the hold missed and the line behaved; otherwise what went wrong.</summary>
    private static string? Attempt(int level, int hold)
    {
        // The game's buttons ("Fire1" holds the flippers), as the program installs them at start.
        GameAssembly.Install();
        string save = Path.Combine(Path.GetTempPath(), "tf-miss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--save-dir", save });
        int still = 0, holding = 0;
        bool holdNow = false, retryNow = false, thrown = false;
        var input = new InputFrame();
        cl.Host.Script = _ =>
        {
            input.Clear();
            input.keys[(int)KeyCode.Space] = holdNow;
            input.keys[(int)KeyCode.R] = retryNow;
            return input;
        };
        try
        {
            using var session = new RunSession(cl) { StartLevel = level };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            clEngine? first = null;
            clMissPath Line() => clEngine.Current()!.GetComponentInChildren<clMissPath>()!;
            // The first run: hold once the ball rests, until the run is lost or won.
            for (int f = 0; f < 60 * 40; f++)
            {
                var e = clEngine.Current();
                if (e && e!.jumper && clEngine.gameIsLive)
                {
                    first ??= e;
                    if (holding > 0) { holding--; holdNow = holding > 0; }
                    else
                    {
                        still = e.jumper!.rb!.velocity.Length() < 0.15f ? still + 1 : 0;
                        // Stopped after the throw (on the post, short of the cup): the player tries again.
                        if (thrown && still >= 60) retryNow = true;
                        else if (!thrown && still >= 35) { still = 0; holding = hold; holdNow = true; thrown = true; }
                    }
                    if (e.jumper!.willDie) break;
                }
                host.Step();
            }
            if (first == null || !first.jumper!.willDie) return $"hold {hold}: the first run never ended";
            if (first.jumper!.finishedLevel) return $"hold {hold}: won";
            Assert.True(clMissPath.mKeptCount > 0, $"hold {hold}: nothing kept; recording {Line().pRecording} with {Line().pRecordedCount}, state {first.jumper.currentState} retry {first.jumper.retryRequestedFlag}");
            Assert.False(Line().pShowing);
            holdNow = false;
            retryNow = false;
            // The next attempt: the missed throw is on screen while the ball waits, and goes with the next press.
            bool next = false;
            for (int f = 0; f < 60 * 30 && !next; f++)
            {
                host.Step();
                var e = clEngine.Current();
                next = e && e != first && e!.jumper && clEngine.gameIsLive && e.jumper!.rb!.velocity.Length() < 0.15f
                    && e.jumper.transform.position.Z > 5f;
            }
            if (!next) return $"hold {hold}: the next attempt never came to rest";
            var line = Line();
            Assert.True(line.pShowing, $"the missed throw is not shown on the next attempt (kept {clMissPath.mKeptCount} of {clMissPath.mKeptLevel}, now {clEngine.Current()!.maestro!.StagePlatform!.name}, first {first.maestro!.StagePlatform?.name})");
            var lr = line.GetComponent<LineRenderer>()!;
            Assert.True(lr.enabled && lr.positionCount > 10, $"the line has {lr.positionCount} points");
            // It starts at the cradle the throw left from and goes ahead of it.
            var ball = clEngine.Current()!.jumper!.transform.position;
            Assert.True(MathF.Abs(lr.GetPosition(0).Z - ball.Z) < 2f, $"the line starts at z {lr.GetPosition(0).Z.ToString(CultureInfo.InvariantCulture)}, the ball rests at {ball.Z}");
            Assert.Contains(Enumerable.Range(0, lr.positionCount), i => lr.GetPosition(i).Z > ball.Z + 5f);
            host.Step(); host.Step();
            Assert.True(line.pShowing);
            holdNow = true;
            host.Step(); host.Step();
            Assert.False(line.pShowing);
            Assert.False(lr.enabled);
            session.Finish();
            return null;
        }
        finally
        {
            try { Directory.Delete(save, true); } catch (IOException) { }
        }
    }
}
