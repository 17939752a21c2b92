/*
 * Builds the web service: prepares the database, registers the services and routes, and holds the
 * handlers behind those routes. A submission goes through one chain: body read up to a cap, fields
 * parsed, player's token checked, rate limit asked, job queued, then a wait until the job's
 * database row says verified or rejected. The handlers don't replay anything themselves; the
 * workers started with the app do, and the job row and JobSignals are what both sides share.
 * Boards and ranks are read only after a verified result, so an accepted run's answer reflects the
 * stored standings. Refusals made here are JSON with an "error" text and a status code.
 */
using System.Net;
using System.Text.Json;

namespace Server;

/// <summary>
/// The service: players, runs verified by replaying them, the boards as JSON and as a web page, ghosts, the news
/// feed. Built here so
/// the program and the tests start it the same way.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// Returns the app built but not started: the database is already migrated and seeded, while
    /// listening and the hosted workers begin only when the caller runs it. A failing migration or
    /// seeding throws from here, before any port is opened.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions o)
    {
        // The header is a class-wide value, so it is assigned before the app exists and no request
        // or worker can run ahead of it.
        Platform.ReplayFile.Header = Game.GameAssembly.cREPLAY_HEADER;
        var db = new Database(o);
        // Must come before the seeding below, which needs the tables the migration creates.
        await Schema.MigrateAsync(db);
        var news = new NewsStore(db);
        await news.SeedOnceAsync(o.NewsSeedDir);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A start that fails (the port taken) is one line from the program, not the host's stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // One server-wide limit has to fit the largest body of any route, hence the larger of the
        // two caps; each handler then applies its own, possibly smaller, cap through ReadBody.
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Every body this service takes is small; a larger one is refused (413) before it is read.
            k.Limits.MaxRequestBodySize = Math.Max(o.MaxBodyBytes, o.MaxCourseBodyBytes);
            // Without configured addresses the service is reachable from this machine only.
            // Listening is skipped when Urls is set because endpoints given to Kestrel in code
            // override the addresses from UseUrls.
            if (o.Urls == null) k.Listen(IPAddress.Loopback, o.Port);
        });
        if (o.Urls != null) builder.WebHost.UseUrls(o.Urls);
        builder.Services.AddSingleton(o);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(news);
        builder.Services.AddSingleton<PlayerStore>();
        builder.Services.AddSingleton<RunQueue>();
        builder.Services.AddSingleton<Boards>();
        builder.Services.AddSingleton<CourseStore>();
        builder.Services.AddSingleton<RunVerifier>();
        builder.Services.AddSingleton<JobSignals>();
        // One limiter instance serves the whole process, so runs, course runs and course publishes
        // of a player all draw on the same per-minute allowance.
        builder.Services.AddSingleton(new PlayerRateLimiter(o.RunsPerPlayerPerMinute));
        // Registered as a singleton and then handed to the host through a factory, so the host
        // runs the same instance that anything else resolves. Registering the type directly as a
        // hosted service would create a second set of workers.
        builder.Services.AddSingleton<VerifyWorkers>();
        builder.Services.AddHostedService(s => s.GetRequiredService<VerifyWorkers>());
        var app = builder.Build();

        app.MapPost("/api/v1/players", CreatePlayer);
        app.MapPut("/api/v1/players/{id}/name", RenamePlayer);
        app.MapPost("/api/v1/runs", SubmitRun);
        app.MapGet("/api/v1/levels/{level:int}/board", Board);
        app.MapPost("/api/v1/courses", PublishCourse);
        app.MapGet("/api/v1/courses", ListCourses);
        app.MapPost("/api/v1/courses/{id:long}/runs", SubmitCourseRun);
        app.MapGet("/api/v1/courses/{id:long}/board", CourseBoard);
        // LevelAsync gives the stored level file as text, which is sent as it is without being
        // parsed again; null becomes a 404.
        app.MapGet("/api/v1/courses/{id:long}", async (long id, CourseStore k, CancellationToken ct) =>
            await k.LevelAsync(id, ct) is string level ? Results.Text(level, "application/json") : Problem(404, "no such course"));
        app.MapGet("/api/v1/levels/{level:int}/rank", Rank);
        app.MapGet("/api/v1/levels/{level:int}/ghost", async (int level, Boards b, CancellationToken ct) =>
            await b.GhostAsync(level, ct) is string g ? Results.Text(g, "application/json") : Problem(404, "no ghost of this level yet"));
        app.MapGet("/", (Boards b, CancellationToken ct) => Page(b, null, ct));
        app.MapGet("/levels/{level:int}", (int level, Boards b, CancellationToken ct) => Page(b, level, ct));
        app.MapGet("/healthz", () => Results.Text("ok"));
        // The news feed: links point back at this service, under the address the game used to reach it.
        app.MapGet(Game.clNewsManager.cNEWSINFO_PATH, async (HttpRequest req, NewsStore n, CancellationToken ct) =>
            Results.Bytes(await n.InfoAsync(req.Scheme + "://" + req.Host.Value, ct), "application/octet-stream"));
        app.MapGet(NewsStore.VideoPath + "{name}.mp4", async (string name, NewsStore n, CancellationToken ct) =>
            await n.VideoAsync(name, ct) is byte[] v ? Results.Bytes(v, "video/mp4") : Results.NotFound());
        return app;
    }

    private static IResult Problem(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    /// <summary>The body, read up to the cap; null when it is larger (the caller answers 413).</summary>
    private static async Task<byte[]?> ReadBody(HttpRequest req, long max, CancellationToken ct)
    {
        // A body sent in chunks declares no length; ContentLength is then null, this comparison is
        // false, and the loop below enforces the cap instead.
        if (req.ContentLength > max) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        try
        {
            int n;
            while ((n = await req.Body.ReadAsync(chunk, ct)) > 0)
            {
                // Checked before the write, so the buffer never grows past the cap, and a body of
                // exactly max bytes is accepted. With a cap of 20000, a first read of 16384 is
                // kept; a second of 16384 would make 32768 and ends in null.
                if (buffer.Length + n > max) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }

    /// <summary>
    /// The name is optional: an empty body, or JSON without a string "name", creates a player with
    /// a null name passed to the store. A name that is given but refused by NameFilter is a 422,
    /// not silently replaced.
    /// </summary>
    private static async Task<IResult> CreatePlayer(HttpRequest req, PlayerStore players, ServerOptions o, CancellationToken ct)
    {
        var body = await ReadBody(req, o.MaxBodyBytes, ct);
        if (body == null) return Problem(413, "the body is too large");
        string? name = null;
        if (body.Length > 0)
        {
            try
            {
                using var doc = JsonDocument.Parse(body);
                // The kind is tested first because TryGetProperty throws on anything but an
                // object. Valid JSON such as [1] or {"name":5} therefore counts as no name given.
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                {
                    name = NameFilter.Clean(n.GetString(), out string why);
                    if (name == null) return Problem(422, why);
                }
            }
            catch (JsonException e) { return Problem(422, "not JSON: " + e.Message); }
        }
        // The secret goes out in this answer while the players table has a column only for its
        // hash, so the client has to keep it. The name returned is the one the store settled on,
        // which matters when none was sent.
        var (id, secret, shown) = await players.CreateAsync(name, ct);
        return Results.Json(new { id, secret, name = shown }, statusCode: 201);
    }

    private static async Task<IResult> RenamePlayer(string id, HttpRequest req, PlayerStore players, ServerOptions o, CancellationToken ct)
    {
        var body = await ReadBody(req, o.MaxBodyBytes, ct);
        if (body == null) return Problem(413, "the body is too large");
        string? token, raw;
        try
        {
            // An empty body isn't valid JSON and a non-object makes TryGetProperty throw; both end
            // in the 422 below. A missing or non-string field only becomes null and is judged by
            // the checks that follow.
            using var doc = JsonDocument.Parse(body);
            var r = doc.RootElement;
            token = r.TryGetProperty("token", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            raw = r.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return Problem(422, "not JSON: " + e.Message); }
        // The token is checked before the name is judged, so a caller without the right token gets
        // a 401 whatever name was sent.
        if (!await players.CheckAsync(id, token, ct)) return Problem(401, "unknown player or wrong token");
        string? name = NameFilter.Clean(raw, out string why);
        if (name == null) return Problem(422, why);
        await players.RenameAsync(id, name, ct);
        return Results.Json(new { id, name });
    }

    /// <summary>
    /// Answers only after the run is verified, so the request stays open for as long as
    /// WaitForVerification takes. The steps go from cheap to costly: size, format, token and rate
    /// are settled before a job is queued for a worker.
    /// </summary>
    private static async Task<IResult> SubmitRun(HttpRequest req, ServerOptions o, PlayerStore players, RunQueue queue, JobSignals signals,
        PlayerRateLimiter limiter, Boards boards, CancellationToken ct)
    {
        var body = await ReadBody(req, o.MaxBodyBytes, ct);
        if (body == null) return Problem(413, $"over the size cap: a run is at most {o.MaxBodyBytes} bytes");
        var run = RunSubmission.Read(body, o.MaxFrames, out string reason);
        if (run == null) return Problem(422, reason);
        if (!await players.CheckAsync(run.Player, run.Token, ct)) return Problem(401, "unknown player or wrong token");
        // Asked only after the token check, so a request with a wrong token can't use up the named
        // player's allowance.
        if (!limiter.Allow(run.Player, Database.Now())) return Problem(429, $"over the rate cap: at most {o.RunsPerPlayerPerMinute} runs a minute");

        long id = await queue.EnqueueAsync(run.Player, run.Replay, run.Claimed, ct);
        var (state, answer) = await WaitForVerification(id, o, queue, signals, ct);
        if (answer != null) return answer;
        // Read after verification, so the rank already counts this run. The "best" flag below
        // compares frames and coins, not run ids: with a standing best of 850 frames, a run of 900
        // gives false, and a run that exactly equals an older best gives true.
        var best = await boards.RankAsync(run.Claimed.Level, run.Player, ct);
        // For a verified level run the job's Result holds the new run's id as text; for a rejected
        // one it holds the reason, which WaitForVerification has already turned into an answer.
        long runId = long.Parse(state!.Result!, System.Globalization.CultureInfo.InvariantCulture);
        return Results.Json(new
        {
            id = runId,
            level = run.Claimed.Level,
            win = true,
            frames = run.Claimed.Frames,
            coins = run.Claimed.Coins,
            rank = best?.Rank,
            best = best != null && best.Frames == run.Claimed.Frames && best.Coins == run.Claimed.Coins,
        }, statusCode: 201);
    }

    /// <summary>
    /// Waits for a queued job's verification: the verified job's state (its row then removed), or the answer to give
    /// instead (422 with the reason it was rejected, 503 when no worker came to it in time).
    /// </summary>
    private static async Task<(JobState? state, IResult? answer)> WaitForVerification(long id, ServerOptions o, RunQueue queue, JobSignals signals, CancellationToken ct)
    {
        // Watching starts before the workers are told of the job, so a completion they signal from
        // then on is seen. If a worker picked the job up even earlier and the signal was missed,
        // the polling below still finds the result.
        var closed = signals.Watch(id);
        signals.Queued();
        try
        {
            var deadline = DateTime.UtcNow + o.VerifyWait;
            while (true)
            {
                // Wakes on the signal or after PollInterval, whichever comes first. The signal
                // only shortens the wait: the decision rests on the row read next, so a job
                // finished without a signal reaching this process is still noticed.
                await Task.WhenAny(closed, Task.Delay(o.PollInterval, ct));
                var state = await queue.StateAsync(id, ct);
                if (state?.State == JobState.Verified)
                {
                    await queue.DeleteAsync(id, ct);
                    return (state, null);
                }
                // A row that has disappeared is treated as a rejection with a general reason,
                // since no result can be read from it any more.
                if (state?.State == JobState.Rejected || state == null)
                {
                    await queue.DeleteAsync(id, ct);
                    return (null, Problem(422, state?.Result ?? "does not replay"));
                }
                // Tested after the state is read, so a job that finished just before the deadline
                // still gets its real result rather than a 503.
                if (DateTime.UtcNow > deadline)
                {
                    // Taken back if no worker has it yet; one that has it finishes and the sweep removes the row.
                    await queue.DeleteAsync(id, ct);
                    return (null, Problem(503, "the run could not be verified in time; try again later"));
                }
            }
        }
        finally { signals.Unwatch(id); }
    }

    /// <summary>
    /// Publishes a course: its level file passes the game's level check, its run is re-simulated on it by a worker,
    /// and the course is stored only when that run wins as claimed.
    /// </summary>
    private static async Task<IResult> PublishCourse(HttpRequest req, ServerOptions o, PlayerStore players, RunQueue queue, JobSignals signals,
        PlayerRateLimiter limiter, CourseStore courses, CancellationToken ct)
    {
        var body = await ReadBody(req, o.MaxCourseBodyBytes, ct);
        if (body == null) return Problem(413, $"over the size cap: a course and its run are at most {o.MaxCourseBodyBytes} bytes");
        var course = CourseSubmission.Read(body, o, out string reason);
        if (course == null) return Problem(422, reason);
        if (!await players.CheckAsync(course.Player, course.Token, ct)) return Problem(401, "unknown player or wrong token");
        if (!limiter.Allow(course.Player, Database.Now())) return Problem(429, $"over the rate cap: at most {o.RunsPerPlayerPerMinute} runs a minute");
        // The level file and name travel with the job and no course id is given; that is what sets
        // a publish apart from a run of an already published course.
        long id = await queue.EnqueueAsync(course.Player, course.Replay, course.Claimed, ct, course.Level, course.Name);
        var (state, answer) = await WaitForVerification(id, o, queue, signals, ct);
        if (answer != null) return answer;
        // Here the verified job's Result is the id of the stored course, not of a run. The entry
        // is then read back so the answer shows the name and author as stored.
        long courseId = long.Parse(state!.Result!, System.Globalization.CultureInfo.InvariantCulture);
        var entry = await courses.GetAsync(courseId, ct);
        return Results.Json(new { id = courseId, name = entry?.Name, author = entry?.Author, frames = course.Claimed.Frames, coins = course.Claimed.Coins }, statusCode: 201);
    }

    /// <summary>A run of a published course: re-simulated on the course's stored level file, then on the course's own board.</summary>
    private static async Task<IResult> SubmitCourseRun(long id, HttpRequest req, ServerOptions o, PlayerStore players, RunQueue queue, JobSignals signals,
        PlayerRateLimiter limiter, CourseStore courses, CancellationToken ct)
    {
        var body = await ReadBody(req, o.MaxBodyBytes, ct);
        if (body == null) return Problem(413, $"over the size cap: a run is at most {o.MaxBodyBytes} bytes");
        // A course run is parsed with onCourse set, because the course comes from the route rather
        // than from a level in the body.
        var run = RunSubmission.Read(body, o.MaxFrames, out string reason, onCourse: true);
        if (run == null) return Problem(422, reason);
        // An unknown course is refused before the token is looked at, so it gives 404 even to a
        // caller who would otherwise get 401, and it uses none of the player's rate allowance.
        if (await courses.LevelAsync(id, ct) is not string level) return Problem(404, "no such course");
        if (!await players.CheckAsync(run.Player, run.Token, ct)) return Problem(401, "unknown player or wrong token");
        if (!limiter.Allow(run.Player, Database.Now())) return Problem(429, $"over the rate cap: at most {o.RunsPerPlayerPerMinute} runs a minute");
        // The job carries the level text read from the store, never one sent by the client, and
        // the course id that names the board the run belongs to.
        long job = await queue.EnqueueAsync(run.Player, run.Replay, run.Claimed, ct, level, courseId: id);
        // The state is dropped because the answer needs no new id: the course is known from the
        // route and the standing is read from its board.
        var (_, answer) = await WaitForVerification(job, o, queue, signals, ct);
        if (answer != null) return answer;
        var best = await courses.RankAsync(id, run.Player, ct);
        return Results.Json(new
        {
            course = id,
            win = true,
            frames = run.Claimed.Frames,
            coins = run.Claimed.Coins,
            rank = best?.Rank,
            best = best != null && best.Frames == run.Claimed.Frames && best.Coins == run.Claimed.Coins,
        }, statusCode: 201);
    }

    private static async Task<IResult> CourseBoard(long id, int? top, string? player, CourseStore courses, CancellationToken ct)
    {
        // Looked up first so that an unknown course gives 404, while a known course without
        // entries gives an empty list.
        if (await courses.GetAsync(id, ct) == null) return Problem(404, "no such course");
        var list = await courses.BoardAsync(id, top ?? 10, ct);
        // The player's own standing is queried apart from the list, so it is present even when it
        // falls below the top entries; it is null when no player is asked for or none is ranked.
        var mine = string.IsNullOrEmpty(player) ? null : await courses.RankAsync(id, player, ct);
        return Results.Json(new
        {
            course = id,
            entries = list.Select(e => new { rank = e.Rank, name = e.Name, frames = e.Frames, coins = e.Coins }),
            player = mine == null ? null : new { rank = mine.Rank, name = mine.Name, frames = mine.Frames, coins = mine.Coins },
        });
    }

    private static async Task<IResult> ListCourses(int? top, CourseStore courses, CancellationToken ct)
    {
        var list = await courses.ListAsync(top ?? 50, ct);
        return Results.Json(new
        {
            courses = list.Select(k => new
            {
                id = k.Id,
                name = k.Name,
                author = k.Author,
                date = DateTimeOffset.FromUnixTimeMilliseconds(k.CreatedAt).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
                frames = k.Frames,
                coins = k.Coins,
            }),
        });
    }

    /// <summary>
    /// Unlike CourseBoard this makes no check that the level exists; the answer is whatever
    /// TopAsync finds for that number, ten entries being asked for when "top" is absent.
    /// </summary>
    private static async Task<IResult> Board(int level, int? top, string? player, Boards boards, CancellationToken ct)
    {
        var list = await boards.TopAsync(level, top ?? 10, ct);
        var mine = string.IsNullOrEmpty(player) ? null : await boards.RankAsync(level, player, ct);
        return Results.Json(new
        {
            level,
            entries = list.Select(e => new { rank = e.Rank, name = e.Name, frames = e.Frames, coins = e.Coins }),
            player = mine == null ? null : new { rank = mine.Rank, name = mine.Name, frames = mine.Frames, coins = mine.Coins },
        });
    }

    /// <summary>
    /// Needs a player, so a missing or empty one is a 400; a player without a standing on this
    /// level is a 404 rather than a null rank.
    /// </summary>
    private static async Task<IResult> Rank(int level, string? player, Boards boards, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(player)) return Problem(400, "which player? (?player=ID)");
        var mine = await boards.RankAsync(level, player, ct);
        return mine == null ? Problem(404, "no verified win of this level") : Results.Json(new { level, rank = mine.Rank, name = mine.Name, frames = mine.Frames, coins = mine.Coins });
    }

    /// <summary>
    /// With a level given, the page shows that one board up to Boards.MaxTop entries; without one,
    /// it shows each level LevelsAsync returns with its top ten, at the cost of one query per
    /// level.
    /// </summary>
    private static async Task<IResult> Page(Boards boards, int? single, CancellationToken ct)
    {
        var shown = new List<(int, long, List<BoardEntry>)>();
        if (single is int one)
        {
            var levels = await boards.LevelsAsync(ct);
            // A level absent from the list yields the default tuple, whose player count is 0, so
            // its page still renders instead of failing.
            long n = levels.FirstOrDefault(l => l.level == one).players;
            shown.Add((one, n, await boards.TopAsync(one, Boards.MaxTop, ct)));
        }
        else
            foreach (var (level, players) in await boards.LevelsAsync(ct))
                shown.Add((level, players, await boards.TopAsync(level, 10, ct)));
        return Results.Content(BoardPage.Render(shown, single), "text/html; charset=utf-8");
    }
}
