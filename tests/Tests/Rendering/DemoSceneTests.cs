/*
 * Plays the demo scene through scripted input: the ball first settles on the idle flipper, then
 * the held key must raise the flipper and throw it.
 */
using Desktop;
using Platform;

namespace Tests.Rendering;

public class DemoSceneTests
{
    [Fact]
    public void Holding_Fire1_on_the_demo_course_raises_the_flipper_and_throws_the_ball()
    {
        bool hold = false;
        // The lambda captures the variable, not its value, so setting hold later presses the key
        // from the next input read on.
        var opts = new HostOptions { Scene = "Demo", Script = _ => hold ? new InputFrame().Hold(KeyCode.Space) : new InputFrame() };
        using var t = new TestHost(opts);
        t.Host.LoadScene("Demo");
        var flipper = GameObject.Find("FlipperPivot")!.GetComponent<DemoFlipper>()!;
        flipper.autoHoldFrom = flipper.autoHoldTo = -1f; // the test holds by itself
        var hinge = flipper.GetComponent<HingeJoint>()!;
        var ball = GameObject.Find("Ball")!.GetComponent<Rigidbody>()!;

        // The ball rolls down the track onto the idle flipper (the unattended runs hold from 2.45 s, like this).
        t.Step(147);
        Assert.InRange(hinge.angle, -5f, 5f);
        Assert.InRange(ball.position.Z, 3.2f, 5.6f);
        float restY = ball.position.Y;

        hold = true;
        t.Step(12);
        // The hinge angle goes negative as the flipper rises.
        Assert.True(hinge.angle < -40f, $"the flipper rises while held (angle {hinge.angle})");
        // Either sign of a throw is enough, since after 12 steps the ball may be moving fast but
        // not yet be high.
        Assert.True(ball.position.Y > restY + 0.5f || ball.velocity.Y > 3f, "the raised flipper throws the ball");
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
