using Platform;

namespace Game;

/// <summary>
/// The per-level records in their own file "levels.dat" beside the profile: attempts, wins, the best time and
/// coins, the coins that have paid and the stars. Read once at start and written whole after every run, by
/// the atomic replace. A missing file is an empty set; a short one keeps the records read in full; one that is
/// not a records file is set aside before the first save, so nothing the player had is lost.
/// </summary>
public sealed class clLevelRecords
{
    public const string cDATA_FILENAME = "levels.dat";
    public const int cVERSION = 1;
    /// <summary>"TFLR" read as a little-endian integer.</summary>
    public const int cMAGIC = 0x524C4654;
    /// <summary>Magic, version, the missions claimed (one bit each), the number of level records.</summary>
    public const int cHEADER_SIZE = 16;
    public const int cRECORD_SIZE = 25;
    /// <summary>More levels than this in a file is a damaged count, not a file to allocate for.</summary>
    public const int cMAX_LEVELS = 4096;

    public readonly string pFilePath;
    public readonly clSaveGuard pGuard = new("clLevelRecords");
    private stLevelRecord[] pRecords = Array.Empty<stLevelRecord>();
    /// <summary>The missions already done and paid, one bit per mission in <see cref="clMissions"/>' order.</summary>
    public uint pMissionsClaimed;

    public clLevelRecords(string aFilePath)
    {
        pFilePath = aFilePath;
        AtomicFile.RemoveStaleTemp(pFilePath);
        mLoad();
    }

    /// <summary>How many levels satisfy a test of their record (the missions' measures).</summary>
    public int mCountLevels(Func<stLevelRecord, bool> aTest)
    {
        int n = 0;
        for (int i = 0; i < pRecords.Length; i++) if (aTest(pRecords[i])) n++;
        return n;
    }

    /// <summary>Levels that have a record slot (played or not).</summary>
    public int mCount => pRecords.Length;

    /// <summary>The record of a level; an empty one for a level never played (or a level below 0).</summary>
    public stLevelRecord mGet(int aLevel) => aLevel >= 0 && aLevel < pRecords.Length ? pRecords[aLevel] : default;

    /// <summary>
    /// Books a finished run on its level (the flow saves at game over, after the profile): one attempt more; a win counts, may set a new best and
    /// earns stars; each coin slot taken for the first time pays aCoinValue once, whatever the outcome.
    /// aCoinsInRun is how many coin slots the level handed out in this run (the all-coins star).
    /// </summary>
    public stRunRecordResult mRecordRun(int aLevel, bool aWon, float aSeconds, ulong aTaken, int aCoinsInRun, float aPar, int aCoinValue)
    {
        var result = new stRunRecordResult();
        // Past the records' range nothing is booked and no coin pays: no level can be farmed.
        if (aLevel < 0 || aLevel >= cMAX_LEVELS) return result;
        mEnsure(aLevel);
        ref var r = ref pRecords[aLevel];
        r.pAttempts = r.pAttempts == int.MaxValue ? r.pAttempts : r.pAttempts + 1;
        ulong fresh = aTaken & ~r.pCoinsTaken;
        result.pNewCoins = System.Numerics.BitOperations.PopCount(fresh);
        result.pPaid = result.pNewCoins * aCoinValue;
        r.pCoinsTaken |= aTaken;
        if (aWon)
        {
            r.pWins = r.pWins == int.MaxValue ? r.pWins : r.pWins + 1;
            float t = float.IsFinite(aSeconds) && aSeconds > 0f ? aSeconds : 0f;
            if (t > 0f && (r.pBestTime <= 0f || t < r.pBestTime))
            {
                r.pBestTime = t;
                result.pNewBest = true;
            }
            int taken = System.Numerics.BitOperations.PopCount(aTaken);
            if (taken > r.pBestCoins) r.pBestCoins = taken;
            r.pStars |= stLevelRecord.cSTAR_WON;
            if (taken >= aCoinsInRun) r.pStars |= stLevelRecord.cSTAR_ALL_COINS;
            if (aPar > 0f && t > 0f && t <= aPar) r.pStars |= stLevelRecord.cSTAR_PAR;
        }
        result.pRecord = r;
        return result;
    }

    /// <summary>Makes room for a level's record before its run, so booking the run allocates nothing.</summary>
    public void mReserve(int aLevel)
    {
        if (aLevel >= 0 && aLevel < cMAX_LEVELS) mEnsure(aLevel);
    }

