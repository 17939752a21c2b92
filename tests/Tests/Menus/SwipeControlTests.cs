/*
 * Tests the swipe carousel frame by frame: layout, scroll range, dragging, flinging, scaling,
 * notifications, and the input lock that keeps buttons quiet while the carousel is held. SwipeRig
 * builds the host, camera and carousel, and turns world points into pixels for scripted touches; a
 * test usually settles it, drags, releases, settles again and reads the cursor or the active
 * index. The lock and the last known instance are static, so only one rig may live at a time, and
 * game state is reset both before and after it. NotificationProbe records what the carousel and
 * the buttons post.
 */
using System.Numerics;
using Game;
using Platform;
using Tests.Flow;
using static Game.clSwipeControl;

namespace Tests.Menus;

/// <summary>
/// A horizontal carousel of ten blocks, 2.5 units apart, centred in front of an orthographic menu camera on a
/// 540 x 960 handheld screen (96 pixels per world unit), dragged with scripted touches.
/// </summary>
internal sealed class SwipeRig : IDisposable
{
    /// <summary>
    /// Distance between neighbouring blocks: blockSize 2 plus blockSpacing 0.5, as set in the
    /// constructor. Change them together.
    /// </summary>
    public const float Step = 2.5f;
    /// <summary>
    /// 960 pixels of height over the camera's 10 world units (twice the orthographic size of 5).
    /// </summary>
    public const float PixelsPerUnit = 96f;
    public readonly TestHost T;
    public readonly Camera Cam;
    public readonly clSwipeControl Swipe;

    public SwipeRig(int blocks = 10, bool vertical = false, int hintMin = 0, int hintMax = 0, bool withMenuManager = true,
        Action? beforeCarousel = null)
    {
        // Static state left by an earlier test, such as a held grip, would otherwise reach this
        // rig.
        GameStateReset.All();
        T = new TestHost();
        T.World.Input.deviceType = DeviceType.Handheld;
        var camGo = new GameObject("MenuCamera");
        // The camera looks from z = -10, so a collider at z = -1 lies in front of the carousel at
        // z = 0.
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Cam = camGo.AddComponent<Camera>();
        Cam.orthographic = true;
        Cam.orthographicSize = 5f;
        if (withMenuManager)
            new GameObject("MenuManager").AddComponent<clMenuManager>().pMenuCameraObject = Cam;
        // Runs after the camera exists and before the carousel does, so a test can place an object
        // ahead of the carousel in creation order.
        beforeCarousel?.Invoke();

        var go = new GameObject("Carousel");
        var box = go.AddComponent<BoxCollider2D>();
        // The area where a press can start. The horizontal box reaches 2.75 units to either side,
        // so drags that begin at x = 2 or -2 still grip it.
        box.size = vertical ? new Vector2(3f, 9f) : new Vector2(5.5f, 3f);
        Swipe = go.AddComponent<clSwipeControl>();
        Swipe.verticalControl = vertical;
        Swipe.blockSize = new Vector2(2f, 2f);
        Swipe.blockSpacing = new Vector2(0.5f, 0.5f);
        Swipe.hintMinIndex = hintMin;
        Swipe.hintMaxIndex = hintMax;
        // Appended last, because block positions and the scroll range are worked out from the
        // axis, pitch and hints set above.
        for (int i = 0; i < blocks; i++) Swipe.AppendBlock();
    }

    /// <summary>
    /// World (0, 0) is the middle of the 540 x 960 screen, pixel (270, 480); world (-0.5, 0) is
    /// pixel (222, 480).
    /// </summary>
    public static Vector2 Pixel(float x, float y) => new(270f + x * PixelsPerUnit, 480f + y * PixelsPerUnit);

    /// <summary>
    /// The cursor's offset along the scrolling axis. The blocks are its children, so moving it
    /// moves them all.
    /// </summary>
    public float Cursor => Swipe.verticalControl ? Swipe.cursor!.transform.localPosition.Y : Swipe.cursor!.transform.localPosition.X;

    /// <summary>
    /// Plays exactly one frame with a single finger; repeated calls continue the same touch because
    /// the finger id stays 0.
    /// </summary>
    public void Touch(Vector2 at, TouchPhase phase)
    {
        var f = new InputFrame();
        f.touches.Add(new Touch { fingerId = 0, position = at, phase = phase });
        T.Step(f);
    }

    public void Lift() => T.Step(new InputFrame());

