using Platform;

namespace SoundGen;

/// <summary>A clip's final samples and the bytes of its file, with what the game will decode from them.</summary>
sealed class Rendered
{
    public Clip Clip { get; }
    public int Channels { get; }
    public byte[] FileBytes { get; }

    public Rendered(Clip clip, short[] interleaved, int channels)
    {
        Clip = clip;
        Channels = channels;
        FileBytes = clip.IsLoop
            ? QoaWriter.Encode(interleaved, channels, Synth.SampleRate)
            : WavFile.Encode(interleaved, channels, Synth.SampleRate);
    }

    /// <summary>The samples as the game gets them, through the game's own readers.</summary>
    public AudioClip Decode() => Clip.IsLoop ? QoaReader.Read(Clip.Name, FileBytes) : WavReader.Read(Clip.Name, FileBytes);
}
