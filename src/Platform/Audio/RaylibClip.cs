using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform;

/// <summary>
/// What the raylib backend keeps per clip: the loaded sound that aliases are made from, and, made
/// on first looping play, the clip as WAV bytes in native memory for music streams to decode from.
/// </summary>
internal sealed unsafe class RaylibClip
{
    public readonly RaylibAudioBackend owner;
    public readonly Sound sound;
    public byte* wav;
    public int wavLength;

    public RaylibClip(RaylibAudioBackend owner, AudioClip clip)
    {
        this.owner = owner;
        fixed (short* p = clip.data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames, despite the binding's name
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            // Copies the samples into raylib's own buffer, so the pin ends here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file in native memory; music streams read it in place.</summary>
    public void EnsureWav(AudioClip clip)
    {
        if (wav != null) return;
        int dataBytes = clip.data.Length * 2;
        wavLength = 44 + dataBytes;
        wav = (byte*)NativeMemory.Alloc((nuint)wavLength);
        var span = new Span<byte>(wav, wavLength);
        WriteHeader(span, clip, dataBytes);
        MemoryMarshal.AsBytes(clip.data.AsSpan()).CopyTo(span[44..]);
    }

    private static void WriteHeader(Span<byte> b, AudioClip clip, int dataBytes)
    {
        "RIFF"u8.CopyTo(b);
        BitConverter.TryWriteBytes(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BitConverter.TryWriteBytes(b[16..], 16);
        BitConverter.TryWriteBytes(b[20..], (short)1);
        BitConverter.TryWriteBytes(b[22..], (short)clip.channels);
        BitConverter.TryWriteBytes(b[24..], clip.frequency);
        BitConverter.TryWriteBytes(b[28..], clip.frequency * clip.channels * 2);
        BitConverter.TryWriteBytes(b[32..], (short)(clip.channels * 2));
        BitConverter.TryWriteBytes(b[34..], (short)16);
        "data"u8.CopyTo(b[36..]);
        BitConverter.TryWriteBytes(b[40..], dataBytes);
    }

    public void Unload()
    {
        Raylib.UnloadSound(sound);
        if (wav != null) { NativeMemory.Free(wav); wav = null; }
    }
}
