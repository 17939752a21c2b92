using Platform;
using Raylib_cs;

namespace Tests.Audio;

/// <summary>
/// The music's format: what the generator encodes, our reader and raylib's reference decoder read
/// back alike and close to the input, including a last frame and a last slice that are not full.
/// </summary>
public class QoaTests
{
    [Theory]
    [InlineData(1, 20)]                 // one slice
    [InlineData(1, 5120 + 27)]          // a full frame, then a short frame ending in a short slice
    [InlineData(2, 3 * 5120 + 1)]       // stereo, a last frame of one sample
    public unsafe void EncodedToneDecodesAlikeAndClose(int channels, int frames)
    {
        var input = new short[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                input[i * channels + c] = (short)(12000 * Math.Sin(2 * Math.PI * (440 + 110 * c) * i / 44100.0)
                    + 3000 * Math.Sin(2 * Math.PI * 3100 * i / 44100.0));
        byte[] bytes = SoundGen.QoaWriter.Encode(input, channels, 44100);

        var ours = QoaReader.Read("tone", bytes);
        Assert.Equal((44100, channels, frames), (ours.frequency, ours.channels, ours.samples));
        double signal = 0, noise = 0;
        for (int i = 0; i < input.Length; i++)
        {
            signal += (double)input[i] * input[i];
            noise += (double)(input[i] - ours.data[i]) * (input[i] - ours.data[i]);
        }
        Assert.True(10 * Math.Log10(signal / Math.Max(noise, 1)) > 30, $"signal to coding noise {10 * Math.Log10(signal / noise):F1} dB");

        Wave wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            Assert.True(wave.Data != null, "the native decoder refused the file");
            Assert.Equal((uint)frames, wave.SampleCount);   // frames, despite the binding's name
            Assert.True(new ReadOnlySpan<short>(wave.Data, ours.data.Length).SequenceEqual(ours.data));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    // The samples decode when first read (or on a worker while a sound device is open), so damage anywhere in the
    // file must still be found when the clip is loaded, and both ways of decoding must give the same samples.
    [Fact]
    public void DecodingLaterFindsDamageAtLoadAndGivesTheSameSamples()
    {
        var input = new short[3 * 5120 * 2];
        for (int i = 0; i < input.Length; i++) input[i] = (short)(9000 * Math.Sin(i * 0.01));
        byte[] bytes = SoundGen.QoaWriter.Encode(input, 2, 44100);

        var onRead = QoaReader.Read("tone", bytes);
        AudioClip ahead;
        AudioClip.decodeAhead = true;
        try { ahead = QoaReader.Read("tone", bytes); }
        finally { AudioClip.decodeAhead = false; }
        Assert.Equal(QoaReader.Decode(bytes).samples, onRead.data);
        Assert.Equal(onRead.data, ahead.data);
        Assert.Equal(onRead.data, onRead.WithPath("Musics/tone").data);

        // The last frame's header claims another sample rate.
        int lastFrame = bytes.Length - (8 + 16 * 2 + 8 * 256 * 2);
        var damaged = (byte[])bytes.Clone();
        damaged[lastFrame + 3] ^= 1;
        Assert.Throws<InvalidDataException>(() => QoaReader.Read("tone", damaged));
    }
}
