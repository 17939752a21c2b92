using System.Diagnostics;
using Game;

namespace Tests.Server;

/// <summary>The game's own ghosts: a won run's path is kept in the save folder when it is the fastest, and a ghost in play leaves the run as it was.</summary>
public class GhostSessionTests
{
    private static string PlayDesktop(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        Assert.True(p.ExitCode == 0, o.Result + e.Result);
        return o.Result;
    }

    /// <summary>Level 1's replay with its flipper press moved by <paramref name="shift"/> frames (the ball waits for it, so the win comes as much earlier or later).</summary>
    private static string Shifted(int shift)
    {
        var lines = File.ReadAllText(Path.Combine(CommittedRuns.Folder, "Level01.replay")).Split('\n').ToList();
        int press = lines.FindIndex(l => l.Split(' ') is { Length: >= 7 } p && p[3] != "0");
        var before = lines[press - 1].Split(' ');
        var after = lines[press + 1].Split(' ');
        before[0] = (int.Parse(before[0]) + shift).ToString(System.Globalization.CultureInfo.InvariantCulture);
        after[0] = (int.Parse(after[0]) - shift).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lines[press - 1] = string.Join(' ', before);
        lines[press + 1] = string.Join(' ', after);
        return string.Join('\n', lines);
    }

    [Fact]
    public async Task The_fastest_win_is_kept_as_the_ghost_and_a_ghost_in_play_changes_nothing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumbleflip-ghosts-" + Guid.NewGuid().ToString("N"));
        string save = Path.Combine(dir, "save");
        Directory.CreateDirectory(dir);
        try
        {
            string fast = Path.Combine(dir, "fast.replay");
            File.WriteAllText(fast, Shifted(-40));
            PlayDesktop("--headless", "--ghosts", "on", "--replay", fast, "--save-dir", save);
            var kept = clGhostDirector.mLoad(1, save);
            Assert.NotNull(kept);
            int fastFrames = kept.mFramesToCup;

            // The slower committed run plays with the ghost racing it, to the same end as without one, and the faster ghost stays.
            string report = Path.Combine(dir, "r.json"), ghost = Path.Combine(dir, "g.json");
            PlayDesktop("--headless", "--ghosts", "on", "--replay", Path.Combine(CommittedRuns.Folder, "Level01.replay"), "--save-dir", save, "--report", report, "--ghost", ghost);
            var (run, why) = global::Server.RunVerifier.Seen(File.ReadAllText(report), File.ReadAllText(ghost));
            Assert.True(run != null, why);
            Assert.Equal(await CommittedRuns.ClaimAsync(1), run.Value);
            Assert.True(fastFrames < run.Value.Frames);
            Assert.Equal(fastFrames, clGhostDirector.mLoad(1, save)!.mFramesToCup);

            // A faster win still replaces it.
            string faster = Path.Combine(dir, "faster.replay");
            File.WriteAllText(faster, Shifted(-80));
            PlayDesktop("--headless", "--ghosts", "on", "--replay", faster, "--save-dir", save);
            Assert.True(clGhostDirector.mLoad(1, save)!.mFramesToCup < fastFrames);
        }
        finally { Directory.Delete(dir, true); }
    }
}
