using Platform;
using static Game.clProfileManagerDefs;

namespace Game;

/// <summary>
/// Owns the player's profile and its file "profiles.dat" in the save folder: read once at creation (or written
/// with the defaults on the first start), written whole on every save.
/// </summary>
public class clProfileManager : Behaviour
{
    public string pFilePath = "";
    public clData pData = new();
    public bool pDataExists;
    /// <summary>Keeps an unreadable profile from being overwritten with defaults.</summary>
    public readonly clSaveGuard pGuard = new("clProfiles");
    /// <summary>The per-level records, in their own file beside the profile.</summary>
    public clLevelRecords? pLevels;

    /// <summary>What the player is told when the progress could not be written (a full disk, a lost folder).</summary>
    public const string cSAVE_FAILED_NOTICE = "save.failed";
    /// <summary>Seconds between two tries of a save that failed.</summary>
    public const float cSAVE_RETRY_SECONDS = 2f;

    /// <summary>The last save failed and is tried again every <see cref="cSAVE_RETRY_SECONDS"/> until it goes through.</summary>
    public bool pSaveFailed;
    /// <summary>Failed tries of the save now pending.</summary>
    public int pFailedTries;
    private float pRetryIn;

    protected override void Awake()
    {
        pData = new clData();
        pFilePath = clAuxFunctions.mGetApplicationSavePath() + cDATA_FILENAME;
        AtomicFile.RemoveStaleTemp(pFilePath);
        if (File.Exists(pFilePath))
        {
            pDataExists = true;
            mLoadData();
        }
        else
        {
            pDataExists = false;
            mSaveData();
        }
        pLevels = new clLevelRecords(clAuxFunctions.mGetApplicationSavePath() + clLevelRecords.cDATA_FILENAME);
    }

    /// <summary>Reads the file field by field; a short or unreadable file keeps what was read and defaults for the rest.</summary>
    public bool mLoadData()
    {
        try
        {
            using var fs = clSaveGuard.mOpenRead(pFilePath);
            return mReadFrom(fs, pData);
        }
        catch (Exception e)
        {
            Debug.Log("clProfiles::mLoadData -> Exception: " + e.Message);
            pGuard.mReadFailed(pFilePath, e);
            return false;
        }
    }

    /// <summary>
    /// Reads a record from a stream into d, field by field. A stream that ends first throws EndOfStreamException
    /// and what was read stays; a level or money below 0 is read as 0 either way.
    /// </summary>
    public static bool mReadFrom(Stream aStream, clData d)
    {
        using var r = new BinaryReader(aStream, System.Text.Encoding.UTF8, true);
        try { mRead(r, d); }
        finally { mCheckRanges(d); }
        return true;
    }

    // A level below 0 has no course and money below 0 is no debt the game knows of: a damaged file, read as 0.
    private static void mCheckRanges(clData d)
    {
        if (d.pScore.pLevel < 0)
        {
            Debug.Log("WARNING: clProfiles: level " + d.pScore.pLevel + " in the profile is below 0; read as 0");
            d.pScore.pLevel = 0;
        }
        if (d.pShop.pTokens < 0)
        {
            Debug.Log("WARNING: clProfiles: money " + d.pShop.pTokens + " in the profile is below 0; read as 0");
            d.pShop.pTokens = 0;
        }
        if (d.pScore.pBossLevel < 0)
        {
            Debug.Log("WARNING: clProfiles: boss level " + d.pScore.pBossLevel + " in the profile is below 0; read as 0");
            d.pScore.pBossLevel = 0;
        }
    }

    /// <summary>
    /// Writes the whole record; the old file stays whole if the write fails. A failed write is shown to the
    /// player (once until a save goes through again) and tried again every few seconds while the game runs.
    /// </summary>
    public bool mSaveData()
    {
        if (!pGuard.mMaySave(pFilePath)) return false;
        try
        {
            clAtomicFile.mWrite(pFilePath, mSerialize(pData));
            if (pSaveFailed) Debug.Log("clProfiles: the progress is saved again after " + pFailedTries + " failed tries");
            pSaveFailed = false;
            pFailedTries = 0;
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clProfiles::mSaveData -> Exception: " + e.Message);
            if (!pSaveFailed) Application.ShowNotice(clLocStrings.mText(cSAVE_FAILED_NOTICE));
            pSaveFailed = true;
            pFailedTries++;
            pRetryIn = cSAVE_RETRY_SECONDS;
            return false;
        }
    }

    // A failed save is not forgotten: the record in memory is written as soon as the disk takes it.
    protected override void Update()
    {
        if (!pSaveFailed) return;
        pRetryIn -= Time.unscaledDeltaTime;
        if (pRetryIn > 0f) return;
        mSaveData();
    }

