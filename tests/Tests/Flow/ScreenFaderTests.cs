/*
 * Tests clScreenFader, whose mFade callers repeat once a frame: it answers true while the fade
 * runs and false once it has finished. Fades are told apart by depth and held by one shared fader,
 * which appears with the first request and removes itself when its list is empty. The last
 * argument of mFade chooses what happens at the end: true drops the fade, false keeps it drawn at
 * its final opacity. RunFade plays the part of such a caller, and RecordingOverlay captures what
 * the host draws.
 */
using Game;
using Platform;

namespace Tests.Flow;

public sealed class ScreenFaderTests : IDisposable
{
    private readonly TestHost _t;
    private readonly RecordingOverlay _overlay = new();

    public ScreenFaderTests()
    {
        GameStateReset.All();
        _t = new TestHost();
        _t.World.Overlay = _overlay;
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    private sealed class RecordingOverlay : IOverlay
    {
        /// <summary>
        /// Grows with each texture drawn, so tests clear it before the frames they want to count.
        /// </summary>
        public readonly List<(Rect r, Texture2D tex, Color tint, int depth)> Draws = new();
        public void DrawTexture(Rect screenRect, Texture2D texture, Color tint, int depth) => Draws.Add((screenRect, texture, tint, depth));
    }

    /// <summary>
    /// Goes to full black in half a second and is kept, whereas FirstFadeIn goes back to clear in
    /// one second and is dropped.
    /// </summary>
    private static bool BootFade() => clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.5f, false);
    private static bool FirstFadeIn() => clScreenFader.mFade(-10, Color.black, 1f, 0f, 1.0f, true);

    /// <summary>Calls the fade once per frame, as callers do, and counts the frames until it reports finished.</summary>
    private int RunFade(Func<bool> fade, int max = 400)
    {
        int frames = 0;
        // The condition itself makes the request. No frame follows the final false, so the caller
        // sees the fader just as the fade ended.
        while (fade())
        {
            _t.Step();
            Assert.True(++frames < max, "the fade did not finish");
        }
        return frames;
    }

    private static clScreenFader.stFade Fade(int depth)
    {
        Assert.True(clScreenFader.mTryGetFade(depth, out var f));
        return f;
    }

    private static bool FaderObjectExists() => GameObject.Find("/" + clScreenFader.cOBJECT_NAME) != null;

    [Fact]
    public void The_boot_fade_is_replaced_in_place_by_the_first_fade_in_and_the_fader_then_removes_itself()
    {
        int frames = RunFade(BootFade);
        Assert.InRange(frames, 30, 32); // 0.5 s at 60 frames a second, plus the frame the fader starts on
        var done = Fade(-10);
        Assert.Equal(clScreenFader.enFadeState.Done, done.pSate);
        Assert.Equal(1f, done.pGUI.pAlpha.pCurrent);

        // Kept: the screen stays black for as long as nobody asks otherwise.
        _t.Step(30);
        // Asking again for a finished fade with the same values does not start it over.
        Assert.False(BootFade());
        Assert.Equal(1f, Fade(-10).pGUI.pAlpha.pCurrent);

        Assert.True(FirstFadeIn());
        var replaced = Fade(-10);
        // Same depth, so the new fade takes over the old entry and its texture. It begins at
        // opacity 1, where the old one ended, so the screen does not flicker.
        Assert.Single(clScreenFader.Instance.pFadeList);
        Assert.Same(done.pTexture, replaced.pTexture);
        Assert.Equal(clScreenFader.enFadeState.Fading, replaced.pSate);
        Assert.Equal(1f, replaced.pGUI.pAlpha.pCurrent);

        _t.Step();
        // One frame of a 60-frame fade: 1 - 1/60 is about 0.983.
        Assert.InRange(Fade(-10).pGUI.pAlpha.pCurrent, 0.97f, 0.99f);
        int fadeIn = RunFade(FirstFadeIn);
        Assert.InRange(fadeIn, 59, 61);
        Assert.Empty(clScreenFader.Instance.pFadeList);
        // The list is already empty, but the fader object lasts until the next frame.
        Assert.True(FaderObjectExists());
        _t.Step();
        Assert.False(clScreenFader.Exists);
        Assert.False(FaderObjectExists());
    }

