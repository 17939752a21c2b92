/*
 * Checks the PNG reader against images from another writer, and the screenshot check against files
 * that should be turned down. Raylib exports a picture whose pixels are then compared with the
 * decoded ones, so the reader is not tested only on the output of its own encoder. BlankProblem
 * answers with text: empty for a good picture, otherwise a message naming what is wrong.
 */
using Package;
using Raylib_cs;

namespace Tests.Packaging;

/// <summary>Reading the game's screenshots back, and telling a picture from a blank frame.</summary>
public sealed class PngCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));

    public PngCheckTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void APngWrittenByRaylibReadsBackPixelForPixel()
    {
        // raylib's writer filters its rows, as a screenshot's are: the reader has to undo every filter.
        string file = Path.Combine(_dir, "gradient.png");
        var image = Raylib.GenImageGradientRadial(97, 61, 0.2f, Color.Orange, Color.DarkBlue);
        Raylib.ImageDrawCircle(ref image, 30, 20, 9, Color.White);
        try
        {
            Assert.True(Raylib.ExportImage(image, file));
            Assert.True(Png.TryDecode(File.ReadAllBytes(file), out int w, out int h, out var rgba, out var why), why);
            Assert.Equal((97, 61), (w, h));
            // The points take in the first and last pixel and the centre of the white circle.
            foreach (var (x, y) in new[] { (0, 0), (30, 20), (48, 30), (96, 60), (70, 11) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Rows follow one another with four bytes per pixel: (30, 20) starts at (20 * 97 +
                // 30) * 4 = 7880.
                int i = (y * w + x) * 4;
                Assert.Equal((c.R, c.G, c.B, c.A), (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
            Assert.Equal("", Screenshot.BlankProblem(file));
        }
        finally { Raylib.UnloadImage(image); }
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "blank", "the screenshot is blank" },
        { "missing", "no screenshot was written" },
        { "not a png", "not a PNG file" },
        { "cut short", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABlankMissingOrDamagedScreenshotIsNamedNotThrown(string kind, string expected)
    {
        string file = Path.Combine(_dir, "shot.png");
        var black = Png.Encode(40, 30, Enumerable.Repeat(new byte[] { 0, 0, 0, 255 }, 40 * 30).SelectMany(p => p).ToArray());
        var icon = Png.Encode(64, 64, IconPainter.Paint(64));
        // "missing" has no case here: no file is written for it.
        switch (kind)
        {
            case "blank": File.WriteAllBytes(file, black); break;
            case "not a png": File.WriteAllText(file, "hello"); break;
            // The last 12 bytes of a PNG are its end chunk, so this file starts and ends properly
            // but lacks half of its data.
            case "cut short": File.WriteAllBytes(file, icon[..(icon.Length / 2)].Concat(icon[^12..]).ToArray()); break;
        }
        Assert.Contains(expected, Screenshot.BlankProblem(file));
    }
}
