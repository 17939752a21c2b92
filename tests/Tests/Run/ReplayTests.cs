/*
 * Plays recorded input through a headless game and checks the run outcomes, levels and coins that
 * result, as well as the reading and writing of replay files. Tests that need a report go through
 * PlayHeadless, which feeds a fixture found by FixturePath to a RunSession, steps a HeadlessHost
 * through it and parses the JSON written at the end. The autoplay tests step a host themselves and
 * watch clEngine.gameIsLive. That flag is static and outlives the host, so they set it back to
 * false when done.
 */
using System.Text.Json;
using Desktop;
using Game;
using Platform;

namespace Tests.Run;

public class ReplayTests
{
    internal static string FixturePath(string name)
    {
        // The replays' header is the game's: a test that reads a fixture before any host exists needs it too.
        GameAssembly.Install();
        // Climbs from the folder of the test binaries until a parent contains the fixture, so the
        // depth of the build output does not matter. Reaching the root without a match throws with
        // the file's name.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Tests", "Fixtures", "Replays", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }

    /// <summary>Plays a replay the way the desktop's --headless --replay does and returns the report.</summary>
    internal static JsonDocument PlayHeadless(string replay, string? recordTo = null, Action? atEnd = null)
    {
        // Each call gets a save folder of its own, so the profile starts fresh and tests running
        // side by side do not share progress. The report is written into the same folder.
        string save = Path.Combine(Path.GetTempPath(), "tf-replay-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(save, "report.json");
        var args = new List<string> { "--headless", "--replay", replay, "--report", report, "--save-dir", save };
        var cl = CommandLine.Parse(args.ToArray());
        cl.RecordFile = recordTo;
        using (var log = new LogCapture())
        using (var session = new RunSession(cl))
        {
            Assert.False(session.Failed);
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            // One step more than the replay holds, after which the player must say it has
            // finished.
            host.Run(session.ReplayFrames + 1);
            Assert.True(session.Player!.Finished);
            // Runs while the scene still exists, before the session finishes and the host is
            // disposed. Callers use it to read menus, the engine and the profile, which the report
            // does not show in full.
            atEnd?.Invoke();
            session.Finish();
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION"));
        }
        // The report is read into memory in full, so the folder can be deleted before the caller
        // uses the document. The caller disposes it.
        var doc = JsonDocument.Parse(File.ReadAllText(report));
        Directory.Delete(save, true);
        return doc;
    }

    /// <summary>
    /// From launch, with clicks aimed through the menu camera: three losses on level 5 bring the skip offer,
    /// its first button ends the run, and the next fly-over and main screen are of level 6.
    /// </summary>
    [Fact]
    public void ThreeLossesBringTheSkipPopupAndItsFirstButtonMovesToTheNextLevel()
    {
        string? shownLevel = null;
        // The starting values null and -1 match no expected result, so a missing menu or engine
        // fails the assertions below instead of passing unseen.
        int nextCourse = -1;
        using var doc = PlayHeadless(FixturePath("SkipLevel05.replay"), atEnd: () =>
        {
            shownLevel = (clMenuManager.instance?.pSubMenu as clSubMain)?.txtCurrentLevel?.text;
            nextCourse = clEngine.Current()?.maestro?.currentLevel ?? -1;
        });
        var runs = doc.RootElement.GetProperty("runs");
        Assert.Equal(new[] { "lose", "lose", "skip" }, runs.EnumerateArray().Select(r => r.GetProperty("outcome").GetString()));
        // The report counts levels from 0 and the screen from 1: the runs are on 4, shown as level
        // 5, and the skip moves the profile to 5, shown as "Level 6".
        Assert.All(runs.EnumerateArray(), r => Assert.Equal(4, r.GetProperty("level").GetInt32()));
        Assert.Equal(5, doc.RootElement.GetProperty("profile").GetProperty("level").GetInt32());
        Assert.Equal("Level 6", shownLevel);
        Assert.Equal(5, nextCourse);
    }

    /// <summary>
    /// From launch: the first level won, RETRY at the win moment plays it again in place, the round arrow a second
    /// and a half in plays it again once more, that run is won, MENU goes back to the main screen of level 2, and its
    /// map button opens the level map on level 2, level 1 won.
    /// </summary>
    [Fact]
    public void A_win_then_two_retries_in_place_then_a_win_and_the_menu_button()
    {
        string? mapName = null;
        int reached = -1;
        int attempts = -1, wins = -1;
        using var doc = PlayHeadless(FixturePath("WinRetryRetry.replay"), atEnd: () =>
        {
            // If another sub menu is open the cast gives null, the name stays null and reached
            // becomes -1, so the test also proves that the map button opened the map.
            var map = clMenuManager.instance?.pSubMenu as clSubLevelMap;
            mapName = map?.txtName?.text;
            reached = map ? map!.pReached : -1;
            var rec = clGameRefs.pProfileManager!.pLevels!.mGet(0);
            (attempts, wins) = (rec.pAttempts, rec.pWins);
        });
        var runs = doc.RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(new[] { "win", "retry", "win" }, runs.Select(r => r.GetProperty("outcome").GetString()));
        Assert.All(runs, r => Assert.Equal(0, r.GetProperty("level").GetInt32()));
        // The level played again below the one reached leaves the player's level at 1.
        Assert.Equal(1, doc.RootElement.GetProperty("profile").GetProperty("level").GetInt32());
        Assert.Equal(1, reached);
        Assert.Equal("LEVEL 2", mapName);
        // The retried run counts as an attempt but not as a win: three runs, two wins.
        Assert.Equal((3, 2), (attempts, wins));
        // Each coin paid once: the second win paid nothing more than the first left.
        long first = runs[0].GetProperty("money").GetInt64();
        // Level 1's five coins paid once, and the two missions the first win reached: every coin of a level, and
        // a level under its par.
        Assert.Equal(5 * clCoin.cDEFAULT_GOLD_COIN_VALUE, first);
        // The run's money holds coins only, and the mission rewards are added on the profile. If
        // the second win paid its coins again, the profile would hold more than this sum.
        Assert.Equal(first + clMissions.All[1].pReward + clMissions.All[2].pReward, doc.RootElement.GetProperty("profile").GetProperty("money").GetInt64());
    }

    /// <summary>
    /// One row for each level in the catalogue, pairing the index from 0 with a file name counted
    /// from 1: index 4 gives Level05.replay. A new level therefore needs a fixture of its own, or
    /// its row fails in FixturePath.
    /// </summary>
    public static TheoryData<string, int> LevelReplays()
    {
        var d = new TheoryData<string, int>();
        for (int i = 0; i < global::Levels.LevelCatalog.All.Count; i++) d.Add($"Level{i + 1:00}.replay", i);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelReplays))]
    public void EveryHandMadeLevelIsWonByItsReplay(string file, int level)
    {
        var replay = ReplayFile.Load(FixturePath(file))!;
        // The header must name the level under test. Otherwise a replay of another level could win
        // and say nothing about this one.
        Assert.Equal(level.ToString(), replay.Get(RunSession.cKEY_LEVEL));
        using var doc = PlayHeadless(FixturePath(file));
        var runs = doc.RootElement.GetProperty("runs");
        // Exactly one run means the level is won at the first attempt, with no loss or retry
        // before it.
        Assert.Equal(1, runs.GetArrayLength());
        Assert.Equal(level, runs[0].GetProperty("level").GetInt32());
        Assert.Equal("win", runs[0].GetProperty("outcome").GetString());
        Assert.True(runs[0].GetProperty("frames").GetInt32() > 0);
        // A win moves the player on by exactly one level.
        Assert.Equal(level + 1, doc.RootElement.GetProperty("profile").GetProperty("level").GetInt32());
    }

