/*
 * Checks that sound files become clips with the right rate, channels, length and samples, and that
 * broken ones are refused with a logged error. Each test writes generated bytes into a temporary
 * folder through Put, then reads them either directly with the loader or reader, or by asset name
 * after pointing AssetStore.Root at that folder. The root is static and so outlives a test, which
 * is why it is saved before the test and put back in Dispose. The last test leaves the root alone
 * and checks the game's own sounds and music.
 */
using Platform;

namespace Tests.Audio;

/// <summary>Clips load from WAV and OGG files, one by path and a folder at a time, with the right length.</summary>
public class AudioClipLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and the repeated name "Sounds/x.ogg" can't collide.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tf-audio", Guid.NewGuid().ToString("N"));
    readonly string oldRoot = AssetStore.Root;

    public AudioClipLoadingTests() => Directory.CreateDirectory(Path.Combine(dir, "Sounds"));

    public void Dispose()
    {
        // Restored before the delete, so a delete that throws can't leave later tests looking in
        // this folder.
        AssetStore.Root = oldRoot;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates no folders: the relative path must lie directly in the root or in "Sounds", which
    /// the constructor made.
    /// </summary>
    string Put(string relative, byte[] bytes)
    {
        string file = Path.Combine(dir, relative);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>
    /// The fixture's packets hold 128 samples, so these counts test the trimming by the last
    /// granule position: 11025 frames take 87 full blocks (11136 samples) cut back by 111. 100000
    /// frames need 783 packets, which spread over four audio pages.
    /// </summary>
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

    [Theory]
    [InlineData(8)]
    [InlineData(16)]
    public void WavSamplesReadAsWritten(int bits)
    {
        var clip = WavReader.Read("x", WavFixture.Tone(1000, 2, 50, bits));
        var expected = new short[100];
        for (int i = 0; i < 50; i++)
        {
            double v = 0.5 * Math.Sin(2 * Math.PI * 440 * i / 1000);
            // Eight-bit WAV samples are unsigned around 128, so they are centred and shifted up to
            // 16 bits, losing precision on the way. For i = 1, v is about 0.184: 16 bits give
            // 6031, while 8 bits store 151 and read back as 23 * 256 = 5888.
            short s = bits == 16 ? (short)(v * 32767) : (short)(((byte)(128 + v * 127) - 128) << 8);
            // The tone is the same in both channels, and samples are interleaved left, right.
            expected[2 * i] = expected[2 * i + 1] = s;
        }
        Assert.Equal(expected, clip.data);
    }

    [Fact]
    public void FolderLoadsMixedFormatsInOrdinalOrder()
    {
        // Written out of name order and with a different length each, so the asserts show that the
        // order comes from the names and that each name kept its own audio. The text file must be
        // skipped.
        Put("Sounds/10_Late.wav", WavFixture.Tone(1000, 1, 300));
        Put("Sounds/00_First.ogg", OggFixture.Silence(1000, 1, 100));
        Put("Sounds/01_Second.wav", WavFixture.Tone(1000, 1, 200));
        Put("Sounds/notes.txt", "not audio"u8.ToArray());
        AssetStore.Root = dir;

        var clips = AssetStore.LoadAll<AudioClip>("Sounds");

        Assert.Equal(new[] { "00_First", "01_Second", "10_Late" }, clips.Select(c => c.name));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, clips.Select(c => c.length));
        Assert.Equal("Sounds/00_First", clips[0].path);
        // The same instance must come back, so a clip loaded with its folder is shared with later
        // loads by path.
        Assert.Same(clips[0], Resources.Load<AudioClip>("Sounds/00_First"));
    }

    [Theory]
    [InlineData("bad.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    [InlineData("bad.ogg", new byte[] { 1, 2, 3 })]
    [InlineData("bad.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0 })]
    [InlineData("bad.qoa", new byte[] { (byte)'q', (byte)'o', (byte)'a', (byte)'f', 0, 0, 0, 9 })]                       // no frame
    [InlineData("bad.qoa", new byte[] { (byte)'q', (byte)'o', (byte)'a', (byte)'f', 0, 0, 0, 20, 0, 0, 0, 0, 0, 20, 0, 0 })] // 0 channels
    [InlineData("bad.qoa", new byte[] { (byte)'q', (byte)'o', (byte)'a', (byte)'f', 255, 255, 255, 255, 1, 0, 172, 68, 0, 20, 0, 32 })] // more samples than it holds
    [InlineData("bad.qoa", new byte[] { (byte)'q', (byte)'o', (byte)'a', (byte)'f', 0, 0, 0, 20, 1, 0, 172, 68, 0, 20, 0, 32, 0, 0 })] // frame cut short
    [InlineData("bad.qoa", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0 })]
    public void CorruptFileLogsAnErrorAndLoadsNothing(string name, byte[] bytes)
    {
        using var log = new LogCapture();
        Put("Sounds/" + name, bytes);
        AssetStore.Root = dir;
        // Assets are named without their extension, so the store has to find the damaged file
        // itself whatever its format.
        Assert.Null(AssetStore.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(name)));
        Assert.True(log.Contains("ERROR: "), string.Join("\n", log.Lines));
    }

    /// <summary>A tone of 300 frames at 1000 Hz, mono, 16-bit, with the named damage done to it.</summary>
    static byte[] Damaged(string damage)
    {
        // The fixture's header has fixed offsets: 12 bytes of RIFF header, a 24-byte fmt chunk (8
        // of chunk header, 16 of fields), then the data chunk at 36. Within the fmt slice the
        // format is at 8, channels at 10, rate at 12 and bits at 22.
        var good = WavFixture.Tone(1000, 1, 300);
        var fmt = good.AsSpan(12, 24).ToArray();
        var data = good.AsSpan(36).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(0); w.Write("WAVE"u8.ToArray());
        // A name without a case here yields just the 12-byte RIFF header, so a new InlineData
        // damage needs its own branch to test what it says.
        switch (damage)
        {
            case "chunk size that points back":
                w.Write(fmt);
                // Added to the position after the 8-byte chunk header, -8 leads back to the start
                // of this same chunk, so a reader that trusted it would loop forever.
                w.Write("LIST"u8.ToArray()); w.Write(-8);
                w.Write(data);
                break;
            case "rate 0":
                BitConverter.TryWriteBytes(fmt.AsSpan(12), 0);
                w.Write(fmt); w.Write(data);
                break;
            case "channels -1":
                BitConverter.TryWriteBytes(fmt.AsSpan(10), (short)-1);
                w.Write(fmt); w.Write(data);
                break;
            // The samples are converted when first read; what they could not be converted from fails the load.
            case "format 2":
                BitConverter.TryWriteBytes(fmt.AsSpan(8), (short)2);
                w.Write(fmt); w.Write(data);
                break;
            case "0 bits":
                BitConverter.TryWriteBytes(fmt.AsSpan(22), (short)0);
                w.Write(fmt); w.Write(data);
                break;
        }
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData("chunk size that points back")]
    [InlineData("rate 0")]
    [InlineData("channels -1")]
    [InlineData("format 2")]
    [InlineData("0 bits")]
    public void DamagedWavLogsAnErrorAndLoadsNothing(string damage)
    {
        using var log = new LogCapture();
        Put("Sounds/bad.wav", Damaged(damage));
        AssetStore.Root = dir;
        Assert.Null(AssetStore.Load<AudioClip>("Sounds/bad"));
        Assert.True(log.Contains("ERROR: asset \"Sounds/bad\" could not be read"), string.Join("\n", log.Lines));
    }

    [Theory]
    [InlineData("extensible header")]
    [InlineData("data size of a stream")]
    public void WavVariantsLoadTheirSamples(string variant)
    {
        var good = WavFixture.Tone(1000, 2, 300);
        byte[] bytes;
        if (variant == "extensible header")
        {
            // The same tone described by a 40-byte fmt chunk of format 0xFFFE whose sub-format is PCM.
            using var ms = new MemoryStream();
            using var w = new BinaryWriter(ms);
            w.Write("RIFF"u8.ToArray()); w.Write(0); w.Write("WAVEfmt "u8.ToArray()); w.Write(40);
            // Copies channels, rate, byte rate, block align and bits (2 + 4 + 4 + 2 + 2 = 14
            // bytes) from the plain header, leaving only the format tag different.
            w.Write((ushort)0xFFFE); w.Write(good.AsSpan(22, 14).ToArray());
            // The 22 extra bytes are the valid bits (2), the speaker mask (4; 3 is front left and
            // right) and the 16-byte sub-format, which starts with the PCM tag 1.
            w.Write((short)22); w.Write((short)16); w.Write(3);
            w.Write(new byte[] { 1, 0, 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
            w.Write(good.AsSpan(36).ToArray());
            w.Flush();
            bytes = ms.ToArray();
        }
        else
        {
            bytes = (byte[])good.Clone();
            BitConverter.TryWriteBytes(bytes.AsSpan(40), -1); // 0xFFFFFFFF: "until the end of the file"
        }
        var clip = AudioClipLoader.FromFile(Put("Sounds/x.wav", bytes));
        Assert.Equal(2, clip.channels);
        Assert.Equal(300, clip.samples);
        // Compared with the plain file's samples, so neither header variant may shift, drop or add
        // any.
        Assert.Equal(WavReader.Read("x", good).data, clip.data);
    }

    [Fact]
    public void ShippedSoundsAndMusicsLoadAtTheirIndexes()
    {
        // The constants below index into these arrays, whose order follows the file names, so
        // adding, removing or renaming a file can make an index point at another sound.
        var sounds = AssetStore.LoadAll<AudioClip>("Sounds");
        var musics = AssetStore.LoadAll<AudioClip>("Musics");
        Assert.Equal(13, sounds.Length);
        Assert.StartsWith("04_", sounds[Game.clGameDefs.cSOUND_COIN].name);
        Assert.StartsWith("12_", sounds[Game.clGameDefs.cSOUND_WOOD_DESTROYED].name);
        Assert.Equal(Game.clGameDefs.cMUSIC_NAME_DEFAULT, musics[Game.clGameDefs.cMUSIC_DEFAULT].name);
        Assert.Equal(Game.clGameDefs.cMUSIC_NAME_GAME, musics[Game.clGameDefs.cMUSIC_GAME].name);
        Assert.All(sounds, c => Assert.InRange(c.length, 0.02f, 2f));
        Assert.All(musics, c => Assert.InRange(c.length, 60f, 90f));
    }
}
