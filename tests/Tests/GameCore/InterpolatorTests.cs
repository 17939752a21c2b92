/*
 * Drives clInterpolator frame by frame and checks the values and result codes of its wave: wait,
 * ramp to 1, hold, ramp to 0, hold, repeat. A host step comes before the process calls of a frame,
 * since it moves the clock that process reads. The constructor takes ramp time, hold time, first
 * wait and whether the engine's scroll factor scales time. The last tests cover the static easing
 * and lerp helpers, which need no host.
 */
using Game;
using Platform;

namespace Tests.GameCore;

public class InterpolatorTests
{
    /// <summary>Runs the interpolator once per 1/60 s frame and records value and result per frame.</summary>
    private static (List<float> values, List<int> results) Drive(TestHost t, clInterpolator it, int frames)
    {
        var values = new List<float>();
        var results = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            t.Step();
            results.Add(it.process());
            values.Add(it.currentIntepolationValue);
        }
        return (values, results);
    }

    [Fact]
    public void AWaveWaitsRampsHoldsAndFallsOnTheFramesItShould()
    {
        using var t = new TestHost();
        var it = new clInterpolator(1f, 0.2f, 0.5f, false);
        var (v, r) = Drive(t, it, 60 * 3);
        // Frames are 1-based in time: frame k has seen k/60 s. Allow one frame of float slack at each end.
        for (int k = 1; k <= 29; k++) Assert.Equal(0f, v[k - 1]);
        // IndexOf is 0-based and frames count from 1, hence the + 1; v[up - 1] is then the value
        // of frame up itself.
        int up = r.IndexOf(clInterpolator.DIR_CHANGED) + 1;
        int down = r.IndexOf(clInterpolator.COMPLETED) + 1;
        // At 60 frames a second, 30 frames of wait plus 60 of ramp give frame 90, and 12 of hold
        // plus 60 of ramp put the bottom 72 frames later.
        Assert.InRange(up, 89, 91);                 // 0.5 s wait + 1 s ramp
        Assert.InRange(down, up + 71, up + 73);     // 0.2 s hold + 1 s ramp
        Assert.Single(r, clInterpolator.DIR_CHANGED);
        Assert.Single(r, clInterpolator.COMPLETED);
        Assert.Equal(1f, v[up - 1]);
        for (int k = up; k < up + 11; k++) Assert.Equal(1f, v[k - 1]); // holding at 1
        // Index up + 13 is frame up + 14, two frames past the 12-frame hold.
        Assert.True(v[up + 13] < 1f);                                    // falling by then
        Assert.Equal(0f, v[down - 1]);
        for (int k = down; k < down + 11; k++) Assert.Equal(0f, v[k - 1]);
        // The second wave rises after the 0.2 s hold alone; the 0.5 s wait isn't repeated.
        Assert.True(v[down + 13] > 0f);                                  // rising again
    }

    [Fact]
    public void TheFrameThatReachesAnEndCountsItsTimeTowardTheHold()
    {
        using var t = new TestHost();
        var it = new clInterpolator(0.1f, 1f, 0f, false);
        int result = clInterpolator.INTERPOLATING;
        int frames = 0;
        while (result != clInterpolator.DIR_CHANGED && frames < 100) { t.Step(); result = it.process(); frames++; }
        Assert.Equal(clInterpolator.DIR_CHANGED, result);
        Assert.Equal(2, it.waveState);
        // On the turning frame the hold time isn't 0 but already contains that frame's whole
        // delta, so the hold ends a frame sooner than if it began on the next.
        Assert.Equal(Time.deltaTime, it.waveElapsedTime, 5);
    }

    [Fact]
    public void PausedFrozenAndResetBehaveAsDocumented()
    {
        using var t = new TestHost();
        var it = new clInterpolator(1f, 0f, 0f, false);
        Drive(t, it, 30);
        float mid = it.currentIntepolationValue;
        it.pause();
        var (v, r) = Drive(t, it, 10);
        Assert.All(v, x => Assert.Equal(mid, x));
        Assert.All(r, x => Assert.Equal(clInterpolator.INTERPOLATING, x));

        it.reset();
        Assert.Equal(clInterpolator.STATE_PAUSED, it.currentState); // reset does not resume
        Assert.Equal(0f, it.currentIntepolationValue);
        it.start();

        Time.timeScale = 0f;
        float before = it.internalInterpolationCurrentValue;
        t.Step();
        it.process();
        // Scaled time stands still at scale 0, yet process advances by a fixed 0.016; five
        // decimals tell that from a normal frame of 1/60 = 0.01667.
        Assert.Equal(before + 0.016f, it.internalInterpolationCurrentValue, 5);
        Time.timeScale = 1f;
    }

    [Fact]
    public void TheEngineScrollFactorScalesTimeWhenAsked()
    {
        using var t = new TestHost();
        var plain = new clInterpolator(1f, 0f, 0f, false);
        var scaled = new clInterpolator(1f, 0f, 0f, true);
        float old = clEngine.scrollFactor;
        clEngine.scrollFactor = 0.5f;
        try
        {
            // Both interpolators must process the same frames, so scaled joins the frame that
            // Drive has just stepped. After 20 frames plain stands near 0.333 and scaled near
            // 0.167.
            Drive(t, plain, 1); scaled.process();
            for (int i = 0; i < 19; i++) { t.Step(); plain.process(); scaled.process(); }
            Assert.Equal(plain.internalInterpolationCurrentValue / 2f, scaled.internalInterpolationCurrentValue, 4);
        }
        finally { clEngine.scrollFactor = old; }
    }

    [Theory]
    [InlineData(0f, 1f)]     // a still frame (no scroll) must not turn the value into NaN
    [InlineData(0f, 0f)]
    [InlineData(-1f, 1f)]    // a negative ramp time is no ramp at all
    public void WithoutRampTimeEachRampEndsAtOnce(float time, float scroll)
    {
        using var t = new TestHost();
        var it = new clInterpolator(time, 0f, 0f, true);
        float old = clEngine.scrollFactor;
        // Scroll 0 with ramp 0 is the hard case: elapsed time over ramp time would be 0 / 0, which
        // is NaN.
        clEngine.scrollFactor = scroll;
        try
        {
            t.Step();
            Assert.Equal(clInterpolator.DIR_CHANGED, it.process());
            Assert.Equal(1f, it.currentIntepolationValue);
            t.Step();
            Assert.Equal(clInterpolator.COMPLETED, it.process());
            Assert.Equal(0f, it.currentIntepolationValue);
            Assert.False(float.IsNaN(it.internalInterpolationCurrentValue));
        }
        finally { clEngine.scrollFactor = old; }
    }

    /// <summary>
    /// The square is a step that is already 1 at 0.5. The cosine values fit (1 - cos(3.14 x)) / 2:
    /// at 0.5 that is 0.5 - 0.000398 = 0.499602.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0.4996019f, 0.5003981f)]   // 3.14, not pi
    [InlineData(1f, 0f, 1f, 0.9999987f, 0.0000013f)]
    public void EasingFunctions(float x, float square, float squareInv, float cos, float cosInv)
    {
        Assert.Equal(square, clInterpolator.LinearToSquareInterpolation(x), 5);
        Assert.Equal(squareInv, clInterpolator.LinearToSquareInvertedInterpolation(x), 5);
        Assert.Equal(cos, clInterpolator.LinearToCosInterpolation(x), 5);
        Assert.Equal(cosInv, clInterpolator.LinearToCosInvertedInterpolation(x), 5);
    }

    [Fact]
    public void LerpsAndParameters()
    {
        var a = new System.Numerics.Vector3(0, 0, 4);
        var b = new System.Numerics.Vector3(2, 4, 8);
        Assert.Equal(new System.Numerics.Vector3(4, 8, 12), clInterpolator.LerpEx(a, b, 2f));        // not clamped
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), clInterpolator.Lerp2DEx(a, b, 0.5f));
        // The parabola goes out and back: b at the midpoint, a again at 1.
        Assert.Equal(b, clInterpolator.LerpParabola(a, b, 0.5f));
        Assert.Equal(a, clInterpolator.LerpParabola(a, b, 1f));
        // (5 - 2) / (4 - 2) = 1.5, so a value past the end gives a parameter above 1.
        Assert.Equal(1.5f, clInterpolator.GetInterpolationParameterForValue(2f, 4f, 5f));
    }
}
