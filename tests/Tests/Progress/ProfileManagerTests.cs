/*
 * Pins the profile file byte by byte and checks how clProfileManager reads, creates and saves it.
 * The layout tests serialize a record of recognisable values and look at fixed offsets in the 102
 * bytes; the others put a file in the save directory, start a manager on it and compare memory
 * with disk. Starting a second manager on the same directory plays the part of a restart. Game
 * state is reset before the host is built and again after it is disposed, so state does not pass
 * from one test to another.
 */
using System.Buffers.Binary;
using Game;
using Platform;
using Tests.Flow;
using static Game.clProfileManagerDefs;

namespace Tests.Progress;

public sealed class ProfileManagerTests : IDisposable
{
    private readonly TestHost _t;

    public ProfileManagerTests()
    {
        // The reset comes before the host, so the host starts from clean game state; Dispose runs
        // the two in the opposite order.
        GameStateReset.All();
        _t = new TestHost();
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    private string FilePath => Path.Combine(_t.SaveDir, cDATA_FILENAME);

    /// <summary>
    /// Adding the component starts the manager, which reads the profile or, when there is none,
    /// writes the default one. A test must therefore put its file in place before this call.
    /// </summary>
    private static clProfileManager NewManager() => new GameObject("ProfileManager").AddComponent<clProfileManager>();

    /// <summary>A record whose every stored field holds a value no other field holds, so a shifted field shows.</summary>
    private static clData Distinct()
    {
        var d = new clData
        {
            pVersion = 0x11223344,
            pTutorial = false,
            pPrefs = new stPrefs { pLanguage = 0x05060708, pVibration = false },
            pScore = new stScore { pPrevious = 0x0A0B0C0D, pCurrent = -2, pBest = 0x21222324, pLevel = 0x31323334, pBossLevel = 0x41424344 },
            pShop = new stShop { pTokens = 0x5152535455565758, pIndex = 0x61626364, pProduct = new bool[25] },
            pStore = new stStore { pNoAds = true },
            pRate = new stRate { pEnabled = false, pActive = true, pReview = true, pCount = 0x71727374 },
            pIdleData = new stIdleData
            {
                strengthLevel = 0x01010101, speedLevel = 0x02020202, skippingLevel = 0x03030303,
                offlineLevel = 0x04040404, targetLevel = 0x05050505, lastSession = new DateTime(0x0102030405060708L),
            },
        };
        // Sets items 1, 4, 7 and so on up to 22. Item 0 stays false although a default record has
        // it true, so a default left in the array would show.
        for (int i = 0; i < 25; i++) d.pShop.pProduct[i] = i % 3 == 1;
        return d;
    }

    // Offset, width and value of each integer field of the distinct record, as the file layout places them.
    public static TheoryData<string, int, int, long> IntegerFields => new()
    {
        { "pVersion", 0, 4, 0x11223344 },
        { "pPrefs.pLanguage", 5, 4, 0x05060708 },
        { "pScore.pPrevious", 10, 4, 0x0A0B0C0D },
        { "pScore.pCurrent", 14, 4, -2 },
        { "pScore.pBest", 18, 4, 0x21222324 },
        { "pScore.pLevel", 22, 4, 0x31323334 },
        { "pScore.pBossLevel", 26, 4, 0x41424344 },
        { "pShop.pTokens", 30, 8, 0x5152535455565758 },
        { "pShop.pIndex", 38, 4, 0x61626364 },
        { "pRate.pCount", 70, 4, 0x71727374 },
        { "pIdleData.strengthLevel", 74, 4, 0x01010101 },
        { "pIdleData.speedLevel", 78, 4, 0x02020202 },
        { "pIdleData.skippingLevel", 82, 4, 0x03030303 },
        { "pIdleData.offlineLevel", 86, 4, 0x04040404 },
        { "pIdleData.targetLevel", 90, 4, 0x05050505 },
        { "pIdleData.lastSession", 94, 8, 0x0102030405060708L },
    };

    [Theory]
    [MemberData(nameof(IntegerFields))]
    public void Integer_fields_sit_at_their_offsets_little_endian(string field, int offset, int width, long expected)
    {
        var bytes = clProfileManager.mSerialize(Distinct());
        Assert.Equal(cDATA_FILE_SIZE, bytes.Length);
        // Four-byte values are read as signed and widened to long, so the -2 of pCurrent compares
        // equal to the -2 in the table.
        long actual = width == 4
            ? BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset, 4))
            : BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(offset, 8));
        Assert.True(expected == actual, $"{field} at {offset}: expected {expected:X}, found {actual:X}");
    }

    /// <summary>
    /// The expected values are the opposite of the defaults (a new record has 1, 1, 0, 1, 0 here),
    /// so a field that was not written from the record would be noticed.
    /// </summary>
    [Theory]
    [InlineData("pTutorial", 4, 0)]
    [InlineData("pPrefs.pVibration", 9, 0)]
    [InlineData("pStore.pNoAds", 67, 1)]
    [InlineData("pRate.pEnabled", 68, 0)]
    [InlineData("pRate.pReview", 69, 1)]
    public void Boolean_fields_are_one_byte_each(string field, int offset, byte expected)
    {
        var bytes = clProfileManager.mSerialize(Distinct());
        Assert.True(expected == bytes[offset], $"{field} at {offset}");
    }

    [Fact]
    public void Product_flags_are_25_bytes_from_offset_42_item_0_first()
    {
        var bytes = clProfileManager.mSerialize(Distinct());
        // Item 1 is at byte 43 and item 4 at byte 46; a packed bit array or a length prefix would
        // shift these.
        for (int i = 0; i < 25; i++) Assert.Equal(i % 3 == 1 ? 1 : 0, bytes[42 + i]);
    }

    [Fact]
    public void First_start_writes_the_default_record_of_102_bytes()
    {
        // The default record carries the current time as its last session. Taking the clock before
        // and after the start gives the range in which the stored ticks must lie.
        long before = DateTime.Now.Ticks;
        var pm = NewManager();
        long after = DateTime.Now.Ticks;

        // The flag tells whether a profile was found at the start, so it stays false even though
        // the start has written one by now.
        Assert.False(pm.pDataExists);
        var b = File.ReadAllBytes(FilePath);
        Assert.Equal(102, b.Length);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0, 4)));
        Assert.Equal(1, b[4]);
        // Range ends are exclusive, so 5..9 is the language alone. Apart from the time, only the
        // version, the tutorial, the vibration, product 0 and the rate prompt's enabled flag are
        // non-zero.
        Assert.All(b[5..9], x => Assert.Equal(0, x));
        Assert.Equal(1, b[9]);
        Assert.All(b[10..42], x => Assert.Equal(0, x));
        Assert.Equal(1, b[42]);
        Assert.All(b[43..68], x => Assert.Equal(0, x));
        Assert.Equal(1, b[68]);
        Assert.All(b[69..94], x => Assert.Equal(0, x));
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(94, 8));
        Assert.InRange(ticks, before, after);
        Assert.Equal(0, pm.mGetLevel());
        Assert.True(pm.mGetTutorial());
        Assert.True(pm.pData.pRate.pActive);
    }

    [Fact]
    public void A_saved_record_reads_back_field_for_field()
    {
        var pm = NewManager();
        pm.pData = Distinct();
        Assert.True(pm.mSaveData());

        // The second manager has only the file to go by, so the values compared below come from
        // disk and not from the first manager's memory.
        var again = NewManager();
        Assert.True(again.pDataExists);
        Assert.True(again.mLoadData());
        var a = again.pData;
        var e = Distinct();
        Assert.Equal(e.pVersion, a.pVersion);
        Assert.Equal(e.pTutorial, a.pTutorial);
        Assert.Equal(e.pPrefs, a.pPrefs);
        Assert.Equal(e.pScore, a.pScore);
        Assert.Equal(e.pShop.pTokens, a.pShop.pTokens);
        Assert.Equal(e.pShop.pIndex, a.pShop.pIndex);
        Assert.Equal(e.pShop.pProduct, a.pShop.pProduct);
        Assert.Equal(e.pStore, a.pStore);
        Assert.Equal(e.pRate.pEnabled, a.pRate.pEnabled);
        Assert.Equal(e.pRate.pReview, a.pRate.pReview);
        Assert.Equal(e.pRate.pCount, a.pRate.pCount);
        Assert.True(a.pRate.pActive); // not stored: true at every start
        Assert.Equal(e.pIdleData, a.pIdleData);
        // Comparing the raw bytes as well catches a reader and writer that agree with each other
        // but not with the layout.
        Assert.Equal(clProfileManager.mSerialize(e), File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        var bytes = clProfileManager.mSerialize(new clData());
        // Byte 4 is set to 0 because the tutorial defaults to true; the other two default to false
        // and get values other than 1.
        bytes[4] = 0; bytes[67] = 7; bytes[69] = 0xFF;
        File.WriteAllBytes(FilePath, bytes);
        var pm = NewManager();
        Assert.False(pm.pData.pTutorial);
        Assert.True(pm.pData.pStore.pNoAds);
        Assert.True(pm.pData.pRate.pReview);
    }

    [Fact]
    public void A_file_cut_after_byte_30_keeps_what_it_holds_and_defaults_for_the_rest()
    {
        // Byte 29 is the last of pBossLevel and byte 30 the first of the money, so the cut falls
        // exactly between two fields.
        File.WriteAllBytes(FilePath, clProfileManager.mSerialize(Distinct())[..30]);
        var pm = NewManager();
        var d = pm.pData;
        Assert.Equal(0x11223344, d.pVersion);
        Assert.False(d.pTutorial);
        Assert.Equal(new stPrefs { pLanguage = 0x05060708, pVibration = false }, d.pPrefs);
        Assert.Equal(0x0A0B0C0D, d.pScore.pPrevious);
        Assert.Equal(0x41424344, d.pScore.pBossLevel);
        // From the money on: the defaults.
        Assert.Equal(0, d.pShop.pTokens);
        Assert.Equal(0, d.pShop.pIndex);
        Assert.True(d.pShop.pProduct[0]);
        Assert.False(d.pStore.pNoAds);
        Assert.True(d.pRate.pEnabled);
        Assert.True(_t.Log.Contains("clProfiles::mLoadData -> Exception: "));
        // The short file is left as it is until the next save.
        Assert.Equal(30, new FileInfo(FilePath).Length);
        // Loading again fails again, because the file still has 30 bytes. The save then writes the
        // record in full, with defaults for what was missing.
        Assert.False(pm.mLoadData());
        Assert.True(pm.mSaveData());
        Assert.Equal(102, new FileInfo(FilePath).Length);
    }

    [Fact]
    public void Bytes_beyond_the_record_are_ignored()
    {
        var bytes = clProfileManager.mSerialize(Distinct()).Concat(new byte[] { 9, 9, 9 }).ToArray();
        File.WriteAllBytes(FilePath, bytes);
        var pm = NewManager();
        // The read stops after 102 bytes, so a longer file counts as a complete load.
        Assert.True(pm.mLoadData());
        Assert.Equal(0x05050505, pm.pData.pIdleData.targetLevel);
    }

    [Fact]
    public void Scores_add_up_in_pBest()
    {
        var pm = NewManager();
        // pCurrent takes the latest score while pBest grows by each one: 5 + 7 adds 12, where a
        // maximum would have given 7.
        int best = pm.pData.pScore.pBest;
        pm.mSetScore(5);
        pm.mSetScore(7);
        Assert.Equal(7, pm.pData.pScore.pCurrent);
        Assert.Equal(best + 12, pm.pData.pScore.pBest);
    }

    [Fact]
    public void Accessors_change_memory_only_except_the_language()
    {
        var pm = NewManager();
        var onDisk = File.ReadAllBytes(FilePath);
        // Adding a negative amount spends tokens: 250 - 50 leaves the 200 expected below. None of
        // these calls reaches the disk, so a caller that wants the change kept must save.
        pm.mSetLevel(4); pm.mSetBossLevel(2); pm.mAddShopTokens(250); pm.mAddShopTokens(-50); pm.mSetTutorial(false);
        Assert.Equal(onDisk, File.ReadAllBytes(FilePath));
        Assert.Equal((4, 2, 200L, false), (pm.mGetLevel(), pm.mGetBossLevel(), pm.mGetShopTokens(), pm.mGetTutorial()));
        pm.mSetPrefsLanguage(3);
        // The language setter saves at once, and the language is the integer at byte 5.
        Assert.Equal(3, BinaryPrimitives.ReadInt32LittleEndian(File.ReadAllBytes(FilePath).AsSpan(5, 4)));
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_save_does_not_disturb_the_profile()
    {
        var pm = NewManager();
        pm.mSetLevel(6);
        Assert.True(pm.mSaveData());
        // A crash between writing the temp file and swapping it in leaves a half-written file beside the real one.
        File.WriteAllBytes(FilePath + clAtomicFile.cTEMP_SUFFIX, new byte[] { 1, 2, 3 });

        var again = NewManager();
        Assert.True(again.mLoadData());
        Assert.Equal(6, again.mGetLevel());
        // A further save has to work although an earlier one was interrupted, and must leave no
        // temp file beside the profile.
        again.mSetLevel(7);
        Assert.True(again.mSaveData());
        Assert.False(File.Exists(FilePath + clAtomicFile.cTEMP_SUFFIX));
        Assert.Equal(7, NewManager().mGetLevel());
    }

    [Fact]
    public void A_failing_save_reports_it_and_leaves_the_old_file_whole()
    {
        var pm = NewManager();
        pm.mSetLevel(3);
        Assert.True(pm.mSaveData());
        // These bytes hold level 3 and are what the failed save must leave in place.
        var old = File.ReadAllBytes(FilePath);
        // The file beside cannot be created: the write fails before the old file is touched.
        Directory.CreateDirectory(clAtomicFile.mTempPath(FilePath));

        pm.mSetLevel(9);
        Assert.False(pm.mSaveData());
        Assert.True(_t.Log.Contains("clProfiles::mSaveData -> Exception: "));
        // The failed save does not roll memory back: the running game keeps level 9 while the
        // file, and so the next start, has level 3.
        Assert.Equal(9, pm.mGetLevel());
        Assert.Equal(old, File.ReadAllBytes(FilePath));
        Directory.Delete(clAtomicFile.mTempPath(FilePath));
        Assert.Equal(3, NewManager().mGetLevel());
    }
}