    /// <summary>Finger down at from, moved in equal steps (one a frame) to to; it stays down.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        // Takes frames + 1 frames in all: one for the press, then the moves, the last of which
        // lands exactly on the end point.
        Touch(from, TouchPhase.Began);
        for (int i = 1; i <= frames; i++) Touch(Vector2.Lerp(from, to, (float)i / frames), TouchPhase.Moved);
    }

    /// <summary>
    /// Needs two frames: the grip outlasts the frame in which the touch ends and is dropped on the
    /// first frame without one.
    /// </summary>
    public void Release(Vector2 at)
    {
        Touch(at, TouchPhase.Ended);
        Lift();
    }

    /// <summary>
    /// Waits for rest and for the cursor to be back under automatic control, since a carousel still
    /// in the hand may also stand still. Fails if it is not at rest after maxFrames.
    /// </summary>
    public void Settle(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !(Swipe.isIdle && Swipe.cursorAutoControl); i++) T.Step(new InputFrame());
        Assert.True(Swipe.isIdle, "the carousel did not come to rest");
    }

    /// <summary>
    /// Puts the carousel at rest on a block as a starting point; an index out of range would be
    /// ignored and leave it where it was.
    /// </summary>
    public void RestOn(int index)
    {
        Swipe.SnapToBlockIndex(index);
        Settle();
    }

    public void Dispose()
    {
        T.Dispose();
        GameStateReset.All();
    }
}

public class SwipeControlTests
{
    [Fact]
    public void Blocks_are_laid_out_at_their_pitch_under_the_cursor()
    {
        using var r = new SwipeRig();
        var s = r.Swipe;
        Assert.Equal(0, s.blocks[0].index);
        Assert.Equal("SwipeBlock3", s.blocks[3].name);
        Assert.Same(s.cursor!.transform, s.blocks[3].transform.parent);
        // Block 3 sits at 3 x 2.5 = 7.5.
        Assert.Equal(new Vector3(7.5f, 0f, 0f), s.blocks[3].originalPosition);
        Assert.Equal(new Vector2(2f, 2f), s.blocks[3].blockSize);
        // The cursor moves against the block order: to centre block 9 it must go to -9 x 2.5 =
        // -22.5, while block 0 is centred at 0.
        Assert.Equal((0f, -22.5f), (s.cursorMax, s.cursorMin));
        Assert.Equal(Layers.NameToLayer("SwipeControl"), s.gameObject.layer);
        Assert.Same(s, lastKnownInstance);
        // World units the cursor moves per pixel of drag, here 0.008, so 100 pixels move it 0.8
        // units.
        Assert.Equal(0.01f * 768f / 960f, s.screenToSwipeRatio, 6);
    }

    [Fact]
    public void The_scroll_range_follows_the_hints_and_the_axis()
    {

        // hintMaxIndex holds blocks back from the far end: 2 of 10 → the range ends at block 7.
        foreach (var (min, max, vertical, expMax, expMin) in new[]
                 {
                     (2, 0, false, -5f, -22.5f), (0, 2, false, 0f, -17.5f), (0, 9, false, 0f, 0f), (20, 0, false, -22.5f, -22.5f),
                     (0, 0, true, 0f, 22.5f), (3, 1, true, 7.5f, 20f),
                 })
        {
            // Horizontally cursorMax is -2.5 x hintMin and cursorMin is -2.5 x (9 - hintMax); a
            // hint of 20 is held to the last block. Vertically the signs turn over, so (3, 1)
            // gives 7.5 and 20, and cursorMax is then the smaller number.
            using var h = new SwipeRig(10, vertical, min, max);
            Assert.Equal((expMax, expMin), (h.Swipe.cursorMax, h.Swipe.cursorMin));
        }
        // One world at a time: each rig is gone before the next is made.
        using (var v = new SwipeRig(4, vertical: true))
            Assert.Equal(new Vector3(0f, -5f, 0f), v.Swipe.blocks[2].originalPosition);
        using var none = new SwipeRig(0);
        Assert.Equal((0f, 0f), (none.Swipe.cursorMax, none.Swipe.cursorMin));
        // With no blocks there is no nearest one, reported as -1, and the range shrinks to 0.
        Assert.Equal(-1, none.Swipe.GetNearestIndex());
    }

