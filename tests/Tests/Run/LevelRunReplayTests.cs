using System.Globalization;
using Desktop;
using Platform;
using Tests.Server;

namespace Tests.Run;

/// <summary>
/// A level run's replay (its level from its start, with the random stream and clocks of that moment) plays alone to
/// what the run did inside the session it was cut from: the same frame at the cup, the same coins, the same path.
/// </summary>
public class LevelRunReplayTests
{
    // The replays' header line is the game's own.
    static LevelRunReplayTests() => Game.GameAssembly.Install();

    private static async Task<string> WriteTemp(string text)
    {
        string file = Path.Combine(Path.GetTempPath(), "tumbleflip-run-" + Guid.NewGuid().ToString("N") + ".replay");
        await File.WriteAllTextAsync(file, text);
        return file;
    }

    /// <summary>Plays a level run alone in a game of its own and checks it does what the session did.</summary>
    private static async Task PlaysAloneAsTheSessionDid(string name, CommittedRuns.Played cut)
    {
        string file = await WriteTemp(cut.Run);
        try
        {
            var (report, ghost, _, output) = await CommittedRuns.PlayGameAsync(file, cut: false);
            var (alone, why) = global::Server.RunVerifier.Seen(report, ghost);
            Assert.True(alone != null, $"{name}: the run alone: {why}\n{output}");
            Assert.Equal(cut.Claim, alone.Value);
            // The whole path of the ball, sampled every few frames, not only where it ended.
            Assert.Equal(cut.Ghost, ghost);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task Every_committed_levels_winning_run_cut_from_its_session_wins_alone_with_the_same_frames_and_coins()
    {
        var levels = CommittedRuns.Levels;
        Assert.Equal(global::Levels.LevelCatalog.All.Count, levels.Length);
        await Task.WhenAll(levels.Select(async level =>
        {
            var cut = await CommittedRuns.PlayedAsync(level);
            var run = ReplayFile.Parse(cut.Run)!;
            // The header: a level run of that level at the session's window size, by this version, from the main screen.
            Assert.Equal("1", run.Get(LevelRunRecorder.cKEY_RUN));
            Assert.Equal((level - 1).ToString(CultureInfo.InvariantCulture), run.Get(RunSession.cKEY_LEVEL));
            Assert.Equal(ReplayFile.Parse(CommittedRuns.Session(level))!.Get(RunSession.cKEY_WIDTH), run.Get(RunSession.cKEY_WIDTH));
            Assert.Equal(Game.clGameDefs.cVERSION, run.Get(RunSession.cKEY_VERSION));
            Assert.Equal("1", run.Get(LevelRunRecorder.cKEY_MENU));
            Assert.NotNull(LevelRunRecorder.ReadStart(run, out string why));
            // The run holds its own frames only, far fewer than the session.
            Assert.True(run.frames.Count < ReplayFile.Parse(CommittedRuns.Session(level))!.frames.Count);
            await PlaysAloneAsTheSessionDid($"Level{level:00}", cut);
        }));
    }

    [Fact]
    public async Task A_run_played_again_in_place_after_a_win_and_a_retry_replays_alone()
    {
        // WinRetryRetry: level 1 won, RETRY at the win moment, the round arrow, then won: the last won run began in place.
        var cut = await CommittedRuns.PlayedAsync(Path.Combine(CommittedRuns.Folder, "WinRetryRetry.replay"), key: -1);
        var run = ReplayFile.Parse(cut.Run)!;
        Assert.Equal("0", run.Get(LevelRunRecorder.cKEY_MENU));
        Assert.NotEqual("0", run.Get(LevelRunRecorder.cKEY_DRAWS));
        await PlaysAloneAsTheSessionDid("WinRetryRetry", cut);
    }

    [Fact]
    public async Task A_level_run_plays_in_process_as_the_desktop_plays_it()
    {
        string file = await WriteTemp(await CommittedRuns.RunAsync(2));
        try
        {
            using var doc = ReplayTests.PlayHeadless(file);
            var runs = doc.RootElement.GetProperty("runs");
            Assert.Equal(1, runs.GetArrayLength());
            Assert.Equal(("win", 1), (runs[0].GetProperty("outcome").GetString(), runs[0].GetProperty("level").GetInt32()));
            Assert.Equal((await CommittedRuns.ClaimAsync(2)).Coins, runs[0].GetProperty("money").GetInt32());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task A_level_run_is_not_recorded_again_with_record_and_a_course_run_needs_its_course()
    {
        string run = await WriteTemp(await CommittedRuns.RunAsync(1));
        var course = ReplayFile.Parse(await CommittedRuns.RunAsync(1))!;
        course.values[LevelRunRecorder.cKEY_COURSE] = "1";
        string courseRun = await WriteTemp(course.ToText());
        try
        {
            var cl = CommandLine.Parse(new[] { "--headless", "--replay", run });
            cl.RecordFile = Path.Combine(Path.GetTempPath(), "never-" + Guid.NewGuid().ToString("N") + ".replay");
            using (var session = new RunSession(cl)) Assert.True(session.Failed);
            Assert.False(File.Exists(cl.RecordFile));
            using (var session = new RunSession(CommandLine.Parse(new[] { "--headless", "--replay", courseRun }))) Assert.True(session.Failed);
        }
        finally { File.Delete(run); File.Delete(courseRun); }
    }

    [Fact]
    public void A_won_run_longer_than_a_level_run_holds_is_not_kept_with_one_warning()
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--replay", ReplayTests.FixturePath("Level01.replay") });
        using var log = new LogCapture();
        using var session = new RunSession(cl);
        using var host = new HeadlessHost(cl.Host);
        session.Attach(host);
        using var shortRuns = new LevelRunRecorder(host) { MaxFrames = 100 };
        host.LoadScene("Main");
        host.Run(session.ReplayFrames + 1);
        session.Finish();
        Assert.Null(shortRuns.LastWon);
        Assert.Single(log.Lines, l => l.StartsWith("WARNING: the won run of level 1 is longer than a level run holds (100 frames)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("clock", null, "clock")]
    [InlineData("clock", "1 2 3", "clock")]
    [InlineData("clock", "0.7 0.7 0 0.7 0.7 44 0.5", "time scale")]
    [InlineData("clock", "0.7 0.7 0.02 0.7 0.7 44 1", "physics step")]
    [InlineData("draws", "-4", "draws")]
    [InlineData("draws", "99999999999", "draws")]
    [InlineData("live", "0", "live")]
    [InlineData("menu", "2", "menu")]
    [InlineData("level", "x", "level")]
    public async Task A_level_run_with_a_broken_header_is_refused_with_the_reason(string key, string? value, string named)
    {
        var run = ReplayFile.Parse(await CommittedRuns.RunAsync(1))!;
        if (value == null) run.values.Remove(key);
        else run.values[key] = value;
        Assert.Null(LevelRunRecorder.ReadStart(run, out string why));
        Assert.Contains(named, why);
        string file = await WriteTemp(run.ToText());
        try
        {
            // The game refuses to start it ("cannot read replay ...: not a level run: ...") rather than play something else.
            using var session = new RunSession(CommandLine.Parse(new[] { "--headless", "--replay", file }));
            Assert.True(session.Failed);
        }
        finally { File.Delete(file); }
    }
}
