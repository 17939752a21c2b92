/*
 * Tests the menu's small animation components one at a time on bare objects in a headless host.
 * Each test adds a component, sets its public fields, triggers it, and reads sizes, colours or
 * states after stepping frames. Time is counted in frames: the default host runs at about 60 a
 * second, so 0.5 s is about 30 frames, while the blink and looping fuse tests choose 0.1 s frames
 * to make the counts exact. Scaler and StepScale serve the tests that watch a size change.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Menus;

public class AnimationComponentTests
{
    /// <summary>
    /// The size is read after each step, so index i is the state after i + 1 frames: a leg of 30
    /// frames ends at index 29.
    /// </summary>
    private static List<float> StepScale(TestHost t, Transform tr, int frames)
    {
        var xs = new List<float>();
        for (int i = 0; i < frames; i++) { t.Step(); xs.Add(tr.localScale.X); }
        return xs;
    }

    /// <summary>
    /// The in and out sizes stay at the component's defaults, which the tests read as 1 and 0.
    /// </summary>
    private static clMenuScaler Scaler(clMenuScaler.STYLE style, float time = 0.5f, float overshot = 0f, bool proportional = false)
    {
        var s = new GameObject("Scaled").AddComponent<clMenuScaler>();
        s.style = style;
        s.interpolationTime = time;
        s.overshot = overshot;
        s.proportionalOvershotTime = proportional;
        return s;
    }

    [Fact]
    public void TheOvershootStyleGrowsPastTheInSizeAndSettlesBackBothWays()
    {
        using var t = new TestHost();
        var s = Scaler(clMenuScaler.STYLE.STYLE_OVERSHOT, 0.5f, 0.2f);
        s.ScaleIn(false);
        // 90 frames are 1.5 s, enough for two legs of 0.5 s and a rest at the end. The peak is 1 +
        // 0.2 = 1.2.
        var xs = StepScale(t, s.transform, 90);
        int peak = xs.IndexOf(xs.Max());
        Assert.Equal(1.2f, xs[peak], 3);
        Assert.InRange(peak, 28, 31);                       // the first leg takes the whole 0.5 s
        // Equal neighbours are allowed on both sides, since the size may hold for a frame at the
        // peak and stays put once settled.
        for (int i = 1; i <= peak; i++) Assert.True(xs[i] >= xs[i - 1]);
        for (int i = peak + 1; i < xs.Count; i++) Assert.True(xs[i] <= xs[i - 1]);
        Assert.Equal(1f, xs[^1], 4);
        Assert.True(s.IsIdle());
        Assert.Equal(Vector3.One, s.transform.localScale);

        s.ScaleOut(false);
        // Going out also swells to 1.2 first and only then shrinks to nothing.
        xs = StepScale(t, s.transform, 90);
        Assert.Equal(1.2f, xs.Max(), 3);
        Assert.Equal(0f, xs[^1], 4);
        Assert.Equal(clMenuScaler.STATE.STATE_IDLE, s.currentState);
    }

    [Fact]
    public void AProportionalOvershootTimesOnlyTheLegBetweenInAndThePeak()
    {
        using var t = new TestHost();
        var s = Scaler(clMenuScaler.STYLE.STYLE_OVERSHOT, 1f, 0.25f, proportional: true);
        s.ScaleIn(false);
        var xs = StepScale(t, s.transform, 120);
        int peak = xs.IndexOf(xs.Max());
        // The size passes 1 on its way up to 1.25 as well, so only a value first seen after the
        // peak counts. If none is found the index is -1, and the range check below fails.
        int settled = xs.FindIndex(x => Math.Abs(x - 1f) < 1e-5f && xs.IndexOf(x) > peak);
        Assert.InRange(peak, 58, 61);                       // out → peak: the full second
        Assert.InRange(settled - peak, 13, 17);             // peak → in: a quarter of it
    }

    [Fact]
    public void LoopStylesGoThereAndBackOnceOrForEver()
    {
        using var t = new TestHost();
        var once = Scaler(clMenuScaler.STYLE.STYLE_LOOP_ONCE, 0.25f);
        var ever = Scaler(clMenuScaler.STYLE.STYLE_LOOP, 0.25f);
        once.ScaleIn(false);
        ever.ScaleIn(false);
        // Stepping the host moves both scalers, though only the first is recorded. Its two legs of
        // 0.25 s take about 30 of the 60 frames, and the rest show that it does not start again.
        var xs = StepScale(t, once.transform, 60);
        Assert.Equal(1f, xs.Max(), 3);
        Assert.Equal(0f, xs[^1], 4);
        Assert.True(once.IsIdle());
        Assert.False(ever.IsIdle());                        // a loop is never idle
        Assert.Equal(clMenuScaler.STATE.STATE_SCALE_IN, ever.currentState);
        t.Step(8);
        Assert.False(ever.IsIdle());
    }

    [Fact]
    public void SnappingOutDuringALegStopsItAtTheOutSize()
    {
        using var t = new TestHost();
        var s = Scaler(clMenuScaler.STYLE.STYLE_DEFAULT, 1f);
        // An out size other than the default 0 shows that the snap goes to the configured size.
        s.scaledOutScale = new Vector3(0.5f);
        s.ScaleIn(false);
        t.Step(20);
        // The snap comes a third of the way into a leg of one second; the 20 frames after it would
        // show the leg carrying on.
        s.SetScaledOut();
        t.Step(20);
        Assert.Equal(new Vector3(0.5f), s.transform.localScale);
        Assert.True(s.IsIdle());
    }

    [Fact]
    public void AFaderWithoutRgbLerpMovesOnlyTheAlphaAndALoopIsNeverIdle()
    {
        using var t = new TestHost();
        var go = new GameObject("Faded");
        var sr = go.AddComponent<SpriteRenderer>();
        var f = go.AddComponent<clMenuColorFader>();
        // The two colours differ in red, blue and alpha, so a fade that touched more than alpha
        // would show in the red and blue checks.
        f.fadedInColor = new Color(1, 0, 0, 1);
        f.fadedOutColor = new Color(0, 0, 1, 0);
        f.interpolationTime = 0.5f;
        f.UpdateInterpolationTime(0.5f);
        f.FadeOut(false);
        // 15 of about 30 frames is half way, hence an alpha near 0.5. The 20 frames that follow
        // run past the end.
        t.Step(15);
        Assert.Equal(1f, sr.color.r);
        Assert.Equal(0f, sr.color.b);
        Assert.InRange(sr.color.a, 0.4f, 0.6f);
        t.Step(20);
        // Red stays at 1 even at the end: the faded-out colour gives only its alpha.
        Assert.Equal(new Color(1, 0, 0, 0), sr.color);
        Assert.True(f.IsIdle());
        Assert.Equal(clMenuColorFader.STATE.STATE_FADE_OUT, f.previousState);

        f.style = clMenuColorFader.STYLE.STYLE_LOOP;
        f.FadeIn(false);
        // 80 frames cover more than two legs of 0.5 s, so the turning points, where a plain fade
        // would fall idle, are checked too.
        for (int i = 0; i < 80; i++) { t.Step(); Assert.False(f.IsIdle()); }
    }

    /// <summary>
    /// The target is 5 toggles in each case. Starting shown, the fifth toggle hides the sprite,
    /// which fits END_INACTIVE; END_ACTIVE needs a sixth to show it again. Starting hidden, the
    /// fifth toggle already shows it.
    /// </summary>
    [Theory]
    [InlineData(clMenuBlink.eBlinkMode.COUNT_START_ACTIVE_END_INACTIVE, 5, false)]
    [InlineData(clMenuBlink.eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE, 6, true)]
    [InlineData(clMenuBlink.eBlinkMode.COUNT_START_INACTIVE_END_ACTIVE, 5, true)]
    public void ACountedBlinkStopsOnTheFirstToggleAtTheCountInItsEndState(clMenuBlink.eBlinkMode mode, int toggles, bool endShown)
    {
        // A frame lasts as long as one blink step, so comparing visibility once a frame does not
        // miss a toggle. Longer frames could hide two toggles in one.
        using var t = new TestHost(new HostOptions { FrameTime = 0.1f });
        var go = new GameObject("Blinking");
        var sr = go.AddComponent<SpriteRenderer>();
        var b = go.AddComponent<clMenuBlink>();
        b.blinkMode = mode;
        b.targetBlinkCount = 5;
        b.frequency = 0.1f;
        t.Step();                                            // Start sets the starting visibility; no auto start
        Assert.Equal(clMenuBlink.eBlinkState.IDLE, b.currentState);
        b.Blink();
        // Counts the changes a viewer would see, independent of the component's own counter. The
        // 20 frames leave plenty after the sixth toggle to show that it has stopped.
        int seen = 0;
        bool last = sr.enabled;
        for (int i = 0; i < 20; i++)
        {
            t.Step();
            if (sr.enabled != last) { seen++; last = sr.enabled; }
        }
        Assert.Equal(toggles, seen);
        Assert.Equal(endShown, sr.enabled);
        Assert.Equal(clMenuBlink.eBlinkState.IDLE, b.currentState);
    }

    [Fact]
    public void AFuseWithNoDelaysFiresBeforeItsFirstFrameAndDisablesItself()
    {
        using var t = new TestHost();
        var s = Scaler(clMenuScaler.STYLE.STYLE_DEFAULT, 0.5f);
        var fuse = s.gameObject.AddComponent<clMenuFuse>();
        fuse.scalerComponent = s;
        fuse.fuseAction = new[] { clMenuFuse.eACTION.SCALE_IN_TRIGGER };
        fuse.fuseDelay = 0f;
        fuse.loopDelay = 0f;
        // One step is enough for the fuse to fire, and the scaler's leg of 0.5 s is still running
        // when its state is read.
        t.Step();
        Assert.Equal(clMenuScaler.STATE.STATE_SCALE_IN, s.currentState);
        Assert.Equal(clMenuFuse.eSTATE.STATE_DEAD, fuse.currentState);
        Assert.False(fuse.enabled);
    }

    [Fact]
    public void ALoopingFuseFiresAfterItsDelaysAndAgainEveryLoop()
    {
        using var t = new TestHost(new HostOptions { FrameTime = 0.1f });
        var s = Scaler(clMenuScaler.STYLE.STYLE_DEFAULT, 0.05f);
        var fuse = s.gameObject.AddComponent<clMenuFuse>();
        fuse.scalerComponent = s;
        fuse.fuseAction = new[] { clMenuFuse.eACTION.SCALE_IN_TRIGGER };
        fuse.startDelay = 0.3f; fuse.fuseDelay = 0.2f; fuse.loopDelay = 0.5f; fuse.loop = true;
        int fires = 0;
        var fired = new List<int>();
        for (int i = 1; i <= 30; i++)
        {
            t.Step();
            // Snapping the scaler in ends its leg, so the next time this state is seen it comes
            // from a new firing and not from the old one.
            if (s.currentState == clMenuScaler.STATE.STATE_SCALE_IN) { fires++; fired.Add(i); s.SetScaledIn(); }
        }
        // The first frame's time already counts: 0.3 s of delay, 0.2 s of burn, then 0.5 + 0.2 s per loop.
        Assert.Equal(new[] { 5, 12, 19, 26 }, fired);
    }

    /// <summary>
    /// The scale is 0.5 + value × (2 - 0.5). A value of 0.5 gives 1.25, 1.5 is clamped to 1 and
    /// gives 2, and -2 is clamped to 0 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(0.5f, 1.25f)]
    public void AGaugeClampsItsValueAndStretchesOneAxis(float v, float expectedX)
    {
        using var t = new TestHost();
        var go = new GameObject("Gauge");
        go.AddComponent<SpriteRenderer>();
        go.transform.localScale = new Vector3(1, 3, 1);
        var g = go.AddComponent<clMenuGauge>();
        g.scaleEmpty = 0.5f; g.scaleFull = 2f;
        // No frame is stepped: SetValue has to apply the scale itself. The height of 3 shows that
        // the other axes keep theirs.
        g.SetValue(v);
        Assert.InRange(g.value, 0f, 1f);
        Assert.Equal(new Vector3(expectedX, 3, 1), go.transform.localScale);
    }

    [Fact]
    public void AShadowAskedToGoWhileFadingInFadesOutAfterwardsAndRemovesItself()
    {
        using var t = new TestHost();
        // The manager must exist before the shadow's first frame, since the shadow makes itself
        // its child.
        var mm = new GameObject("MenuManager").AddComponent<clMenuManager>();
        var go = new GameObject("Shadow");
        var sr = go.AddComponent<SpriteRenderer>();
        var fader = go.AddComponent<clMenuColorFader>();
        fader.UpdateInterpolationTime(0.25f);
        var shadow = go.AddComponent<clFadeShadow>();
        shadow.fader = fader;
        t.Step(5);
        Assert.Same(mm.transform, go.transform.parent);
        // The request comes about 5 frames into a fade of 15. It is only remembered: 5 frames
        // later the shadow is still fading in.
        shadow.RequestfadeOut();
        t.Step(5);
        Assert.Equal(clFadeShadow.STATE_FADE_IN, shadow.currentState);
        Assert.True(t.Host.RunUntil(() => shadow.currentState == clFadeShadow.STATE_FADE_OUT, 30));
        // Alpha is still high as the fade out begins, so the fade in was not cut short.
        Assert.True(sr.color.a > 0.5f);
        // A destroyed object compares equal to null, while the renderer's last colour can still be
        // read through its own reference.
        Assert.True(t.Host.RunUntil(() => go == null, 60));
        Assert.True(sr.color.a < 0.01f);
    }

    [Fact]
    public void ACountedShakeJittersThenPutsTheTargetBack()
    {
        using var t = new TestHost();
        var go = new GameObject("Shaken");
        go.transform.localPosition = new Vector3(1, 2, 3);
        var sh = go.AddComponent<clMenuShaker>();
        sh.shakeMode = clMenuShaker.eShakeMode.COUNT;
        sh.shakeDuration = 0.5f; sh.frequency = 0.05f;
        sh.xRange = 0.2f; sh.yRange = 0.2f;
        sh.doRotation = true; sh.rotRangeZ = 10f;
        // Set before the first step, so the shake starts by itself without a call from the test.
        sh.autoStart = true;
        bool moved = false;
        // 20 frames are about 0.33 s, inside the shake of 0.5 s; the 20 after the loop carry it
        // past its end.
        for (int i = 0; i < 20; i++)
        {
            t.Step();
            var d = go.transform.localPosition - new Vector3(1, 2, 3);
            // The small excess over 0.2 allows for rounding when the rest position is subtracted.
            Assert.InRange(Math.Abs(d.X), 0f, 0.2001f);
            Assert.Equal(0f, d.Z);
            // A single frame may happen to land on the rest position, so one displaced frame among
            // the 20 is enough.
            moved |= d.LengthSquared() > 0f;
        }
        Assert.True(moved);
        t.Step(20);
        Assert.Equal(clMenuShaker.eShakeState.IDLE, sh.currentState);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
    }
}
