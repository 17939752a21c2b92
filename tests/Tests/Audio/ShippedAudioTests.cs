using Platform;

namespace Tests.Audio;

/// <summary>The generated sound files stay small, unclipped, and the music loops join without a click.</summary>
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
    public void FileIsMono22kAndLeavesHeadroom(string path)
    {
        var clip = AssetStore.Load<AudioClip>(path)!;
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        int peak = clip.data.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767 * 0.9);                // audible, at least 1 dB below full scale
        if (path.StartsWith("Sounds/"))
        {
            Assert.InRange(Math.Abs((int)clip.data[0]), 0, 16);  // one-shots start and end on silence
            Assert.InRange(Math.Abs((int)clip.data[^1]), 0, 16);
        }
    }

    [Theory]
    [InlineData("Musics/00_Default", 90)]
    [InlineData("Musics/01_Game", 126)]
    public void MusicLoopIsWholeBarsAndJoinsSmoothly(string path, double bpm)
    {
        var clip = AssetStore.Load<AudioClip>(path)!;
        double bars = clip.samples / (clip.frequency * 4 * 60.0 / bpm);
        Assert.Equal(Math.Round(bars), bars, 6);
        int maxStep = 0;
        for (int i = 1; i < clip.data.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(clip.data[i] - clip.data[i - 1]));
        int wrap = Math.Abs(clip.data[0] - clip.data[^1]);
        Assert.True(wrap < maxStep / 2, $"the loop point steps {wrap}, the largest step inside is {maxStep}");
    }
}
