using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Game;
using Tests.Editor;

namespace Tests.Server;

/// <summary>What every database must do with published courses; the SQLite and PostgreSQL tests each run these.</summary>
public static class CourseCases
{
    /// <summary>The catapult course built and won in the editor, once per test run: its level file, its winning run and the claim.</summary>
    public static Lazy<(string level, string run, int frames, int coins)> Won { get; } = new(() =>
    {
        using var d = new EditorDriver();
        return CourseRunTests.WinInTheEditor(d);
    });

    public static object Body((string id, string secret) player, string name, string level, string run, int frames, int coins, string? version = null) => new
    {
        player = player.id,
        token = player.secret,
        version = version ?? clGameDefs.cVERSION,
        name,
        level,
        frames,
        coins,
        replay = run,
    };

    public static async Task<(HttpStatusCode status, JsonElement body)> PublishAsync(TestServer s, object body)
    {
        var r = await s.Http.PostAsync("/api/v1/courses", JsonContent.Create(body));
        return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
    }

    /// <summary>A course with a winning run is stored: listed with its name, author, date and time, and its level file given back as sent.</summary>
    public static async Task<long> PublishedIsListedAndFetchable(TestServer s)
    {
        var (level, run, frames, coins) = Won.Value;
        var player = await s.NewPlayerAsync("Builder");
        var (status, body) = await PublishAsync(s, Body(player, "Catapult", level, run, frames, coins));
        Assert.True(status == HttpStatusCode.Created, $"{status} {body}");
        long id = body.GetProperty("id").GetInt64();
        Assert.Equal(frames, body.GetProperty("frames").GetInt32());
        var list = JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/courses")).RootElement.GetProperty("courses");
        var entry = Assert.Single(list.EnumerateArray());
        Assert.Equal((id, "Catapult", "Builder", frames, coins),
            (entry.GetProperty("id").GetInt64(), entry.GetProperty("name").GetString(), entry.GetProperty("author").GetString(), entry.GetProperty("frames").GetInt32(), entry.GetProperty("coins").GetInt32()));
        Assert.True(DateTime.UtcNow - DateTime.Parse(entry.GetProperty("date").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal) < TimeSpan.FromMinutes(5));
        Assert.Equal(level, await s.Http.GetStringAsync($"/api/v1/courses/{id}"));
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync($"/api/v1/courses/{id + 1000}")).StatusCode);
        Assert.Equal((1L, 0L), (await s.Queue.CountAsync("courses", default), await s.Queue.CountAsync("jobs", default)));
        // A course is not a level of the list: nothing went on a board.
        Assert.Equal(0L, await s.Queue.CountAsync("runs", default));
        return id;
    }

    /// <summary>A table of bad courses: each is refused with its status and reason and leaves nothing stored.</summary>
    public static async Task RefusalsStoreNothing(TestServer s)
    {
        var (level, run, frames, coins) = Won.Value;
        var player = await s.NewPlayerAsync();
        string listRun = await CommittedRuns.RunAsync(1);
        var listClaim = await CommittedRuns.ClaimAsync(1);
        // The cup moved far away: the run won on the course does not win on this one.
        string moved = MoveCup(level);
        string Json(object o) => JsonSerializer.Serialize(o);
        var cases = new (string name, Func<HttpContent> body, HttpStatusCode status, string reason)[]
        {
            ("a run that loses", () => Text(Json(Body(player, "Catapult", level, RunCases.LastHoldDropped(run), frames, coins))), HttpStatusCode.UnprocessableEntity, "not a win"),
            ("a wrong claimed time", () => Text(Json(Body(player, "Catapult", level, run, frames - 1, coins))), HttpStatusCode.UnprocessableEntity, "differs"),
            ("the run on another course", () => Text(Json(Body(player, "Catapult", moved, run, frames, coins))), HttpStatusCode.UnprocessableEntity, "not a win"),
            ("a run of the level list", () => Text(Json(Body(player, "Catapult", level, listRun, listClaim.Frames, listClaim.Coins))), HttpStatusCode.UnprocessableEntity, "not of a course"),
            ("a truncated run", () => Text(Json(Body(player, "Catapult", level, run[..(run.Length * 2 / 3)], frames, coins))), HttpStatusCode.UnprocessableEntity, "does not replay"),
            ("a level file the level check refuses", () => Text(Json(Body(player, "Catapult", OutOfRange(level), run, frames, coins))), HttpStatusCode.UnprocessableEntity, "level check"),
            ("a level file that is not one", () => Text(Json(Body(player, "Catapult", "{\"name\": [1, 2", run, frames, coins))), HttpStatusCode.UnprocessableEntity, "not a level file"),
            ("an oversized level file", () => Text(Json(Body(player, "Catapult", level + new string(' ', 300 * 1024), run, frames, coins))), HttpStatusCode.UnprocessableEntity, "size cap"),
            ("a name the boards would not show", () => Text(Json(Body(player, "sh1t", level, run, frames, coins))), HttpStatusCode.UnprocessableEntity, "name"),
            ("another version", () => Text(Json(Body(player, "Catapult", level, run, frames, coins, "0.9"))), HttpStatusCode.UnprocessableEntity, "wrong version"),
            ("a wrong token", () => Text(Json(Body((player.id, (player.secret[0] == '0' ? "1" : "0") + player.secret[1..]), "Catapult", level, run, frames, coins))), HttpStatusCode.Unauthorized, "token"),
            ("garbage", () => new ByteArrayContent(new byte[3000]), HttpStatusCode.UnprocessableEntity, "not a course"),
            ("a 50 MB body", () => new ByteArrayContent(new byte[50 << 20]), HttpStatusCode.RequestEntityTooLarge, "size cap"),
        };
        foreach (var (name, body, status, reason) in cases)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "/api/v1/courses") { Content = body() };
            req.Headers.ExpectContinue = true;
            using var r = await s.Http.SendAsync(req);
            string text = await r.Content.ReadAsStringAsync();
            Assert.True(r.StatusCode == status, $"{name}: {r.StatusCode} {text}");
            Assert.Contains(reason, text);
            Assert.Equal((0L, 0L), (await s.Queue.CountAsync("courses", default), await s.Queue.CountAsync("jobs", default)));
        }
        Assert.Empty(JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/courses")).RootElement.GetProperty("courses").EnumerateArray());
        // And a course's run is no run of the level list's boards.
        var (st, b) = await s.SubmitAsync(player, run, new global::Server.ClaimedRun(1, frames, coins));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, st);
        Assert.Contains("outside the level list", b.GetProperty("error").GetString());
    }

    /// <summary>
    /// A published course's own board: the author's publishing run is its first line; another player's run on the
    /// course, played again on the stored level file, joins it; a run that loses, one of the level list and one of a
    /// course that does not exist are refused and change nothing.
    /// </summary>
    public static async Task CourseBoardTakesRunsOnTheCourse(TestServer s, long id)
    {
        var (_, run, frames, coins) = Won.Value;
        object RunBody((string id, string secret) p, string replay, int f) => new { player = p.id, token = p.secret, version = clGameDefs.cVERSION, frames = f, coins, replay };
        async Task<(HttpStatusCode, JsonElement)> Post(long course, object body)
        {
            var r = await s.Http.PostAsync($"/api/v1/courses/{course}/runs", JsonContent.Create(body));
            return (r.StatusCode, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement);
        }
        var board = JsonDocument.Parse(await s.Http.GetStringAsync($"/api/v1/courses/{id}/board")).RootElement.GetProperty("entries");
        Assert.Equal(("Builder", 1, frames), (board[0].GetProperty("name").GetString(), board[0].GetProperty("rank").GetInt32(), board[0].GetProperty("frames").GetInt32()));

        var racer = await s.NewPlayerAsync("Racer");
        var refused = new (string name, long course, object body, HttpStatusCode status, string reason)[]
        {
            ("a run that loses", id, RunBody(racer, RunCases.LastHoldDropped(run), frames), HttpStatusCode.UnprocessableEntity, "not a win"),
            ("a wrong claimed time", id, RunBody(racer, run, frames + 1), HttpStatusCode.UnprocessableEntity, "differs"),
            ("a run of the level list", id, RunBody(racer, await CommittedRuns.RunAsync(1), frames), HttpStatusCode.UnprocessableEntity, "not of a course"),
            ("a course that does not exist", id + 1000, RunBody(racer, run, frames), HttpStatusCode.NotFound, "no such course"),
        };
        foreach (var (name, course, body, status, reason) in refused)
        {
            var (st, b) = await Post(course, body);
            Assert.True(st == status, $"{name}: {st} {b}");
            Assert.Contains(reason, b.GetProperty("error").GetString());
            Assert.Equal((1L, 0L), (await s.Queue.CountAsync("course_bests", default), await s.Queue.CountAsync("jobs", default)));
        }
        var (ok, answer) = await Post(id, RunBody(racer, run, frames));
        Assert.True(ok == HttpStatusCode.Created, $"{ok} {answer}");
        // As fast as the author: the two share the first rank.
        Assert.Equal((1, true), (answer.GetProperty("rank").GetInt32(), answer.GetProperty("best").GetBoolean()));
        var both = JsonDocument.Parse(await s.Http.GetStringAsync($"/api/v1/courses/{id}/board?player={racer.id}")).RootElement;
        Assert.Equal(2, both.GetProperty("entries").GetArrayLength());
        Assert.Equal(1, both.GetProperty("player").GetProperty("rank").GetInt32());
        // The course's runs are on its board only, never on a level's.
        Assert.Equal((0L, 2L), (await s.Queue.CountAsync("runs", default), await s.Queue.CountAsync("course_bests", default)));
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync($"/api/v1/courses/{id + 1000}/board")).StatusCode);

        // The game's side of it: a won run of a studio course, sent in the background, answered in the log.
        using var log = new Platform.LogCapture();
        var courses = new clStudioCourses(new clLeaderboardClient(s.Url));
        string save = Path.Combine(Path.GetTempPath(), "tumbleflip-courserun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        try
        {
            courses.mSubmitRun(id, run, frames, coins, save);
            Assert.True(courses.mWaitForPending(TimeSpan.FromSeconds(60)));
            Assert.Contains(log.Lines, l => l.StartsWith($"Courses: course {id} verified, {frames} frames, {coins} coins, rank 1", StringComparison.Ordinal));
        }
        finally { Directory.Delete(save, true); }
        Assert.Equal(3L, await s.Queue.CountAsync("course_bests", default));
    }

    private static StringContent Text(string s) => new(s, Encoding.UTF8, "application/json");

    /// <summary>The level file with its cup (the landing target) moved 40 units along the course.</summary>
    public static string MoveCup(string level)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(level, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        bool moved = false;
        void Walk(System.Text.Json.Nodes.JsonNode? n)
        {
            if (n is System.Text.Json.Nodes.JsonObject o)
            {
                if (!moved && o["name"]?.ToString() is string nm && nm.StartsWith("Cup", StringComparison.Ordinal) && o["position"] is System.Text.Json.Nodes.JsonArray p && p.Count == 3)
                {
                    p[2] = p[2]!.GetValue<double>() + 40;
                    moved = true;
                    return;
                }
                foreach (var kv in o.ToList()) Walk(kv.Value);
            }
            else if (n is System.Text.Json.Nodes.JsonArray a) foreach (var x in a.ToList()) Walk(x);
        }
        Walk(root);
        Assert.True(moved, "the course has no cup to move");
        return root.ToJsonString();
    }

    /// <summary>The level file with its launch impulse far out of its range.</summary>
    public static string OutOfRange(string level)
    {
        Assert.Contains("playerStartForce", level);
        var root = System.Text.Json.Nodes.JsonNode.Parse(level, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        void Walk(System.Text.Json.Nodes.JsonNode? n)
        {
            if (n is System.Text.Json.Nodes.JsonObject o)
            {
                if (o["playerStartForce"] is System.Text.Json.Nodes.JsonArray f) { for (int i = 0; i < f.Count; i++) f[i] = 1e9; return; }
                foreach (var kv in o.ToList()) Walk(kv.Value);
            }
            else if (n is System.Text.Json.Nodes.JsonArray a) foreach (var x in a.ToList()) Walk(x);
        }
        Walk(root);
        return root.ToJsonString();
    }
}