    [Fact]
    public void ARecordingOfAReplayIsTheSameReplay()
    {
        string copy = Path.Combine(Path.GetTempPath(), "tf-rec-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            // Only the recorded copy matters here, so the report is disposed at once. PlayHeadless
            // steps one frame beyond the replay, yet the copy must hold exactly the same frames.
            using (PlayHeadless(FixturePath("Level02.replay"), copy)) { }
            var a = ReplayFile.Load(FixturePath("Level02.replay"))!;
            var b = ReplayFile.Load(copy)!;
            Assert.Equal(a.seed, b.seed);
            Assert.Equal(a.Get("autoplay"), b.Get("autoplay"));
            Assert.Equal(a.Get("level"), b.Get("level"));
            Assert.Equal(a.frames, b.frames);
        }
        finally { File.Delete(copy); }
    }

    [Theory]
    [InlineData(new string[0], 1280, 720)]                                 // the size it was recorded at
    [InlineData(new[] { "--width", "540", "--height", "960" }, 540, 960)] // unless the command line says
    public void AReplayPlaysAtTheWindowSizeItWasRecordedAt(string[] size, int width, int height)
    {
        // The menu clicks of a replay are pixels: Level02's replay, moved to a wide window, carries its size.
        var wide = ReplayFile.Load(FixturePath("Level02.replay"))!;
        // The header is changed to a size unlike the 540 by 960 of the second case, so the two
        // sources of the size can be told apart.
        wide.values[RunSession.cKEY_WIDTH] = "1280";
        wide.values[RunSession.cKEY_HEIGHT] = "720";
        string dir = Path.Combine(Path.GetTempPath(), "tf-size-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "wide.replay");
            wide.Save(file);
            var cl = CommandLine.Parse(new[] { "--headless", "--replay", file, "--save-dir", dir }.Concat(size).ToArray());
            using var session = new RunSession(cl);
            // The size is settled while the session is being built. It has to be, since the host
            // below is created from cl.Host.
            Assert.Equal((width, height), (cl.Host.Width, cl.Host.Height));

            // And a recording writes the size it was made at.
            string again = Path.Combine(dir, "again.replay");
            // Set after the session is built but before Attach, so the session must not look at it
            // earlier than that. Two frames are enough, as only the header of the new file is
            // checked.
            cl.RecordFile = again;
            using (var host = new HeadlessHost(cl.Host)) { session.Attach(host); host.LoadScene("Main"); host.Run(2); session.Finish(); }
            var rec = ReplayFile.Load(again)!;
            Assert.Equal((width.ToString(), height.ToString()), (rec.Get(RunSession.cKEY_WIDTH), rec.Get(RunSession.cKEY_HEIGHT)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithoutItsHoldsTheSameReplayDoesNotWin()
    {
        // The win comes from the recorded input, not from the level winning by itself.
        var r = ReplayFile.Load(FixturePath("Level01.replay"))!;
        // Keys and mouse buttons are cleared in every frame, while the header, the number of
        // frames and their time steps stay, so a different result can only come from the missing
        // input.
        for (int i = 0; i < r.frames.Count; i++) { var f = r.frames[i]; f.keys = 0; f.mouse = 0; r.frames[i] = f; }
        string path = Path.Combine(Path.GetTempPath(), "tf-nohold-" + Guid.NewGuid().ToString("N") + ".replay");
        r.Save(path);
        try
        {
            using var doc = PlayHeadless(path);
            // No run is listed at all, not even a lost one: without a throw nothing ends the run
            // within the recorded frames.
            Assert.Equal(0, doc.RootElement.GetProperty("runs").GetArrayLength());
            Assert.Equal(0, doc.RootElement.GetProperty("profile").GetProperty("level").GetInt32());
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The cases are an empty file, a file with the right first line but a frame row that cannot be
    /// read, and text that is no replay at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("TUMBLEFLIP-REPLAY 1\nseed 1\nframes 2\n3 0.01 x\n")]
    [InlineData("not a replay")]
    public void ABrokenReplayIsRefusedWithALogLine(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), "tf-bad-" + Guid.NewGuid().ToString("N") + ".replay");
        File.WriteAllText(path, text);
        try
        {
            using var log = new LogCapture();
            Assert.Null(ReplayFile.Load(path));
            // Either line will do, because a bad file may be turned down by a check or by an
            // exception caught while parsing. In both cases Load returns null.
            Assert.True(log.Contains("ERROR: not a replay file") || log.Contains("ReplayFile::Load -> Exception: "));
            var cl = CommandLine.Parse(new[] { "--headless", "--replay", path });
            using var s = new RunSession(cl);
            // The session reports the unreadable file through Failed and does not throw from its
            // constructor.
            Assert.True(s.Failed);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TimeStepsAndInputRoundTripExactly()
    {
        var r = new ReplayFile { seed = 77 };
        r.values["autoplay"] = "1";
        var input = new InputFrame();
        input.mouseButtons[0] = true;
        input.Hold(KeyCode.LeftControl);
        input.mousePosition = new System.Numerics.Vector2(12.25f, 300.125f);
        // Two equal frames in a row must come back as two, not as one.
        r.frames.Add(ReplayFrame.From(0.0166667f, input));
        r.frames.Add(ReplayFrame.From(0.0166667f, input));
        // This step has no short decimal form and is written as 0.33333334, the text the last
        // check looks for. The frame is made from no input at all, so it has no wheel turn either.
        r.frames.Add(ReplayFrame.From(1f / 3f, null));
        // Differs from 0.1 only in the seventh decimal place, so a file written with fewer digits
        // would lose it and the frames would no longer be equal.
        r.frames.Add(ReplayFrame.From(0.1f + 1e-7f, input));
        var wheel = new InputFrame { scrollDelta = -1.5f };
        r.frames.Add(ReplayFrame.From(0.0166667f, wheel));
        string path = Path.Combine(Path.GetTempPath(), "tf-rt-" + Guid.NewGuid().ToString("N") + ".replay");
        r.Save(path);
        try
        {
            var back = ReplayFile.Load(path)!;
            Assert.Equal(77, back.seed);
            Assert.Equal(r.frames, back.frames);
            var applied = new InputFrame();
            back.frames[0].ApplyTo(applied);
            Assert.True(applied.mouseButtons[0]);
            Assert.True(applied.keys[(int)KeyCode.LeftControl]);
            // Space was never held, so this catches a frame that sets more keys than it recorded.
            Assert.False(applied.keys[(int)KeyCode.Space]);
            back.frames[4].ApplyTo(applied);
            Assert.Equal(-1.5f, applied.scrollDelta);
            // A frame without a wheel turn keeps the seven fields of older files.
            Assert.Equal(7, File.ReadAllLines(path).First(l => l.StartsWith("1 0.33333334", StringComparison.Ordinal)).Split(' ').Length);
        }
        finally { File.Delete(path); }
    }
}

public class AutoplayTests
{
    /// <summary>
    /// With --autoplay the run must go live by itself. Without it the game must reach the main menu
    /// and still be waiting there after all 600 steps.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AutoplayStartsTheRunOnceTheFlowWaitsOnTheMainMenu(bool autoplay)
    {
        string save = Path.Combine(Path.GetTempPath(), "tf-auto-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--save-dir", save };
        if (autoplay) args.Add("--autoplay");
        var cl = CommandLine.Parse(args.ToArray());
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            bool sawWaiting = false;
            for (int i = 0; i < 600 && !clEngine.gameIsLive; i++)
            {
                host.Step();
                var gm = clGameRefs.pGameManager;
                if (gm && gm!.mIsWaitingOnMainMenu()) sawWaiting = true;
            }
            Assert.Equal(autoplay, clEngine.gameIsLive);
            // Only the case without autoplay has to be seen waiting. With autoplay the wait may
            // begin and end inside one step, where this loop cannot see it.
            Assert.True(sawWaiting || autoplay);
        }
        // Left at true, the flag would end the loop of a later test before its first step.
        clEngine.gameIsLive = false;
        Directory.Delete(save, true);
    }

    [Fact]
    public void AnAutoplayRunStartsAfterTheFlyOverAndTheCameraFollowsTheBall()
    {
        string save = Path.Combine(Path.GetTempPath(), "tf-auto-" + Guid.NewGuid().ToString("N"));
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--save-dir", save });
        // The flags are gathered during the run and checked only at the end, after the static flag
        // is reset and the save folder deleted, so a failure in them leaves nothing behind for
        // other tests.
        bool wasLive = false, followedWhileLive = false, liveDuringFlyOver = false;
        using (var log = new LogCapture())
        using (var session = new RunSession(cl))
        {
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            // Stops at the first frame that is no longer live after the run was live, or after
            // 1500 steps. If the run never starts, wasLive stays false and the test fails.
            for (int i = 0; i < 1500; i++)
            {
                host.Step();
                var cam = clGameRefs.pMainCamera?.pScript;
                if (clEngine.gameIsLive)
                {
                    wasLive = true;
                    // The camera is looked at only on live frames, so a fly-over before the run is
                    // allowed and one that overlaps it is not.
                    if (cam && cam!.currentState == clMainCamera.eState.FLY_BY) liveDuringFlyOver = true;
                    if (cam && cam!.currentState == clMainCamera.eState.FOLLOW_PLAYER) followedWhileLive = true;
                }
                else if (wasLive) break;
            }
            // This line would mean that the main sub menu was told to spring in while nothing was
            // listening for it.
            Assert.DoesNotContain(log.Lines, l => l.Contains("Notify list not found") && l.Contains("NTF_SPRING_IN_SUB_MAIN"));
        }
        clEngine.gameIsLive = false;
        Directory.Delete(save, true);
        Assert.True(wasLive);
        Assert.False(liveDuringFlyOver);
        Assert.True(followedWhileLive);
    }
}
