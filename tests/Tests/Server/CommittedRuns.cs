using System.Collections.Concurrent;
using System.Diagnostics;
using Server;

namespace Tests.Server;

/// <summary>
/// The committed level replays' winning runs as a player's game would send them: each replay played from the launch
/// by the game itself, its won run cut out as a level-run replay (--won-run), with the result the game reports (what
/// it would claim) and the ball's path through it. Found once per test run, six games at a time.
/// </summary>
public static class CommittedRuns
{
    public sealed record Played(string Run, ClaimedRun Claim, string Ghost);

    private static readonly ConcurrentDictionary<int, Task<Played>> Runs = new();
    private static readonly SemaphoreSlim Games = new(6);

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

    /// <summary>The committed replay of a level, from the launch (a session: the service refuses it).</summary>
    public static string Session(int level) => File.ReadAllText(Path.Combine(Folder, $"Level{level:00}.replay"));

    /// <summary>The level's winning run cut from its committed replay, its claim and its ghost.</summary>
    public static Task<Played> PlayedAsync(int level) => PlayedAsync(Path.Combine(Folder, $"Level{level:00}.replay"), level);

    public static Task<Played> PlayedAsync(string replay, int key) => Runs.GetOrAdd(key, _ => Task.Run(() => Play(replay)));

    public static async Task<string> RunAsync(int level) => (await PlayedAsync(level)).Run;

    public static async Task<ClaimedRun> ClaimAsync(int level) => (await PlayedAsync(level)).Claim;

    /// <summary>Plays a replay (a session or a level run) headless in a game of its own: its report and ghost, and its won run when asked.</summary>
    public static async Task<(string report, string ghost, string? wonRun, string output)> PlayGameAsync(string replay, bool cut, params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumbleflip-claim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        await Games.WaitAsync();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            var args = new List<string> { typeof(Desktop.Program).Assembly.Location, "--headless", "--replay", replay,
                "--report", Path.Combine(dir, "r.json"), "--ghost", Path.Combine(dir, "g.json"), "--save-dir", Path.Combine(dir, "save") };
            if (cut) args.AddRange(new[] { "--won-run", Path.Combine(dir, "run.replay") });
            args.AddRange(extra);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            await p.WaitForExitAsync();
            await Task.WhenAll(o, e);
            string Read(string name) => File.Exists(Path.Combine(dir, name)) ? File.ReadAllText(Path.Combine(dir, name)) : "";
            return (Read("r.json"), Read("g.json"), cut ? Read("run.replay") : null, o.Result + e.Result);
        }
        finally
        {
            Games.Release();
            Directory.Delete(dir, true);
        }
    }

    private static async Task<Played> Play(string replay)
    {
        var (report, ghost, run, output) = await PlayGameAsync(replay, cut: true);
        var (claim, why) = RunVerifier.Seen(report, ghost);
        Assert.True(claim != null, $"{Path.GetFileName(replay)}: {why}\n{output}");
        Assert.False(string.IsNullOrEmpty(run), $"{Path.GetFileName(replay)}: no won run was written\n{output}");
        return new Played(run!, claim.Value, ghost);
    }
}