    [Fact]
    public void Releasing_past_either_end_glides_to_that_end()
    {
        using var r = new SwipeRig();
        r.Settle();
        // Right of the first block by 0.8 units (within the tolerance), let go: back to block 0.
        r.Drag(SwipeRig.Pixel(0f, 0f), SwipeRig.Pixel(0.8f / 0.8f, 0f), 4);
        Assert.True(r.Cursor > r.Swipe.cursorMax);
        r.Release(SwipeRig.Pixel(1f, 0f));
        r.Settle();
        Assert.Equal(0f, r.Cursor);
        Assert.Equal(0, r.Swipe.GetActiveIndex());

        // The same at the far end, where past the end means below cursorMin.
        r.RestOn(9);
        Assert.Equal(-22.5f, r.Cursor);
        r.Drag(SwipeRig.Pixel(0f, 0f), SwipeRig.Pixel(-1f, 0f), 4);
        Assert.True(r.Cursor < r.Swipe.cursorMin);
        r.Release(SwipeRig.Pixel(-1f, 0f));
        r.Settle();
        Assert.Equal(-22.5f, r.Cursor);
        Assert.Equal(9, r.Swipe.GetActiveIndex());
    }

    [Fact]
    public void A_drag_past_the_tolerance_stops_there_and_kills_the_momentum()
    {
        using var r = new SwipeRig();
        r.Settle();
        // 400 pixels to the right would be 3.2 units; the cursor stops 1 unit past the first end.
        r.Drag(SwipeRig.Pixel(-2f, 0f), SwipeRig.Pixel(2.1f, 0f), 8);
        // The drag covers 4.1 x 96 = 393.6 pixels, about 3.15 units, so the stop comes from the
        // tolerance and not from the finger. With the momentum gone, the release has no fling to
        // add and the cursor returns to the end block.
        Assert.Equal(r.Swipe.cursorMax + r.Swipe.overSwipeTolerance, r.Cursor, 4);
        Assert.Equal(0f, r.Swipe.momentum);
        r.Release(SwipeRig.Pixel(2.1f, 0f));
        r.Settle();
        Assert.Equal(0f, r.Cursor);

        r.RestOn(9);
        r.Drag(SwipeRig.Pixel(2f, 0f), SwipeRig.Pixel(-2.1f, 0f), 8);
        Assert.Equal(r.Swipe.cursorMin - r.Swipe.overSwipeTolerance, r.Cursor, 4);
        Assert.Equal(0f, r.Swipe.momentum);
    }

    /// <summary>
    /// The result is rounded, not cut off, and the horizontal halves go to the even number: 0.25
    /// gives 0.5 and so 0, 0.75 gives 1.5 and so 2. The multiplier counts only vertically, where
    /// 100 x 10 x 0.005 = 5.
    /// </summary>
    [Fact]
    public void The_fling_offset_follows_the_momentum_and_a_release_adds_it_to_the_nearest_block()
    {
        // Horizontal: |m| x 10 / 5, forward for negative momentum; vertical: |m| x 10 x multiplier, forward for positive.
        foreach (var (m, vertical, expected) in new[]
                 {
                     (-3f, false, 6), (3f, false, -6), (0.25f, false, 0), (0.75f, false, -2), (-0.2f, false, 0),
                     (100f, true, 5), (-100f, true, -5), (50f, true, 2), (0f, true, 0),
                 })
            Assert.Equal(expected, FlingOffset(m, vertical, 0.005f));

        using var r = new SwipeRig();
        // Momentum -3 is worth 6 blocks: from block 1 that reaches 7, from block 5 it would be 11
        // and is held to the last block, 9.
        foreach (var (from, target) in new[] { (1, 7), (5, 9) })
        {
            r.RestOn(from);
            // Handing over with no finger down is what a release looks like to the carousel; the
            // next frame picks the target.
            r.Swipe.cursorAutoControl = false; // let go with momentum -3
            r.Swipe.momentum = -3f;
            r.T.Step(new InputFrame());
            Assert.Equal(-target * SwipeRig.Step, r.Swipe.cursorTargetPosition.X);
            r.Settle();
            Assert.Equal(target, r.Swipe.GetActiveIndex());
        }

        // A real flick to the left carries the carousel past the block it was let go over.
        r.RestOn(2);
        r.Drag(SwipeRig.Pixel(2f, 0f), SwipeRig.Pixel(-0.5f, 0f), 4);
        // Read before the release, because the glide that follows changes it.
        int nearest = r.Swipe.GetNearestIndex();
        // At -0.5 the fling is worth 0.5 x 10 / 5 = 1 block, so a stronger one must pass the
        // nearest block.
        Assert.True(r.Swipe.momentum < -0.5f, "momentum " + r.Swipe.momentum);
        r.Release(SwipeRig.Pixel(-0.5f, 0f));
        r.Settle();
        Assert.True(r.Swipe.GetActiveIndex() > nearest);
    }

