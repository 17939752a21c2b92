/*
 * Checks how the two kinds of flipper answer the hold input, and what counts as a hold on each
 * device. clFlipper keeps a blend value between 0 (rest) and 1 (raised), which rises while the
 * input is held, falls after release and sets the orientation of its body. clFlipperHinge instead
 * changes the spring target of a hinge joint, and does so only while clEngine.gameIsLive is set.
 * Input is given as one InputFrame per step, so a hold lasts as long as frames with the key,
 * button or touch keep being passed.
 */
using Game;
using Platform;

namespace Tests.Run;

public class FlipperTests
{
    private static InputFrame Hold(KeyCode k) => new InputFrame().Hold(k);

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.LeftControl)]
    [InlineData(KeyCode.None)] // the left mouse button
    public void HoldingForAFortiethOfASecondRaisesAFlipperByItsRate(KeyCode key)
    {
        // 1/40 s is three physics steps: the blend advances step by step, 25 x 0.025 while held, 10 x 0.025 after.
        using var t = new TestHost(new HostOptions { FrameTime = 0.025f });
        var go = new GameObject("Flipper");
        var flipper = go.AddComponent<clFlipper>();
        flipper.activePivot = new System.Numerics.Vector3(40, 0, 0);
        t.Step(); // start
        var input = new InputFrame();
        // KeyCode.None is only this test's mark for the mouse case; no key is pressed for it.
        if (key == KeyCode.None) input.mouseButtons[0] = true; else input.Hold(key);
        t.Step(input);
        // One held frame gives 25 x 0.025 = 0.625; the released frame below takes off 10 x 0.025 =
        // 0.25 and leaves 0.375.
        Assert.Equal(0.625f, flipper.interpolationValue, 4);
        t.Step(new InputFrame());
        Assert.Equal(0.375f, flipper.interpolationValue, 4);
        t.Step(5);
        // Five frames could take off 1.25, far more than the 0.375 left, so an exact 0 shows that
        // the blend stops at its lower end. Ten held frames likewise could add 6.25 and must stop
        // at 1.
        Assert.Equal(0f, flipper.interpolationValue);
        for (int i = 0; i < 10; i++) t.Step(input);
        Assert.Equal(1f, flipper.interpolationValue);
    }

    [Fact]
    public void AHoldThatDragsTheCarouselDoesNotRaiseTheFlippers()
    {
        using var r = new Tests.Menus.SwipeRig();
        r.T.World.Input.deviceType = DeviceType.Desktop;
        var flipper = new GameObject("Flipper").AddComponent<clFlipper>();
        flipper.activePivot = new System.Numerics.Vector3(40, 0, 0);
        r.Settle();
        InputFrame Mouse(float x, float y) { var f = new InputFrame { mousePosition = Tests.Menus.SwipeRig.Pixel(x, y) }; f.mouseButtons[0] = true; return f; }

        // The mouse held on the carousel and dragged along it: the course behind stays still.
        foreach (var x in new[] { 0f, 0.5f, 1f, 1.5f }) r.T.Step(Mouse(x, 0f));
        // The drag has given the carousel the input lock, and while it is held the pressed button
        // must not reach the flipper.
        Assert.True(clSwipeControl.SwipeControlHasInputLock());
        Assert.Equal(0f, flipper.interpolationValue);
        // A frame without the button ends the drag, and settling lets the carousel come to rest
        // before the next press.
        r.T.Step(new InputFrame());
        r.Settle();

        // Held anywhere else, it is a hold as ever.
        r.T.Step(Mouse(0f, 4f));
        r.T.Step(Mouse(0f, 4f));
        Assert.False(clSwipeControl.SwipeControlHasInputLock());
        Assert.True(flipper.interpolationValue > 0f);
    }

    [Fact]
    public void TheFlipperBodyTurnsBetweenItsRestAndRaisedOrientations()
    {
        using var t = new TestHost();
        var go = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/Flipper")!);
        var f = go.GetComponent<clFlipper>()!;
        var idle = Euler.ToQuaternion(f.idlePivot);
        var active = Euler.ToQuaternion(f.activePivot);
        // Measures how far the body is from a wanted orientation, 0 being a match. The absolute
        // value is needed because q and -q are the same rotation. The result is 1 - cos(half the
        // angle), so the 1e-5 limit allows about half a degree.
        float Off(System.Numerics.Quaternion want) =>
            1f - MathF.Abs(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Normalize(f.rb!.rotation), want));
        t.Step(3);
        Assert.True(Off(idle) < 1e-5f, "at rest");
        var hold = new InputFrame().Hold(KeyCode.Space);
        while (f.interpolationValue < 1f) t.Step(hold);
        // The blend has reached 1, but the body follows one frame later, so one more held step is
        // needed before looking at it.
        t.Step(hold);
        Assert.True(Off(active) < 1e-5f, "raised");
        // Half way back the body stands on the normalised blend of the two orientations.
        while (f.interpolationValue > 0.5f) t.Step(new InputFrame());
        // Read before the next step on purpose: that step turns the body to this value and then
        // lowers the blend, so reading it afterwards would compare with the wrong orientation.
        float k = f.interpolationValue;
        t.Step(new InputFrame()); // the frame's physics steps run before its frame hooks
        Assert.True(Off(System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Lerp(idle, active, k))) < 1e-5f, "blend");
    }

    [Fact]
    public void TheHoldTestOnAHandheldCountsAnyTouch()
    {
        using var t = new TestHost();
        t.World.Input.deviceType = DeviceType.Handheld;
        var f = new InputFrame();
        t.Step(f);
        Assert.True(clJumper.VerifyNoInput());
        // The same frame object is reused, so the touches add up: none, then one, then two. A
        // second finger must not cancel the hold.
        f.touches.Add(new Touch { fingerId = 0 });
        t.Step(f);
        Assert.False(clJumper.VerifyNoInput());
        f.touches.Add(new Touch { fingerId = 1 });
        t.Step(f);
        Assert.False(clJumper.VerifyNoInput());
        // On a handheld the keyboard is not the hold.
        t.Step(Hold(KeyCode.Space));
        Assert.True(clJumper.VerifyNoInput());
    }

    [Fact]
    public void AHingeFlipperIgnoresInputBeforeTheRunIsLive()
    {
        using var t = new TestHost();
        clEngine.gameIsLive = false;
        var go = new GameObject("Hinge");
        go.AddComponent<Rigidbody>();
        var joint = go.AddComponent<HingeJoint>();
        var f = go.AddComponent<clFlipperHinge>();
        t.Step();
        Assert.True(joint.useSpring);
        Assert.True(joint.useLimits);
        Assert.Equal(-45f, joint.limits.min);
        Assert.Equal(30f, joint.limits.max);
        t.Step(Hold(KeyCode.Space));
        // Space is held, yet the spring has no strength because the run is not live.
        Assert.Equal(0f, joint.spring.spring);
        // The flag is static, so it is lowered again even when an assertion fails; otherwise it
        // would stay raised for later tests.
        try
        {
            clEngine.gameIsLive = true;
            t.Step(Hold(KeyCode.Space));
            // Holding drives the joint to its lower limit, -45, and releasing sends it to its
            // upper limit, 30.
            Assert.Equal(-45f, joint.spring.targetPosition);
            Assert.Equal(10000f, joint.spring.spring);
            Assert.Equal(150f, joint.spring.damper);
            t.Step(new InputFrame());
            Assert.Equal(30f, joint.spring.targetPosition);
        }
        finally { clEngine.gameIsLive = false; }
    }
}
