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

    private (int w, int h, int colours, string output) Shot(string scene, int width, int height, int frame, string shadows = "map")
    {
        string png = Path.Combine(_dir, scene + ".png");
        var (code, output) = WindowRun.Run("--scene", scene, "--screenshot", png, "--at-frame", frame.ToString(),
            "--width", width.ToString(), "--height", height.ToString(), "--save-dir", Path.Combine(_dir, "save"), "--shadows", shadows);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(png), "no screenshot: " + output);
        var (w, h, colours) = Look(png);
        return (w, h, colours, output);
    }

    [XvfbFact]
    public void TheDemoSceneAndTheFirstSceneDrawIntoAScreenshotOfTheWindowsSize()
    {
        // With the shadow map (the default), and once with the contact discs that stand in for it on weak GPUs.
        foreach (var (scene, w, h, shadows) in new[] { ("Demo", 270, 480, "map"), ("Main", 540, 960, "map"), ("Main", 640, 360, "map"), ("Main", 540, 960, "blob") })
        {
            var shot = Shot(scene, w, h, 30, shadows);
            Assert.Equal((w, h), (shot.w, shot.h));
            Assert.True(shot.colours >= 8, $"{scene} at {w}x{h} looks blank ({shot.colours} colours)");
            Assert.DoesNotContain("ERROR", shot.output);
        }
    }

    [XvfbFact]
    public void Without_a_sound_card_the_window_says_so_in_one_line_and_the_audio_libraries_stay_quiet()
    {
        var (code, output) = WindowRun.Run("--scene", "Demo", "--frames", "5", "--width", "270", "--height", "480", "--save-dir", Path.Combine(_dir, "save"));
        Assert.True(code == 0, $"exit {code}: {output}");
        var lines = output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // On a machine with a sound card there is no line at all; without one, this one alone.
        Assert.True(lines.Count(l => l.Contains("AUDIO", StringComparison.OrdinalIgnoreCase) || l.Contains("sound device", StringComparison.Ordinal)) <= 1, output);
    }

    [XvfbFact]
    public void TheShadowMapDarkensPartOfTheDemoCourseAndLightensNone()
    {
        // The same frame with and without the shadow map: shadows only take light away, and some must fall in view.
        string Png(string shadows)
        {
            string png = Path.Combine(_dir, "demo-" + shadows + ".png");
            var (code, output) = WindowRun.Run("--scene", "Demo", "--screenshot", png, "--at-frame", "30", "--width", "270", "--height", "480",
                "--save-dir", Path.Combine(_dir, "save"), "--shadows", shadows);
            Assert.True(code == 0 && File.Exists(png), $"exit {code}: {output}");
            return png;
        }
        var on = ImageLoader.Load("map", Png("map"))!;
        var off = ImageLoader.Load("off", Png("off"))!;
        static int Sum(Color c) => (int)MathF.Round((c.r + c.g + c.b) * 255f);
        int darker = 0, lighter = 0, n = 0;
        for (int y = 0; y < on.height; y += 2)
            for (int x = 0; x < on.width; x += 2, n++)
            {
                int d = Sum(on.pixels[y * on.width + x]) - Sum(off.pixels[y * off.width + x]);
                if (d < -24) darker++;
                else if (d > 24) lighter++;
            }
        Assert.True(darker > n / 200, $"only {darker} of {n} samples are in shadow");
        Assert.True(lighter < n / 500, $"{lighter} of {n} samples got lighter with shadows on");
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