    [Fact]
    public void The_grip_holds_against_colliders_in_front_and_ends_with_the_touch_or_the_control()
    {
        using var r = new SwipeRig();
        // A button in front of the carousel, over its right part.
        var button = new GameObject("Button");
        // Covers x from 1.25 to 2.75, inside the carousel's own box, so both colliders lie under a
        // press at x = 2.
        button.transform.position = new Vector3(2f, 0f, -1f);
        button.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 1.5f);
        r.Settle();

        // A press that starts on the button is the button's.
        r.Touch(SwipeRig.Pixel(2f, 0f), TouchPhase.Began);
        Assert.False(SwipeControlHasInputLock());
        r.Release(SwipeRig.Pixel(2f, 0f));

        // A press that starts on the carousel keeps it while the finger slides over the button.
        r.Drag(SwipeRig.Pixel(-2f, 0f), SwipeRig.Pixel(2f, 0f), 6);
        Assert.True(r.Swipe.isRollOverStateOn);
        Assert.True(SwipeControlHasInputLock());
        r.Touch(SwipeRig.Pixel(2f, 0f), TouchPhase.Ended);
        // Still locked in the frame the touch ends; otherwise the button under the finger could
        // take the lift as its own.
        Assert.True(SwipeControlHasInputLock());
        r.Lift();
        Assert.False(SwipeControlHasInputLock());

