/*
 * Runs Desktop.Program.Main inside the test process and judges it by exit code, report file and
 * error output. The constructor makes a temporary folder of its own for the test, Course fills it
 * with copies of a test level, and Dispose deletes it. The good course runs first, then the
 * failing starts run while Console.Error is redirected.
 */
using Platform;

namespace Tests.Hosts;

/// <summary>--level-file: a course file from anywhere played as a level, refused at start when the level check refuses it.</summary>
public sealed class LevelFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));

    public LevelFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Sinks are held statically, so any left registered by Main would carry over into later
        // tests.
        Debug.ClearSinks();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a change, or when the change returns null, the copy is identical to EditorLevel01.
    /// </summary>
    private string Course(string name, Func<string, string>? change = null)
    {
        string text = File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Test", "EditorLevel01.json"));
        string file = Path.Combine(_dir, name);
        File.WriteAllText(file, change?.Invoke(text) ?? text);
        return file;
    }

    [Fact]
    public void ACourseFilePlaysAndARefusedOrMissingOneStopsTheStartWithItsReason()
    {
        string save = Path.Combine(_dir, "save");
        string good = Course("Good.json");
        string report = Path.Combine(_dir, "report.json");
        Assert.Equal(0, Desktop.Program.Main(new[] { "--headless", "--level-file", good, "--autoplay", "--frames", "400", "--save-dir", save, "--report", report }));
        Assert.True(File.Exists(report));

        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // Puts 9000 in front of the numbers in each matching scale array.
            string bad = Course("Bad.json", t => t.Replace("\"scale\": [", "\"scale\": [9000, "));
            Assert.Equal(1, Desktop.Program.Main(new[] { "--headless", "--level-file", bad, "--frames", "5", "--save-dir", save }));
            Assert.Equal(1, Desktop.Program.Main(new[] { "--headless", "--level-file", Path.Combine(_dir, "none.json"), "--frames", "5", "--save-dir", save }));
            // Exit code 2 marks options that cannot be combined; a refused or missing level file
            // gives 1.
            Assert.Equal(2, Desktop.Program.Main(new[] { "--headless", "--level-file", good, "--level-asset", "Levels/Level01" }));
        }
        finally { Console.SetError(old); }
        string said = err.ToString();
        Assert.Contains("Bad.json\": ", said);
        Assert.Contains("9000", said);
        Assert.Contains("no such file", said);
        Assert.Contains("--level-file and --level-asset", said);
    }
}
