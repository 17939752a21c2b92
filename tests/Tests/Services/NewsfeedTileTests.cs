/*
 * Tests the menu's news tile: when it appears, where it sits, what it plays and which links it
 * opens. In the first class a test calls Build, which prepares camera, cache, server and manager,
 * then steps frames until the tile's state is Input or the wait has shown it stays Idle. Presses
 * go through PressAt, which needs the camera that Build stored. Opened links land in a list
 * through the static Application.UrlOpener, which both classes set back to null afterwards. The
 * second class follows the same path through a booted game and its real main screen.
 */
using System.Numerics;
using Game;
using Platform;
using static Game.clNewsManagerDefs;

namespace Tests.Services;

public sealed class NewsfeedTileTests : IDisposable
{
    private readonly NewsFixture _f = new();
    private readonly List<string> _opened = new();
    private Camera _cam = null!;

    /// <summary>
    /// Routes opened links into the list instead of a browser. xUnit creates a new instance for
    /// each test case, so the list starts empty every time.
    /// </summary>
    public NewsfeedTileTests() => Application.UrlOpener = _opened.Add;

    /// <summary>
    /// UrlOpener and isIphoneX are static and would leak into whichever test runs next, so both are
    /// put back here even when the test never changed them.
    /// </summary>
    public void Dispose()
    {
        Application.UrlOpener = null;
        clMenuCamera.isIphoneX = false;
        _f.Dispose();
    }

