using Platform;

namespace Tests.Window;

/// <summary>The window path end to end: the window host opens, the scene drawer and its shaders draw, the screenshot is taken.</summary>
public sealed class WindowHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));

    public WindowHostTests() { Directory.CreateDirectory(_dir); }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>Width, height and the number of distinct colours on a grid of samples of a PNG.</summary>
    private static (int w, int h, int colours) Look(string png)
    {
        var img = ImageLoader.Load(png, png);
        Assert.NotNull(img);
        var seen = new HashSet<Color>();
        for (int y = 0; y < img.height; y += Math.Max(1, img.height / 40))
            for (int x = 0; x < img.width; x += Math.Max(1, img.width / 40))
                seen.Add(img.GetPixel(x, y));
        return (img.width, img.height, seen.Count);
    }

    private (int w, int h, int colours, string output) Shot(string scene, int width, int height, int frame)
    {
        string png = Path.Combine(_dir, scene + ".png");
        var (code, output) = WindowRun.Run("--scene", scene, "--screenshot", png, "--at-frame", frame.ToString(),
            "--width", width.ToString(), "--height", height.ToString(), "--save-dir", Path.Combine(_dir, "save"));
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(png), "no screenshot: " + output);
        var (w, h, colours) = Look(png);
        return (w, h, colours, output);
    }

    [XvfbFact]
    public void TheDemoSceneAndTheFirstSceneDrawIntoAScreenshotOfTheWindowsSize()
    {
        foreach (var (scene, w, h) in new[] { ("Demo", 270, 480), ("Main", 540, 960), ("Main", 640, 360) })
        {
            var shot = Shot(scene, w, h, 30);
            Assert.Equal((w, h), (shot.w, shot.h));
            Assert.True(shot.colours >= 8, $"{scene} at {w}x{h} looks blank ({shot.colours} colours)");
            Assert.DoesNotContain("ERROR", shot.output);
        }
    }

    [XvfbFact]
    public void AWindowLargerThanTheScreenIsFittedToItAndSaysSo()
    {
        // Asked at 100000x100000, the window died with an X error before the game said anything.
        var shot = Shot("Demo", 100000, 100000, 5);
        Assert.Equal((WindowRun.ScreenWidth, WindowRun.ScreenHeight), (shot.w, shot.h));
        Assert.Contains("is larger than the screen", shot.output);
    }
}
