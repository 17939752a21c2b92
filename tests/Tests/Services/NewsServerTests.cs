/*
 * Starts the news server in process, lets a news manager fetch the list and store the chosen clip,
 * then decodes that stored file. The steps build on each other: the player opens the path the
 * manager reports once it has settled.
 */
using Game;
using NewsServer;
using Platform;

namespace Tests.Services;

public sealed class NewsServerTests
{
    [Tests.Rendering.FfmpegFact]
    public async Task The_local_news_server_feeds_a_list_that_skips_this_game_and_a_clip_that_plays()
    {
        using var f = new NewsFixture();
        string folder = Path.Combine(Path.GetDirectoryName(Application.dataPath)!, "tools", "NewsServer");
        // Port 0 lets the system pick a free port, so the address is read from Urls after the
        // start.
        await using var app = NewsServerApp.Build(0, folder);
        await app.StartAsync();
        string server = app.Urls.Single();
        Assert.StartsWith("http://127.0.0.1:", server);

        var m = f.NewManager();
        m.pURLNewsInfo = server + clNewsManager.cNEWSINFO_PATH;
        f.Settle(m);
        Assert.Equal(clGameDefs.cAPP_ID, m.pEntryList[0].pAppID);
        // Entry 0 carries this game's own id, so the pick must be entry 1.
        Assert.Equal((clNewsManager.enPrgCtrl.Ready, 1, "Sunset Drop"), (m.pPrgCtrl, m.pData.pEntryIdx, m.mGetGameTitle()));
        Assert.True(m.mCanShow());
        Assert.Equal("https://example.com/store/android/sunset-drop", m.pStoreURL);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "media", "sunset-drop.mp4")), File.ReadAllBytes(m.mGetVideoFilePath()));

        using var http = new HttpClient();
        // The slash is escaped because HttpClient would fold a plain ../ out of the path before
        // sending it.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(server + NewsServerApp.cVIDEO_PATH + "..%2Fcatalogue.mp4")).StatusCode);

        Assert.True(VideoDecoder.IsInstalled(), "ffmpeg and ffprobe are needed: apt-get install ffmpeg");
        var vp = new GameObject("Video").AddComponent<VideoPlayer>();
        vp.url = m.mGetVideoFilePath();
        vp.Play();
        f.StepUntil(() => vp.frameCount > 0 || vp.error != null, 10);
        Assert.Equal((320, 180), (vp.texture!.width, vp.texture.height));
        await app.StopAsync();
    }
}
