/*
 * Checks the committed audio assets in three ways: properties of the decoded samples, agreement
 * between two QOA decoders, and equality with a fresh render by the generator. Files() feeds the
 * per-file theory from the asset folders, so a newly added clip is tested without an edit here.
 * The music theories name their tracks by hand because each needs its tempo or its file extension.
 */
using Platform;
using Raylib_cs;

namespace Tests.Audio;

/// <summary>
/// The generated sound files: full rate, unclipped, the music in stereo and looping on whole bars
/// without a click, and a rebuild of the generator reproducing every committed file byte for byte.
/// </summary>
public class ShippedAudioTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var p in AssetStore.List<AudioClip>("Sounds").Concat(AssetStore.List<AudioClip>("Musics"))) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void FileIsFullRateAndLeavesHeadroom(string path)
    {
        var clip = AssetStore.Load<AudioClip>(path)!;
        bool music = path.StartsWith("Musics/");
        Assert.Equal(music ? 2 : 1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        // Widening to int matters: Math.Abs on a short of -32768 would throw. The upper bound is
        // 29490.3, so a peak of 29490 passes and 29491 fails.
        int peak = clip.data.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767 * 0.9);                // audible, at least 1 dB below full scale
        if (!music)
        {
            Assert.InRange(Math.Abs((int)clip.data[0]), 0, 16);  // one-shots start and end on silence
            Assert.InRange(Math.Abs((int)clip.data[^1]), 0, 16);
        }
    }

    [Theory]
    [InlineData("Musics/00_Default", 84)]
    [InlineData("Musics/01_Game", 126)]
    public void MusicLoopIsAMinuteOfWholeBarsAndJoinsSmoothly(string path, double bpm)
    {
        var clip = AssetStore.Load<AudioClip>(path)!;
        Assert.True(clip.length >= 60, $"{path} lasts {clip.length} s");
        // One bar is four beats: at 84 bpm that is 126000 frames, so 21 bars last exactly 60 s.
        // Six decimals catch a single stray frame, which shifts the result by about 0.000008 bars.
        double bars = clip.samples / (clip.frequency * 4 * 60.0 / bpm);
        Assert.Equal(Math.Round(bars), bars, 6);
        for (int c = 0; c < clip.channels; c++)
        {
            int maxStep = 0;
            // Samples are interleaved in stereo, so frame i of channel c sits at i * 2 + c. The
            // largest step inside the track is the yardstick for the jump from last frame to
            // first.
            for (int i = 1; i < clip.samples; i++)
                maxStep = Math.Max(maxStep, Math.Abs(clip.data[i * 2 + c] - clip.data[(i - 1) * 2 + c]));
            int wrap = Math.Abs(clip.data[c] - clip.data[(clip.samples - 1) * 2 + c]);
            Assert.True(wrap < maxStep / 2, $"channel {c}: the loop point steps {wrap}, the largest step inside is {maxStep}");
        }
    }

    /// <summary>The music's format is decoded the same by our reader and by the native library's reference decoder.</summary>
    [Theory]
    [InlineData("Musics/00_Default.qoa")]
    [InlineData("Musics/01_Game.qoa")]
    public unsafe void MusicDecodesAlikeInOurReaderAndTheNativeOne(string file)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AssetStore.Root, file));
        var ours = QoaReader.Read("x", bytes);
        Wave wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            Assert.True(wave.Data != null, "the native decoder refused the file");
            Assert.Equal((uint)ours.frequency, wave.SampleRate);
            Assert.Equal((uint)ours.channels, wave.Channels);
            Assert.Equal((uint)ours.samples, wave.SampleCount);   // frames, despite the binding's name
            Assert.Equal(16u, wave.SampleSize);
            // The span takes its length from our array and reads unmanaged memory without a bounds
            // check, so the count, channel and sample size checks must come first.
            Assert.True(new ReadOnlySpan<short>(wave.Data, ours.data.Length).SequenceEqual(ours.data));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void GeneratorReproducesEveryCommittedFile()
    {
        var clips = SoundGen.Catalog.All;
        var bytes = new byte[clips.Count][];
        // Each iteration writes its own slot, so no lock is needed. Comparing afterwards, in
        // catalog order, makes a failure name the first differing file.
        Parallel.For(0, clips.Count, i => bytes[i] = SoundGen.Catalog.Build(clips[i]).FileBytes);
        for (int i = 0; i < clips.Count; i++)
        {
            string file = Path.Combine(AssetStore.Root, clips[i].Folder, clips[i].FileName);
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes[i]),
                $"{clips[i].Folder}/{clips[i].FileName} differs from what the generator renders: rerun tools/SoundGen and commit");
        }
    }
}
