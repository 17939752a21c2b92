/*
 * Starts the built desktop game as a child process and judges it by its exit code, its printed
 * lines, its save folder and what a test server stored. The first two tests build a save folder,
 * play headless replays through PlayDesktop and delete the folder in a finally block. Both play
 * twice on the same folder, so the second run sees whatever the first left there. The last test
 * starts no process and feeds JSON straight to the client's board formatter.
 */
using System.Diagnostics;
using System.Text.Json;
using Game;

namespace Tests.Server;

/// <summary>The game's side: a replayed win with --server is sent, verified and ranked; without a service nothing is sent.</summary>
public class GameSubmissionTests
{
    /// <summary>
    /// Runs the game's assembly under the dotnet host and returns its exit code with standard
    /// output followed by standard error, so a caller can search both at once. A game still running
    /// after two minutes fails the test.
    /// </summary>
    private static (int exit, string output) PlayDesktop(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; if they were read only after the wait, a
        // full pipe buffer would block the game and the wait would run into its limit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        return (p.ExitCode, o.Result + e.Result);
    }

    [Fact]
    public async Task A_replayed_win_with_a_server_is_verified_and_the_player_is_kept_in_the_save_folder()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 2);
        string save = Path.Combine(Path.GetTempPath(), "tumbleflip-submit-" + Guid.NewGuid().ToString("N"));
        try
        {
            string replay = Path.Combine(CommittedRuns.Folder, "Level02.replay");
            var (exit, output) = PlayDesktop("--headless", "--replay", replay, "--server", s.Url, "--save-dir", save);
            Assert.Equal(0, exit);
            Assert.Contains("Leaderboard: level 2 verified", output);
            // The credentials file holds two non-empty lines, and the first is the player id that
            // the board query below passes on.
            var player = File.ReadAllText(Path.Combine(save, clLeaderboardClient.cCREDENTIALS_FILE)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, player.Length);
            // A second win of the same player reuses the saved id.
            (exit, output) = PlayDesktop("--headless", "--replay", Path.Combine(CommittedRuns.Folder, "Level03.replay"), "--server", s.Url, "--save-dir", save);
            Assert.Contains("Leaderboard: level 3 verified", output);
            // Two verified wins but one stored player: the second run must have taken its identity
            // from the save folder instead of registering again.
            Assert.Equal(1L, await s.Queue.CountAsync("players", default));
            var board = JsonDocument.Parse(await s.Http.GetStringAsync($"/api/v1/levels/2/board?player={player[0]}")).RootElement;
            Assert.Equal(1, board.GetProperty("player").GetProperty("rank").GetInt32());
            // The board must show the frame count claimed for the committed run, so the time is
            // checked from the replay through to the ranking.
            Assert.Equal((await CommittedRuns.ClaimAsync(2)).Frames, board.GetProperty("player").GetProperty("frames").GetInt32());
        }
        finally
        {
            if (Directory.Exists(save)) Directory.Delete(save, true);
        }
    }

    [Fact]
    public void A_service_that_is_away_is_one_warning_and_the_shipped_setting_sends_nothing()
    {
        // With the setting empty, the second run below, which passes no --server, has nowhere to
        // send its win.
        Assert.Equal("", clLeaderboardClient.mSettingURL(Platform.AssetStore.Root));
        string save = Path.Combine(Path.GetTempPath(), "tumbleflip-submit-" + Guid.NewGuid().ToString("N"));
        try
        {
            string replay = Path.Combine(CommittedRuns.Folder, "Level01.replay");
            // Port 9 of the loopback (discard) has no listener here: the connection is refused at once.
            var (exit, output) = PlayDesktop("--headless", "--replay", replay, "--server", "http://127.0.0.1:9", "--save-dir", save);
            Assert.Equal(0, exit);
            // An unreachable service costs exactly one line of output, and the exit code above
            // stays 0.
            Assert.Single(output.Split('\n'), l => l.StartsWith("WARNING: leaderboard offline: ", StringComparison.Ordinal));
            (exit, output) = PlayDesktop("--headless", "--replay", replay, "--save-dir", save);
            Assert.Equal(0, exit);
            // The first letter is left out so that both "Leaderboard" and "leaderboard" would be
            // caught.
            Assert.DoesNotContain("eaderboard", output);
            // Both runs shared this folder, so neither the refused connection nor the run without
            // a server may have written credentials.
            Assert.False(File.Exists(Path.Combine(save, clLeaderboardClient.cCREDENTIALS_FILE)));
        }
        finally
        {
            if (Directory.Exists(save)) Directory.Delete(save, true);
        }
    }

    [Fact]
    public void A_board_answer_reads_as_popup_lines_with_the_players_rank()
    {
        using var doc = JsonDocument.Parse("""
            {"level":2,"entries":[{"rank":1,"name":"Ann","frames":794,"coins":50},{"rank":1,"name":"Bob","frames":794,"coins":50},
             {"rank":3,"name":"Cid","frames":1200,"coins":0}],"player":{"rank":3,"name":"Cid","frames":1200,"coins":0}}
            """);
        // Frames become seconds at 60 per second, to two decimals: 794 / 60 = 13.23 and 1200 / 60
        // = 20.00. Ranks are printed as given, so two tied at 1 are followed by 3. A null player
        // adds no "You" line, and an empty list gives one fixed sentence.
        Assert.Equal("1. Ann  13.23 s\n1. Bob  13.23 s\n3. Cid  20.00 s\nYou: #3", clLeaderboardClient.mFormatBoard(doc.RootElement));
        using var empty = JsonDocument.Parse("""{"level":9,"entries":[],"player":null}""");
        Assert.Equal("No wins yet", clLeaderboardClient.mFormatBoard(empty.RootElement));
    }
}
