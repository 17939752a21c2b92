/*
 * Builds a whole WAV file in memory, with a 44-byte header whose sizes come from the sample count
 * up front, so nothing is patched afterwards.
 */
using System.Text;

namespace SoundGen;

/// <summary>Writes 16-bit PCM WAV, little endian, samples interleaved by channel.</summary>
static class WavFile
{
    public static byte[] Encode(short[] interleaved, int channels, int sampleRate)
    {
        // Typed short so that Write picks the two-byte overload; an int would shift the rest of
        // the header.
        const short bitsPerSample = 16;
        int dataBytes = interleaved.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // Bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data chunk's
            // header, then the samples.
            w.Write(36 + dataBytes);
            w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)channels);
            w.Write(sampleRate);
            // Bytes per second: 44100 Hz stereo gives 176400.
            w.Write(sampleRate * channels * bitsPerSample / 8);
            w.Write((short)(channels * bitsPerSample / 8));
            w.Write(bitsPerSample);
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(dataBytes);
            foreach (short s in interleaved) w.Write(s);
        }
        return ms.ToArray();
    }
}
