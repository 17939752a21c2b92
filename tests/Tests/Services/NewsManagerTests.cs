/*
 * Steps a news manager frame by frame against a loopback server and checks its requests, its saved
 * files and the state it rests in. The feed fetches the list, then one entry's video; once that
 * was shown, a game over moves the index on, and past the last entry the list is fetched again.
 * Files are cached before a manager is created, since creation reads the save folder. Ready alone
 * does not mean there is something to show, as a failed download ends there too: mCanShow tells
 * them apart. The second class puts FIFOs, directories and links in the files' way.
 */
using System.Text;
using Game;
using Platform;
using static Game.clNewsManager;
using static Game.clNewsManagerDefs;

namespace Tests.Services;

public sealed class NewsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the server and its request counts
    /// start afresh every time.
    /// </summary>
    private readonly NewsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string CachedVideo() => Encoding.UTF8.GetString(File.ReadAllBytes(_f.VideoFile));

    [Fact]
    public void A_first_start_downloads_the_list_then_the_first_video_and_is_ready_to_show_it()
    {
        _f.ServeList(_f.Entry(5, "Alpha"), _f.Entry(6, "Beta"));
        var m = _f.NewManager();
        // No frame has run yet, so creation itself wrote this: version 1, index 0 and three clear
        // flags.
        Assert.Equal(new byte[11] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, File.ReadAllBytes(_f.DataFile)); // defaults written
        _f.Settle(m);

        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Equal("video of Alpha", CachedVideo());
        Assert.Equal(File.ReadAllBytes(_f.InfoFile), clNewsFiles.mSerializeInfo(new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") }));
        Assert.True(m.mCanShow());
        Assert.Equal((NewsFixture.cSTORE + "Alpha", "Alpha"), (m.pStoreURL, m.mGetGameTitle()));
        // The index is still 0, pInfo and pVideo are set and pShown is clear, which is the state
        // from which a later start is ready without a download.
        Assert.Equal(new byte[11] { 1, 0, 0, 0, 0, 0, 0, 0, 1, 1, 0 }, File.ReadAllBytes(_f.DataFile));
        // One line for the list and one for the video.
        Assert.Equal(2, _f.T.Log.Count("NF: DownloadFile.OK"));
        Assert.Empty(_f.PartFiles());
    }

    [Fact]
    public void A_list_whose_first_entry_is_this_game_starts_with_the_second_entrys_video()
    {
        _f.ServeList(_f.Entry(clGameDefs.cAPP_ID, "Self"), _f.Entry(5, "Alpha"));
        var m = _f.NewManager();
        _f.Settle(m);
        // The index itself moves past the entry that carries this game's id, before a video is
        // asked for: the server sees no request for Self.
        Assert.Equal(1, m.pData.pEntryIdx);
        Assert.Equal("video of Alpha", CachedVideo());
        Assert.Equal(0, _f.Server.Count("/v/Self.mp4"));
        Assert.True(m.mCanShow());
        Assert.Equal("Alpha", m.mGetGameTitle());
    }

    [Fact]
    public void Each_shown_video_makes_the_next_game_over_fetch_the_next_and_after_the_last_the_list_again_from_entry_0()
    {
        _f.ServeList(_f.Entry(5, "Alpha"), _f.Entry(clGameDefs.cAPP_ID, "Self"), _f.Entry(6, "Beta"));
        var m = _f.NewManager();
        _f.Settle(m);
        Assert.Equal("video of Alpha", CachedVideo());

        // The order matters: mShow sets and saves pShown, and mEndGameRun moves the feed on only
        // when that flag is set.
        m.mShow();
        Assert.True(NewsFixture.ReadData(_f.DataFile).pShown);
        m.mEndGameRun();
        // Checked before a frame runs: the game over only sets the state, and the frames stepped
        // by Settle do the rest.
        Assert.Equal(enPrgCtrl.Analize, m.pPrgCtrl);
        _f.Settle(m);
        // The game's own entry in between is stepped over.
        Assert.Equal((2, "video of Beta"), (m.pData.pEntryIdx, CachedVideo()));
        Assert.Equal(0, _f.Server.Count("/v/Self.mp4"));
        Assert.Equal(1, _f.Server.Count(NewsFixture.cLIST));

        // A changed list is picked up when the feed starts over.
        _f.ServeList(_f.Entry(7, "Gamma"), _f.Entry(5, "Alpha"));
        // Beta at index 2 was the last of three entries, so the next step leaves the list; the
        // manager fetches it a second time and starts again at 0.
        m.mShow();
        m.mEndGameRun();
        _f.Settle(m);
        Assert.Equal(2, _f.Server.Count(NewsFixture.cLIST));
        Assert.Equal((0, "video of Gamma", "Gamma"), (m.pData.pEntryIdx, CachedVideo(), m.mGetGameTitle()));
        var d = NewsFixture.ReadData(_f.DataFile);
        // pShown has to be clear again for the new entry, or the next game over would pass over
        // Gamma before anyone saw it.
        Assert.Equal((0, true, true, false), (d.pEntryIdx, d.pInfo, d.pVideo, d.pShown));
    }

    [Fact]
    public void A_game_over_before_the_video_was_shown_only_makes_the_feed_ready()
    {
        _f.ServeList(_f.Entry(5, "Alpha"), _f.Entry(6, "Beta"));
        var m = _f.NewManager();
        _f.Settle(m);
        var before = File.ReadAllBytes(_f.DataFile);
        int requests = _f.Server.Requests.Count;

        // The manager was already Ready, so another state is set by hand to make the effect of
        // mEndGameRun visible.
        m.pPrgCtrl = enPrgCtrl.Idle;
        m.mEndGameRun();
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        _f.T.Step(10);
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Equal(before, File.ReadAllBytes(_f.DataFile));
        Assert.Equal(requests, _f.Server.Requests.Count);
        Assert.Equal(0, m.pData.pEntryIdx);
    }

    [Fact]
    public void A_list_cut_inside_an_entry_leaves_the_feed_in_Null_with_nothing_to_show()
    {
        var whole = clNewsFiles.mSerializeInfo(new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") });
        // The cut falls in Beta's last text, whose length prefix then claims three bytes more than
        // there are. Alpha is whole, yet the downloaded list is not put in place at all, unlike a
        // cached list, which keeps its whole entries.
        _f.Server.Set(NewsFixture.cLIST, whole[..^3]);
        var m = _f.NewManager();
        _f.Settle(m);
        Assert.Equal(enPrgCtrl.Null, m.pPrgCtrl);
        Assert.True(_f.T.Log.Contains("clNewsManager::mResolver -> Exception: "));
        Assert.False(m.mCanShow());
        _f.T.Step(5);
        // Null is a resting state: more frames neither retry the download nor leave it.
        Assert.Equal(enPrgCtrl.Null, m.pPrgCtrl);
        Assert.False(File.Exists(_f.InfoFile));
        Assert.Empty(_f.PartFiles());
        Assert.Equal(new byte[11] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, File.ReadAllBytes(_f.DataFile));
    }

    [Fact]
    public void An_entry_with_an_empty_Android_link_is_never_shown()
    {
        _f.ServeList(_f.Entry(5, "Alpha", android: "   "));
        var m = _f.NewManager();
        _f.Settle(m);
        // The video is fetched all the same; it is the empty store link that keeps mCanShow false.
        Assert.True(m.pData.pVideo);
        Assert.Equal("", m.pEntryList[0].pAndroid); // trimmed when read
        Assert.False(m.mCanShow());
        Assert.Equal("", m.pStoreURL);
    }

    [Fact]
    public void The_progress_file_is_read_at_creation_with_its_version_forced_to_1_and_a_shown_video_moves_on_at_start()
    {
        var list = new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") };
        _f.ServeList(list);
        _f.Cache(list, "Alpha", new clData { pVersion = 7, pEntryIdx = 0, pInfo = true, pVideo = true, pShown = true });
        var m = _f.NewManager();
        // No frame has run, so the index still names Alpha. Only the version differs from the
        // file, which holds 7; the move to entry 1 comes with the frames below.
        Assert.Equal((1, 0, true, true, true), (m.pData.pVersion, m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo, m.pData.pShown));
        Assert.Equal(2, m.pEntryList.Count);
        _f.Settle(m);
        Assert.Equal((1, "video of Beta"), (m.pData.pEntryIdx, CachedVideo()));
        // The cached list is still good for entry 1, so only the video is fetched.
        Assert.Equal(0, _f.Server.Count(NewsFixture.cLIST));
    }

    /// <summary>A manager that starts with Alpha's video cached and ready: no download.</summary>
    private clNewsManager ReadyWithAlpha(stEntry[] list)
    {
        _f.ServeList(list);
        _f.Cache(list, "Alpha", new clData { pEntryIdx = 0, pInfo = true, pVideo = true });
        var m = _f.NewManager();
        // One frame is enough, because nothing has to be transferred.
        _f.T.Step();
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Empty(_f.Server.Requests);
        return m;
    }

    [Fact]
    public void A_ready_video_at_start_is_ready_at_once_and_an_index_outside_the_list_fetches_the_list_anew()
    {
        var list = new[] { _f.Entry(5, "Alpha") };
        var m = ReadyWithAlpha(list);
        Assert.True(m.mCanShow());
        // The first manager is destroyed and a frame run before the files are rewritten, so that
        // only the second one works on them.
        Object.Destroy(m.gameObject);
        _f.T.Step();

        // Index 4 in a list of one entry names nothing, so the two flags that call the list and
        // the video ready do not count.
        _f.Cache(list, "Alpha", new clData { pEntryIdx = 4, pInfo = true, pVideo = true });
        m = _f.NewManager();
        _f.Settle(m);
        Assert.Equal(1, _f.Server.Count(NewsFixture.cLIST));
        Assert.Equal((0, true, true), (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo));
    }

    [Theory]
    [InlineData("missing", 0, false)]
    [InlineData("empty", 0, false)]
    [InlineData("cut", 1, false)]    // the list ends inside its second entry: only the first is read
    [InlineData("whole", 2, false)]  // an index past the end of a good list
    [InlineData("whole", -3, false)] // a damaged index
    [InlineData("whole", 2, true)]   // a video said ready for an entry that is not there
    public void A_start_with_no_entry_at_the_index_resets_saves_and_asks_for_the_list(string list, int index, bool video)
    {
        // Apart from the -3 row, the index equals the number of entries that can be read (0, 0, 1,
        // 2 and 2), which is the first value out of range.
        var entries = new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") };
        var bytes = clNewsFiles.mSerializeInfo(entries);
        if (list != "missing") File.WriteAllBytes(_f.InfoFile, list switch { "empty" => Array.Empty<byte>(), "cut" => bytes[..^5], _ => bytes });
        File.WriteAllBytes(_f.DataFile, clNewsFiles.mSerializeData(new clData { pEntryIdx = index, pInfo = true, pVideo = video }));
        if (video) File.WriteAllBytes(_f.VideoFile, NewsFixture.VideoOf("Gamma"));
        // The new list does not come, so what the start saved is what stays.
        _f.Server.Set(NewsFixture.cLIST, new LoopbackServer.Route(404, Array.Empty<byte>()));
        var m = _f.NewManager();
        _f.Settle(m);
        Assert.Equal(1, _f.Server.Count(NewsFixture.cLIST));
        // The reset has to come before any video request, as the old index gives no entry to take
        // an address from.
        Assert.DoesNotContain(_f.Server.Requests, p => p.StartsWith("/v/", StringComparison.Ordinal));
        // The saved file is read back, not the manager's memory, so a reset that was never written
        // would fail here.
        var saved = NewsFixture.ReadData(_f.DataFile);
        Assert.Equal((0, false, false, false), (saved.pEntryIdx, saved.pInfo, saved.pVideo, saved.pShown));
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.False(m.mCanShow());
    }

    [Fact]
    public void A_video_download_for_an_index_outside_the_list_is_refused_and_the_feed_is_ready()
    {
        var m = ReadyWithAlpha(new[] { _f.Entry(5, "Alpha") });
        // A start resets such an index before it downloads anything, so the fields are set by hand
        // to reach the download step's own range check.
        m.pData.pEntryIdx = 7;
        m.pDownType = enDownType.Video;
        m.pPrgCtrl = enPrgCtrl.Download;
        _f.T.Step(3);
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.Empty(_f.Server.Requests);
        Assert.True(_f.T.Log.Contains("NF: Error: no entry 7 in the list of 1 to download a video for"));
        Assert.True(_f.T.Log.Contains("NF: DownloadFile.Error"));
    }

    [Fact]
    public void An_empty_list_waits_in_Analize_until_a_game_over_and_the_next_start_asks_for_the_list_again()
    {
        // Zero bytes are a valid list of no entries and not a read error, so the download succeeds
        // and the feed goes on to Analize instead of stopping in Null.
        _f.Server.Set(NewsFixture.cLIST, Array.Empty<byte>());
        var m = _f.NewManager();
        _f.StepUntil(() => m.pPrgCtrl == enPrgCtrl.Analize);
        _f.T.Step(3);
        Assert.Equal(enPrgCtrl.Analize, m.pPrgCtrl);
        // The message is logged again on each frame spent waiting, hence at least three after
        // three steps.
        Assert.True(_f.T.Log.Count("clNewsfeed:Analize -> Invalid EntryIdx") >= 3);
        m.mEndGameRun();
        Assert.Equal(enPrgCtrl.Ready, m.pPrgCtrl);
        Assert.False(m.mCanShow());
        Object.Destroy(m.gameObject);
        _f.T.Step();

        // pInfo is set but there is no entry to take a video from.
        m = _f.NewManager();
        // The count includes the first manager's request, so 2 means that the new one asked once.
        _f.StepUntil(() => _f.Server.Count(NewsFixture.cLIST) == 2);
        Assert.DoesNotContain(_f.Server.Requests, p => p.StartsWith("/v/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cached_list_cut_inside_an_entry_keeps_its_whole_entries_and_says_why()
    {
        var bytes = clNewsFiles.mSerializeInfo(new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta") });
        // The last five bytes belong to Beta's store link, so Alpha before it is complete.
        File.WriteAllBytes(_f.InfoFile, bytes[..^5]);
        var m = _f.NewManager();
        Assert.True(_f.T.Log.Contains("clNewsManager::mLoadInfo -> Exception: "));
        Assert.Equal("Alpha", Assert.Single(m.pEntryList).pName);
    }

    [Fact]
    public void The_news_option_of_the_command_line_wins_over_the_templates_address()
    {
        var cl = Desktop.CommandLine.Parse(new[] { "--headless", "--news", _f.Server.Url(NewsFixture.cLIST) });
        Assert.Empty(cl.Errors);
        using var session = new Desktop.RunSession(cl);
        _f.ServeList(_f.Entry(5, "Alpha"));
        var m = _f.NewManager();
        // Both addresses would lead to the same server, so the template's is emptied: a request
        // that arrives can then only come from the command line.
        m.pURLNewsInfo = "";
        _f.Settle(m);
        Assert.Equal(1, _f.Server.Count(NewsFixture.cLIST));
        Assert.True(m.mCanShow());
    }

    [Fact]
    public void A_short_or_missing_progress_file_keeps_what_was_read_and_a_missing_one_is_written_with_the_defaults()
    {
        // Nine bytes hold version 1, index 3 and a set pInfo, and end before the other two flags.
        // Fields are filled in as they are read, so the three stay and pVideo keeps its default.
        File.WriteAllBytes(_f.DataFile, new byte[] { 1, 0, 0, 0, 3, 0, 0, 0, 1 });
        var m = _f.NewManager();
        Assert.True(_f.T.Log.Contains("clNewsfeed::mLoadData -> Exception: "));
        Assert.Equal((3, true, false), (m.pData.pEntryIdx, m.pData.pInfo, m.pData.pVideo));
    }

    [Fact]
    public void A_game_over_during_a_download_supersedes_it_and_only_the_newer_one_lands()
    {
        var list = new[] { _f.Entry(5, "Alpha"), _f.Entry(6, "Beta"), _f.Entry(7, "Gamma") };
        _f.ServeList(list);
        // A route that never answers keeps Beta's transfer open, so it cannot finish before the
        // game over.
        _f.Server.Set("/v/Beta.mp4", new LoopbackServer.Route(200, Array.Empty<byte>(), LoopbackServer.eMode.NeverAnswer));
        _f.Cache(list, "Alpha", new clData { pEntryIdx = 0, pInfo = true, pVideo = true, pShown = true });
        var m = _f.NewManager();
        // Waiting for the request to reach the server makes sure that the game over falls in the
        // middle of the download.
        _f.StepUntil(() => _f.Server.Count("/v/Beta.mp4") == 1);
        m.mShow(); // as if the tile had shown the entry the index now names
        m.mEndGameRun();
        _f.Settle(m);
        Assert.Equal((2, "video of Gamma"), (m.pData.pEntryIdx, CachedVideo()));
        // This prefix matches the OK and the Error line alike, so a count of one shows that the
        // superseded transfer reported neither.
        Assert.Equal(1, _f.T.Log.Count("NF: DownloadFile."));
        Assert.Empty(_f.PartFiles());
    }
}

public sealed class NewsFilesOnDiskTests : IDisposable
{
    private readonly NewsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("newsdata.dat")]
    [InlineData("newsinfo.dat")]
    [InlineData("video.mp4")]
    public void A_FIFO_in_a_news_files_place_never_blocks_the_start_and_is_not_read(string name)
    {
        _f.ServeList(_f.Entry(5, "Alpha"));
        // Opening a FIFO to read waits until something opens it to write, so a manager that simply
        // opened the file would hang the start.
        Progress.SaveFileRobustnessTests.MakeFifo(_f.SavePath(name));
        _f.T.ExpectErrors();
        var m = _f.NewManager();
        _f.Settle(m);
        // A list or video that cannot be put in place is a failed download.
        Assert.Equal(clNewsManager.enPrgCtrl.Ready, m.pPrgCtrl);
        // The FIFO in the progress file's place is moved aside under the unreadable suffix, which
        // frees the name. The other two stay where they are, and so the download meant for that
        // place fails.
        Assert.Equal(FileKind.Other, FileKinds.Of(_f.SavePath(name == "newsdata.dat" ? name + Game.clSaveGuard.cUNREADABLE_SUFFIX : name)));
        if (name != "newsdata.dat") Assert.True(_f.T.Log.Contains("NF: Error: "));
        if (name == "newsdata.dat") Assert.True(File.Exists(_f.SavePath(name + Game.clSaveGuard.cUNREADABLE_SUFFIX)));
    }

    [Fact]
    public void The_progress_file_is_replaced_whole_or_not_at_all()
    {
        var before = clNewsFiles.mSerializeData(new clData { pEntryIdx = 3, pInfo = true });
        File.WriteAllBytes(_f.DataFile, before);
        var m = _f.NewManager();
        // A directory where the new file is first written makes the write fail.
        Directory.CreateDirectory(clAtomicFile.mTempPath(_f.DataFile));
        m.pData.pShown = true;
        _f.T.ExpectErrors();
        // The new bytes go to the temporary path first and replace the old file only afterwards. A
        // failure there is caught, logged and returned as false, and the old file keeps its bytes.
        Assert.False(m.mSaveData());
        Assert.True(_f.T.Log.Contains("clNewsfeed::mSaveData -> Exception: "));
        Assert.Equal(before, File.ReadAllBytes(_f.DataFile));
    }

    [Fact]
    public void A_link_planted_at_a_part_files_name_does_not_lead_the_download_elsewhere()
    {
        _f.ServeList(_f.Entry(5, "Alpha"));
        string outside = Path.Combine(_f.T.SaveDir, "outside.txt");
        File.WriteAllText(outside, "keep");
        var m = _f.NewManager();
        // Planted after creation (which clears leftover part files); the first download is the list, numbered 1.
        File.CreateSymbolicLink(_f.InfoFile + ".1" + clNewsManager.cPART_SUFFIX, outside);
        _f.Settle(m);
        Assert.Equal("keep", File.ReadAllText(outside));
        // The list still arrived, so the link did not merely make the download fail: the transfer
        // went through without writing to the link's target.
        Assert.Single(m.pEntryList);
    }
}