    /// <summary>The record's 102 bytes, in file order (little-endian, booleans as 1/0).</summary>
    public static byte[] mSerialize(clData d)
    {
        using var ms = new MemoryStream(cDATA_FILE_SIZE);
        using (var w = new BinaryWriter(ms))
        {
            w.Write(d.pVersion);
            w.Write(d.pTutorial);
            w.Write(d.pPrefs.pLanguage);
            w.Write(d.pPrefs.pVibration);
            w.Write(d.pScore.pPrevious);
            w.Write(d.pScore.pCurrent);
            w.Write(d.pScore.pBest);
            w.Write(d.pScore.pLevel);
            w.Write(d.pScore.pBossLevel);
            w.Write(d.pShop.pTokens);
            w.Write(d.pShop.pIndex);
            for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++)
                w.Write(d.pShop.pProduct != null && i < d.pShop.pProduct.Length && d.pShop.pProduct[i]);
            w.Write(d.pStore.pNoAds);
            w.Write(d.pRate.pEnabled);
            w.Write(d.pRate.pReview);
            w.Write(d.pRate.pCount);
            w.Write(d.pIdleData.strengthLevel);
            w.Write(d.pIdleData.speedLevel);
            w.Write(d.pIdleData.skippingLevel);
            w.Write(d.pIdleData.offlineLevel);
            w.Write(d.pIdleData.targetLevel);
            w.Write(d.pIdleData.lastSession.Ticks);
        }
        return ms.ToArray();
    }

    // Each field lands in the record as soon as it is read, so a cut file keeps everything before the cut.
    private static void mRead(BinaryReader r, clData d)
    {
        d.pVersion = r.ReadInt32();
        d.pTutorial = r.ReadByte() != 0;
        d.pPrefs.pLanguage = r.ReadInt32();
        d.pPrefs.pVibration = r.ReadByte() != 0;
        d.pScore.pPrevious = r.ReadInt32();
        d.pScore.pCurrent = r.ReadInt32();
        d.pScore.pBest = r.ReadInt32();
        d.pScore.pLevel = r.ReadInt32();
        d.pScore.pBossLevel = r.ReadInt32();
        d.pShop.pTokens = r.ReadInt64();
        d.pShop.pIndex = r.ReadInt32();
        d.pShop.pProduct ??= new bool[clGameDefs.cNUMBER_PRODUCTS];
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++) d.pShop.pProduct[i] = r.ReadByte() != 0;
        d.pStore.pNoAds = r.ReadByte() != 0;
        d.pRate.pEnabled = r.ReadByte() != 0;
        d.pRate.pReview = r.ReadByte() != 0;
        d.pRate.pCount = r.ReadInt32();
        d.pIdleData.strengthLevel = r.ReadInt32();
        d.pIdleData.speedLevel = r.ReadInt32();
        d.pIdleData.skippingLevel = r.ReadInt32();
        d.pIdleData.offlineLevel = r.ReadInt32();
        d.pIdleData.targetLevel = r.ReadInt32();
        long ticks = r.ReadInt64();
        // A tick count outside the calendar is a damaged field, not an unreadable file: the default date stays.
        if (ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks) d.pIdleData.lastSession = new DateTime(ticks, DateTimeKind.Unspecified);
        else Debug.Log("WARNING: clProfiles: the last session's tick count " + ticks + " is not a date; the default is kept");
    }

    // ---- Accessors (memory only unless noted) ----

    public void mSetTutorial(bool aEnabled) => pData.pTutorial = aEnabled;
    public bool mGetTutorial() => pData.pTutorial;

    /// <summary>Sets the language preference and saves.</summary>
    public void mSetPrefsLanguage(int aIdx)
    {
        pData.pPrefs.pLanguage = aIdx;
        mSaveData();
    }

    /// <summary>The run's score becomes current and is added to the running total kept in pBest.</summary>
    public void mSetScore(int aValue)
    {
        pData.pScore.pCurrent = aValue;
        pData.pScore.pBest = clAuxFunctions.mSaturatingAdd(pData.pScore.pBest, aValue);
    }

    public void mSetLevel(int aLevel) => pData.pScore.pLevel = aLevel;
    public int mGetLevel() => pData.pScore.pLevel;
    public void mSetBossLevel(int aLevel) => pData.pScore.pBossLevel = aLevel;
    public int mGetBossLevel() => pData.pScore.pBossLevel;
    public long mGetShopTokens() => pData.pShop.pTokens;
    /// <summary>Adds money, held at the largest amount rather than wrapping round to a debt.</summary>
    public void mAddShopTokens(long aValue) => pData.pShop.pTokens = Math.Max(0, clAuxFunctions.mSaturatingAdd(pData.pShop.pTokens, aValue));
    public int mGetShopIndex() => pData.pShop.pIndex;

    // ---- The ball shop (each change saves at once, so a purchase survives a crash) ----

    /// <summary>Whether the player owns item aIdx; item 0 is the free ball everybody has.</summary>
    public bool mIsProductOwned(int aIdx)
    {
        if (aIdx == 0) return true;
        var owned = pData.pShop.pProduct;
        return aIdx > 0 && aIdx < clGameDefs.cNUMBER_PRODUCTS && owned != null && aIdx < owned.Length && owned[aIdx];
    }

    /// <summary>Buys item aIdx for aPrice: spends the money and sets its flag, then saves. False (nothing changed)
    /// for an unknown or owned item, a negative price or too little money, and when the purchase could not be
    /// saved: it is then taken back, so the shop never shows a ball as owned that the next start would not have.</summary>
    public bool mBuyProduct(int aIdx, long aPrice)
    {
        if (aIdx < 0 || aIdx >= clGameDefs.cNUMBER_PRODUCTS || mIsProductOwned(aIdx) || aPrice < 0 || pData.pShop.pTokens < aPrice) return false;
        pData.pShop.pProduct ??= new bool[clGameDefs.cNUMBER_PRODUCTS];
        pData.pShop.pTokens -= aPrice;
        pData.pShop.pProduct[aIdx] = true;
        if (mSaveData()) return true;
        pData.pShop.pTokens += aPrice;
        pData.pShop.pProduct[aIdx] = false;
        Debug.Log("WARNING: clProfiles: the purchase of item " + aIdx + " could not be saved and is taken back");
        return false;
    }

    /// <summary>Selects an owned item as the player's ball and saves; false (nothing changed) for one not owned.</summary>
    public bool mSelectProduct(int aIdx)
    {
        if (!mIsProductOwned(aIdx)) return false;
        pData.pShop.pIndex = aIdx;
        mSaveData();
        return true;
    }
    public bool mGetNoAds() => pData.pStore.pNoAds;
}
