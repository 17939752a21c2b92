/*
 * Encode builds a PNG from RGBA pixels and TryDecode turns one back into RGBA. Both go through the
 * same middle form: rows of pixels, each led by one filter byte, compressed as a single zlib
 * stream. Encode writes filter 0 for each row and frames its parts with Chunk, while TryDecode
 * walks the chunks, unpacks the stream and undoes any of the five filters, using Paeth for the
 * last.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Package;

/// <summary>Writes and reads 8-bit RGB and RGBA PNG files: enough for the icons and for checking a screenshot.</summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>An RGBA image, rows top to bottom, as PNG bytes (no filter, the same bytes for the same pixels).</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, since closing it writes the last
        // block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; passing the first result into the
        // second call spares joining the two.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// The pixels of a non-interlaced 8-bit RGB or RGBA PNG as RGBA; false (with the reason) for anything else or a
    /// damaged file.
    /// </summary>
    public static bool TryDecode(byte[] file, out int width, out int height, out byte[] rgba, out string problem)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        problem = "";
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) { problem = "not a PNG file"; return false; }
        int colorType = -1;
        // A PNG may split its zlib stream over several IDAT chunks, so their data is joined before
        // unpacking.
        var idat = new MemoryStream();
        // A chunk takes at least 12 bytes: length, type and checksum of 4 each, with no data.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (len < 0 || at + 12 + len > file.Length) { problem = "a chunk runs past the end"; return false; }
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) { problem = "only 8-bit non-interlaced images are read"; return false; }
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        // Without an IHDR chunk colorType is still -1, which gives 0 channels and is refused
        // below.
        int channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
        if (channels == 0 || width <= 0 || height <= 0) { problem = "only RGB and RGBA images are read"; return false; }
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            z.ReadExactly(raw);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            problem = "the image data is damaged: " + e.Message;
            return false;
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Rows are undone from the top, since a row may build on the finished one above; above
            // the first, zeros count.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // a is the finished byte one pixel to the left, b the one above and c the one
                // above left; outside the image they are 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // Known filters do not predict below 0, so -1 can mark an unknown one.
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => -1,
                };
                if (p < 0) { problem = "unknown row filter " + filter; return false; }
                // The sum wraps at 256: a stored 250 with a prediction of 10 gives 4.
                row[i] = (byte)(src[i] + p);
            }
        }
        rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += channels, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = channels == 4 ? pixels[i + 3] : (byte)255;
        }
        return true;
    }

    /// <summary>
    /// Picks whichever of a, b and c lies nearest to a + b - c. For 100, 50 and 60 that is 90, at
    /// distances 10, 40 and 30, so 100 wins. Ties go to a, then b, an order the PNG format fixes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
