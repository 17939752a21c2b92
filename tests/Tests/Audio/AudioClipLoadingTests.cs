using Platform;

namespace Tests.Audio;

/// <summary>Clips load from WAV and OGG files, one by path and a folder at a time, with the right length.</summary>
public class AudioClipLoadingTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tf-audio", Guid.NewGuid().ToString("N"));
    readonly string oldRoot = AssetStore.Root;

    public AudioClipLoadingTests() => Directory.CreateDirectory(Path.Combine(dir, "Sounds"));

    public void Dispose()
    {
        AssetStore.Root = oldRoot;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Put(string relative, byte[] bytes)
    {
        string file = Path.Combine(dir, relative);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    [Theory]
    [InlineData(22050, 1, 11025)]
    [InlineData(44100, 2, 4410)]
    [InlineData(8000, 1, 1)]
    [InlineData(48000, 2, 100000)]
    public void OggClipHasTheStreamsLengthAndChannels(int rate, int channels, int frames)
    {
        string file = Put("Sounds/x.ogg", OggFixture.Silence(rate, channels, frames));
        var clip = AudioClipLoader.FromFile(file);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(frames, clip.samples);
        Assert.Equal((float)frames / rate, clip.length, 5);
    }

    [Theory]
    [InlineData(22050, 1, 16, 5512)]
    [InlineData(44100, 2, 16, 44100)]
    [InlineData(11025, 1, 8, 300)]
    public void WavClipHasItsLength(int rate, int channels, int bits, int frames)
    {
        string file = Put("Sounds/x.wav", WavFixture.Tone(rate, channels, frames, bits));
        var clip = AudioClipLoader.FromFile(file);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(frames, clip.samples);
        Assert.Equal((float)frames / rate, clip.length, 5);
    }

    [Fact]
    public void FolderLoadsMixedFormatsInOrdinalOrder()
    {
        Put("Sounds/10_Late.wav", WavFixture.Tone(1000, 1, 300));
        Put("Sounds/00_First.ogg", OggFixture.Silence(1000, 1, 100));
        Put("Sounds/01_Second.wav", WavFixture.Tone(1000, 1, 200));
        Put("Sounds/notes.txt", "not audio"u8.ToArray());
        AssetStore.Root = dir;

        var clips = AssetStore.LoadAll<AudioClip>("Sounds");

        Assert.Equal(new[] { "00_First", "01_Second", "10_Late" }, clips.Select(c => c.name));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, clips.Select(c => c.length));
        Assert.Equal("Sounds/00_First", clips[0].path);
        Assert.Same(clips[0], Resources.Load<AudioClip>("Sounds/00_First"));
    }

    [Theory]
    [InlineData("bad.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    [InlineData("bad.ogg", new byte[] { 1, 2, 3 })]
    [InlineData("bad.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0 })]
    public void CorruptFileLogsAnErrorAndLoadsNothing(string name, byte[] bytes)
    {
        using var log = new LogCapture();
        Put("Sounds/" + name, bytes);
        AssetStore.Root = dir;
        Assert.Null(AssetStore.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(name)));
        Assert.True(log.Contains("ERROR: "), string.Join("\n", log.Lines));
    }

    [Fact]
    public void ShippedSoundsAndMusicsLoadAtTheirIndexes()
    {
        var sounds = AssetStore.LoadAll<AudioClip>("Sounds");
        var musics = AssetStore.LoadAll<AudioClip>("Musics");
        Assert.Equal(13, sounds.Length);
        Assert.StartsWith("04_", sounds[Game.clGameDefs.cSOUND_COIN].name);
        Assert.StartsWith("12_", sounds[Game.clGameDefs.cSOUND_WOOD_DESTROYED].name);
        Assert.Equal(Game.clGameDefs.cMUSIC_NAME_DEFAULT, musics[Game.clGameDefs.cMUSIC_DEFAULT].name);
        Assert.Equal(Game.clGameDefs.cMUSIC_NAME_GAME, musics[Game.clGameDefs.cMUSIC_GAME].name);
        Assert.All(sounds, c => Assert.InRange(c.length, 0.02f, 2f));
        Assert.All(musics, c => Assert.InRange(c.length, 8f, 16f));
    }
}
