using System.Collections;
using Platform;
using static Game.clNewsManagerDefs;

namespace Game;

/// <summary>
/// The news feed: downloads the studio's list of promoted games ("newsinfo.dat") and one promotional video at a time
/// ("video.mp4") into the save folder, and remembers in "newsdata.dat" which entry is current and whether its video
/// was downloaded and shown. The main-menu tile asks it whether a video can be shown. Each video is shown once; the
/// game over after that moves on to the next entry, and after the last one the list is fetched again.
/// </summary>
public class clNewsManager : Behaviour
{
    public enum enPrgCtrl { Null = 0, Analize = 1, Idle = 2, Download = 3, Resolver = 4, Show = 5, Ready = 6 }
    public enum enDownType { Null = 0, Info = 1, Video = 2 }

    public const int cDATA_VERSION = 1;
    public const string cDATA_FILENAME = "newsdata.dat";
    public const string cINFO_FILENAME = "newsinfo.dat";
    public const string cVIDEO_FILENAME = "video.mp4";
    /// <summary>The path of the list on a news server.</summary>
    public const string cNEWSINFO_PATH = "/newsfeed/newsinfo.dat";
    public const int cRESULT_OK = 0;
    public const int cRESULT_NO_CONNECTION = 1;
    public const int cRESULT_USER_CANCEL = 2;
    public const int cRESULT_ERROR_MISC = 3;
    /// <summary>Ending of a download in progress, beside its target.</summary>
    public const string cPART_SUFFIX = ".part";

    public readonly DateTime cACTIVATE_DATE = new(2017, 2, 25);

    // ---- Settings (the template) ----

    /// <summary>Address of the list on the news server; empty when there is none (the shipped game).</summary>
    public string pURLNewsInfo = "";
    /// <summary>A download that has not completed in this many seconds fails.</summary>
    public float pTimeoutSeconds = 30f;
    public long pMaxInfoBytes = 1L << 20;
    public long pMaxVideoBytes = 64L << 20;

    /// <summary>The news address given on the command line (--news); wins over the template's.</summary>
    public static string? sURLOverride;

    // ---- State ----

    public enPrgCtrl pPrgCtrl;
    public clData pData = new();
    public enDownType pDownType;
    public string pDataFile = "", pInfoFile = "", pVideoFile = "";
    public List<stEntry> pEntryList = new();
    /// <summary>The store link the tile opens.</summary>
    public string pStoreURL = "";

    /// <summary>Keeps an unreadable progress file from being overwritten with defaults.</summary>
    public readonly clSaveGuard pGuard = new("clNewsfeed");

    private CancellationTokenSource? _downloadCancel;
    private int _downloadGen;
    // A completed download of the list waits here until the resolver has read it.
    private string? _pendingInfo;

    public string mURLNewsInfo => sURLOverride ?? pURLNewsInfo;

    protected override void Awake()
    {
        pEntryList = new List<stEntry>();
        pData = new clData();
        string save = clAuxFunctions.mGetApplicationSavePath();
        pDataFile = save + cDATA_FILENAME;
        pInfoFile = save + cINFO_FILENAME;
        pVideoFile = save + cVIDEO_FILENAME;
        mRemoveStaleParts(save);
        AtomicFile.RemoveStaleTemp(pDataFile);
        mInitiate();
    }

    private void mInitiate()
    {
        if (File.Exists(pDataFile)) mLoadData();
        else mSaveData();
        if (File.Exists(pInfoFile)) mLoadInfo();
    }

    /// <summary>The start decision.</summary>
    protected override void Start()
    {
        if (!pData.pInfo) mDownload(enDownType.Info);
        else if (!pData.pVideo)
        {
            // An empty, missing or cut list, or a damaged index, has no entry to take a video from.
            if (mIndexInList()) mDownload(enDownType.Video);
            else mRestartWithList();
        }
        else if (pData.pShown) mEndGameRun();
        else
        {
            pPrgCtrl = enPrgCtrl.Ready;
            if (!mIndexInList()) mRestartWithList();
        }
    }

    /// <summary>Back to the first entry with nothing downloaded, saved, and the list asked for anew.</summary>
    private void mRestartWithList()
    {
        pData.mReset();
        mSaveData();
        mDownload(enDownType.Info);
    }

    protected override void Update()
    {
        switch (pPrgCtrl)
        {
            case enPrgCtrl.Download: mStartDownload(); break;
            case enPrgCtrl.Resolver: mResolver(); break;
            case enPrgCtrl.Analize: mAnalize(); break;
        }
    }

    protected override void OnDestroy() => mCancelDownload();

    private void mDownload(enDownType aType)
    {
        pDownType = aType;
        pPrgCtrl = enPrgCtrl.Download;
    }

