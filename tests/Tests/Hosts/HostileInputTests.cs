/*
 * Drives separate entry points with bad or extreme values and checks both the result and, in
 * several tests, the log line that explains it. The tests do not depend on each other: they build
 * their own host, log capture or fixture and go through the same public calls as the program.
 * Money, the phone's connection and the chosen level asset touch static state, so those tests call
 * GameStateReset.All before they start and again when done, two of them in a finally block.
 */
using Desktop;
using Game;
using Platform;
using Tests.Flow;
using Tests.Services;

namespace Tests.Hosts;

/// <summary>Small hostile inputs, each refused or held to a safe value: options, a replay's header, money, a phone offline.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The line feed sits inside the path and the carriage return at its end, so a check that looks
    /// in only one of these places fails a row.
    /// </summary>
    public static TheoryData<string[], string> RefusedOptions => new()
    {
        { new[] { "--platform", "" }, "option --platform needs android, iphone or desktop" },
        { new[] { "--level-asset", "Levels/Level01\nseed 9" }, "--level-asset takes a level template under Levels/" },
        { new[] { "--level-asset", "Levels/Level01\r" }, "--level-asset takes a level template under Levels/" },
    };

    [Theory]
    [MemberData(nameof(RefusedOptions))]
    public void Empty_and_control_character_values_are_refused_with_the_options_message(string[] args, string message)
    {
        var cl = CommandLine.Parse(args);
        // Parse gathers its errors in a list instead of throwing. Only the start is compared, so
        // the message may go on after it.
        Assert.Contains(cl.Errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_with_a_huge_value_before_its_frames_is_refused_without_reading_it_whole()
    {
        using var t = new TestHost().ExpectErrors();
        string path = Path.Combine(t.SaveDir, "huge.replay");
        using (var w = new StreamWriter(path))
        {
            w.Write(ReplayFile.Header + "\nseed 1\nlevel ");
            w.Write(new string('x', 8 << 20)); // 8 MB of one value
            w.Write("\nframes 1\n1 0.016666668 0 0 0 0 0\n");
        }
        // The counter only grows and belongs to this thread, so the difference is what Load
        // allocated here. The bound is 1,048,576 bytes, while the value held as a string would
        // take about 16 MB at two bytes a character.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(ReplayFile.Load(path));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 1 << 20, bytes + " bytes allocated to refuse it");
        Assert.Contains(t.Log.Lines, l => l.Contains("longer than " + ReplayFile.MaxHeaderLine + " characters"));

        // A value at the limit still reads.
        File.WriteAllText(path, ReplayFile.Header + "\nseed 1\nlevel " + new string('x', ReplayFile.MaxHeaderLine - 6) + "\nframes 1\n1 0.016666668 0 0 0 0 0\n");
        // The limit counts the whole line: "level " is 6 characters, and 6 + (MaxHeaderLine - 6)
        // is exactly MaxHeaderLine.
        Assert.NotNull(ReplayFile.Load(path));
    }

    /// <summary>
    /// A plain sum in the second row would pass the maximum by 40 and wrap to a negative amount. In
    /// the last row 10 - 50 is -40, which is held at 0.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 50L, long.MaxValue)]
    [InlineData(long.MaxValue - 10, 50L, long.MaxValue)]
    [InlineData(100L, 50L, 150L)]
    [InlineData(10L, -50L, 0L)]
    public void Money_that_grows_is_held_at_the_largest_amount_and_never_turns_into_a_debt(long have, long add, long expected)
    {
        GameStateReset.All();
        using var t = new TestHost();
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        pm.pData.pShop.pTokens = have;
        pm.mAddShopTokens(add);
        Assert.Equal(expected, pm.mGetShopTokens());
        GameStateReset.All();
    }

    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(-1L)]
    public void Money_below_zero_in_the_file_is_read_as_zero(long stored)
    {
        using var log = new LogCapture();
        var d = new clProfileManagerDefs.clData();
        // Setting the field directly goes round the floor at zero that mAddShopTokens keeps, so a
        // negative amount reaches the serializer.
        d.pShop.pTokens = stored;
        var read = new clProfileManagerDefs.clData();
        clProfileManager.mReadFrom(new MemoryStream(clProfileManager.mSerialize(d)), read);
        Assert.Equal(0, read.pShop.pTokens);
        Assert.Contains(log.Lines, l => l.StartsWith("WARNING: clProfiles: money", StringComparison.Ordinal));
    }

    [Fact]
    public void The_running_totals_of_a_run_and_the_score_stop_at_their_largest_value()
    {
        Assert.Equal(int.MaxValue, clAuxFunctions.mSaturatingAdd(int.MaxValue, 1));
        Assert.Equal(int.MinValue, clAuxFunctions.mSaturatingAdd(int.MinValue, -1));
        // The long argument selects the long overload, which needs its own edge check beside the
        // int one.
        Assert.Equal(long.MinValue, clAuxFunctions.mSaturatingAdd(long.MinValue, -1));
        Assert.Equal(5L, clAuxFunctions.mSaturatingAdd(2L, 3L));
    }

    [Fact]
    public void An_offline_phone_downloads_no_news()
    {
        GameStateReset.All();
        using var f = new NewsFixture();
        try
        {
            clEmulatedPhone.pOnline = false;
            f.ServeList(f.Entry(5, "Alpha", NewsFixture.cSTORE + "Alpha"));
            var m = f.NewManager();
            // Thirty frames give the manager time to make a request, so the empty request list
            // means more than that it had not started.
            f.T.Step(30);
            Assert.Empty(f.Server.Requests);
            Assert.True(f.T.Log.Contains("NF: the device is offline; nothing is downloaded"));
        }
        finally { GameStateReset.All(); }
    }

    [Fact]
    public void The_watcher_watches_the_level_given_with_level_asset_rather_than_the_level_numbers()
    {
        GameStateReset.All();
        using var t = new TestHost();
        try
        {
            var m = new GameObject("Director").AddComponent<clMaestro>();
            clMaestro.DEBUG_LevelAsset = "Levels/Test/EnemyShowcase";
            Assert.Equal(Path.Combine(AssetStore.Root, "Levels/Test/EnemyShowcase.json"), LevelWatcher.AssetFileOf(m));
        }
        finally { GameStateReset.All(); }
    }

    [Theory]
    [InlineData("record")]
    [InlineData("report")]
    public void A_recording_or_report_named_by_a_link_is_written_through_to_its_target_and_the_link_stays(string what)
    {
        // Creating a symbolic link on Windows can need extra rights, so the test returns early
        // there and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        using var t = new TestHost();
        string real = Path.Combine(t.SaveDir, "real-" + what);
        string link = Path.Combine(t.SaveDir, "link-" + what);
        File.WriteAllText(real, "old");
        File.CreateSymbolicLink(link, real);
        if (what == "record") new ReplayFile { seed = 3 }.Save(link);
        else
        {
            using var report = new RunReport();
            Assert.True(report.Write(link));
        }
        // Had the save replaced the link with a new file, LinkTarget would be null here.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.NotEqual("old", File.ReadAllText(real));
        if (what == "record") Assert.Equal(3, ReplayFile.Load(link)!.seed);
        Assert.Empty(Directory.GetFiles(t.SaveDir, "*.tmp"));
    }
}
