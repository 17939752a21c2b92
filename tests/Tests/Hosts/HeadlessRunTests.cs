/*
 * Runs the desktop program in-process through Program.Main and checks its exit codes: 0 for a
 * finished run, 1 for a failed start, 2 for a refused command line. Further tests check the save
 * folder, link and random number rules without going through Main. The asset root, error stream
 * and environment variable are process-wide, so tests that replace them restore them in finally
 * blocks.
 */
using Platform;

namespace Tests.Hosts;

public class HeadlessRunTests
{
    [Fact]
    public void TheFirstSceneRunsSixHundredFramesHeadlessAndExitsZero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));
        using var log = new LogCapture();
        try
        {
            int code = Desktop.Program.Main(new[] { "--headless", "--frames", "600", "--save-dir", dir, "--seed", "7" });
            Assert.Equal(0, code);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal));
        }
        finally
        {
            // Main shares this process with the tests, so sinks added during the run would stay
            // for later ones.
            Debug.ClearSinks();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Besides an unknown option and a bad number, the rows cover a value that is missing or
    /// replaced by the next option, a screenshot asked of a headless run, a size that isn't
    /// positive, and a frame number below 1.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--save-dir")]
    [InlineData("--headless", "--report", "--autoplay")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--width", "-5", "--height", "960")]
    [InlineData("--width", "540", "--height", "0")]
    [InlineData("--screenshot", "a.png", "--at-frame", "0")]
    public void ABadCommandLineIsRefused(params string[] args) => Assert.Equal(2, Desktop.Program.Main(args));

    [Theory]
    [InlineData("NoSuchScene")]
    [InlineData("Empty")]
    public void AMissingOrEmptySceneIsAFailedStartThatNamesIt(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "assets", "Scenes"));
        // Both cases share one asset root: Empty exists but has no objects, NoSuchScene has no
        // file at all.
        File.WriteAllText(Path.Combine(dir, "assets", "Scenes", "Empty.json"), """{ "objects": [] }""");
        string oldRoot = AssetStore.Root;
        var oldErr = Console.Error;
        var err = new StringWriter();
        try
        {
            AssetStore.Root = Path.Combine(dir, "assets");
            Console.SetError(err);
            Assert.Equal(1, Desktop.Program.Main(new[] { "--headless", "--frames", "5", "--scene", scene, "--save-dir", Path.Combine(dir, "save") }));
            Assert.Contains("\"" + scene + "\"", err.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            AssetStore.Root = oldRoot;
            Debug.ClearSinks();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ASaveFolderThatCannotBeMadeIsLoggedNotThrown()
    {
        using var t = new TestHost();
        t.ExpectErrors("the save folder");
        // On Linux /dev/null is a device, not a folder, so nothing can be made below it. The path
        // is still returned, with its closing slash.
        Application.persistentDataPath = "/dev/null/cannot-be-a-folder";
        var path = Game.clAuxFunctions.mGetApplicationSavePath();
        Assert.Equal("/dev/null/cannot-be-a-folder/", path);
        Assert.True(t.Log.Contains("ERROR: the save folder"));
    }

    [Theory]
    [InlineData("relative/data", false)]
    [InlineData("./data", false)]
    [InlineData("", false)]
    [InlineData("/tmp/tf-xdg-data", true)]
    public void ARelativeXdgDataHomeIsIgnored(string xdg, bool used)
    {
        // The variable is a Linux convention, so on other systems the test passes without
        // asserting anything.
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Relative or empty values fall back to .local/share under the home folder; the
            // absolute one becomes the base folder.
            string expected = used ? Path.Combine(xdg, Application.productName) : Path.Combine(home, ".local", "share", Application.productName);
            Assert.Equal(expected, Application.DefaultSaveFolder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void LinksOpenOnlyForHttpAndHttpsAndHeadlessOnlyLogs()
    {
        using var t = new TestHost();
        Application.OpenURL("https://example.com/page");
        Application.OpenURL("file:///etc/passwd");
        Application.OpenURL("javascript:alert(1)");
        Assert.True(t.Log.Contains("OpenURL: https://example.com/page"));
        // The file and javascript links are the two refused; the https one is logged, as a
        // headless run opens no browser.
        Assert.Equal(2, t.Log.Count("refused to open a link"));
    }

    [Fact]
    public void TheSeedMakesTheRandomSourceRepeatable()
    {
        // Each draw builds its own host, so the sequence starts from the seed and not from where
        // the last draw stopped.
        float[] Draw(int seed)
        {
            using var t = new TestHost(new HostOptions { Seed = seed });
            return Enumerable.Range(0, 5).Select(_ => Platform.Random.value).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));
    }
}
