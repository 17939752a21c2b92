/*
 * Puts FIFOs and symbolic links where the game expects asset or level files, and checks that each
 * is refused with a log line and without blocking. Two tests point the asset store at a temporary
 * folder through WithAssets; the third runs a headless session with a level watcher and swaps the
 * watched file during play. Reads that could hang run inside WithinSeconds, which turns a block
 * into a failed test. All the tests return at once on Windows, where mkfifo is not to be expected.
 */
using System.Diagnostics;
using Desktop;
using Game;
using Platform;

namespace Tests.Core;

/// <summary>
/// Asset and level files that are not what their names say: a FIFO (opening it would wait for a writer for ever),
/// and a link that leads outside the assets folder. Each is refused with one line; nothing waits.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// Runs the mkfifo command and fails the test on a nonzero exit code. The path must not exist
    /// yet, since mkfifo refuses to replace a file.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs the action; a FIFO it blocks on is fed, so a failing test ends instead of hanging.</summary>
    private static void WithinSeconds(double seconds, string fifo, Action action)
    {
        // The action runs on another thread so that this one can give up waiting. An assertion
        // that fails inside it is rethrown here by the wait.
        var task = Task.Run(action);
        if (task.Wait(TimeSpan.FromSeconds(seconds))) { task.GetAwaiter().GetResult(); return; }
        // Opening the write end releases a reader stuck on opening the FIFO, and closing it gives
        // that reader the end of the file. The blocked task can then finish before the test is
        // reported as failed.
        using (var w = new FileStream(fifo, FileMode.Open, FileAccess.Write)) w.Write("{}"u8);
        task.Wait(TimeSpan.FromSeconds(5));
        Assert.Fail("blocked on the FIFO " + fifo);
    }

    /// <summary>
    /// The root and the cache are static, so both are reset whatever the body does; otherwise later
    /// tests could be served assets from this temporary folder.
    /// </summary>
    private static void WithAssets(TestHost t, Action<string> body)
    {
        string dir = Path.Combine(t.SaveDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        var oldRoot = AssetStore.Root;
        AssetStore.Root = dir;
        try { body(dir); }
        finally { AssetStore.Root = oldRoot; AssetStore.ClearCache(); }
    }

    [Fact]
    public void An_asset_that_is_a_FIFO_is_refused_once_without_waiting()
    {
        if (OperatingSystem.IsWindows()) return;
        // A TestHost fails its test on any error line, so the expected refusal has to be announced
        // first.
        using var t = new TestHost().ExpectErrors("is not a regular file");
        WithAssets(t, dir =>
        {
            string fifo = Path.Combine(dir, "Levels", "Pipe.json");
            MakeFifo(fifo);
            WithinSeconds(5, fifo, () =>
            {
                Assert.Null(AssetStore.Load<Template>("Levels/Pipe"));
                // The second load and the Exists call must stay quiet: the count below allows one
                // error line for all three.
                Assert.Null(AssetStore.Load<Template>("Levels/Pipe"));
                Assert.False(AssetStore.Exists<Template>("Levels/Pipe"));
            });
            Assert.Equal(1, t.Log.Lines.Count(l => l.StartsWith("ERROR: asset \"Levels/Pipe\" is not a regular file", StringComparison.Ordinal)));
        });
    }

    [Theory]
    [InlineData("file")]   // a link to a file outside
    [InlineData("folder")] // a folder of the assets that is a link to a folder outside
    public void A_link_inside_the_assets_that_leads_outside_is_refused_and_one_that_stays_inside_is_read(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var t = new TestHost().ExpectErrors("leads outside the assets folder");
        WithAssets(t, dir =>
        {
            string outside = Path.Combine(t.SaveDir, "outside");
            Directory.CreateDirectory(outside);
            // The content is a valid template, so a null result can come only from the refusal,
            // not from a parse error.
            const string level = """{ "name": "Secret", "components": [] }""";
            File.WriteAllText(Path.Combine(outside, "Secret.json"), level);
            if (kind == "file") File.CreateSymbolicLink(Path.Combine(dir, "Levels", "Secret.json"), Path.Combine(outside, "Secret.json"));
            else { Directory.Delete(Path.Combine(dir, "Levels")); Directory.CreateSymbolicLink(Path.Combine(dir, "Levels"), outside); }
            // Levels is still empty here, so it can be deleted without recursion and replaced by
            // the link.
            File.WriteAllText(Path.Combine(dir, "Real.json"), level);
            // A relative target is resolved from the link's own folder, so this link stays inside
            // the assets and must load.
            File.CreateSymbolicLink(Path.Combine(dir, "Inside.json"), "Real.json");

            Assert.Null(AssetStore.Load<Template>("Levels/Secret"));
            Assert.False(AssetStore.Exists<Template>("Levels/Secret"));
            Assert.Contains(t.Log.Lines, l => l.StartsWith("ERROR: asset \"Levels/Secret\" leads outside the assets folder", StringComparison.Ordinal));
            Assert.NotNull(AssetStore.Load<Template>("Inside"));
            Assert.True(AssetStore.Exists<Template>("Inside"));
        });
    }

    [Fact]
    public void A_watched_level_file_replaced_by_a_FIFO_is_ignored_with_one_line_and_the_frames_go_on()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "tf-watch-fifo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Level01.json");
        File.Copy(Path.Combine(AssetStore.Root, "Levels", "Level01.json"), file);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--save-dir", dir });
        try
        {
            using var log = new LogCapture();
            using var session = new RunSession(cl) { StartLevel = 0 };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            // The watcher is given the temporary copy for whatever level it asks about, so the
            // shipped level file is never touched.
            using var watcher = new LevelWatcher(_ => file);
            watcher.Attach(host);
            host.LoadScene("Main");
            for (int i = 0; i < 600 && !clEngine.gameIsLive; i++) host.Step();
            Assert.True(clEngine.gameIsLive);
            // Kept to compare by reference at the end: the same object shows that the level was
            // not rebuilt from the replaced file.
            var level = clEngine.Current()!.maestro!.StagePlatform;
            File.Delete(file);
            MakeFifo(file);
            // Running four poll intervals lets the watcher meet the FIFO repeatedly, while the log
            // may hold only one warning.
            WithinSeconds(10, file, () => { for (int i = 0; i < LevelWatcher.cPOLL_FRAMES * 4; i++) host.Step(); });
            Assert.Equal(1, log.Lines.Count(l => l.StartsWith("WARNING: --watch: \"" + file + "\" is not a regular file", StringComparison.Ordinal)));
            Assert.Same(level, clEngine.Current()!.maestro!.StagePlatform);
        }
        finally
        {
            // The session, host and watcher are disposed on leaving the try block, before this
            // point. The static game state outlives them and is cleared for the next test; a
            // folder that cannot be deleted does not fail this one.
            clClassWideState.mResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
