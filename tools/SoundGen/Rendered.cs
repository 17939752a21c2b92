using Platform;

namespace SoundGen;

/// <summary>A clip's final samples and the bytes of its file, with what the game will decode from them.</summary>
sealed class Rendered
{
    public Clip Clip { get; }
    public int Channels { get; }
    public byte[] FileBytes { get; }
    /// <summary>The samples before encoding, to measure what the lossy music format costs.</summary>
    public short[] Samples { get; }

    public Rendered(Clip clip, short[] interleaved, int channels)
    {
        Clip = clip;
        Channels = channels;
        Samples = interleaved;
        FileBytes = clip.IsLoop
            ? QoaWriter.Encode(interleaved, channels, Synth.SampleRate)
            : WavFile.Encode(interleaved, channels, Synth.SampleRate);
    }

    /// <summary>Signal to coding-noise ratio of the file against the samples it was made from, in dB.</summary>
    public double CodecSnrDb(AudioClip decoded)
    {
        double signal = 0, noise = 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            signal += (double)Samples[i] * Samples[i];
            double e = Samples[i] - decoded.data[i];
            noise += e * e;
        }
        return noise == 0 ? double.PositiveInfinity : 10 * Math.Log10(signal / noise);
    }

    /// <summary>The samples as the game gets them, through the game's own readers.</summary>
    public AudioClip Decode() => Clip.IsLoop ? QoaReader.Read(Clip.Name, FileBytes) : WavReader.Read(Clip.Name, FileBytes);
}
