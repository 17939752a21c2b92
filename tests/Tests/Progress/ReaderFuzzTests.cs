using CsCheck;
using Game;
using Platform;

namespace Tests.Progress;

/// <summary>
/// Seeded random inputs for the three readers of outside files. Each input either reads or fails the way the
/// readers' own handling expects (a profile or settings file cut short; a replay refused with a log line);
/// nothing else may escape. One thread, so a seed always gives the same inputs.
/// </summary>
public class ReaderFuzzTests
{
    private const long Inputs = 100_000;
    private const string Seed = "0000000000001";

    [Fact]
    public void TheProfileReaderTakesAnyBytes()
    {
        Gen.Byte.Array[0, 2 * clProfileManagerDefs.cDATA_FILE_SIZE].Sample(bytes =>
        {
            var d = new clProfileManagerDefs.clData();
            bool whole;
            try { whole = clProfileManager.mReadFrom(new MemoryStream(bytes), d); }
            catch (EndOfStreamException) { whole = false; }
            Assert.Equal(bytes.Length >= clProfileManagerDefs.cDATA_FILE_SIZE, whole);
            Assert.True(d.pScore.pLevel >= 0 && d.pScore.pBossLevel >= 0 && d.pShop.pTokens >= 0);
            if (whole) AssertWritesBack(bytes, d);
        }, seed: Seed, iter: Inputs, threads: 1);
    }

    // Writing the record back gives the input with its booleans as 1/0, negative levels and money as 0 and a date outside the calendar as the default.
    private static void AssertWritesBack(byte[] input, clProfileManagerDefs.clData d)
    {
        var expected = input.AsSpan(0, clProfileManagerDefs.cDATA_FILE_SIZE).ToArray();
        foreach (int b in new[] { 4, 9, 67, 68, 69 }.Concat(Enumerable.Range(42, 25))) expected[b] = expected[b] != 0 ? (byte)1 : (byte)0;
        foreach (int at in new[] { 22, 26 })
            if (BitConverter.ToInt32(expected, at) < 0) BitConverter.TryWriteBytes(expected.AsSpan(at, 4), 0);
        if (BitConverter.ToInt64(expected, 30) < 0) BitConverter.TryWriteBytes(expected.AsSpan(30, 8), 0L);
        long ticks = BitConverter.ToInt64(expected, 94);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) BitConverter.TryWriteBytes(expected.AsSpan(94, 8), d.pIdleData.lastSession.Ticks);
        Assert.Equal(expected, clProfileManager.mSerialize(d));
    }

    [Fact]
    public void TheSoundSettingsReaderTakesAnyBytes()
    {
        Gen.Byte.Array[0, 6].Sample(bytes =>
        {
            var caps = new clSoundManagerDefs.stCapabilities(true, 1f);
            try { clSoundManager.mReadFrom(new MemoryStream(bytes), ref caps); }
            catch (EndOfStreamException) { Assert.True(bytes.Length < 2); return; }
            Assert.Equal(bytes[0] != 0, caps.pMusic.pCanPlay);
            Assert.Equal(bytes[1] != 0, caps.pSound.pCanPlay);
        }, seed: Seed, iter: Inputs, threads: 1);
    }

    // Pieces a replay is made of, and the values that break one: replay-shaped texts reach every check.
    private static readonly string[] Numbers =
    {
        "0", "1", "-1", "2", "7", "255", "256", "65536", "2147483647", "2147483648", "-2147483648", "99999999999999999999",
        "0.016666668", "0.5", "1", "1.0000001", "-0.01", "NaN", "Infinity", "-Infinity", "1e39", "ff", "ffffffffffffffff",
        "10000000000000000", "x", "", "0x10", "+3", "1,5",
    };

    private static readonly Gen<string> Token = Gen.OneOf(Gen.OneOf(Numbers), Gen.String[0, 6]);

    private static readonly Gen<string> Line = Gen.Frequency<string>(
        (1, Gen.Const(ReplayFile.Header)),
        (2, Token.Select(t => "seed " + t)),
        (3, Token.Select(t => "frames " + t)),
        (2, Gen.OneOf("level", "autoplay", "x").Select(Token, (k, v) => k + " " + v)),
        (10, Token.Array[0, 9].Select(ts => string.Join(' ', ts))));

    private static readonly Gen<string> ReplayText = Gen.Frequency<string>(
        (9, Line.Array[0, 12].Select(ls => ReplayFile.Header + "\n" + string.Join('\n', ls))),
        (1, Gen.String[0, 80]));

    [Fact]
    public void TheReplayReaderTakesAnyText()
    {
        ReplayText.Sample(text =>
        {
            var r = ReplayFile.Parse(text);
            if (r == null) return;
            Assert.True(r.frames.Count <= ReplayFile.MaxFrames);
            foreach (var f in r.frames) Assert.True(float.IsFinite(f.dt) && f.dt >= 0f && f.dt <= ReplayFile.MaxFrameTime);
        }, seed: Seed, iter: Inputs, threads: 1);
    }

    [Fact]
    public void AGoodReplayTextStillReads()
    {
        var r = ReplayFile.Parse(ReplayFile.Header + "\nseed 3\nlevel 2\nframes 3\n2 0.016666668 1 ff 1.5 2 0\n1 0.5 0 0 0 0 1\n");
        Assert.NotNull(r);
        Assert.Equal(3, r!.seed);
        Assert.Equal(3, r.frames.Count);
        Assert.Equal(0.5f, r.frames[2].dt);
        Assert.Equal(0xffUL, r.frames[0].keys);
        Assert.Equal("2", r.Get("level"));
    }
}
