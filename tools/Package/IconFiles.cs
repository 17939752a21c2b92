using System.Buffers.Binary;

namespace Package;

/// <summary>The icon in the containers each system wants: PNGs by size, a Windows .ico and a macOS .icns.</summary>
public static class IconFiles
{
    /// <summary>The sizes of the Linux theme's icons (hicolor NxN/apps).</summary>
    public static readonly int[] LinuxSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The sizes inside the Windows icon: the shell picks 16 to 256.</summary>
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS icon's entries: type code and pixel size (the @2x kinds double a point size).</summary>
    public static readonly (string type, int size)[] MacEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    private static readonly Dictionary<int, byte[]> Cache = new();

    /// <summary>The icon at one size as PNG bytes (painted once per size).</summary>
    public static byte[] PngOf(int size)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(size, out var png)) Cache[size] = png = Png.Encode(size, size, IconPainter.Paint(size));
            return png;
        }
    }

    /// <summary>An .ico whose images are PNGs (read by Windows since Vista), smallest first.</summary>
    public static byte[] Ico()
    {
        var images = WindowsSizes.Select(PngOf).ToArray();
        var s = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Length);
        s.Write(head);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            var e = new byte[16];
            int size = WindowsSizes[i];
            e[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(4), 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(8), images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(12), offset);
            s.Write(e);
            offset += images[i].Length;
        }
        foreach (var png in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>An .icns of PNG entries (read by macOS since 10.7).</summary>
    public static byte[] Icns()
    {
        var body = new MemoryStream();
        foreach (var (type, size) in MacEntries)
        {
            var png = PngOf(size);
            var head = new byte[8];
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var s = new MemoryStream();
        var top = new byte[8] { (byte)'i', (byte)'c', (byte)'n', (byte)'s', 0, 0, 0, 0 };
        BinaryPrimitives.WriteInt32BigEndian(top.AsSpan(4), (int)body.Length + 8);
        s.Write(top);
        body.WriteTo(s);
        return s.ToArray();
    }

    /// <summary>
    /// Every Linux size side by side, each also enlarged without smoothing to 128 px, on light and dark grounds:
    /// the sheet to look at when the drawing changes.
    /// </summary>
    public static byte[] ContactSheet()
    {
        const int cell = 136;
        int w = cell * LinuxSizes.Length, h = cell * 2;
        var sheet = new byte[w * h * 4];
        for (int row = 0; row < 2; row++)
        {
            byte ground = row == 0 ? (byte)235 : (byte)40;
            for (int y = row * cell; y < (row + 1) * cell; y++)
                for (int x = 0; x < w; x++) { int i = (y * w + x) * 4; sheet[i] = sheet[i + 1] = sheet[i + 2] = ground; sheet[i + 3] = 255; }
            for (int k = 0; k < LinuxSizes.Length; k++)
            {
                int size = LinuxSizes[k];
                var icon = IconPainter.Paint(size);
                int shown = Math.Min(128, size * Math.Max(1, 128 / size));
                for (int y = 0; y < shown; y++)
                {
                    for (int x = 0; x < shown; x++)
                    {
                        int sx = x * size / shown, sy = y * size / shown;
                        int si = (sy * size + sx) * 4, di = ((row * cell + 4 + y) * w + k * cell + 4 + x) * 4;
                        float a = icon[si + 3] / 255f;
                        for (int c = 0; c < 3; c++) sheet[di + c] = (byte)(icon[si + c] * a + sheet[di + c] * (1 - a));
                    }
                }
            }
        }
        return Png.Encode(w, h, sheet);
    }
}
