using Game;
using static Game.clNewsManager;
using static Game.clNewsManagerDefs;
using static Tests.Services.LoopbackServer;

namespace Tests.Services;

/// <summary>
/// Downloads that go wrong, against a loopback server: each fault is a download error (or, for a list that cannot
/// be read, the resolver's) that leaves the cached files and the progress as they were when it started, and the
/// frames go on.
/// </summary>
public sealed class NewsDownloadFaultTests : IDisposable
{
    private readonly NewsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly byte[] Oversize = new byte[(1 << 20) + 1];

    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, what is downloaded ("list" or "video"), the start of the logged error
        { "404", "list", "NF: Error: HTTP 404" },
        { "500", "video", "NF: Error: HTTP 500" },
        { "302", "video", "NF: Error: HTTP 302" }, // a redirect with nowhere to go: its body is no video
        { "reset", "list", "NF: Error: " },
        { "reset", "video", "NF: Error: " },
        { "silent", "list", "NF: Error: no complete answer within 0.3 s" },
        { "silent", "video", "NF: Error: no complete answer within 0.3 s" },
        { "oversize", "list", "NF: Error: refused: 1048577 bytes is over the limit of 1048576 bytes" },
        { "oversize-unsized", "list", "NF: Error: refused: " },
        { "malformed", "list", "clNewsManager::mResolver -> Exception: " },
    };

    private static Route RouteFor(string fault) => fault switch
    {
        "404" => new Route(404, "gone"u8.ToArray()),
        "500" => new Route(500, "oops"u8.ToArray()),
        "302" => new Route(302, "moved"u8.ToArray()),
        "reset" => new Route(200, new byte[4096], eMode.ResetMidBody),
        "silent" => new Route(200, Array.Empty<byte>(), eMode.NeverAnswer),
        "oversize" => new Route(200, Oversize),
        "oversize-unsized" => new Route(200, Oversize, eMode.NoLength),
        // A text that claims far more bytes than the file holds.
        "malformed" => new Route(200, new byte[] { 5, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 65, 66 }),
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_download_leaves_the_cached_files_and_flags_as_they_were(string fault, string what, string logged)
    {
        var list = new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") };
        _f.ServeList(list);
        // Alpha's video was shown: the start moves on to Beta's video, or, when Beta's was the last, to the list.
        bool video = what == "video";
        _f.Cache(list, video ? "Alpha" : "Beta", new clData { pEntryIdx = video ? 0 : 1, pInfo = true, pVideo = true, pShown = true });
        _f.Server.Set(video ? "/v/Beta.mp4" : NewsFixture.cLIST, RouteFor(fault));

        var m = _f.NewManager(timeoutSeconds: 0.3f);
        _f.StepUntil(() => m.pPrgCtrl == enPrgCtrl.Idle); // the download is under way
        var files = new[] { _f.DataFile, _f.InfoFile, _f.VideoFile }.Select(File.ReadAllBytes).ToArray();
        var flags = (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo, m.pData.pShown);

        _f.Settle(m);
        Assert.True(_f.T.Log.Contains(logged), string.Join("\n", _f.T.Log.Lines));
        Assert.Equal(fault == "malformed" ? enPrgCtrl.Null : enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Equal(files, new[] { _f.DataFile, _f.InfoFile, _f.VideoFile }.Select(File.ReadAllBytes).ToArray());
        Assert.Equal(flags, (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo, m.pData.pShown));
        Assert.Equal(2, m.pEntryList.Count);
        Assert.False(m.mCanShow()); // the new entry's video is not there
        Assert.Empty(_f.PartFiles());
        _f.T.Step(5);
    }

    [Fact]
    public void Without_a_news_server_the_list_download_fails_at_once_and_the_booted_game_reaches_the_main_menu()
    {
        _f.Dispose();
        using var g = new Flow.BootedGame();
        g.BootToMainMenu();
        var m = clGameRefs.pNewsManager!;
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.True(g.T.Log.Contains("NF: Error: no news server is set"));
        Assert.True(g.T.Log.Contains("NF: DownloadFile.Error"));
        Assert.False(m.mCanShow());
    }

    [Theory]
    [InlineData("video.mp4")]        // a directory where the video goes
    [InlineData("video.mp4.1.part")] // a directory where the transfer is written
    [InlineData("newsinfo.dat")]     // a directory where the list goes
    public void A_download_that_cannot_be_written_is_a_download_error_and_the_feed_does_not_wait(string blocked)
    {
        var list = new[] { _f.Entry(5, "Alpha") };
        _f.ServeList(list);
        bool video = blocked.StartsWith("video", StringComparison.Ordinal);
        if (video) File.WriteAllBytes(_f.InfoFile, clNewsFiles.mSerializeInfo(list));
        File.WriteAllBytes(_f.DataFile, clNewsFiles.mSerializeData(new clData { pInfo = video }));
        var m = _f.NewManager();
        // After creation, which clears leftover part files; the first download is numbered 1.
        Directory.CreateDirectory(_f.SavePath(blocked));
        _f.Settle(m);
        Assert.True(_f.T.Log.Contains("NF: Error: "), string.Join("\n", _f.T.Log.Lines));
        Assert.True(_f.T.Log.Contains("NF: DownloadFile.Error"));
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Equal((0, video, false), (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo));
        Assert.False(m.mCanShow());
        Assert.Empty(_f.PartFiles());
        _f.T.Step(5);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/v/Alpha.mp4")]
    [InlineData("file:///etc/hostname")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/v/Alpha.mp4")]
    public void A_video_address_in_the_list_that_is_not_http_or_https_is_a_download_error(string url)
    {
        var entry = _f.Entry(5, "Alpha");
        entry.pURL = url;
        _f.Server.Set(NewsFixture.cLIST, clNewsFiles.mSerializeInfo(new[] { entry }));
        var m = _f.NewManager();
        _f.Settle(m);
        Assert.True(_f.T.Log.Contains("NF: Error: not an http or https address: " + url));
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Equal(new[] { NewsFixture.cLIST }, _f.Server.Requests);
        Assert.False(File.Exists(_f.VideoFile));
        Assert.False(m.pData.pVideo);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/newsfeed/newsinfo.dat")]
    [InlineData("file:///etc/hostname")]
    [InlineData("newsinfo.dat")]
    public void An_address_that_is_not_http_or_https_is_a_download_error(string url)
    {
        var m = _f.NewManager();
        m.pURLNewsInfo = url;
        _f.Settle(m);
        Assert.True(_f.T.Log.Contains("NF: Error: not an http or https address: " + url));
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.False(File.Exists(_f.InfoFile));
    }
}