    /// <summary>A menu camera (view 10 high on a 540 x 960 screen), a news manager with a video ready, and the tile.</summary>
    /// <param name="video">"cached" (ready at start), "served" (downloaded first) or "missing" (its download fails)</param>
    private (clNewsManager news, clNewsfeed tile) Build(string android = NewsFixture.cSTORE + "Alpha", string video = "cached")
    {
        var camGo = new GameObject("MenuCamera");
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 5;
        camGo.AddComponent<clMenuCamera>();

        var list = new[] { _f.Entry(5, "Alpha", android), _f.Entry(6, "Beta") };
        _f.ServeList(list);
        // The clip is found relative to the parent of the data folder. ReadAllBytes throws if it
        // is missing, so each test that calls Build depends on this file, even the one whose
        // download fails.
        var clip = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Application.dataPath)!, "src", "Server", "NewsSeed", "media", "sunset-drop.mp4"));
        // The cached data points at entry 0, Alpha. Only "cached" sets pVideo and writes the file;
        // "served" and "missing" both start without a video and differ in the route's answer, 200
        // with the clip or 404. Cache and routes are in place before the manager is created, so it
        // meets them from its start.
        _f.Cache(list, null, new clData { pEntryIdx = 0, pInfo = true, pVideo = video == "cached" });
        if (video == "cached") File.WriteAllBytes(_f.VideoFile, clip);
        _f.Server.Set("/v/Alpha.mp4", video == "missing" ? new LoopbackServer.Route(404, Array.Empty<byte>()) : new LoopbackServer.Route(200, clip));
        var news = _f.NewManager();
        clGameRefs.pNewsManager = news;

        var screen = new GameObject("MainScreen");
        var go = Platform.Object.Instantiate(AssetStore.Load<Template>("Menus/Newsfeed")!, screen.transform);
        // A starting place that differs from the expected ones: the normal screen test shows that
        // x and y both change, while the notch test expects this y of 1 to be kept and only x to
        // move.
        go.transform.localPosition = new Vector3(0.5f, 1f, 0);
        return (news, go.GetComponent<clNewsfeed>()!);
    }

    /// <summary>
    /// The camera's orthographic size of 5 is half the view's height, and the screen is 540 / 960 =
    /// 0.5625 as wide as it is high, so this is 5 * 0.5625 = 2.8125 world units.
    /// </summary>
    private const float cHalfWidth = 5f * 540f / 960f; // half the view's width

    [Tests.Rendering.FfmpegFact]
    public void Once_the_video_is_ready_the_tile_takes_its_place_shows_the_caption_and_plays_the_video_once()
    {
        var (news, tile) = Build(video: "served");
        _f.T.Step();
        Assert.Equal(clNewsfeed.enPrgCtrl.Idle, tile.pPrgCtrl); // the video is on its way
        Assert.False(tile.pRoot!.activeSelf);
        _f.StepUntil(() => tile.pPrgCtrl == clNewsfeed.enPrgCtrl.Input);

        Assert.Equal(new Vector3(-(cHalfWidth - clNewsfeed.cMARGIN), clNewsfeed.cHEIGHT, 0), tile.transform.localPosition);
        Assert.True(tile.pRoot.activeInHierarchy);
        Assert.Equal("Alpha", tile.pCaption!.text);
        Assert.True(NewsFixture.ReadData(_f.DataFile).pShown);
        Assert.True(VideoDecoder.IsInstalled(), "ffmpeg and ffprobe are needed: apt-get install ffmpeg");
        var vp = tile.pVideoPlayer!;
        // An error ends the wait too, so a failed decode is reported by the next assertion with
        // its message and not as a timeout. More than one frame must arrive, which shows that
        // playback moves on from the first picture.
        _f.StepUntil(() => vp.frameCount > 1 || vp.error != null);
        Assert.Null(vp.error);
        Assert.Same(vp.texture, vp.GetComponent<SpriteRenderer>()!.texture);
        Assert.Equal(_f.VideoFile, vp.url);
    }

    [Fact]
    public void Without_ffmpeg_the_tile_shows_the_caption_over_a_still_and_the_log_says_so()
    {
        // Set before Build, so the player already finds no decoder when the tile is created. The
        // folder is static, hence the finally block that puts it back to null.
        VideoDecoder.BinaryFolder = _f.T.SaveDir; // holds no ffmpeg
        // Clears what earlier tests in the process may have reported, because the log is expected
        // to hold the message exactly once.
        VideoPlayer.ResetReports();
        try
        {
            var (_, tile) = Build();
            // Taken before the tile is shown and compared by reference after five further frames:
            // the same texture object means no video frame has replaced the still.
            var still = tile.pVideoPlayer!.GetComponent<SpriteRenderer>()!.texture;
            _f.StepUntil(() => tile.pPrgCtrl == clNewsfeed.enPrgCtrl.Input);
            _f.T.Step(5);
            Assert.True(tile.pRoot!.activeInHierarchy);
            Assert.Equal("Alpha", tile.pCaption!.text);
            Assert.NotNull(still);
            Assert.Same(still, tile.pVideoPlayer.GetComponent<SpriteRenderer>()!.texture);
            Assert.Equal(1, _f.T.Log.Count("VideoPlayer: ffmpeg is not installed"));
        }
        finally { VideoDecoder.BinaryFolder = null; }
    }

    [Fact]
    public void On_a_tall_notch_screen_the_tile_keeps_its_height_and_sits_closer_to_the_edge()
    {
        // Must be set before Build, so that the tile is placed with the flag already on.
        clMenuCamera.isIphoneX = true;
        var (_, tile) = Build();
        _f.StepUntil(() => tile.pPrgCtrl == clNewsfeed.enPrgCtrl.Input);
        Assert.Equal(new Vector3(-(cHalfWidth - clNewsfeed.cMARGIN_TALL), 1f, 0), tile.transform.localPosition);
    }

    [Theory]
    [InlineData("", "cached")]                           // no Android link: never shown
    [InlineData(NewsFixture.cSTORE + "Alpha", "missing")]  // the video's download failed
    public void Without_a_video_to_show_the_tile_waits_hidden(string android, string video)
    {
        var (news, tile) = Build(android, video);
        // Lets the manager finish its work first, then gives the tile five more frames. Without
        // that wait, Idle would only show that the outcome was still open.
        _f.Settle(news);
        _f.T.Step(5);
        Assert.Equal(clNewsfeed.enPrgCtrl.Idle, tile.pPrgCtrl);
        Assert.False(tile.pRoot!.activeSelf);
        Assert.False(NewsFixture.ReadData(_f.DataFile).pShown);
    }

    /// <summary>
    /// Projects the world point through the camera and keeps x and y as the mouse position. With
    /// down false the frame has the same position but no button, which is how a press is ended.
    /// </summary>
    private InputFrame PressAt(Vector3 world, bool down = true)
    {
        var s = _cam.WorldToScreenPoint(world);
        var f = new InputFrame { mousePosition = new Vector2(s.X, s.Y) };
        f.mouseButtons[0] = down;
        return f;
    }

    [Fact]
    public void Pressing_the_tile_opens_the_store_page_once_per_press_and_pressing_elsewhere_does_nothing()
    {
        var (_, tile) = Build();
        _f.StepUntil(() => tile.pPrgCtrl == clNewsfeed.enPrgCtrl.Input);
        var at = tile.transform.position;

        // 2.5 units to the right is off the tile, so this press must open nothing. The release
        // that follows makes the next press a new one.
        _f.T.Step(PressAt(at + new Vector3(2.5f, 0, 0)));
        _f.T.Step(PressAt(at, down: false));
        Assert.Empty(_opened);

        _f.T.Step(PressAt(at));
        // The button stays down while the pointer moves slightly within the tile. It is still the
        // same press, so the list must hold one link; only after the release does the next press
        // add the second.
        _f.T.Step(PressAt(at + new Vector3(0.3f, 0.2f, 0)));
        Assert.Equal(new[] { NewsFixture.cSTORE + "Alpha" }, _opened);
        _f.T.Step(PressAt(at, down: false));
        _f.T.Step(PressAt(at));
        Assert.Equal(2, _opened.Count);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store.example/app; rm -rf /")]
    public void A_store_link_that_is_not_http_or_https_is_refused(string link)
    {
        var (news, tile) = Build(link);
        _f.StepUntil(() => tile.pPrgCtrl == clNewsfeed.enPrgCtrl.Input);
        _f.T.Step(PressAt(tile.transform.position));
        Assert.Empty(_opened);
        // The empty list alone could also mean that the press missed the tile. The logged refusal,
        // with the link in it, shows that the press arrived and was turned down.
        Assert.True(_f.T.Log.Contains("WARNING: refused to open a link that is not http or https: " + link));
    }
}

