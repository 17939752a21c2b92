using Raylib_cs;

namespace Platform;

/// <summary>
/// Decodes Ogg Vorbis into 16-bit samples. raylib's decoder works from memory without an audio
/// device, so headless runs still get the clip's samples and length.
/// </summary>
public static class OggReader
{
    public static unsafe AudioClip Read(string name, byte[] bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S')
            throw new InvalidDataException("not an Ogg file");
        Wave wave = Raylib.LoadWaveFromMemory(".ogg", bytes);
        try
        {
            // The binding calls it SampleCount; raylib counts frames (one sample per channel) there.
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
                throw new InvalidDataException("Ogg Vorbis stream could not be decoded");
            // raylib hands Vorbis out as 16-bit; convert anything else so the clip stays 16-bit.
            if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var data = new short[checked((int)(wave.SampleCount * wave.Channels))];
            new ReadOnlySpan<short>(wave.Data, data.Length).CopyTo(data);
            return new AudioClip(name, (int)wave.SampleRate, (int)wave.Channels, data);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
