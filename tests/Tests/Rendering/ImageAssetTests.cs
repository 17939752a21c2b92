/*
 * Checks image loading through AssetStore and the lazy painting of textures. The loading test
 * needs no image file of its own: Png builds a tiny picture in memory, with Chunk framing each
 * part and Crc32 sealing it, and the test writes it to a temporary asset root. The painting test
 * counts calls of the paint callback to show when it runs.
 */
using System.IO.Compression;
using System.Text;
using Platform;

namespace Tests.Rendering;

public class ImageAssetTests
{
    /// <summary>A 2×2 RGBA PNG: top row red, bottom row blue.</summary>
    private static byte[] Png()
    {
        var raw = new MemoryStream();
        foreach (var rgba in new[] { new byte[] { 255, 0, 0, 255 }, new byte[] { 0, 0, 255, 255 } })
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes are stored
            // unchanged.
            raw.WriteByte(0);
            raw.Write(rgba); raw.Write(rgba);
        }
        var z = new MemoryStream();
        // The compressor must be closed before z is read, or the end of the data would be missing;
        // the last argument keeps z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Width 2 and height 2 as big-endian integers, then 8 bits per channel and colour type 6,
        // RGBA.
        Chunk(png, "IHDR", new byte[] { 0, 0, 0, 2, 0, 0, 0, 2, 8, 6, 0, 0, 0 });
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // PNG numbers are big-endian, so the bytes of a little-endian machine are reversed.
        var len = BitConverter.GetBytes(data.Length); Array.Reverse(len);
        s.Write(len);
        // The checksum covers the type and the data but not the length.
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = BitConverter.GetBytes(Crc32(td)); Array.Reverse(crc);
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void PngRowsAreStoredBottomUpAndSpritesTakeTheirSize()
    {
        string root = Path.Combine(Path.GetTempPath(), "tf-img-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        File.WriteAllBytes(Path.Combine(root, "Sprites", "Two.png"), Png());
        File.WriteAllText(Path.Combine(root, "Sprites", "Bad.png"), "not a png");
        // The root is shared static state, so the finally block restores it even when an assertion
        // fails.
        var old = AssetStore.Root;
        try
        {
            AssetStore.Root = root;
            using var log = new LogCapture();
            var t = AssetStore.Load<Texture2D>("Sprites/Two")!;
            Assert.Equal(2, t.width);
            Assert.Equal(new Color(0, 0, 1, 1), t.GetPixel(0, 0));   // bottom row
            Assert.Equal(new Color(1, 0, 0, 1), t.GetPixel(1, 1));   // top row
            var s = AssetStore.Load<Sprite>("Sprites/Two")!;
            // Two pixels give 0.02 units, that is 100 pixels to a unit.
            Assert.Equal(0.02f, s.worldSize.X, 5);
            // An undecodable file yields null and a logged error, not an exception.
            Assert.Null(AssetStore.Load<Texture2D>("Sprites/Bad"));
            Assert.True(log.Contains("ERROR"));
        }
        finally
        {
            AssetStore.Root = old;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void APaintedImageIsPaintedOnceWhenFirstReadAndNotBefore()
    {
        int painted = 0;
        var t = Texture2D.Painted(3, 2, px => { painted++; Array.Fill(px, Color.red); });
        t.Apply();
        Assert.Equal(0, painted);
        // This first read runs the painter; the read of pixels after it reuses the result, so the
        // count stays at 1.
        Assert.Equal(Color.red, t.GetPixel(2, 1));
        Assert.Equal(Color.red, t.pixels[0]);
        Assert.Equal(1, painted);

        // Pixels given outright replace the painting that has not happened yet.
        var given = Texture2D.Painted(1, 1, _ => painted++);
        given.pixels = new[] { Color.blue };
        Assert.Equal(Color.blue, given.GetPixel(0, 0));
        Assert.Equal(1, painted);
    }
}