public sealed class NewsfeedInGameTests
{
    [Tests.Rendering.FfmpegFact]
    public void The_main_screens_tile_plays_the_served_video_once_the_screen_is_in_and_a_click_on_it_opens_the_store_page()
    {
        using var server = new LoopbackServer();
        var clip = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Application.dataPath)!, "src", "Server", "NewsSeed", "media", "sunset-drop.mp4"));
        stEntry E(int id, string name) => new() { pAppID = id, pName = name, pURL = server.Url("/v/" + id + ".mp4"), pIOS = "", pAndroid = NewsFixture.cSTORE + id };
        // The first entry carries the game's own app id and the second is another game. The
        // caption checked below shows that the tile passes over the first one.
        server.Set(NewsFixture.cLIST, clNewsFiles.mSerializeInfo(new[] { E(clGameDefs.cAPP_ID, "TumbleFlip"), E(41, "Sunset Drop") }));
        server.Set("/v/41.mp4", clip);
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            using var g = new Flow.BootedGame();
            // Set before the boot goes on, so the news list comes from the loopback server.
            clNewsManager.sURLOverride = server.Url(NewsFixture.cLIST);
            g.BootToHandOver();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            clSubMain? main = null;
            clNewsfeed? tile = null;
            // Waits for the screen to be live, the tile to accept input and two video frames to
            // have played. Download and decoding take real time, so each pass sleeps a
            // millisecond, and the wait is bounded by both 20 seconds and 3000 frames.
            while (main == null || !main.mIsPlayLive() || tile == null || tile.pPrgCtrl != clNewsfeed.enPrgCtrl.Input || tile.pVideoPlayer!.frameCount < 2)
            {
                Assert.True(sw.Elapsed.TotalSeconds < 20 && g.Frames < 3000, "the main screen with its tile did not come up");
                Thread.Sleep(1);
                g.T.Step(new InputFrame());
                main = clMenuManager.instance?.pSubMenu as clSubMain;
                // Once found, the tile is kept in this variable, which lets the end of the test
                // still reach it after the menu has let go of its screen.
                tile ??= main ? main!.GetComponentInChildren<clNewsfeed>() : null;
            }
            Assert.Equal(0, server.Count("/v/68.mp4"));
            Assert.Equal("Sunset Drop", tile.pCaption!.text);
            Assert.True(tile.pRoot!.activeInHierarchy);

            var at = clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(tile.transform.position);
            // Three frames with the button held and then a release make one click, so one link is
            // expected. The game must not be live afterwards, as a click on the tile may not start
            // a run as well.
            for (int i = 0; i < 3; i++) g.T.Step(Tests.Menus.MenuScene.Mouse(at, true));
            g.T.Step(Tests.Menus.MenuScene.Mouse(at, false));
            Assert.Equal(new[] { NewsFixture.cSTORE + "41" }, opened);
            Assert.False(clEngine.gameIsLive);

            // While the screen leaves, the tile takes no presses.
            clMenuManager.instance!.RequestClearMenu();
            for (int i = 0; i < 5 && clMenuManager.instance.pSubMenu != null; i++) g.T.Step(new InputFrame());
            Assert.Null(clMenuManager.instance.pSubMenu);
            Assert.True(tile); // still on view, animating out
            g.T.Step(Tests.Menus.MenuScene.Mouse(at, true));
            Assert.Single(opened);
        }
        finally { Application.UrlOpener = null; }
    }
}
