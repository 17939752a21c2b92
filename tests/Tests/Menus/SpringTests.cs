/*
 * Checks the menu spring alone and then the panel component that rides on it, in a simulated host
 * whose frames advance only when Step is called. The spring tests drive clSpring2D by hand,
 * through Process after a host frame or through Step with an explicit time, while the panel tests
 * only step the host and let clMenuPositionComponent do the moving. Resting positions are compared
 * exactly, so a spring must land on its target and not merely come close. Time.timeScale is
 * static, so it is put back to 1 after use.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Menus;

public class SpringTests
{
    /// <summary>
    /// p1 is the moving point and p0 the target it is drawn to, so the start goes into SetP1.
    /// </summary>
    private static clSpring2D Spring(GameObject go, Vector2 from, Vector2 to)
    {
        var s = go.AddComponent<clSpring2D>();
        s.SetP1(from);
        s.SetP0(to);
        return s;
    }

    [Fact]
    public void A_long_frame_advances_the_spring_by_at_most_a_tenth_of_a_second_and_a_paused_one_by_16_ms()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.25f });
        var a = Spring(new GameObject("A"), Vector2.Zero, new Vector2(0, 5));
        var b = Spring(new GameObject("B"), Vector2.Zero, new Vector2(0, 5));
        t.Step();
        // Process sees a frame of 0.25 s and must cut it to 0.1 s. b never gets Process: it is the
        // reference, moved only by explicit steps.
        a.Process();
        // A tenth of a second, in the spring's own 1/60 s steps.
        for (int i = 0; i < 6; i++) b.Step(clSpring2D.cSTEP);
        Assert.Equal(b.p1, a.p1);
        Assert.True(a.p1.Y > 0f);

        // With game time stopped the frame offers no time to advance by, so Process must move by
        // cPAUSED_STEP instead of standing still.
        Time.timeScale = 0f;
        t.Step();
        a.Process();
        b.Step(clSpring2D.cPAUSED_STEP);
        Assert.Equal(b.p1, a.p1);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_spring_settles_at_the_same_moment_at_any_frame_rate(int fps)
    {
        // Returns simulated seconds, not wall-clock time: the frames until idle times the frame
        // length. The 1/30 s margin used below is one whole frame at 30 fps, since settling is
        // only noticed at the end of a frame.
        float Settle(float frameTime)
        {
            using var t = new TestHost(new HostOptions { FrameTime = frameTime });
            var s = Spring(new GameObject("S"), new Vector2(0, -9), new Vector2(0, 1));
            float time = 0f;
            for (int i = 0; i < 20000 && !s.IsIdle(); i++) { t.Step(); s.Process(); time += frameTime; }
            return time;
        }
        // Stepped once a frame it took twice as long at 30 fps; now within a frame of the 60 fps time.
        Assert.InRange(Settle(1f / fps), Settle(1f / 60f) - 1f / 30f, Settle(1f / 60f) + 1f / 30f);
    }

    [Fact]
    public void The_spring_overshoots_is_near_before_it_is_idle_and_settles_exactly_on_the_target()
    {
        using var t = new TestHost();
        var s = Spring(new GameObject("S"), new Vector2(0, -9), new Vector2(0, 1));
        Assert.False(s.IsInsideNearRadius());     // told to go far: not near
        float top = float.NegativeInfinity;
        int nearAt = -1, idleAt = -1;
        for (int i = 0; i < 2000 && idleAt < 0; i++)
        {
            s.Step(1f / 60f);
            top = MathF.Max(top, s.p1.Y);
            if (nearAt < 0 && s.IsInsideNearRadius()) nearAt = i;
            if (s.IsIdle()) idleAt = i;
        }
        Assert.True(top > 1.05f, "the panel overshoots its place");
        // A spring that is never near leaves nearAt at -1 and fails the lower bound; near and idle
        // on the same step fail the upper one.
        Assert.InRange(nearAt, 0, idleAt - 1);
        Assert.Equal(new Vector2(0, 1), s.p1);
        Assert.Equal(Vector2.Zero, s.energy);
    }

    [Fact]
    public void World_positions_scale_x_by_the_aspect_and_a_delay_counts_game_time()
    {
        using var t = new TestHost(new HostOptions { Width = 500, Height = 1000 });
        var camGo = new GameObject("MenuCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        var mm = new GameObject("MenuManager").AddComponent<clMenuManager>();
        mm.pMenuCameraObject = cam;

        var go = new GameObject("Panel");
        go.AddComponent<clSpring2D>();
        go.SetActive(false);                      // configured before it wakes, as a template is
        var p = go.AddComponent<clMenuPositionComponent>();
        p.useWorldPosition = true;
        p.isHidding = true;
        p.showingPosition = new Vector3(3, 1, 2);
        p.hiddenPosition = new Vector3(0, -8, 0);
        go.SetActive(true);
        // The aspect is 500 / 1000 = 0.5, so x becomes 3 * 0.5 / 0.7496617, about 2.001.
        Assert.Equal(3f * 0.5f / 0.7496617f, p.pWorkingShowingPosition.X, 4);
        // z is the showing position's 2 even while hidden, not the 0 in hiddenPosition.
        Assert.Equal(new Vector3(0, -8, 2), go.transform.localPosition);

        p.SpringToShowingPosition(0.31f);
        int moved = -1;
        for (int i = 1; i <= 40 && moved < 0; i++)
        {
            t.Step();
            if (go.transform.localPosition.Y > -8f) moved = i;
        }
        Assert.Equal(19, moved);                  // the first frame after more than 0.31 s have passed (18 frames are 0.30 s)
        Assert.False(p.IsIdle());
        t.Step(600);
        Assert.True(p.IsIdle());
        Assert.Equal(new Vector3(p.pWorkingShowingPosition.X, 1, 2), go.transform.localPosition);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Without_a_camera_a_panel_uses_its_configured_positions_unscaled()
    {
        using var t = new TestHost(new HostOptions { Width = 500, Height = 1000 }).ExpectErrors("No menu Camera Found!");
        var go = new GameObject("Panel");
        go.AddComponent<clSpring2D>();
        go.SetActive(false);
        var p = go.AddComponent<clMenuPositionComponent>();
        p.useWorldPosition = true;
        p.showingPosition = new Vector3(3, 1, 2);
        p.hiddenPosition = new Vector3(-4, -8, 0);
        go.SetActive(true);
        Assert.Null(p.pCamera);
        Assert.Contains(t.Log.Lines, l => l == "ERROR: No menu Camera Found!");
        Assert.Equal((3f, -4f), (p.pOriginalShowingOffset, p.pOriginalHiddingOffset));
        Assert.Equal((new Vector2(3, 1), new Vector2(-4, -8)), (p.pWorkingShowingPosition, p.pWorkingHiddenPosition));
        // isHidding was left at its default, so the panel wakes at its showing position.
        Assert.Equal(new Vector3(3, 1, 2), go.transform.localPosition);
        p.SpringToHiddenPosition(0f);
        t.Step(600);
        Assert.Equal(new Vector3(-4, -8, 2), go.transform.localPosition);
    }

    /// <summary>
    /// The aspect is width over height. 1080 / 2340 is about 0.4615, just above the lower bound of
    /// 0.46, while 540 / 960 = 0.5625 is too wide.
    /// </summary>
    [Theory]
    [InlineData(0.46f, true)]
    [InlineData(0.5f, true)]
    [InlineData(1080f / 2340f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.51f, false)]
    [InlineData(540f / 960f, false)]
    public void The_tall_screen_test_includes_both_bounds(float aspect, bool tall) => Assert.Equal(tall, clMenuCamera.mIsTallAspect(aspect));
}
