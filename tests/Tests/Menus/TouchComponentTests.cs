/*
 * Checks how menu buttons answer the mouse, touches and default keys. Each test builds its own
 * MenuScene, places buttons in world space, turns a position into a screen point with ScreenOf and
 * feeds input through Step, one frame at a time. The results are read from the button's roll-over
 * state and scale, and from Probe, which counts the down and up notifications. Those counts add up
 * over a test, so a later assert includes the earlier clicks.
 */
using System.Numerics;
using Game;
using Platform;
using static Tests.Menus.MenuScene;

namespace Tests.Menus;

public class TouchComponentTests
{
    /// <summary>
    /// Negative coordinates lie outside the screen, so in the key test the pointer rests on no
    /// button and only the key can press one.
    /// </summary>
    private static readonly Vector2 Off = new(-100, -100);

    [Fact]
    public void A_mouse_click_released_over_the_button_fires_once_and_the_press_enlarges_it()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        var at = s.ScreenOf(b.transform.position);
        s.Step(Mouse(at, true));
        Assert.True(b.isRollOverStateOn);
        Assert.Equal(1.1f, b.transform.localScale.X, 4);
        Assert.Equal((1, 0), (s.Probe.down, s.Probe.up));
        // A frame with the mouse still held must not post a second down; the count below stays at
        // 1.
        s.Step(Mouse(at, true));
        s.Step(Mouse(at, false));
        Assert.Equal((1, 1), (s.Probe.down, s.Probe.up));
        Assert.Equal(1f, b.transform.localScale.X, 4);
        // The mouse is still up, so this frame is no new release and the up count must not grow.
        s.Step(Mouse(at, false));
        Assert.Equal(1, s.Probe.up);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_does_not_fire()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        var at = s.ScreenOf(b.transform.position);
        // Mouse: pressed on it, dragged away, released away.
        s.Step(Mouse(at, true));
        // The button is 1 high around Y 1, so its lower edge is near 0.5 and Y -3 is far below it.
        s.Step(Mouse(s.ScreenOf(new Vector3(0, -3, 0)), true));
        Assert.False(b.isRollOverStateOn);
        Assert.Equal(1f, b.transform.localScale.X, 4);
        s.Step(Mouse(s.ScreenOf(new Vector3(0, -3, 0)), false));
        // Touch: down on it, moved off, lifted off.
        s.Step(OneTouch(at, TouchPhase.Began));
        // Half the width is 1, so X 2.5 is clear of the button even while it is enlarged to 1.1.
        s.Step(OneTouch(s.ScreenOf(new Vector3(2.5f, 1, 0)), TouchPhase.Moved));
        s.Step(OneTouch(s.ScreenOf(new Vector3(2.5f, 1, 0)), TouchPhase.Ended));
        // A frame with no touch gives a late release the chance to show up before the counts are
        // read.
        s.Step();
        // Two presses, one by mouse and one by touch, and neither was released on the button.
        Assert.Equal((2, 0), (s.Probe.down, s.Probe.up));
    }

    [Fact]
    public void Touches_fire_on_lift_over_the_button_but_a_touch_first_seen_ended_only_presses()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        var at = s.ScreenOf(b.transform.position);
        s.Step(OneTouch(s.ScreenOf(new Vector3(0, -3, 0)), TouchPhase.Began)); // lands beside it
        s.Step(OneTouch(at, TouchPhase.Moved));                                // slides on: the press begins
        Assert.Equal((1, 0), (s.Probe.down, s.Probe.up));
        s.Step(OneTouch(at, TouchPhase.Ended));
        Assert.Equal((1, 1), (s.Probe.down, s.Probe.up));
        s.Step();
        // The down count goes from 1 to 2 while up stays at 1, even after the empty frame that
        // follows.
        s.Step(OneTouch(at, TouchPhase.Ended));                                // tapped and lifted within a frame
        s.Step();
        Assert.Equal((2, 1), (s.Probe.down, s.Probe.up));
        // A cancelled touch over the button does not count as a press, so down stays at 2.
        s.Step(OneTouch(at, TouchPhase.Canceled));
        Assert.Equal(2, s.Probe.down);
    }

    [Fact]
    public void Of_two_overlapping_buttons_only_the_lower_z_one_reacts_and_a_disabled_one_does_not_block()
    {
        using var s = new MenuScene();
        // Posts a different up notification, counted in up2, so the asserts can tell which button
        // fired.
        var back = s.Button("Back", new Vector3(0, 0, 0), new Vector2(3, 3), up: "NTF_T_UP2");
        // Same centre as the other button but Z -1, so the point clicked below lies on both and
        // only depth decides.
        var front = s.Button("Front", new Vector3(0, 0, -1), new Vector2(2, 2));
        var at = s.ScreenOf(Vector3.Zero);
        s.Step(Mouse(at, true));
        s.Step(Mouse(at, false));
        Assert.Equal((1, 0), (s.Probe.up, s.Probe.up2));
        Assert.False(back.isRollOverStateOn);

        // The same click now reaches the back button: up stays at 1 and up2 goes from 0 to 1.
        front.SetInputEnabled(false);
        s.Step(Mouse(at, true));
        s.Step(Mouse(at, false));
        Assert.Equal((1, 1), (s.Probe.up, s.Probe.up2));
    }

    [Fact]
    public void Without_touch_events_a_button_still_grows_but_posts_nothing()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        // Turns off the notifications only; the press still scales the button to 1.1.
        b.touchEventsEnabled = false;
        var at = s.ScreenOf(b.transform.position);
        s.Step(Mouse(at, true));
        Assert.Equal(1.1f, b.transform.localScale.Y, 4);
        s.Step(Mouse(at, false));
        Assert.Equal((0, 0), (s.Probe.down, s.Probe.up));
    }

    [Fact]
    public void Restore_brings_back_the_state_before_the_last_set_and_a_button_disabled_while_pressed_freezes()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        b.SetInputEnabled(false);
        b.SetInputEnabled(true);
        // The states set are off, on, off. Restoring goes back one set, to on, and the collider
        // follows the input state.
        b.SetInputEnabled(false);
        b.RestorePreviousInputState();
        Assert.True(b.isInputEnabled);
        Assert.True(b.pCollider!.enabled);

        var at = s.ScreenOf(b.transform.position);
        s.Step(Mouse(at, true));
        // Disabled between press and release, the button does not handle the release, so the
        // roll-over state and the 1.1 scale stay as they were while the collider goes off.
        b.SetInputEnabled(false);
        s.Step(Mouse(at, false));
        Assert.True(b.isRollOverStateOn);
        Assert.Equal(1.1f, b.transform.localScale.X, 4);
        Assert.False(b.pCollider.enabled);
    }

    [Fact]
    public void Notifications_carry_the_two_texts_only_when_the_first_is_set()
    {
        using var s = new MenuScene();
        var b = s.Button("B", new Vector3(0, 1, 0), new Vector2(2, 1));
        var at = s.ScreenOf(b.transform.position);
        s.Step(Mouse(at, true));
        s.Step(Mouse(at, false));
        // No text has been set yet, so the notification carries no dictionary at all rather than
        // an empty one.
        Assert.Null(s.Probe.last!.pData);
        b.touchNotificationHash = "7";
        b.touchNotificationHash2 = "x";
        s.Step(Mouse(at, true));
        s.Step(Mouse(at, false));
        Assert.Equal("7", s.Probe.last!.pData!["dataStr"]);
        Assert.Equal("x", s.Probe.last.pData["dataStr2"]);
        // Exactly two entries: nothing else travels with the texts.
        Assert.Equal(2, s.Probe.last.pData.Count);
    }

    [Fact]
    public void A_default_key_presses_the_front_most_default_button_and_fires_when_let_go()
    {
        using var s = new MenuScene();
        var under = s.Button("Under", new Vector3(0, 1, 0), new Vector2(2, 1), up: "NTF_T_UP2");
        under.keyRole = clMenuTouchComponent.enKeyRole.Default;
        // Stands apart from the other button in Y, so the choice between them rests on the lower Z
        // and not on any overlap.
        var front = s.Button("Front", new Vector3(0, -2, -1), new Vector2(2, 1));
        front.keyRole = clMenuTouchComponent.enKeyRole.Default;
        var enter = new InputFrame { mousePosition = Off }.Hold(KeyCode.Return);
        s.Step(enter);
        Assert.True(front.isRollOverStateOn);
        Assert.False(under.isRollOverStateOn);
        // A frame without the key is what counts as letting go, and it fires the up notification.
        s.Step(new InputFrame { mousePosition = Off });
        Assert.Equal((1, 0), (s.Probe.up, s.Probe.up2));
        // With the front button disabled, the key falls through to the other default button. The
        // gamepad key is used this time, so both keys are covered.
        front.SetInputEnabled(false);
        s.Step(new InputFrame { mousePosition = Off }.Hold(KeyCode.GamepadA));
        s.Step(new InputFrame { mousePosition = Off });
        Assert.Equal((1, 1), (s.Probe.up, s.Probe.up2));
    }
}
