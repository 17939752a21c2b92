/*
 * Checks where a run may write, from parsing to exit: bad output paths make Program.Main return 2,
 * good ones pass without leaving files, a recording that fails at the end doesn't cost the report,
 * and temporary replay folders are cleaned up. Each test gets its own temporary folder, made in
 * the constructor and deleted in Dispose. The replay test also makes folders directly in the
 * system's temp folder and removes them itself.
 */
using Desktop;
using Platform;

namespace Tests.Hosts;

/// <summary>Where a run writes: places that can never be written are refused at start; a failure at exit loses nothing else.</summary>
public sealed class OutputOptionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));

    public OutputOptionsTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        Debug.ClearSinks();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// 300 characters exceed the 255-byte limit that common file systems set for one name.
    /// </summary>
    private static readonly string LongName = new('n', 300);

    /// <summary>
    /// The rows are static while the folder belongs to the instance, so {dir} stands in the text
    /// until the test replaces it.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--save-dir", "" },
        { "--save-dir", "{dir}/a-file" },
        { "--save-dir", "/dev/null/save" },
        { "--record", "" },
        { "--report", "" },
        { "--screenshot", "" },
        { "--report", "{dir}" },
        { "--record", "{dir}/" },
        { "--report", "{dir}/" + LongName + ".json" },
        { "--report", "/dev/null" },
        { "--record", "/dev/null/rec.replay" },
        { "--report", "/proc/tf-report.json" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnOutputThatCanNeverBeWrittenIsRefusedAtStartWithTheUsage(string option, string value)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        value = value.Replace("{dir}", _dir);
        // A headless run refuses screenshots, so that option is tried without --headless. The
        // others get a usable --save-dir as well, except when it is the option under test, so that
        // just one thing is wrong.
        var args = option == "--screenshot"
            ? new[] { "--screenshot", value, "--frames", "1", "--save-dir", Path.Combine(_dir, "save") }
            : new[] { "--headless", "--frames", "1", option, value }.Concat(option == "--save-dir" ? Array.Empty<string>() : new[] { "--save-dir", Path.Combine(_dir, "save") }).ToArray();
        var cl = CommandLine.Parse(args);
        // The error has to start with the option's name, or a refusal for some other reason would
        // pass.
        Assert.Contains(cl.Errors, e => e.StartsWith(option, StringComparison.Ordinal));
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(oldErr); }
        Assert.Contains("usage:", err.ToString());
        Assert.False(File.Exists("/proc/tf-report.json"));
    }

    [Fact]
    public void OutputsThatCanBeWrittenPass()
    {
        // Parents that don't exist yet, such as deep/er, are no ground for refusal.
        var cl = CommandLine.Parse(new[] { "--headless", "--save-dir", Path.Combine(_dir, "new", "save"),
            "--record", Path.Combine(_dir, "deep", "er", "r.replay"), "--report", Path.Combine(_dir, "r.json") });
        Assert.Empty(cl.Errors);
        Assert.Empty(Directory.GetFiles(_dir)); // the check leaves nothing behind
    }

    [Fact]
    public void ARecordingThatFailsAtExitLeavesTheReportWrittenAndSaysSo()
    {
        string record = Path.Combine(_dir, "run.replay"), report = Path.Combine(_dir, "report.json");
        var cl = CommandLine.Parse(new[] { "--headless", "--save-dir", Path.Combine(_dir, "save"), "--record", record, "--report", report });
        Assert.Empty(cl.Errors);
        using var log = new LogCapture();
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            host.Run(5);
            // The path was free when Parse checked it; a folder there now makes the write in
            // Finish fail, which Finish reports as false.
            Directory.CreateDirectory(record); // only seen when writing: something took the name meanwhile
            Assert.False(session.Finish());
        }
        Assert.True(File.Exists(report));
        Assert.True(Directory.Exists(record));
        Assert.Contains(log.Errors, l => l.Contains("the recording could not be written"));
    }

    [Fact]
    public void AReplayWithoutASaveFolderLeavesNoTemporaryFolderAndClearsOnesAKilledRunLeft()
    {
        Game.GameAssembly.Install(); // the replay's first line is the game's, which a test run alone has not set yet
        string tmp = Path.GetTempPath();
        // The number after the prefix is where the live folder has its process id. The stale
        // folder carries one that no running process is expected to have, the live folder that of
        // this test process.
        string stale = Path.Combine(tmp, RunSession.cREPLAY_SAVE_PREFIX + "2147483646-" + Guid.NewGuid().ToString("N"));
        string live = Path.Combine(tmp, RunSession.cREPLAY_SAVE_PREFIX + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(stale);
        Directory.CreateDirectory(live);
        try
        {
            string replay = Path.Combine(_dir, "short.replay");
            File.WriteAllText(replay, ReplayFile.Header + "\nseed 1\nautoplay 0\nframes 5\n5 0.016666668 0 0 0 0 0\n");
            // Counts only this process's folders, live included, so a run in another process can't
            // upset the comparison.
            var mine = () => Directory.GetDirectories(tmp, RunSession.cREPLAY_SAVE_PREFIX + Environment.ProcessId + "-*").Length;
            int before = mine();
            Assert.Equal(0, Program.Main(new[] { "--headless", "--replay", replay }));
            Assert.Equal(before, mine());
            Assert.False(Directory.Exists(stale), "a killed run's temporary save folder was left");
            Assert.True(Directory.Exists(live), "a running session's folder was taken away");
        }
        finally
        {
            // Main should have deleted it already, so it is still here only if the test failed.
            if (Directory.Exists(stale)) Directory.Delete(stale, true);
            Directory.Delete(live, true);
        }
    }
}
