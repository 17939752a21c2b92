/*
 * Tests the binary per-level records and the missions that are drawn from them. Runs are booked in
 * one clLevelRecords, saved, and compared with a second instance on the same path; the damage
 * tests change bytes of a saved file in between. Damage inside a record costs that record, a cut
 * file keeps the records before the cut, and a bad header makes the file unreadable, so it is set
 * aside at the next save. Paid missions are stored in the same file, which is why the mission
 * tests restart through clLevelRecords as well.
 */
using Game;
using Platform;

namespace Tests.Progress;

/// <summary>"levels.dat": the per-level records, written whole and read back safely beside the profile.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-levels-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    private string FilePath => Path.Combine(_dir, clLevelRecords.cDATA_FILENAME);

    public LevelRecordsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Saves a file with level 0 played twice (one loss, one win) and level 2 won once. Level 1
    /// stays unplayed between them, so the tests also cover a gap. The returned instance still
    /// holds the values that went to disk, for comparison with a reload.
    /// </summary>
    private clLevelRecords Played()
    {
        var r = new clLevelRecords(FilePath);
        r.mRecordRun(0, false, 0f, 0b0011, 5, 10f, 10);
        r.mRecordRun(0, true, 6.5f, 0b1110, 5, 10f, 10);
        r.mRecordRun(2, true, 12f, 0b1, 1, 10f, 10);
        Assert.True(r.mSave());
        return r;
    }

    [Fact]
    public void A_run_books_its_attempt_the_coins_pay_once_and_a_win_keeps_the_best_and_its_stars()
    {
        var r = new clLevelRecords(FilePath);
        // The fourth argument is a bit mask of the coins taken, one bit per coin: 0b0011 is two
        // coins, paid at 10 each, the last argument. A lost run pays its coins too.
        var lost = r.mRecordRun(0, false, 0f, 0b0011, 5, 10f, 10);
        Assert.Equal((2, 20, false), (lost.pNewCoins, lost.pPaid, lost.pNewBest));
        var again = r.mRecordRun(0, false, 0f, 0b0011, 5, 10f, 10);
        Assert.Equal(0, again.pPaid); // the same coins never pay twice
        // The mask 0b11111 holds five coins, two of them already paid, so three are new and 30 is
        // paid. Taking 5 of 5 earns the all-coins star, and 8 seconds against a par of 10 earns
        // the par star.
        var win = r.mRecordRun(0, true, 8f, 0b11111, 5, 10f, 10);
        Assert.Equal((3, 30, true), (win.pNewCoins, win.pPaid, win.pNewBest));
        Assert.Equal(stLevelRecord.cSTAR_WON | stLevelRecord.cSTAR_ALL_COINS | stLevelRecord.cSTAR_PAR, win.pRecord.pStars);
        var slower = r.mRecordRun(0, true, 9f, 0b1, 5, 10f, 10);
        Assert.False(slower.pNewBest);
        var rec = r.mGet(0);
        // Two losses and two wins make four attempts. The later win of 9 seconds with one coin
        // lowers neither the best time of 8 nor the best coin count of 5, and the coin mask keeps
        // its bits.
        Assert.Equal((4, 2, 8f, 5, 0b11111UL), (rec.pAttempts, rec.pWins, rec.pBestTime, rec.pBestCoins, rec.pCoinsTaken));
        Assert.Equal(3, rec.mStarCount);
        Assert.Equal(default, r.mGet(7));
        // A negative level index is accepted without an exception and pays nothing, although the
        // run is a win with a coin.
        Assert.Equal(0, r.mRecordRun(-1, true, 1f, 1, 1, 0f, 10).pPaid);
    }

    [Fact]
    public void Records_written_are_read_back_the_same_after_a_restart()
    {
        var written = Played();
        var read = new clLevelRecords(FilePath);
        for (int i = 0; i < 4; i++) Assert.Equal(written.mGet(i), read.mGet(i));
        // The file has a record for each level from 0 to the highest one played, so levels 0 and 2
        // make three records, with an empty one for level 1.
        Assert.Equal(clLevelRecords.cHEADER_SIZE + 3 * clLevelRecords.cRECORD_SIZE, new FileInfo(FilePath).Length);
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("WARNING") || l.StartsWith("ERROR"));
    }

    [Fact]
    public void A_missing_file_is_every_level_unplayed_and_is_logged()
    {
        var r = new clLevelRecords(FilePath);
        Assert.Equal(default, r.mGet(0));
        Assert.Contains(_log.Lines, l => l.Contains("no \"levels.dat\" yet"));
        Assert.False(File.Exists(FilePath)); // nothing is written until a run is booked
    }

    [Fact]
    public void A_file_cut_inside_a_record_keeps_the_whole_records_before_it()
    {
        var written = Played();
        var bytes = File.ReadAllBytes(FilePath);
        // The cut falls 7 bytes into the second record, so only the record of level 0 is whole and
        // level 2 is lost.
        File.WriteAllBytes(FilePath, bytes[..(clLevelRecords.cHEADER_SIZE + clLevelRecords.cRECORD_SIZE + 7)]);
        var read = new clLevelRecords(FilePath);
        Assert.Equal(written.mGet(0), read.mGet(0));
        Assert.Equal(default, read.mGet(2));
        Assert.Contains(_log.Lines, l => l.StartsWith("WARNING: clLevelRecords:") && l.Contains("cut short"));
        // The next save writes what is known; nothing is set aside for a short file.
        read.mRecordRun(1, false, 0f, 0, 0, 0f, 10);
        Assert.True(read.mSave());
        Assert.False(File.Exists(FilePath + clSaveGuard.cUNREADABLE_SUFFIX));
    }

    /// <summary>
    /// Four ways to spoil the header. The version sits at byte 4 and the record count at byte 12,
    /// both four-byte integers, and a file of 6 bytes ends inside the version. Unlike a cut among
    /// the records, none of these leaves anything to read.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("version")]
    [InlineData("count")]
    [InlineData("header cut")]
    public void A_file_that_is_not_a_records_file_reads_as_unplayed_and_is_set_aside_before_the_next_save(string damage)
    {
        Played();
        var bytes = File.ReadAllBytes(FilePath);
        switch (damage)
        {
            case "garbage": bytes = System.Text.Encoding.ASCII.GetBytes("this is not a records file at all"); break;
            case "version": BitConverter.GetBytes(99).CopyTo(bytes, 4); break;
            case "count": BitConverter.GetBytes(-5).CopyTo(bytes, 12); break;
            case "header cut": bytes = bytes[..6]; break;
        }
        File.WriteAllBytes(FilePath, bytes);
        var read = new clLevelRecords(FilePath);
        Assert.Equal(default, read.mGet(0));
        Assert.Contains(_log.Lines, l => l.StartsWith("WARNING: clLevelRecords:") && l.Contains("could not be read"));
        read.mRecordRun(0, true, 5f, 1, 1, 0f, 10);
        // Moving the old file aside belongs to the save, not to the read, so the copy can be
        // checked only after this call.
        Assert.True(read.mSave());
        // What was there is kept aside, byte for byte; the new file is whole.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + clSaveGuard.cUNREADABLE_SUFFIX));
        // Level 0 had one win before the damage and one was booked after it. A count of 1 shows
        // that the new file started from unplayed records.
        Assert.Equal(1, new clLevelRecords(FilePath).mGet(0).pWins);
    }

    [Fact]
    public void A_damaged_record_is_read_as_unplayed_and_the_others_stay()
    {
        var written = Played();
        var bytes = File.ReadAllBytes(FilePath);
        // The best time is at byte 8 of a record, and this is the first record. The log counts
        // levels from 1, so index 0 is reported there as level 1.
        BitConverter.GetBytes(float.NaN).CopyTo(bytes, clLevelRecords.cHEADER_SIZE + 8); // level 1's best time
        File.WriteAllBytes(FilePath, bytes);
        var read = new clLevelRecords(FilePath);
        Assert.Equal(default, read.mGet(0));
        Assert.Equal(written.mGet(2), read.mGet(2));
        Assert.Contains(_log.Lines, l => l.Contains("record of level 1 is damaged"));
    }

    [Fact]
    public void Damaged_records_leave_the_profile_whole()
    {
        using var t = new TestHost().ExpectErrors();
        // Thirteen bytes end inside the header's count field, so the records file is unreadable.
        // Both files must be in place before the component is added, because the manager reads
        // them as it starts.
        File.WriteAllBytes(Path.Combine(t.SaveDir, clLevelRecords.cDATA_FILENAME), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 });
        var d = new clProfileManagerDefs.clData();
        d.pShop.pTokens = 1234;
        d.pScore.pLevel = 5;
        var profileBytes = clProfileManager.mSerialize(d);
        File.WriteAllBytes(Path.Combine(t.SaveDir, clProfileManagerDefs.cDATA_FILENAME), profileBytes);
        var go = new GameObject("Profile");
        var pm = go.AddComponent<clProfileManager>();
        Assert.Equal(1234, pm.mGetShopTokens());
        Assert.Equal(5, pm.mGetLevel());
        Assert.Equal(default, pm.pLevels!.mGet(0));
        // The profile file still has its full 102 bytes, so trouble with the records did not
        // shorten it.
        Assert.Equal(102, File.ReadAllBytes(Path.Combine(t.SaveDir, clProfileManagerDefs.cDATA_FILENAME)).Length);
    }
}

