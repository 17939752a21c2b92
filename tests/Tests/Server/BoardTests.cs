/*
 * Tests the leaderboards over HTTP against a server started for each test. Store passes a made-up
 * run through the queue's own enqueue and complete calls without any replay being played, and the
 * tests then read the boards, ranks, ghosts and pages that result. Runs are stored one after
 * another, so a later call meets the bests left by the earlier ones. The last test has Chromium
 * draw the front page and checks the screenshot.
 */
using System.Text.Json;
using Server;

namespace Tests.Server;

/// <summary>The boards' order, ranks and page, on runs put straight into the queue's stored form.</summary>
public class BoardTests
{
    private static async Task Store(TestServer s, string player, int level, int frames, int coins, string? ghost = null)
    {
        var claim = new ClaimedRun(level, frames, coins);
        // The replay text is only a placeholder, since the job is finished here and nothing plays
        // it.
        long id = await s.Queue.EnqueueAsync(player, "replay", claim, default);
        // Taken the way a worker takes it, under this test's own name so the service's workers leave it be.
        await using (var c = await s.Db.OpenAsync())
            await Database.Command(c, "UPDATE jobs SET state = 'working', claimed_by = 'test' WHERE id = @id", null, ("@id", id)).ExecuteNonQueryAsync();
        // The worker name matches the claimed_by set above, and the claim itself is handed in as
        // the result. The assertion stops a test whose run was not accepted.
        Assert.True(await s.Queue.CompleteAsync(new QueuedJob(id, player, "replay", claim), claim, "test", default, ghost));
        // Removes the finished job, so only the stored run is left.
        await s.Queue.DeleteAsync(id, default);
    }

