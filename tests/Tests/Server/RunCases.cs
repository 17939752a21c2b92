using System.Net;
using System.Net.Http.Json;
using System.Text;
using Server;

namespace Tests.Server;

/// <summary>What every database must do with submitted runs; the SQLite and PostgreSQL tests each run these.</summary>
public static class RunCases
{
    /// <summary>Each committed level replay's winning run is verified as the game reports it, and ranked.</summary>
    public static async Task CommittedRunsVerify(TestServer s, int[] levels)
    {
        var results = await Task.WhenAll(levels.Select(async level =>
        {
            // A player of their own each: one player's 34 runs in a minute would be over the rate cap.
            var player = await s.NewPlayerAsync("Replayer");
            var claim = await CommittedRuns.ClaimAsync(level);
            Assert.Equal(level, claim.Level);
            var (status, body) = await s.SubmitAsync(player, await CommittedRuns.RunAsync(level), claim);
            return (level, claim, status, body);
        }));
        foreach (var (level, claim, status, body) in results)
        {
            Assert.True(status == HttpStatusCode.Created, $"level {level}: {status} {body}");
            Assert.Equal(claim.Frames, body.GetProperty("frames").GetInt32());
            Assert.Equal(claim.Coins, body.GetProperty("coins").GetInt32());
            Assert.True(body.GetProperty("win").GetBoolean());
            Assert.Equal(1, body.GetProperty("rank").GetInt32());
        }
        var (jobs, runs, bests) = await s.StoredAsync();
        Assert.Equal((0L, levels.Length, levels.Length), (jobs, runs, bests));
        // The best run's ghost: the ball's path through that very run, from the launch to the cup.
        foreach (var (level, claim, _, _) in results.Take(3))
        {
            var ghost = Game.clGhostPath.mParse(await s.Http.GetStringAsync($"/api/v1/levels/{level}/ghost"));
            Assert.NotNull(ghost);
            Assert.Equal((level, claim.Frames), (ghost.pLevel, ghost.mFramesToCup));
            Assert.InRange(ghost.mCount, ghost.pFrames / Game.clGhostPath.cEVERY - 2, ghost.pFrames / Game.clGhostPath.cEVERY + 1);
        }
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/api/v1/levels/999/ghost")).StatusCode);
    }

    /// <summary>A table of bad runs: each is refused with its status and leaves nothing stored.</summary>
    public static async Task RejectionsStoreNothing(TestServer s)
    {
        var player = await s.NewPlayerAsync();
        var claim = await CommittedRuns.ClaimAsync(1);
        string replay = await CommittedRuns.RunAsync(1);
        string session = CommittedRuns.Session(1);
        string Json(string r, ClaimedRun c, string? version = null) => System.Text.Json.JsonSerializer.Serialize(TestServer.RunBody(player, r, c, version));
        string whole = Json(replay, claim);
        var cases = new (string name, Func<HttpContent> body, HttpStatusCode status, string reason)[]
        {
            ("one input changed", () => Text(Json(LastHoldDropped(replay), claim)), HttpStatusCode.UnprocessableEntity, ""),
            ("the session from the launch", () => Text(Json(session, claim)), HttpStatusCode.UnprocessableEntity, "not the run of a level"),
            ("a run without its clocks", () => Text(Json(WithoutLine(replay, "clock"), claim)), HttpStatusCode.UnprocessableEntity, "not well formed"),
            ("a wrong claimed time", () => Text(Json(replay, claim with { Frames = claim.Frames - 1 })), HttpStatusCode.UnprocessableEntity, "differs"),
            ("wrong claimed coins", () => Text(Json(replay, claim with { Coins = claim.Coins + 10 })), HttpStatusCode.UnprocessableEntity, "differs"),
            ("a claim of another level", () => Text(Json(replay, claim with { Level = 2 })), HttpStatusCode.UnprocessableEntity, "differs"),
            ("a truncated body", () => Text(whole[..(whole.Length / 2)]), HttpStatusCode.UnprocessableEntity, "not a run"),
            ("a truncated replay", () => Text(Json(replay[..(replay.Length * 2 / 3)], claim)), HttpStatusCode.UnprocessableEntity, "does not replay"),
            ("a run that does not reach the cup", () => Text(Json(Idle(replay, 900), claim)), HttpStatusCode.UnprocessableEntity, "not a win"),
            ("a replay of 10^7 frames", () => Text(Json(Idle(replay, 10_000_000), claim)), HttpStatusCode.UnprocessableEntity, "over the frame cap"),
            ("a run one frame over the cap", () => Text(Json(Idle(replay, Game.clLeaderboardClient.cMAX_FRAMES + 1), claim)), HttpStatusCode.UnprocessableEntity, "over the frame cap"),
            ("another version", () => Text(Json(replay, claim, "0.9")), HttpStatusCode.UnprocessableEntity, "wrong version"),
            ("garbage", () => new ByteArrayContent(Garbage(4000)), HttpStatusCode.UnprocessableEntity, "not a run"),
            ("a 50 MB body", () => new ByteArrayContent(new byte[50 << 20]), HttpStatusCode.RequestEntityTooLarge, "size cap"),
        };
        foreach (var (name, body, status, reason) in cases)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "/api/v1/runs") { Content = body() };
            // The large body waits for the server's go-ahead, which never comes: the answer arrives before it is sent.
            req.Headers.ExpectContinue = true;
            using var r = await s.Http.SendAsync(req);
            string text = await r.Content.ReadAsStringAsync();
            Assert.True(r.StatusCode == status, $"{name}: {r.StatusCode} {text}");
            Assert.Contains(reason, text);
            Assert.Equal((0L, 0L, 0L), await s.StoredAsync());
        }
    }

    private static StringContent Text(string s) => new(s, Encoding.UTF8, "application/json");

    private static byte[] Garbage(int n)
    {
        var b = new byte[n];
        new Random(27).NextBytes(b);
        return b;
    }

    /// <summary>The level run's header with frames that only wait: the ball is launched but the flipper never rises.</summary>
    public static string Idle(string run, int frames)
    {
        string header = run[..run.IndexOf("\nframes ", StringComparison.Ordinal)];
        return $"{header}\nframes {frames}\n{frames} 0.016666668 0 0 0 0 0\n";
    }

    /// <summary>The replay without its line of that key.</summary>
    public static string WithoutLine(string replay, string key) =>
        string.Join('\n', replay.Split('\n').Where(l => !l.StartsWith(key + " ", StringComparison.Ordinal)));

    /// <summary>The replay with its last press taken out (the winning throw, a key or the button): one input changed, the rest as recorded.</summary>
    public static string LastHoldDropped(string replay)
    {
        var lines = replay.Split('\n');
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            var p = lines[i].Split(' ');
            if (p.Length >= 7 && (p[2] != "0" || p[3] != "0"))
            {
                (p[2], p[3]) = ("0", "0");
                lines[i] = string.Join(' ', p);
                return string.Join('\n', lines);
            }
        }
        throw new InvalidOperationException("the replay holds the button nowhere");
    }
}