/// <summary>The missions: goals drawn from the records, three on view, each paying once.</summary>
public sealed class MissionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-missions-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    private string FilePath => Path.Combine(_dir, clLevelRecords.cDATA_FILENAME);

    public MissionsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_mission_reached_pays_once_gives_its_place_to_the_next_and_stays_paid_after_a_restart()
    {
        var r = new clLevelRecords(FilePath);
        Assert.Equal(new[] { 0, 1, 2 }, clMissions.mOnView(r));
        // The list shows the goal with its progress and reward, starting from the lowest-numbered
        // mission not yet paid.
        Assert.StartsWith("Win 3 levels\n0 / 3   +50 coins", clMissions.mText(r));
        // Two levels won, the second with every coin: the all-coins mission is reached, the three wins not yet.
        r.mRecordRun(0, true, 20f, 0b1, 2, 10f, 10);
        r.mRecordRun(1, true, 20f, 0b11, 2, 10f, 10);
        // Both wins took 20 seconds against a par of 10, so no par goal is met. Level 1 was won
        // with 2 of 2 coins, which completes mission 1 and pays 40. Its place goes to mission 3,
        // the next in order.
        Assert.Equal(40, clMissions.mClaimReached(r, null));
        Assert.Equal(0, clMissions.mClaimReached(r, null)); // paid once
        Assert.Equal(new[] { 0, 2, 3 }, clMissions.mOnView(r));
        Assert.Contains("Win 3 levels\n2 / 3", clMissions.mText(r));
        Assert.True(r.mSave());

        var again = new clLevelRecords(FilePath);
        // The claim was saved with the level records, so a fresh instance knows that mission 1 is
        // paid.
        Assert.True(clMissions.mClaimed(again, 1));
        again.mRecordRun(2, true, 5f, 0, 0, 10f, 10); // the third win, under the par
        // The third win completes mission 0 for 50, and its 5 seconds against a par of 10
        // completes mission 2 for 40. One call pays both and brings in missions 4 and 5.
        Assert.Equal(50 + 40, clMissions.mClaimReached(again, null));
        Assert.Equal(new[] { 3, 4, 5 }, clMissions.mOnView(again));
        Assert.Contains(_log.Lines, l => l == "Missions: \"Win 3 levels\" done, +50");
    }

    [Fact]
    public void Every_mission_has_a_goal_a_reward_and_a_bit_of_its_own()
    {
        // Claims are kept as bits of a 32-bit value, one per mission, so a 33rd mission would have
        // no bit. Fewer than cON_VIEW missions could not fill the view.
        Assert.InRange(clMissions.All.Length, clMissions.cON_VIEW, 32);
        Assert.All(clMissions.All, m => Assert.True(m.pGoal > 0 && m.pReward > 0));
        var r = new clLevelRecords(FilePath);
        // With all the bits set no mission is left to show, and the text becomes the all-done
        // message.
        r.pMissionsClaimed = uint.MaxValue;
        Assert.Equal(clLocStrings.mText(clMissionTexts.cALL_DONE), clMissions.mText(r));
    }
}