    /// <summary>
    /// Equal runs share a rank and the next rank skips ahead. Cid's 30 coins put him before Ann and
    /// Dee at 700 frames, those two share rank 3, and Eve comes fifth because four players are
    /// ahead of her.
    /// </summary>
    [Fact]
    public async Task Fewest_frames_rank_first_more_coins_break_ties_and_only_a_better_run_replaces_a_best()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 1);
        var ids = new Dictionary<string, string>();
        foreach (var name in new[] { "Ann", "Bob", "Cid", "Dee", "Eve" }) ids[name] = (await s.NewPlayerAsync(name)).id;
        await Store(s, ids["Ann"], 3, 700, 10);
        await Store(s, ids["Bob"], 3, 650, 0);
        await Store(s, ids["Cid"], 3, 700, 30);
        await Store(s, ids["Dee"], 3, 700, 10);
        await Store(s, ids["Eve"], 3, 900, 50);
        await Store(s, ids["Eve"], 3, 950, 90);   // slower: Eve's best stays 900
        await Store(s, ids["Ann"], 3, 700, 5);    // same time, fewer coins: not better
        await Store(s, ids["Bob"], 4, 100, 0);    // another level's board

        var board = JsonDocument.Parse(await s.Http.GetStringAsync($"/api/v1/levels/3/board?top=10&player={ids["Dee"]}")).RootElement;
        var rows = board.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString()!, e.GetProperty("frames").GetInt32(), e.GetProperty("coins").GetInt32()))
            .OrderBy(r => r.Item1).ThenBy(r => r.Item2, StringComparer.Ordinal).ToArray(); // equal runs stored in one millisecond come in either order
        Assert.Equal(new[] { (1, "Bob", 650, 0), (2, "Cid", 700, 30), (3, "Ann", 700, 10), (3, "Dee", 700, 10), (5, "Eve", 900, 50) }, rows);
        Assert.Equal(3, board.GetProperty("player").GetProperty("rank").GetInt32());
        Assert.Equal(2, JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/levels/3/board?top=2")).RootElement.GetProperty("entries").GetArrayLength());

        // Rank 5 with 900 frames shows that Eve's later run of 950 did not replace her best,
        // although it had more coins.
        var rank = JsonDocument.Parse(await s.Http.GetStringAsync($"/api/v1/levels/3/rank?player={ids["Eve"]}")).RootElement;
        Assert.Equal((5, 900), (rank.GetProperty("rank").GetInt32(), rank.GetProperty("frames").GetInt32()));
        // Eve has a best on level 3 but no run on level 4, so asking for her rank there gives 404.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await s.Http.GetAsync($"/api/v1/levels/4/rank?player={ids["Eve"]}")).StatusCode);

        string page = await s.Http.GetStringAsync("/");
        Assert.Contains("<meta name=\"viewport\"", page);
        Assert.DoesNotContain("<script", page);
        Assert.True(page.IndexOf("Level 3", StringComparison.Ordinal) < page.IndexOf("Level 4", StringComparison.Ordinal));
        // At 60 frames a second, 650 / 60 = 10.833, shown with two decimals.
        Assert.Contains("10.83 s", page); // Bob's 650 frames
        Assert.Contains("Eve", await s.Http.GetStringAsync("/levels/3"));
    }

    [Fact]
    public async Task Only_a_players_best_keeps_its_ghost_and_the_level_best_is_served()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 1);
        string ann = (await s.NewPlayerAsync("Ann")).id, bob = (await s.NewPlayerAsync("Bob")).id;
        // The smallest path these checks need; its frame count tells which run's ghost the server
        // handed back.
        static string Ghost(int frames) => $"{{\"level\":2,\"frames\":{frames},\"every\":4,\"x\":0,\"zy\":[0,1]}}";
        await Store(s, ann, 2, 900, 0, Ghost(900));
        await Store(s, ann, 2, 950, 0, Ghost(950));   // slower: stored without its ghost
        await Store(s, bob, 2, 880, 0, Ghost(880));
        // Bob's 880 beats Ann's best of 900, so his ghost is served until her 800 arrives.
        Assert.Equal(880, Game.clGhostPath.mParse(await s.Http.GetStringAsync("/api/v1/levels/2/ghost"))!.pFrames);
        await Store(s, ann, 2, 800, 0, Ghost(800));   // faster: Ann's 900 drops its ghost
        Assert.Equal(800, Game.clGhostPath.mParse(await s.Http.GetStringAsync("/api/v1/levels/2/ghost"))!.pFrames);
        await using var c = await s.Db.OpenAsync();
        var left = await Database.Command(c, "SELECT COUNT(*) FROM runs WHERE ghost IS NOT NULL").ExecuteScalarAsync();
        // The scalar comes back as an object, and Convert takes whichever integer type the
        // database returns.
        Assert.Equal(2L, Convert.ToInt64(left)); // Ann's 800 and Bob's 880
        // All four runs are still stored: a beaten run loses its ghost but keeps its row.
        Assert.Equal(4L, await s.Queue.CountAsync("runs", default));
    }

    [ChromiumFact]
    public async Task The_board_page_renders_in_chromium_at_phone_size()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 1);
        string[] names = { "FlipQueen", "Rollo", "ball_99", "Zoë", "Marek", "Tiny Tim", "Quick.Sam", "Ann" };
        for (int i = 0; i < names.Length; i++)
        {
            // All eight players get a run on level 1, from 790 to 881 frames, and those at even
            // positions also get one on level 2, so the page has two boards of different length.
            string id = (await s.NewPlayerAsync(names[i])).id;
            await Store(s, id, 1, 790 + 13 * i, 50 - 5 * (i % 3));
            if (i % 2 == 0) await Store(s, id, 2, 1200 + 40 * i, 20);
        }
        // A folder of its own holds the browser profile and the screenshot, so runs side by side
        // do not share them.
        string dir = Path.Combine(Path.GetTempPath(), "tumbleflip-page-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "board.png");
            // Program cannot be null here, because the attribute skips the test when no browser is
            // found.
            var psi = new System.Diagnostics.ProcessStartInfo(ChromiumFactAttribute.Program!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--hide-scrollbars", "--user-data-dir=" + Path.Combine(dir, "profile"),
                         "--window-size=540,960", "--screenshot=" + shot, s.Url + "/" })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read while the browser runs; a full pipe would block it and the
            // wait below would time out.
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "chromium did not finish");
            Assert.True(File.Exists(shot), "no screenshot: " + e.Result + o.Result);
            var bytes = File.ReadAllBytes(shot);
            // The PNG signature takes 8 bytes and the first chunk's length and type 8 more, so the
            // big-endian width starts at offset 16.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // Width and height from the PNG header: the page was laid out at the phone's size.
            Assert.Equal(540, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.True(bytes.Length > 10_000, "the screenshot is nearly empty: " + bytes.Length + " bytes");
            // When the variable names a path, the screenshot is copied there, over any earlier
            // one, before the folder is deleted; unset or empty means no copy.
            string keep = Environment.GetEnvironmentVariable("TUMBLEFLIP_PAGE_SHOT") ?? "";
            if (keep.Length > 0) File.Copy(shot, keep, true);
        }
        finally { Directory.Delete(dir, true); }
    }
}
