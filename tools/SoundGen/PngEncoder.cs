/*
 * Writes an RGB pixel buffer to disk as a PNG: the signature, then an IHDR, one IDAT and an empty
 * IEND chunk, in that order. Write filters and compresses the rows in memory first, because
 * WriteChunk puts the data's length ahead of the data. WriteChunk closes each chunk with a CRC
 * looked up in the table built once at type initialisation.
 */
using System.IO.Compression;
using System.Text;

namespace SoundGen;

/// <summary>Minimal PNG writer (8-bit RGB) for the preview images; each row is stored as its difference from the row above, which compresses the spectrogram's horizontal bands well.</summary>
static class PngEncoder
{
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgb">width * height * 3 bytes, rows top to bottom.</param>
    public static void Write(string path, int width, int height, byte[] rgb)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;  // bit depth
        header[9] = 2;  // colour type: RGB
        WriteChunk(file, "IHDR", header);

        using var compressed = new MemoryStream();
        // This block must end before ToArray, since disposing the ZLibStream flushes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[width * 3];
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(2); // filter type "up"
                // Differences wrap modulo 256: 10 below 250 is stored as 16, and the reader gets
                // 250 + 16 = 266, so 10 again. The top row subtracts 0.
                for (int i = 0; i < row.Length; i++)
                    row[i] = (byte)(rgb[y * row.Length + i] - (y > 0 ? rgb[(y - 1) * row.Length + i] : 0));
                z.Write(row);
            }
        }
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", Array.Empty<byte>());
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var lengthBytes = new byte[4];
        WriteBigEndian(lengthBytes, 0, (uint)data.Length);
        s.Write(lengthBytes);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC covers type and data but not the length; it starts with all bits set and is
        // inverted when written.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFF);
        s.Write(crcBytes);
    }

    static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }

    /// <summary>
    /// Each entry is the CRC remainder of one byte value, shifted out lowest bit first, so
    /// WriteChunk can take a whole byte per step.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