    [Fact]
    public void A_finished_kept_fade_answers_false_every_time_and_stays_drawn()
    {
        RunFade(BootFade);
        for (int i = 0; i < 5; i++) { Assert.False(BootFade()); _t.Step(); }
        _overlay.Draws.Clear();
        _t.Step();
        var d = Assert.Single(_overlay.Draws);
        Assert.Equal(-10, d.depth);
        // The tint is white and carries just the opacity in its alpha. The colour comes from the
        // texture's own pixels.
        Assert.Equal(new Color(1, 1, 1, 1), d.tint);
        Assert.Equal((0f, 0f, (float)Screen.width, (float)Screen.height), (d.r.x, d.r.y, d.r.width, d.r.height));
        Assert.Equal(Color.black, d.tex.GetPixel(64, 64));
        Assert.Equal(clScreenFader.cTEXTURE_WIDTH, d.tex.width);
    }

    [Fact]
    public void The_overlay_is_tinted_by_the_current_opacity_and_draws_nothing_at_zero()
    {
        Assert.True(BootFade());
        _overlay.Draws.Clear();
        // 15 frames are 0.25 s, half of the fade, so the opacity should be near 0.5, with one draw
        // per frame.
        _t.Step(15);
        Assert.Equal(15, _overlay.Draws.Count);
        var last = _overlay.Draws[^1];
        Assert.Equal(Fade(-10).pGUI.pAlpha.pCurrent, last.tint.a, 5);
        Assert.InRange(last.tint.a, 0.45f, 0.55f);
        // A falling fade that reaches 0 stops drawing.
        Assert.True(clScreenFader.mFade(-10, Color.black, 1f, 0f, 0.1f, false));
        RunFade(() => clScreenFader.mFade(-10, Color.black, 1f, 0f, 0.1f, false));
        _overlay.Draws.Clear();
        _t.Step();
        Assert.Empty(_overlay.Draws);
        Assert.Equal(Color.white, GUI.color);
    }

    [Fact]
    public void Frozen_game_time_still_moves_fades_at_a_nominal_frame()
    {
        Time.timeScale = 0f;
        Assert.True(BootFade());
        _t.Step(10);
        // With game time stopped, each frame counts as 0.016 s: 10 * 0.016 / 0.5 = 0.32.
        Assert.Equal(10 * 0.016f / 0.5f, Fade(-10).pGUI.pAlpha.pCurrent, 4);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Fades_are_kept_apart_by_depth_and_killed_by_depth()
    {
        Assert.True(clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.5f, false));
        Assert.True(clScreenFader.mFade(5, Color.white, 1f, 0f, 0.25f, false));
        Assert.Equal(2, clScreenFader.Instance.pFadeList.Count);
        Assert.Equal(2, clScreenFader.Instance.pTextureList.Count);
        clScreenFader.mFadeKill(5);
        Assert.Single(clScreenFader.Instance.pFadeList);
        clScreenFader.mFadeKill(-10);
        // Both lists of work are done, and the empty fader needs frames to remove itself.
        _t.Step(2);
        Assert.False(clScreenFader.Exists);
        // A fade asked for later gets a fresh fader.
        Assert.True(BootFade());
        Assert.True(clScreenFader.Exists);
    }

    [Fact]
    public void A_replaced_fade_keeps_its_colour()
    {
        RunFade(BootFade);
        Assert.True(clScreenFader.mFade(-10, Color.red, 1f, 0f, 1f, true));
        // Red was asked for, but the replacement reuses the existing texture, so the pixels stay
        // black.
        Assert.Equal(Color.black, Fade(-10).pTexture.GetPixel(0, 0));
        Assert.Single(clScreenFader.Instance.pTextureList);
    }

    // Opacities whose end the lerp misses by a rounding step, next to the plain ones.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.15f, 0.7f)]
    [InlineData(0.15f, 0.95f)]
    [InlineData(0.3f, 0.05f)]
    public void Every_fade_finishes_at_its_end_opacity_on_time(float begin, float end)
    {
        int frames = RunFade(() => clScreenFader.mFade(3, Color.black, begin, end, 0.5f, false));
        Assert.InRange(frames, 30, 32);
        var f = Fade(3);
        Assert.Equal(clScreenFader.enFadeState.Done, f.pSate);
        // Compared without a tolerance, so a lerp that lands a rounding step beside 0.7 would fail
        // here.
        Assert.Equal(end, f.pGUI.pAlpha.pCurrent);
    }
}