    private void mEnsure(int aLevel)
    {
        if (aLevel < pRecords.Length) return;
        var grown = new stLevelRecord[Math.Min(Math.Max(aLevel + 1, pRecords.Length * 2), cMAX_LEVELS)];
        Array.Copy(pRecords, grown, pRecords.Length);
        pRecords = grown;
    }

    // ---- The file ----

    private void mLoad()
    {
        if (!File.Exists(pFilePath))
        {
            Debug.Log("clLevelRecords: no \"" + cDATA_FILENAME + "\" yet; every level starts unplayed");
            return;
        }
        try
        {
            using var fs = clSaveGuard.mOpenRead(pFilePath);
            pRecords = mRead(fs, out bool complete, out pMissionsClaimed);
            if (!complete)
                Debug.Log("WARNING: clLevelRecords: \"" + pFilePath + "\" is cut short; " + pRecords.Length + " level records read, the rest start unplayed");
        }
        catch (Exception e)
        {
            Debug.Log("clLevelRecords::mLoad -> Exception: " + e.Message);
            Debug.Log("WARNING: clLevelRecords: \"" + pFilePath + "\" could not be read; every level starts unplayed");
            pRecords = Array.Empty<stLevelRecord>();
            // Not a records file at all: set it aside before the first save rather than write over it.
            pGuard.mReadFailed(pFilePath, e is EndOfStreamException ? new InvalidDataException(e.Message) : e);
        }
    }

    /// <summary>
    /// Reads a records file. A header that is not one is InvalidDataException; a file that ends inside a record
    /// keeps the records before it (complete false). A record with impossible values is read as unplayed.
    /// </summary>
    public static stLevelRecord[] mRead(Stream aStream, out bool aComplete, out uint aMissionsClaimed)
    {
        using var r = new BinaryReader(aStream, System.Text.Encoding.UTF8, true);
        int magic = r.ReadInt32(), version = r.ReadInt32();
        aMissionsClaimed = r.ReadUInt32();
        int count = r.ReadInt32();
        if (magic != cMAGIC) throw new InvalidDataException("not a level records file");
        if (version != cVERSION) throw new InvalidDataException("level records version " + version + " is not " + cVERSION);
        if (count < 0 || count > cMAX_LEVELS) throw new InvalidDataException("level count " + count + " out of range");
        var list = new List<stLevelRecord>(count);
        aComplete = true;
        for (int i = 0; i < count; i++)
        {
            stLevelRecord rec;
            try
            {
                rec.pAttempts = r.ReadInt32();
                rec.pWins = r.ReadInt32();
                rec.pBestTime = r.ReadSingle();
                rec.pBestCoins = r.ReadInt32();
                rec.pCoinsTaken = r.ReadUInt64();
                rec.pStars = r.ReadByte();
            }
            catch (EndOfStreamException)
            {
                aComplete = false;
                break;
            }
            if (rec.pAttempts < 0 || rec.pWins < 0 || rec.pBestCoins < 0 || !float.IsFinite(rec.pBestTime) || rec.pBestTime < 0f || rec.pStars > 7)
            {
                Debug.Log("WARNING: clLevelRecords: the record of level " + (i + 1) + " is damaged; read as unplayed");
                rec = default;
            }
            list.Add(rec);
        }
        return list.ToArray();
    }

    /// <summary>The whole file: header, then every record in level order.</summary>
    public static byte[] mSerialize(stLevelRecord[] aRecords, uint aMissionsClaimed = 0)
    {
        using var ms = new MemoryStream(cHEADER_SIZE + cRECORD_SIZE * aRecords.Length);
        using (var w = new BinaryWriter(ms))
        {
            w.Write(cMAGIC);
            w.Write(cVERSION);
            w.Write(aMissionsClaimed);
            w.Write(aRecords.Length);
            foreach (var rec in aRecords)
            {
                w.Write(rec.pAttempts);
                w.Write(rec.pWins);
                w.Write(rec.pBestTime);
                w.Write(rec.pBestCoins);
                w.Write(rec.pCoinsTaken);
                w.Write(rec.pStars);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Writes every record; the old file stays whole when the write fails.</summary>
    public bool mSave()
    {
        if (!pGuard.mMaySave(pFilePath)) return false;
        try
        {
            int used = pRecords.Length;
            while (used > 0 && pRecords[used - 1].pAttempts == 0 && pRecords[used - 1].pCoinsTaken == 0) used--;
            clAtomicFile.mWrite(pFilePath, mSerialize(pRecords[..used], pMissionsClaimed));
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clLevelRecords::mSave -> Exception: " + e.Message);
            return false;
        }
    }
}