    private void mStartDownload()
    {
        // An emulated phone without a network downloads nothing, as a real one could not.
        if (!clEmulatedPhone.pOnline)
        {
            Debug.Log("NF: the device is offline; nothing is downloaded");
            mDownloadFileCallback(cRESULT_NO_CONNECTION);
            return;
        }
        // No entry at the index, no video to fetch: refused as a failed download, so nothing is shown.
        if (pDownType == enDownType.Video && !mIndexInList())
        {
            Debug.Log("NF: Error: no entry " + pData.pEntryIdx + " in the list of " + pEntryList.Count + " to download a video for");
            mDownloadFileCallback(cRESULT_ERROR_MISC);
            return;
        }
        if (pDownType == enDownType.Video)
            StartCoroutine(mDownloadFile(pEntryList[pData.pEntryIdx].pURL, pVideoFile, pMaxVideoBytes));
        else
            StartCoroutine(mDownloadFile(mURLNewsInfo, pInfoFile, pMaxInfoBytes));
        pPrgCtrl = enPrgCtrl.Idle;
    }

    /// <summary>
    /// The download task: the transfer runs in the background into a part file beside the target, and this resumes
    /// on the frame thread when it has ended. Only one download runs at a time; a newer one supersedes it.
    /// </summary>
    private IEnumerator mDownloadFile(string aURL, string aTarget, long aMaxBytes)
    {
        mCancelDownload();
        int gen = ++_downloadGen;
        var cancel = _downloadCancel = new CancellationTokenSource();
        string part = aTarget + "." + gen + cPART_SUFFIX;
        var task = clNewsDownload.mFetch(aURL, part, aMaxBytes, pTimeoutSeconds, cancel.Token);
        yield return new WaitForTask(task);
        if (gen != _downloadGen) yield break;
        _downloadCancel = null;
        cancel.Dispose();
        string? error = task.Result;
        if (error == null && aTarget == pVideoFile) error = mPutInPlace(part, aTarget);
        if (error != null)
        {
            Debug.Log("NF: Error: " + error);
            mDownloadFileCallback(cRESULT_ERROR_MISC);
            yield break;
        }
        if (aTarget == pInfoFile) _pendingInfo = part;
        mDownloadFileCallback(cRESULT_OK);
    }

    private void mCancelDownload()
    {
        if (_downloadCancel == null) return;
        // Cancelled, not disposed: the transfer may still be winding down on its token.
        _downloadCancel.Cancel();
        _downloadCancel = null;
        _downloadGen++;
    }

    // The complete download replaces the target in one rename, so a cut transfer never leaves half a file.
    private static string? mPutInPlace(string aPart, string aTarget)
    {
        try
        {
            mMoveOver(aPart, aTarget);
            return null;
        }
        catch (Exception e)
        {
            mDelete(aPart);
            return e.Message;
        }
    }

    /// <summary>Renames over a regular file (or none); a directory, FIFO or device in its place is left alone.</summary>
    private static void mMoveOver(string aFrom, string aTarget)
    {
        var kind = FileKinds.Of(aTarget);
        if (kind is FileKind.Directory or FileKind.Other) throw new IOException("\"" + aTarget + "\" is not a regular file; it is left alone");
        File.Move(aFrom, aTarget, true);
    }

    public void mDownloadFileCallback(int aResult)
    {
        if (aResult == cRESULT_OK)
        {
            Debug.Log("NF: DownloadFile.OK");
            pPrgCtrl = enPrgCtrl.Resolver;
        }
        else
        {
            Debug.Log("NF: DownloadFile.Error");
            pPrgCtrl = enPrgCtrl.Ready;
        }
    }

    private void mResolver()
    {
        if (pDownType == enDownType.Video)
        {
            pData.pVideo = true;
            pPrgCtrl = enPrgCtrl.Ready;
        }
        else
        {
            // The new list is read before it replaces the cached one, so a broken list leaves the old file whole.
            string? pending = _pendingInfo;
            _pendingInfo = null;
            try
            {
                if (pending == null) throw new FileNotFoundException("no downloaded list to read");
                var list = new List<stEntry>();
                clNewsFiles.mReadInfo(mReadCapped(pending, pMaxInfoBytes), list);
                // A list that cannot be put in place failed to download; the old list and progress stay.
                if (mPutInPlace(pending, pInfoFile) is string error)
                {
                    Debug.Log("NF: Error: " + error);
                    mDownloadFileCallback(cRESULT_ERROR_MISC);
                    return;
                }
                pEntryList = list;
                pData.mReset();
                pData.pInfo = true;
                pPrgCtrl = enPrgCtrl.Analize;
            }
            catch (Exception e)
            {
                Debug.Log("clNewsManager::mResolver -> Exception: " + e.Message);
                if (pending != null) mDelete(pending);
                pPrgCtrl = enPrgCtrl.Null;
            }
        }
        mSaveData();
    }

