/*
 * Runs the shared run and course cases against servers started inside the test process on SQLite,
 * and adds checks for restarts, caps, player secrets and display names. Tests that need the
 * service start their own TestServer, so rows of one test don't reach another. They judge the HTTP
 * answer first and then ask the server's Queue or Db objects what was really stored.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Server;

namespace Tests.Server;

/// <summary>The service on its default database, SQLite in a data folder.</summary>
public class SqliteServerTests
{
    [Fact]
    public async Task Every_committed_level_replay_verifies_and_a_restart_keeps_the_boards()
    {
        // The folder is chosen here because TestServer deletes a folder it made itself when
        // disposed, and the second start would then find an empty database.
        string data = Path.Combine(Path.GetTempPath(), "tumbleflip-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This server is disposed at the end of the statement, before the next one opens the
            // same folder.
            await using (var s = await TestServer.StartAsync(dataDir: data, configure: o => o.Workers = 8))
                await RunCases.CommittedRunsVerify(s, CommittedRuns.Levels);
            // The schema is brought up to date once; a second start finds it current and the boards as they were.
            await using (var s = await TestServer.StartAsync(dataDir: data))
            {
                var board = JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/levels/1/board?top=5")).RootElement;
                Assert.Equal("Replayer", board.GetProperty("entries")[0].GetProperty("name").GetString());
                // One row per level: the restart neither lost a run nor stored one twice.
                Assert.Equal(CommittedRuns.Levels.Length, await s.Queue.CountAsync("runs", default));
            }
        }
        finally
        {
            // Pooled connections can hold the database file open after both servers have stopped,
            // and on Windows the delete would then fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task Bad_runs_are_refused_and_leave_nothing_stored()
    {
        await using var s = await TestServer.StartAsync();
        await RunCases.RejectionsStoreNothing(s);
    }

    [Fact]
    public async Task A_course_with_a_winning_run_is_published_listed_and_fetched_and_bad_ones_store_nothing()
    {
        // The refusals get a server to themselves, so nothing they send can show up in the list
        // the second server is asked for.
        await using (var s = await TestServer.StartAsync())
            await CourseCases.RefusalsStoreNothing(s);
        await using (var s = await TestServer.StartAsync())
            await CourseCases.CourseBoardTakesRunsOnTheCourse(s, await CourseCases.PublishedIsListedAndFetchable(s));
    }

    [Fact]
    public async Task The_caps_on_cpu_time_and_runs_per_minute_refuse_a_run_that_would_verify()
    {
        var claim = await CommittedRuns.ClaimAsync(1);
        // The run is one that verifies under the default cap, so only the 20 ms of CPU time can be
        // what refuses it.
        await using (var s = await TestServer.StartAsync(configure: o => o.MaxCpuTime = TimeSpan.FromMilliseconds(20)))
        {
            var (status, body) = await s.SubmitAsync(await s.NewPlayerAsync(), await CommittedRuns.RunAsync(1), claim);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
            Assert.Contains("CPU time cap", body.GetProperty("error").GetString());
            Assert.Equal((0L, 0L, 0L), await s.StoredAsync());
        }
        // The cap counts per player: the first run is created, the same player's second gets 429,
        // and another player's run right after is accepted, which makes two stored runs.
        await using (var s = await TestServer.StartAsync(configure: o => o.RunsPerPlayerPerMinute = 1))
        {
            var player = await s.NewPlayerAsync();
            Assert.Equal(HttpStatusCode.Created, (await s.SubmitAsync(player, await CommittedRuns.RunAsync(1), claim)).status);
            var (status, body) = await s.SubmitAsync(player, await CommittedRuns.RunAsync(1), claim);
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
            Assert.Contains("rate cap", body.GetProperty("error").GetString());
            Assert.Equal(HttpStatusCode.Created, (await s.SubmitAsync(await s.NewPlayerAsync(), await CommittedRuns.RunAsync(1), claim)).status);
            Assert.Equal(2L, await s.Queue.CountAsync("runs", default));
        }
    }

    [Fact]
    public async Task Players_are_anonymous_with_a_hashed_secret_and_a_filtered_name()
    {
        await using var s = await TestServer.StartAsync();
        var (id, secret) = await s.NewPlayerAsync();
        await using (var c = await s.Db.OpenAsync())
        {
            var stored = (string)(await Database.Command(c, "SELECT secret_hash FROM players WHERE id = @id", null, ("@id", id)).ExecuteScalarAsync())!;
            Assert.NotEqual(secret, stored);
            Assert.Equal(PlayerStore.Hash(secret), stored);
        }
        async Task<HttpStatusCode> Rename(string token, string name) =>
            (await s.Http.PutAsync($"/api/v1/players/{id}/name", JsonContent.Create(new { token, name }))).StatusCode;
        Assert.Equal(HttpStatusCode.OK, await Rename(secret, "  Flip   Master "));
        // Only the last character is changed, and always to a different one: a secret ending in
        // 'a' gets 'b', any other gets 'a'. A fixed replacement would sometimes leave the secret
        // intact.
        Assert.Equal(HttpStatusCode.Unauthorized, await Rename(secret[..^1] + (secret[^1] == 'a' ? 'b' : 'a'), "Thief"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, await Rename(secret, "<b>x</b>"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await s.Http.PostAsync("/api/v1/players", JsonContent.Create(new { name = "sh1t head" }))).StatusCode);

        var claim = await CommittedRuns.ClaimAsync(1);
        var wrongToken = (id, secret: (secret[0] == '0' ? "1" : "0") + secret[1..]);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SubmitAsync(wrongToken, await CommittedRuns.RunAsync(1), claim)).status);
        Assert.Equal(HttpStatusCode.Created, (await s.SubmitAsync((id, secret), await CommittedRuns.RunAsync(1), claim)).status);
        var board = JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/levels/1/board")).RootElement;
        // The board shows the folded form of the one accepted rename, so the two refused ones left
        // the name alone.
        Assert.Equal("Flip Master", board.GetProperty("entries")[0].GetProperty("name").GetString());
    }

    /// <summary>
    /// A null means the name is refused. Accepted names lose their outer spaces, and inner runs of
    /// white space, a tab included, become one space. Two characters are too few and 17 too many,
    /// and dots, dashes or digits between or in place of letters don't hide a word from the filter.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Zoë   the  Great ", "Zoë the Great")]
    [InlineData("ball_99.x-y", "ball_99.x-y")]
    [InlineData("ab", null)]
    [InlineData("seventeen chars!!", null)]
    [InlineData("abcdefghijklmnopq", null)]
    [InlineData("a<script>", null)]
    [InlineData("F.u_c-k you", null)]
    [InlineData("SH1T", null)]
    [InlineData("tumble flip", null)]
    [InlineData("tab\there", "tab here")]
    [InlineData("zero\u200bwidth", null)]
    public void Display_names_are_folded_and_filtered(string raw, string? shown) => Assert.Equal(shown, NameFilter.Clean(raw, out _));
}
