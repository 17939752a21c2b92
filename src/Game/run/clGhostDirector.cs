using System.Collections.Concurrent;
using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The ghosts of a session: when a run of a level goes live it gets a ghost ball of the player's own best run of
/// that level (kept in the save folder, "ghost-NN.json") and, when the leaderboard service answered, a golden one of
/// the level's best. A won run faster than the kept one replaces it (atomically). Fed once a frame by its owner.
/// </summary>
public sealed class clGhostDirector : IDisposable
{
    public const string cOWN_TEMPLATE = "Game/Ghost", cBEST_TEMPLATE = "Game/GhostBest";

    private readonly clGhostRecorder pRecorder = new();
    private readonly clLeaderboardClient? pService;
    private readonly ConcurrentDictionary<int, clGhostPath?> pServiceBest = new();
    private clEngine? pEngine;
    private clGhostPath? pSaved;

    public clGhostDirector(clLeaderboardClient? aService) => pService = aService;

    public static string mFileOf(int aLevel) => "ghost-" + aLevel.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>At the end of every frame.</summary>
    public void mTick()
    {
        pRecorder.mSample();
        if (pRecorder.pWon is { } won && !ReferenceEquals(won, pSaved))
        {
            pSaved = won;
            mKeepIfBest(won, Application.persistentDataPath);
        }
        var e = clEngine.Current();
        if (e == null || ReferenceEquals(e, pEngine) || !clEngine.gameIsLive || e.maestro == null) return;
        pEngine = e;
        int level = e.maestro.currentLevel + 1;
        // The options' switch: off, no ghost runs along (the fastest wins are still kept).
        bool show = clGhostSettings.mIsOn(Application.persistentDataPath);
        var own = show ? mLoad(level, Application.persistentDataPath) : null;
        if (own != null) Spawn(cOWN_TEMPLATE, own, e);
        if (show && pServiceBest.TryGetValue(level, out var best) && best != null && (own == null || best.mFramesToCup < own.mFramesToCup)) Spawn(cBEST_TEMPLATE, best, e);
        // The next try of this level (and the next level) gets the service's best, when it answers.
        foreach (int l in new[] { level, level + 1 })
            if (pService != null && pServiceBest.TryAdd(l, null))
                _ = pService.mFetchGhost(l).ContinueWith(t => { if (t.Result is string json) pServiceBest[l] = clGhostPath.mParse(json); }, TaskScheduler.Default);
    }

    private static void Spawn(string aTemplate, clGhostPath aPath, clEngine aEngine)
    {
        var t = Resources.Load<Template>(aTemplate);
        if (t == null) { Debug.Log("ERROR: ghost template not found \"" + aTemplate + "\""); return; }
        var go = Platform.Object.Instantiate(t);
        var g = go.GetComponent<clGhostBall>();
        if (g == null) { Platform.Object.Destroy(go); return; }
        g.pPath = aPath;
        g.pEngine = aEngine;
        g.pLiveFrame = aEngine.frameCount;
        var (z, y) = aPath.mAt(g.mPathFrame(aEngine.frameCount));
        go.transform.position = new System.Numerics.Vector3(aPath.pX, y, z);
    }

    /// <summary>The kept ghost of a level, or null (a file that is not a path is logged and left).</summary>
    public static clGhostPath? mLoad(int aLevel, string aFolder)
    {
        string file = Path.Combine(aFolder, mFileOf(aLevel));
        if (FileKinds.Of(file) != FileKind.Regular) return null;
        try
        {
            var p = clGhostPath.mParse(File.ReadAllText(file));
            if (p == null || p.pLevel != aLevel) Debug.Log("WARNING: \"" + file + "\" is not a ghost of level " + aLevel + "; it is not shown");
            return p?.pLevel == aLevel ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: the ghost \"" + file + "\" could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Keeps the won run's path when the level has none yet or it reached the cup sooner after going live.</summary>
    public static void mKeepIfBest(clGhostPath aWon, string aFolder)
    {
        var kept = mLoad(aWon.pLevel, aFolder);
        if (kept != null && kept.mFramesToCup <= aWon.mFramesToCup) return;
        try { clAtomicFile.mWrite(Path.Combine(aFolder, mFileOf(aWon.pLevel)), System.Text.Encoding.UTF8.GetBytes(aWon.mToJson())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("ERROR: the ghost of level " + aWon.pLevel + " could not be saved: " + e.Message);
        }
    }

    public void Dispose() => pRecorder.Dispose();
}