        // Gone while held: nothing stays locked.
        r.Drag(SwipeRig.Pixel(-1f, 0f), SwipeRig.Pixel(-0.5f, 0f), 2);
        Assert.True(SwipeControlHasInputLock());
        Object.Destroy(r.Swipe.gameObject);
        // The finger is still down in this frame, so the lock has to end because the carousel is
        // gone, not because of a lift.
        r.Touch(SwipeRig.Pixel(-0.5f, 0f), TouchPhase.Stationary);
        Assert.False(SwipeControlHasInputLock());
        Assert.False(swipeControlHasGrip);
    }

    /// <summary>
    /// A button that posts a notification on press and on release, so any reaction to the finger
    /// shows up in the probe.
    /// </summary>
    private static clMenuTouchComponent LockProbeButton(string name, Vector3 at, string up)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 1.5f);
        var b = go.AddComponent<clMenuTouchComponent>();
        b.touchEventsEnabled = true;
        b.soundOnTouchDown = false;
        b.touchDownNotification = "NTF_SWIPE_DOWN";
        b.touchUpNotification = up;
        return b;
    }

    [Fact]
    public void While_the_carousel_holds_the_input_no_button_reacts_even_under_the_fingers_path()
    {
        // Touch and mouse input must obey the same lock, so the whole scenario runs once with
        // each, on a fresh rig.
        foreach (bool mouse in new[] { false, true })
        {
            // One button made before the carousel updates and one after it, both in front of it on the finger's way.
            clMenuTouchComponent? early = null;
            // Covers x from 0.75 to 2.25, and the late button -2.55 to -1.05, which leaves the
            // middle free for a press that belongs to the carousel.
            using var r = new SwipeRig(beforeCarousel: () => early = LockProbeButton("Early", new Vector3(1.5f, 0f, -1f), "NTF_SWIPE_UP"));
            // The rig starts as a handheld; the device type has to change for the mouse to be the
            // input used.
            if (mouse) r.T.World.Input.deviceType = DeviceType.Desktop;
            var late = LockProbeButton("Late", new Vector3(-1.8f, 0f, -1f), "NTF_SWIPE_UP");
            var seen = new GameObject("Observer").AddComponent<NotificationProbe>();
            clNotificationCenter.AddObserver(seen, "NTF_SWIPE_DOWN");
            clNotificationCenter.AddObserver(seen, "NTF_SWIPE_UP");
            r.Settle();

            // One frame of either device. A lifted mouse still reports its position with the
            // button up, while a lifted finger is simply absent from the frame.
            void Press(Vector2 at, bool down)
            {
                var f = new InputFrame { mousePosition = at };
                if (mouse) f.mouseButtons[0] = down;
                else if (down) f.touches.Add(new Touch { position = at, phase = TouchPhase.Moved });
                r.T.Step(f);
            }
            // From the free middle of the carousel over the right button, back over the left one, lifted there.
            foreach (var x in new[] { 0f, 0.5f, 1f, 1.5f, 1f, 0f, -1f, -1.8f, -1.8f }) Press(SwipeRig.Pixel(x, 0f), true);
            Assert.True(SwipeControlHasInputLock());
            Press(SwipeRig.Pixel(-1.8f, 0f), false);
            // Spare frames, so that a reaction arriving late would still be caught by the check
            // below.
            r.Lift();
            r.Lift();
            Assert.Empty(seen.Names);
            Assert.False(early!.isRollOverStateOn || late.isRollOverStateOn);

            // Without the carousel's grip the same button works as ever.
            r.Settle();
            Press(SwipeRig.Pixel(-1.8f, 0f), true);
            Press(SwipeRig.Pixel(-1.8f, 0f), true);
            // A finger needs a frame that says it ended; for the mouse the button going up in the
            // next Press is enough.
            if (!mouse) r.Touch(SwipeRig.Pixel(-1.8f, 0f), TouchPhase.Ended);
            Press(SwipeRig.Pixel(-1.8f, 0f), false);
            r.Lift();
            Assert.Equal(new[] { "NTF_SWIPE_DOWN", "NTF_SWIPE_UP" }, seen.Names);
            Assert.False(SwipeControlHasInputLock());
        }
    }

    [Fact]
    public void Switching_a_held_carousel_off_lets_go_of_the_buttons()
    {
        using var r = new SwipeRig();
        r.Settle();
        r.Drag(SwipeRig.Pixel(-1f, 0f), SwipeRig.Pixel(-0.5f, 0f), 2);
        Assert.True(SwipeControlHasInputLock());
        // Takes effect on the next frame, when the carousel sees that its input is off.
        r.Swipe.isInputEnabled = false;
        r.Touch(SwipeRig.Pixel(-0.5f, 0f), TouchPhase.Stationary);
        Assert.False(SwipeControlHasInputLock());
        r.Swipe.isInputEnabled = true;
        // The finger never left the screen, so switching the input back on lets the carousel grip
        // again without a new press.
        r.Touch(SwipeRig.Pixel(-0.5f, 0f), TouchPhase.Stationary);
        Assert.True(SwipeControlHasInputLock());
        // Deactivation must let go at once: an inactive carousel gets no further frame to do it
        // in, and none is stepped before the check.
        r.Swipe.gameObject.SetActive(false);
        Assert.False(SwipeControlHasInputLock());

        // Destroyed while held, with a newer carousel on a screen switched off: that one runs no frames to let go.
        r.Swipe.gameObject.SetActive(true);
        r.Touch(SwipeRig.Pixel(-0.5f, 0f), TouchPhase.Stationary);
        Assert.True(SwipeControlHasInputLock());
        var newer = new GameObject("Newer");
        newer.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        newer.AddComponent<clSwipeControl>();
        // An inactive carousel is not updated, so it cannot clear the lock on behalf of the
        // destroyed one.
        newer.SetActive(false);
        Assert.NotNull(lastKnownInstance);
        Object.Destroy(r.Swipe.gameObject);
        r.Touch(SwipeRig.Pixel(-0.5f, 0f), TouchPhase.Stationary);
        Assert.False(SwipeControlHasInputLock());
    }

    [Fact]
    public void The_press_and_release_notifications_are_posted_when_enabled()
    {
        using var r = new SwipeRig();
        var seen = new GameObject("Observer").AddComponent<NotificationProbe>();
        clNotificationCenter.AddObserver(seen, "NTF_SWIPE_DOWN");
        clNotificationCenter.AddObserver(seen, "NTF_SWIPE_UP");
        r.Swipe.touchDownNotification = "NTF_SWIPE_DOWN";
        r.Swipe.touchUpNotification = "NTF_SWIPE_UP";
        r.Drag(SwipeRig.Pixel(0f, 0f), SwipeRig.Pixel(-0.3f, 0f), 2);
        r.Release(SwipeRig.Pixel(-0.3f, 0f));
        // Setting the names is not enough; nothing is posted until touchEventsEnabled is on.
        Assert.Empty(seen.Names);
        r.Swipe.touchEventsEnabled = true;
        r.Drag(SwipeRig.Pixel(0f, 0f), SwipeRig.Pixel(-0.3f, 0f), 2);
        // The press is posted while the finger is still down, the release only after it lifts.
        Assert.Equal(new[] { "NTF_SWIPE_DOWN" }, seen.Names);
        r.Release(SwipeRig.Pixel(-0.3f, 0f));
        Assert.Equal(new[] { "NTF_SWIPE_DOWN", "NTF_SWIPE_UP" }, seen.Names);
    }

    [Fact]
    public void With_hintMinIndex_2_the_carousel_never_rests_before_block_2()
    {
        using var r = new SwipeRig(hintMin: 2);
        r.Settle();
        Assert.Equal(-5f, r.Cursor); // the first glide already stops at block 2
        // Block 0 exists, so the request is accepted, but the glide is held to cursorMax, -2 x 2.5
        // = -5.
        r.Swipe.TravelToBlockIndex(0);
        r.Settle();
        Assert.Equal(-5f, r.Cursor);
        Assert.Equal(2, r.Swipe.GetActiveIndex());

        r.Drag(SwipeRig.Pixel(0f, 0f), SwipeRig.Pixel(1.2f, 0f), 4);
        r.Release(SwipeRig.Pixel(1.2f, 0f));
        r.Settle();
        Assert.Equal(2, r.Swipe.GetActiveIndex());

        // Out-of-range requests are ignored.
        r.Swipe.TravelToBlockIndex(10);
        r.Swipe.SnapToBlockIndex(-1);
        Assert.True(r.Swipe.isIdle);
        Assert.Equal(-5f, r.Cursor);
    }

    [Fact]
    public void Blocks_beyond_sight_are_inactive_while_moving_and_nothing_is_rescaled_at_rest()
    {
        using var r = new SwipeRig();
        r.Settle();
        r.Swipe.TravelToBlockIndex(6);
        int frames = 0;
        while (!r.Swipe.isIdle && frames++ < 600)
        {
            r.T.Step(new InputFrame());
            // Blocks are not updated at rest, so the frame that ends the glide is left out of the
            // check.
            if (r.Swipe.isIdle) break;
            foreach (var b in r.Swipe.blocks)
            {
                float d = MathF.Abs(b.transform.position.X - r.Swipe.transform.position.X);
                // Blocks within 0.01 of the limit are not judged, as rounding could put them on
                // either side.
                if (d > r.Swipe.scaleInvisibleDistance + 0.01f) Assert.False(b.gameObject.activeSelf, $"block {b.index} at {d}");
                else if (d < r.Swipe.scaleInvisibleDistance - 0.01f) Assert.True(b.gameObject.activeSelf, $"block {b.index} at {d}");
            }
        }
        // Guards against a glide so short that the loop checked next to nothing.
        Assert.True(frames > 5);
        Assert.Equal(6, r.Swipe.GetActiveIndex());
        Assert.False(r.Swipe.blocks[0].gameObject.activeSelf);
        Assert.True(r.Swipe.blocks[6].transform.localScale.X > 0.99f);

        // At rest a changed scale stays; the next movement rescales.
        r.Swipe.blocks[5].transform.localScale = new Vector3(3f, 3f, 3f);
        for (int i = 0; i < 5; i++) r.T.Step(new InputFrame());
        Assert.Equal(3f, r.Swipe.blocks[5].transform.localScale.X);
        r.Swipe.TravelToBlockIndex(5);
        r.T.Step(new InputFrame());
        Assert.True(r.Swipe.blocks[5].transform.localScale.X < 1.01f);
    }

    /// <summary>
    /// The default mode falls from 1 to 0.5 at the first distance, then to 0 at the second: with 4
    /// and 5, distance 2 gives 0.75 and 4.5 gives 0.25. The border mode stays at 1 up to the first
    /// distance and falls to 0 by the second, so 4.5 gives 0.5. The last mode does not shrink at
    /// all.
    /// </summary>
    [Fact]
    public void Scale_by_distance_in_the_three_modes()
    {
        foreach (var (d, mode, down, inv, expected) in new[]
                 {
                     (0f, SCALE_MODE.SCALE_DEFAULT, 4f, 5f, 1f), (2f, SCALE_MODE.SCALE_DEFAULT, 4f, 5f, 0.75f),
                     (4f, SCALE_MODE.SCALE_DEFAULT, 4f, 5f, 0.5f), (4.5f, SCALE_MODE.SCALE_DEFAULT, 4f, 5f, 0.25f),
                     (5f, SCALE_MODE.SCALE_DEFAULT, 4f, 5f, 0f),
                     (3f, SCALE_MODE.SCALE_BORDER, 4f, 5f, 1f), (4.5f, SCALE_MODE.SCALE_BORDER, 4f, 5f, 0.5f),
                     (4.9f, SCALE_MODE.SCALE_NONE, 4f, 5f, 1f),
                     // A zero span stands in as 0.0001: just past the edge the block is already half gone.
                     (4.00005f, SCALE_MODE.SCALE_BORDER, 4f, 4f, 0.5f), (0f, SCALE_MODE.SCALE_DEFAULT, 0f, 2f, 1f),
                 })
            Assert.Equal(expected, ScaleAt(d, mode, down, inv), 2);
    }

    [Fact]
    public void Appending_reports_what_cannot_be_added()
    {
        using (var lone = new SwipeRig(1, withMenuManager: false))
        {
            // The error is logged while the rig is being built, so it can only be declared as
            // expected afterwards.
            lone.T.ExpectErrors("No Menu Camera Found!");
            Assert.True(lone.T.Log.Contains("ERROR: No Menu Camera Found!"));
            lone.Touch(SwipeRig.Pixel(0f, 0f), TouchPhase.Began);
            // Without a menu camera the touch cannot be matched to the carousel, so it is not
            // gripped.
            Assert.False(lone.Swipe.isRollOverStateOn);
        }
        using var r = new SwipeRig(2);
        r.T.ExpectErrors("Cannot add a null object", "Unable to get swipe control block script");
        Assert.Null(r.Swipe.AppendCustomBlock(null));
        Assert.True(r.T.Log.Contains("ERROR: Cannot add a null object to the swipe control!"));
        // An object without a clSwipeControlBlock is refused: the call returns null and the block
        // count stays at 2.
        Assert.Null(r.Swipe.AppendCustomBlock(new GameObject("Plain")));
        Assert.True(r.T.Log.Contains("ERROR: Unable to get swipe control block script from object: Plain"));
        Assert.Equal(2, r.Swipe.blocks.Count);

        var custom = new GameObject("Custom");
        custom.transform.localPosition = new Vector3(9f, 9f, -0.5f);
        var b = custom.AddComponent<clSwipeControlBlock>();
        Assert.Same(b, r.Swipe.AppendCustomBlock(custom));
        Assert.Equal(2, b.index);
        // Its own x and y of 9 are replaced by the slot for index 2, at 2 x 2.5 = 5.
        Assert.Equal(new Vector3(5f, 0f, -0.5f), b.transform.localPosition); // keeps its own depth
        // The scroll range grows with the appended block, so the new last one can be reached.
        Assert.Equal(-5f, r.Swipe.cursorMin);
    }

    [Fact]
    public void A_vertical_carousel_runs_downwards_and_an_upward_drag_brings_the_later_blocks()
    {
        using var r = new SwipeRig(6, vertical: true);
        r.Settle();
        // Later blocks lie below, so the cursor must rise to centre them. The drag of 2.6 x 96 =
        // 249.6 pixels is about 2 units, nearer to block 1 than to block 0.
        r.Drag(SwipeRig.Pixel(0f, -1f), SwipeRig.Pixel(0f, 1.6f), 10);
        r.Release(SwipeRig.Pixel(0f, 1.6f));
        r.Settle();
        // Momentum may carry it further, so only the least index is fixed; the cursor must still
        // rest exactly on the block it chose.
        Assert.True(r.Swipe.GetActiveIndex() >= 1);
        Assert.Equal(r.Swipe.GetActiveIndex() * SwipeRig.Step, r.Cursor, 4);
    }
}

/// <summary>Records the names of the notifications it observes.</summary>
public class NotificationProbe : Behaviour
{
    /// <summary>
    /// Kept in order of arrival with repeats, so a test can check both sequence and count.
    /// </summary>
    public readonly List<string> Names = new();
    /// <summary>
    /// Observers are registered by notification name alone, so the method must bear exactly that
    /// name.
    /// </summary>
    public void NTF_SWIPE_DOWN() => Names.Add("NTF_SWIPE_DOWN");
    public void NTF_SWIPE_UP() => Names.Add("NTF_SWIPE_UP");
}
