/*
 * Checks the news feed from both ends against a running test server. The first test compares the
 * served list and clip with the seed folder byte for byte, then edits the feed through the admin
 * command on the server's data folder and reads the list again over HTTP, without a restart. The
 * second points the game's own news manager at the server, lets it settle, and decodes the clip it
 * downloaded.
 */
using Game;
using Platform;
using Server;
using Tests.Services;
using static Game.clNewsManagerDefs;

namespace Tests.Server;

/// <summary>The news feed served from the service's database: the list in the game's format, the clips, the admin command.</summary>
public sealed class NewsFeedTests
{
    private static string Seed => Path.Combine(AppContext.BaseDirectory, "NewsSeed");

    /// <summary>
    /// The lower-case names match the catalogue's JSON keys, because the serializer compares names
    /// case-sensitively by default.
    /// </summary>
    private sealed record SeedEntry(int id, string name, string video, string ios, string android);

    [Fact]
    public async Task The_list_is_the_seed_catalogue_in_the_games_own_format_and_the_admin_command_orders_it()
    {
        await using var s = await TestServer.StartAsync();
        using var http = new HttpClient();
        var bytes = await http.GetByteArrayAsync(s.Url + clNewsManager.cNEWSINFO_PATH);
        // Byte for byte what the game has always read: its own serializer over the catalogue, links to this service.
        var catalogue = System.Text.Json.JsonSerializer.Deserialize<List<SeedEntry>>(File.ReadAllText(Path.Combine(Seed, "catalogue.json")),
            new System.Text.Json.JsonSerializerOptions { ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The order of the catalogue is kept, since the comparison covers the whole byte array;
        // each clip name becomes a full link on this server's own address.
        var expected = clNewsFiles.mSerializeInfo(catalogue.Select(c => new stEntry
        {
            pAppID = c.id, pName = c.name, pURL = s.Url + NewsStore.VideoPath + c.video + ".mp4", pIOS = c.ios, pAndroid = c.android,
        }));
        Assert.Equal(expected, bytes);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Seed, "media", "sunset-drop.mp4")), await http.GetByteArrayAsync(s.Url + NewsStore.VideoPath + "sunset-drop.mp4"));
        // The encoded slash keeps the dots and the name in one path segment, so the client does
        // not fold them away before sending; the service must answer it like any unknown clip.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(s.Url + NewsStore.VideoPath + "..%2Fcatalogue.mp4")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(s.Url + NewsStore.VideoPath + "nothing.mp4")).StatusCode);

        string data = s.Options.DataDir;
        string clip = Path.Combine(data, "Hill Climb.mp4");
        // Just the first eight bytes of an MP4 file, a big-endian box size of 24 and the type
        // "ftyp"; the same eight are counted again when the clip is fetched at the end.
        File.WriteAllBytes(clip, new byte[] { 0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p' });
        // The final order follows from these steps: 90 goes in at index 1, behind 68; moving 73 to
        // index 0 pushes both down, giving 73, 68, 90; removing 57 leaves 41 last.
        Assert.Equal(0, await NewsAdmin.RunAsync(new[] { "add", "90", "Hill Climb", "https://ios.example/h", "https://android.example/h", clip, "1", "--data", data }));
        Assert.Equal(0, await NewsAdmin.RunAsync(new[] { "move", "73", "0", "--data", data }));
        Assert.Equal(0, await NewsAdmin.RunAsync(new[] { "remove", "57", "--data", data }));
        // An unknown id and an unknown command both return 2, and the list read below shows that
        // neither changed it.
        Assert.Equal(2, await NewsAdmin.RunAsync(new[] { "remove", "12345", "--data", data }));
        Assert.Equal(2, await NewsAdmin.RunAsync(new[] { "shuffle", "--data", data }));
        var list = new List<stEntry>();
        clNewsFiles.mReadInfo(await http.GetByteArrayAsync(s.Url + clNewsManager.cNEWSINFO_PATH), list);
        Assert.Equal(new[] { 73, 68, 90, 41 }, list.Select(e => e.pAppID));
        // The clip is served under a lower-case name with a hyphen for the space, so "Hill Climb"
        // becomes "hill-climb.mp4".
        Assert.Equal(s.Url + NewsStore.VideoPath + "hill-climb.mp4", list[2].pURL);
        Assert.Equal(8, (await http.GetByteArrayAsync(list[2].pURL)).Length);
    }

    [Tests.Rendering.FfmpegFact]
    public async Task The_games_news_manager_fetches_the_list_skips_this_game_and_plays_the_clip()
    {
        await using var s = await TestServer.StartAsync();
        using var f = new NewsFixture();
        var m = f.NewManager();
        // The address has to be set before Settle, which runs the manager until its fetching is
        // done.
        m.pURLNewsInfo = s.Url + clNewsManager.cNEWSINFO_PATH;
        f.Settle(m);
        // The feed's first entry is this game itself, so the manager must pass over index 0 and
        // choose index 1.
        Assert.Equal(clGameDefs.cAPP_ID, m.pEntryList[0].pAppID);
        Assert.Equal((clNewsManager.enPrgCtrl.Ready, 1, "Sunset Drop"), (m.pPrgCtrl, m.pData.pEntryIdx, m.mGetGameTitle()));
        Assert.True(m.mCanShow());
        Assert.Equal("https://example.com/store/android/sunset-drop", m.pStoreURL);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Seed, "media", "sunset-drop.mp4")), File.ReadAllBytes(m.mGetVideoFilePath()));

        Assert.True(VideoDecoder.IsInstalled(), "ffmpeg and ffprobe are needed: apt-get install ffmpeg");
        var vp = new GameObject("Video").AddComponent<VideoPlayer>();
        vp.url = m.mGetVideoFilePath();
        vp.Play();
        // Stepping ends on the first decoded frame or on an error, so a clip that cannot be
        // decoded fails without using up the whole limit.
        f.StepUntil(() => vp.frameCount > 0 || vp.error != null, 10);
        Assert.Equal((320, 180), (vp.texture!.width, vp.texture.height));
    }
}