    private void mAnalize()
    {
        if (!mIndexInList())
        {
            Debug.Log("clNewsfeed:Analize -> Invalid EntryIdx");
            return;
        }
        if (pEntryList[pData.pEntryIdx].pAppID == clGameDefs.cAPP_ID) mAdvanceIndexWrapping();
        mDownload(pData.pInfo ? enDownType.Video : enDownType.Info);
    }

    /// <summary>A run has ended: a shown video makes way for the next entry's.</summary>
    public void mEndGameRun()
    {
        if (!pData.pShown)
        {
            pPrgCtrl = enPrgCtrl.Ready;
            return;
        }
        pData.pEntryIdx++;
        pData.pVideo = false;
        pData.pShown = false;
        if (!mIndexInList()) pData.mReset();
        if (mIndexInList() && pEntryList[pData.pEntryIdx].pAppID == clGameDefs.cAPP_ID) mAdvanceIndexWrapping();
        mSaveData();
        pPrgCtrl = enPrgCtrl.Analize;
    }

    private void mAdvanceIndexWrapping()
    {
        pData.pEntryIdx++;
        if (pData.pEntryIdx >= pEntryList.Count) pData.pEntryIdx = 0;
    }

    private bool mIndexInList() => pData.pEntryIdx >= 0 && pData.pEntryIdx < pEntryList.Count;

    /// <summary>True when the current entry's video is downloaded and has a store link; sets <see cref="pStoreURL"/>.</summary>
    public bool mCanShow()
    {
        if (!pData.pVideo || !mIndexInList() || FileKinds.Of(pVideoFile) != FileKind.Regular) return false;
        var e = pEntryList[pData.pEntryIdx];
        if (string.IsNullOrEmpty(e.pAndroid)) return false;
        pStoreURL = e.pAndroid;
        return true;
    }

    public bool mItsReady() => pPrgCtrl == enPrgCtrl.Ready;

    /// <summary>The tile has shown the current video.</summary>
    public void mShow()
    {
        pData.pShown = true;
        mSaveData();
    }

    public string mGetVideoFilePath() => pVideoFile;

    public string mGetGameTitle() => mIndexInList() ? pEntryList[pData.pEntryIdx].pName ?? "" : "";

    // ---- Files ----

    /// <summary>Reads "newsdata.dat"; a short or unreadable file keeps the fields read before the fault.</summary>
    public bool mLoadData()
    {
        try
        {
            clNewsFiles.mReadData(mReadCapped(pDataFile, clNewsFiles.cDATA_FILE_SIZE, false), pData);
            pData.pVersion = cDATA_VERSION;
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clNewsfeed::mLoadData -> Exception: " + e.Message);
            pGuard.mReadFailed(pDataFile, e);
            return false;
        }
    }

    /// <summary>Writes "newsdata.dat" whole; the old file stays if the write fails.</summary>
    public bool mSaveData()
    {
        if (!pGuard.mMaySave(pDataFile)) return false;
        try
        {
            clAtomicFile.mWrite(pDataFile, clNewsFiles.mSerializeData(pData));
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clNewsfeed::mSaveData -> Exception: " + e.Message);
            return false;
        }
    }

    /// <summary>Reads the cached list; the entries before a fault stay in the list.</summary>
    public bool mLoadInfo()
    {
        try
        {
            clNewsFiles.mReadInfo(mReadCapped(pInfoFile, pMaxInfoBytes), pEntryList);
            return true;
        }
        catch (Exception e)
        {
            Debug.Log("clNewsManager::mLoadInfo -> Exception: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The file's bytes, at most <paramref name="aMax"/> of them; a longer file is an error when
    /// <paramref name="aLongIsError"/>, else only its head is read.
    /// </summary>
    private static byte[] mReadCapped(string aPath, long aMax, bool aLongIsError = true)
    {
        using var fs = clSaveGuard.mOpenRead(aPath);
        if (fs.Length > aMax && aLongIsError) throw new InvalidDataException("the file is " + fs.Length + " bytes, over the limit of " + aMax);
        var bytes = new byte[Math.Min(fs.Length, aMax)];
        fs.ReadExactly(bytes);
        return bytes;
    }

    // Part files left by a download that was cut off when the game stopped.
    private static void mRemoveStaleParts(string aFolder)
    {
        try
        {
            foreach (var name in new[] { cINFO_FILENAME, cVIDEO_FILENAME })
                foreach (var f in Directory.EnumerateFiles(aFolder, name + ".*" + cPART_SUFFIX))
                    mDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void mDelete(string aPath)
    {
        try { File.Delete(aPath); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
