using System.Collections.Concurrent;
using System.Diagnostics;
using Server;

namespace Tests.Server;

/// <summary>
/// The committed level replays as runs to submit, each with the result the game itself reports when it plays
/// the replay (what a player's game would claim), found once per test run.
/// </summary>
public static class CommittedRuns
{
    private static readonly ConcurrentDictionary<int, Task<ClaimedRun>> Claims = new();

    public static string Folder { get; } = FindFolder();

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Tests", "Fixtures", "Replays");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("the committed replays");
    }

    public static int[] Levels => Directory.GetFiles(Folder, "Level*.replay")
        .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[5..], System.Globalization.CultureInfo.InvariantCulture)).Order().ToArray();

    public static string Replay(int level) => File.ReadAllText(Path.Combine(Folder, $"Level{level:00}.replay"));

    public static Task<ClaimedRun> ClaimAsync(int level) => Claims.GetOrAdd(level, l => Task.Run(() => Play(l)));

    private static async Task<ClaimedRun> Play(int level)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumbleflip-claim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { typeof(Desktop.Program).Assembly.Location, "--headless", "--replay", Path.Combine(Folder, $"Level{level:00}.replay"),
                         "--report", Path.Combine(dir, "r.json"), "--ghost", Path.Combine(dir, "g.json"), "--save-dir", Path.Combine(dir, "save") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            await Task.WhenAll(o, e);
            var (run, why) = RunVerifier.Seen(File.ReadAllText(Path.Combine(dir, "r.json")), File.ReadAllText(Path.Combine(dir, "g.json")));
            Assert.True(run != null, $"Level{level:00}.replay: {why}");
            return run.Value;
        }
        finally { Directory.Delete(dir, true); }
    }
}
