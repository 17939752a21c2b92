using Game;
using ReplayBot;

namespace Tests.Props;

/// <summary>
/// The game's one mechanic gives the same result on every machine: the same hold throws the ball the same way
/// whatever the frame rate, and the levels' winning timings win at every rate.
/// </summary>
public class FrameRateTests
{
    public FrameRateTests() => GameAssembly.Install();

    public static TheoryData<FrameRateThrow.Piece, float> Throws() => new()
    {
        { FrameRateThrow.Piece.Plain, 0.1f }, { FrameRateThrow.Piece.Plain, 0.2f },
        { FrameRateThrow.Piece.Hinge, 0.1f }, { FrameRateThrow.Piece.Hinge, 0.2f },
        { FrameRateThrow.Piece.Drawbridge, 0.2f }, { FrameRateThrow.Piece.Drawbridge, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void AHoldThrowsTheSameAtEveryFrameRateAndWithAJitteryFrame(FrameRateThrow.Piece piece, float hold)
    {
        var baseline = FrameRateThrow.Throw(piece, hold, FrameRateThrow.Rate.Fps(60));
        Assert.True(baseline.peakRise > 0.5f, $"{piece} hold {hold}: the 60 fps throw should leave the piece ({baseline.peakRise})");
        foreach (var rate in FrameRateThrow.Rates)
        {
            var r = FrameRateThrow.Throw(piece, hold, rate);
            Assert.True(MathF.Abs(r.peakRise - baseline.peakRise) <= 0.05f * baseline.peakRise,
                $"{piece} hold {hold} at {rate.name}: peak rise {r.peakRise:0.00} against {baseline.peakRise:0.00} at 60 fps");
            float off = System.Numerics.Vector3.Distance(r.after, baseline.after);
            Assert.True(off <= 0.3f, $"{piece} hold {hold} at {rate.name}: 1.2 s after the release the ball is {off:0.00} from the 60 fps throw");
        }
    }

    [Fact]
    public void ASlowFrameLosesItsTimeRatherThanThrowingHarder()
    {
        // A frame of half a second is capped at a third: the flipper turns a third of a second's worth, in steps.
        using var t = new TestHost(new Platform.HostOptions { FrameTime = 0.5f });
        var flipper = new Platform.GameObject("Flipper").AddComponent<clFlipper>();
        flipper.activePivot = new System.Numerics.Vector3(40, 0, 0);
        flipper.riseRate = 1f;
        t.Step();
        float before = flipper.interpolationValue;
        t.Step(new Platform.InputFrame().Hold(Platform.KeyCode.Space));
        Assert.Equal(1f / 3f, flipper.interpolationValue - before, 3);
    }

    [Theory]
    [InlineData("Level09.replay", 30)]   // the bobbing raft
    [InlineData("Level11.replay", 240)]  // the drawbridge
    [InlineData("Level14.replay", 144)]  // the spinner
    [InlineData("Level06.replay", 30)]   // hinge flippers over the death zone
    public void ALevelsWinningTimingWinsAtOtherFrameRates(string replay, int fps)
    {
        Assert.Equal("win", RateCheck.PlayAt(Tests.Run.ReplayTests.FixturePath(replay), fps));
    }

    /// <summary>In a real window paced low and high (real frame times, the input queue), the throw is the headless one.</summary>
    [Tests.Window.XvfbFact]
    public void InAWindowAtThirtyAndTwoHundredFortyFramesTheThrowIsTheSame()
    {
        var baseline = FrameRateThrow.Throw(FrameRateThrow.Piece.Plain, 0.2f, FrameRateThrow.Rate.Fps(60));
        foreach (int fps in new[] { 30, 240 })
        {
            // One window a process: the windowing library does not open a second one after the first has closed.
            var psi = new System.Diagnostics.ProcessStartInfo(Tests.Window.WindowRun.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "dotnet", typeof(FrameRateThrow).Assembly.Location, "fps-window", "plain", "0.2", fps.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            psi.Environment["TUMBLEFLIP_ASSETS"] = Platform.AssetStore.Root;
            using var p = System.Diagnostics.Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the window throw did not finish");
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("WINDOW ", StringComparison.Ordinal));
            Assert.True(line != null, "no throw from the window:\n" + output + err.Result);
            var f = line!.Split(' ').Skip(1).Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(MathF.Abs(f[1] - baseline.peakRise) <= 0.05f * baseline.peakRise, $"window at {fps} fps: peak rise {f[1]:0.00} against {baseline.peakRise:0.00}");
            float off = System.Numerics.Vector3.Distance(new System.Numerics.Vector3(0, f[3], f[2]), baseline.after);
            Assert.True(off <= 0.3f, $"window at {fps} fps: 1.2 s after the release the ball is {off:0.00} from the headless throw");
        }
    }

    [Theory]
    [InlineData(1f / 60f, 0.05f)]
    [InlineData(1f / 30f, 0.0975f)]
    [InlineData(1f / 240f, 0.012741f)]
    public void TheCameraClosesOnTheBallAsFastAtAnyFrameRate(float dt, float share)
    {
        Assert.Equal(share, clMainCamera.PerFrame(clMainCamera.cFOLLOW_LERP, dt), 4);
        // Two 1/120 s frames go as far as one 1/60 s frame.
        float half = clMainCamera.PerFrame(clMainCamera.cFOLLOW_LERP, 1f / 120f);
        Assert.Equal(clMainCamera.cFOLLOW_LERP, 1f - (1f - half) * (1f - half), 4);
    }
}
