/*
 * Builds a WAV file in memory, a 44-byte header followed by a 440 Hz sine at half amplitude,
 * repeated in each channel.
 */
namespace Tests.Audio;

/// <summary>Writes small PCM WAV files for the loader tests.</summary>
internal static class WavFixture
{
    public static byte[] Tone(int sampleRate, int channels, int frames, int bits = 16)
    {
        int bytesPer = bits / 8;
        int dataBytes = frames * channels * bytesPer;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8.ToArray()); w.Write(16);
        w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8.ToArray()); w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            double v = 0.5 * Math.Sin(2 * Math.PI * 440 * i / sampleRate);
            for (int c = 0; c < channels; c++)
            {
                // 16-bit samples are signed and peak near 16383, while 8-bit ones are unsigned
                // around 128. Any other depth would write one byte per sample and contradict the
                // header, so pass 8 or 16.
                if (bits == 16) w.Write((short)(v * 32767));
                else w.Write((byte)(128 + v * 127));
            }
        }
        w.Flush();
        return ms.ToArray();
    }
}
