/*
 * Checks how raw input frames turn into what game code reads from the static Input class: buttons,
 * their down and up edges, touches and the wheel. Each test fills an InputFrame, hands it to
 * TestHost.Step and then queries Input, which answers for the frame just stepped. Stepping with an
 * empty InputFrame releases what was held, while stepping with no argument keeps the last state
 * and lets only the one-frame events run out.
 */
using Platform;

namespace Tests.Core;

public class InputTests
{
    [Theory]
    [InlineData("mouse", true)]
    [InlineData("space", true)]
    [InlineData("lctrl", true)]
    [InlineData("rctrl", false)]
    [InlineData("right-mouse", false)]
    [InlineData("none", false)]
    public void Fire1IsTheLeftButtonSpaceOrLeftControl(string what, bool fires)
    {
        using var t = new TestHost();
        var f = new InputFrame();
        // "none" matches no case, so the frame stays empty and proves that nothing fires by
        // default.
        switch (what)
        {
            case "mouse": f.mouseButtons[0] = true; break;
            case "right-mouse": f.mouseButtons[1] = true; break;
            case "space": f.Hold(KeyCode.Space); break;
            case "lctrl": f.Hold(KeyCode.LeftControl); break;
            case "rctrl": f.Hold(KeyCode.RightControl); break;
        }
        t.Step(f);
        Assert.Equal(fires, Input.GetButton("Fire1"));
        Assert.Equal(fires, Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void DownAndUpEdgesLastOneFrame()
    {
        using var t = new TestHost();
        var held = new InputFrame().Hold(KeyCode.Space);
        // Edges come from comparing neighbouring frames: Space held, held, released, released
        // gives down on the first step, neither edge on the second, up on the third and nothing on
        // the fourth.
        t.Step(held);
        Assert.True(Input.GetButtonDown("Fire1"));
        t.Step(held);
        Assert.True(Input.GetButton("Fire1"));
        Assert.False(Input.GetButtonDown("Fire1"));
        t.Step(new InputFrame());
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.False(Input.GetButton("Fire1"));
        t.Step(new InputFrame());
        Assert.False(Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void TheButtonsAreTheTableTheGameGaveAndANameOutsideItIsNeverHeld()
    {
        using var t = new TestHost().ExpectErrors("no virtual button");
        try
        {
            // The last argument is the mouse button index that also triggers Jump, which is why
            // mouseButtons[1] holds it below. The finally block reinstalls the game's setup even
            // after a failed assertion, so the replaced table does not reach later tests.
            Input.SetButtons(new VirtualButton("Jump", new[] { KeyCode.UpArrow }, 1));
            // Space is held as well because it would fire Fire1 under the game's own table.
            t.Step(new InputFrame().Hold(KeyCode.UpArrow).Hold(KeyCode.Space));
            Assert.True(Input.GetButtonDown("Jump"));
            Assert.False(Input.GetButton("Fire1")); // the game's own table was replaced
            Assert.False(Input.GetButton("NoSuchButton"));
            Assert.False(Input.GetButtonDown("NoSuchButton"));
            Assert.Equal(1, t.Log.Count("no virtual button \"NoSuchButton\"")); // said once, not every frame
            var right = new InputFrame();
            right.mouseButtons[1] = true;
            t.Step(right);
            Assert.True(Input.GetButton("Jump"));
            Input.pointerCaptured = true; // a captured pointer hides the mouse part of a button, not its keys
            // No step lies between setting the capture and this query, so the capture is applied
            // when the button is read, not when the frame is taken in.
            Assert.False(Input.GetButton("Jump"));
            t.Step(new InputFrame().Hold(KeyCode.UpArrow));
            Assert.True(Input.GetButton("Jump"));
        }
        finally { Game.GameAssembly.Install(); }
    }

    [Fact]
    public void ScriptedInputReachesTheFrameItNames()
    {
        // The script is asked for a frame by number and returns Space only for 3. Frame 4 gets an
        // empty frame, which releases the button, so the handler records 3 alone out of five
        // steps.
        var opts = new HostOptions { Script = n => n == 3 ? new InputFrame { mousePosition = new(100, 200) }.Hold(KeyCode.Space) : new InputFrame() };
        using var t = new TestHost(opts);
        var seen = new List<int>();
        t.Host.FrameEnded += _ => { if (Input.GetButton("Fire1")) seen.Add(Time.frameCount); };
        t.Step(5);
        Assert.Equal(new[] { 3 }, seen);
    }

    [Fact]
    public void TouchesCarryTheirIdPositionAndPhaseAndAHeldFingerStaysDownWithoutANewFrame()
    {
        using var t = new TestHost();
        t.World.Input.deviceType = DeviceType.Handheld;
        var f = new InputFrame();
        f.touches.Add(new Touch { fingerId = 3, position = new(10, 20), phase = TouchPhase.Began });
        t.Step(f);
        Assert.Equal(DeviceType.Handheld, Input.deviceType);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal((3, TouchPhase.Began), (Input.GetTouch(0).fingerId, Input.GetTouch(0).phase));
        // Without a new frame the finger stays at (10, 20) but its phase moves from Began to
        // Stationary, so Began is seen once.
        t.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Assert.Equal(new System.Numerics.Vector2(10, 20), Input.GetTouch(0).position);
        var up = new InputFrame();
        up.touches.Add(new Touch { fingerId = 3, position = new(10, 20), phase = TouchPhase.Ended });
        t.Step(up);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // An Ended touch is still listed for the frame that reports it and is dropped by the next
        // step.
        t.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void NoInputFrameMeansNothingChanged()
    {
        using var t = new TestHost();
        t.Step(new InputFrame().Hold(KeyCode.Space));
        // The missing argument repeats the held key, so the button stays down, yet the down edge
        // must not fire again.
        t.Step();
        Assert.True(Input.GetButton("Fire1"));
        Assert.False(Input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void AWheelTurnLastsOneFrameEvenWithoutANewFrame()
    {
        using var t = new TestHost();
        t.Step(new InputFrame { scrollDelta = -1f });
        Assert.Equal(-1f, Input.mouseScrollDelta);
        // Unlike a held key, the wheel value is a change within one frame and returns to zero
        // instead of being repeated.
        t.Step();
        Assert.Equal(0f, Input.mouseScrollDelta);
    }
}
