/*
 * Checks the painted icon at several sizes, then the PNG, Windows and Mac files that carry it. The
 * drawing is judged by counting pixels near three colours, which tolerates smoothed edges. The
 * container tests walk the raw bytes by each format's own layout and compare what they find with
 * the size tables and PNGs of IconFiles. The last test compares the image in the assets folder
 * with a freshly made one, so a changed drawing needs that file renewed too.
 */
using System.Buffers.Binary;
using Package;

namespace Tests.Packaging;

/// <summary>The painted icon and its containers.</summary>
public sealed class IconTests
{
    // How many pixels of a size are near a colour (the ball white, the flipper green, the cup amber).
    private static int Near(byte[] rgba, int r, int g, int b)
    {
        // A pixel counts when it is nearly opaque and its three channel differences add up to less
        // than 90. Pure white against the ball's colour gives 11 + 11 + 7 = 29 and counts. The
        // three colours asked for lie over 300 apart by this sum, so no pixel counts for two
        // pieces.
        int n = 0;
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] > 200 && Math.Abs(rgba[i] - r) + Math.Abs(rgba[i + 1] - g) + Math.Abs(rgba[i + 2] - b) < 90) n++;
        return n;
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void EverySizeShowsTheBallTheFlipperAndTheCup(int size)
    {
        var rgba = IconPainter.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);
        // The thresholds are shares of the area: at 16 px the area is 256, so the ball needs 9
        // pixels, the flipper 8 and the cup 12.
        int area = size * size;
        // Each piece keeps a share of the icon that reads at that size (at 16 px: several whole pixels each).
        Assert.True(Near(rgba, 0xf4, 0xf4, 0xf8) > area * 0.035, "the ball");
        Assert.True(Near(rgba, 0x35, 0xd3, 0x9a) > area * 0.03, "the flipper");
        Assert.True(Near(rgba, 0xff, 0xa5, 0x1f) > area * 0.045, "the cup");
        // The corners lie (mostly) outside the rounded square.
        Assert.True(rgba[3] < 64 && rgba[rgba.Length - 1] < 64, "the corners");
    }

    [Fact]
    public void ThePngsDecodeToThePaintedPixelsAndComeOutTheSameEveryTime()
    {
        foreach (int size in new[] { 16, 64 })
        {
            var png = Png.Encode(size, size, IconPainter.Paint(size));
            // Painting and encoding are both repeated, so a difference in either one would show.
            Assert.Equal(png, Png.Encode(size, size, IconPainter.Paint(size)));
            Assert.True(Png.TryDecode(png, out int w, out int h, out var rgba, out _));
            Assert.Equal((size, size), (w, h));
            Assert.Equal(IconPainter.Paint(size), rgba);
        }
    }

    [Fact]
    public void TheWindowsIconListsEverySizeAndPointsAtItsPngs()
    {
        var ico = IconFiles.Ico();
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.WindowsSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header with 16 bytes per image, so the third entry
            // starts at 6 + 32 = 38.
            var e = ico.AsSpan(6 + 16 * i, 16);
            // A width of 256 does not fit in one byte, so the format writes it as 0.
            int size = e[0] == 0 ? 256 : e[0];
            Assert.Equal(IconFiles.WindowsSizes[i], size);
            // The offset counts from the start of the file, not from the end of the directory.
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(IconFiles.PngOf(size), ico.AsSpan(offset, length).ToArray());
        }
    }

    [Fact]
    public void TheMacIconIsAChainOfTypedPngEntries()
    {
        var icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // Entries start after the 8-byte file header. Each length includes the entry's own 8-byte
        // header, so a PNG of 100 bytes has length 108, and adding the length lands on the next
        // entry.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(Png.TryDecode(icns.AsSpan(at + 8, length - 8).ToArray(), out int w, out _, out _, out _));
            Assert.Equal(IconFiles.MacEntries.Single(m => m.type == type).size, w);
            seen.Add(type);
            at += length;
        }
        Assert.Equal(IconFiles.MacEntries.Select(m => m.type), seen);
    }

    [Fact]
    public void TheWindowsOwnIconInTheAssetsIsThePaintedOne()
    {
        // The climb ends at the first folder above the test's output that holds the solution file,
        // so the test must run from inside the source tree.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "TumbleFlip.slnx"))) d = d.Parent!;
        var shipped = File.ReadAllBytes(Path.Combine(d.FullName, "assets", "Icon.png"));
        // After a change to the drawing: `dotnet run --project tools/Package -- --icons DIR`, then copy
        // DIR/tumbleflip-128.png to assets/Icon.png.
        Assert.True(shipped.AsSpan().SequenceEqual(IconFiles.PngOf(128)), "assets/Icon.png is not the painted 128 px icon");
    }
}
