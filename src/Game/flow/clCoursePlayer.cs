using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// Plays one of the player's courses (the level map's "My courses") in its own scene: the course file is checked
/// and built as a level, runs follow one another (a loss or a win, the next starts at once), a win's time goes
/// to the course's own record (<see cref="clCourseRecords"/>, never the levels' records), and Escape or the Map
/// button goes back to the level map. A course the check refuses is not played; the reason shows.
/// </summary>
public class clCoursePlayer : Behaviour
{
    /// <summary>The course file to play, set by the scene's opener (the level map).</summary>
    public static string? startPath;

    public string path = "";
    public string key = "";
    /// <summary>Why the course is not played, or null.</summary>
    public string? refused;
    public string status = "";
    public int runsPlayed, runsWon;
    /// <summary>The course's record as it stands (this session's wins included).</summary>
    public clCourseRecords.stRecord record;
    public bool leaving;

    private clEngine? _engine;
    private bool _begun;
    private string _title = "";

    protected override void Awake()
    {
        path = startPath ?? "";
        string save = Application.persistentDataPath;
        key = clCourseFolder.mKey(save, path);
        record = clCourseRecords.mOf(save).mGet(key);
        var template = path.Length > 0 ? clCourseFile.mLoad(path, out refused) : null;
        if (path.Length == 0) refused = "no course was given";
        if (template == null)
        {
            // A scene opened without a course (by hand) is no fault of a file: only a warning.
            Debug.Log(path.Length == 0 ? "WARNING: course player: no course was given"
                : clLevelCheck.RefusalLine(path, refused ?? "unreadable", "the course is not played"));
            status = clLocStrings.mFormat(clLevelMapTexts.cCOURSE_REFUSED, refused ?? "");
        }
        else clMaestro.DEBUG_LevelTemplate = template;
        mTitle();
        clRunEvents.RunCut += OnRunCut;
    }

    // A won run of one of the studio's courses goes to that course's board on the service, in the background.
    private void OnRunCut(string replay, int frames, int coins)
    {
        string save = Application.persistentDataPath;
        long id = clStudioCourses.mStudioCourseId(save, path);
        if (id > 0 && clStudioCourses.sCurrent != null) clStudioCourses.sCurrent.mSubmitRun(id, replay, frames, coins, save);
    }

    protected override void Start()
    {
        Application.quitOnEscape = false;
        if (refused == null) StartRun();
    }

    protected override void OnDestroy()
    {
        clRunEvents.RunCut -= OnRunCut;
        clMaestro.DEBUG_LevelTemplate = null;
        clEngine.gameIsLive = false;
        Application.quitOnEscape = true;
    }

    private void mTitle()
    {
        _title = Path.GetFileNameWithoutExtension(path) + (record.mWon
            ? "  ·  " + clLocStrings.mFormat(clLevelMapTexts.cCOURSE_BEST, clLocStrings.mDecimal(record.best, 1))
            : "  ·  " + clLocStrings.mText(clLevelMapTexts.cNOT_WON));
    }

    /// <summary>Back to the level map, in this window.</summary>
    public void Leave()
    {
        if (leaving) return;
        leaving = true;
        EndRun();
        clGameSession.mOpenScene("Main", aThenMap: true);
    }

    private void StartRun()
    {
        _engine = clCourseEngine.mBuild();
        _begun = false;
    }

    private void EndRun()
    {
        clCourseEngine.mEnd(_engine);
        _engine = null;
    }

    /// <summary>The run being played.</summary>
    public clEngine? Engine => _engine;

    protected override void Update()
    {
        if (leaving) return;
        if (Input.GetKeyDown(KeyCode.Escape)) { Leave(); return; }
        if (Input.RawMouseButtonDown(0) && MapButton().Contains(new System.Numerics.Vector2(Input.mousePosition.X, Screen.height - Input.mousePosition.Y)))
        {
            Leave();
            return;
        }
        if (refused != null) return;
        if (!_engine) { StartRun(); return; }
        var j = _engine!.jumper;
        if (!_begun && clCourseEngine.mBeginWhenReady(_engine)) _begun = true;
        if (_engine.currentState != clEngine.STATE_DEAD) return;
        runsPlayed++;
        if (j && j!.finishedLevel)
        {
            runsWon++;
            var records = clCourseRecords.mOf(Application.persistentDataPath);
            records.mRecordWin(key, j.flightTime);
            records.mSave();
            record = records.mGet(key);
            mTitle();
            status = clLocStrings.mDecimal(j.flightTime, 1) + " s";
        }
        else status = "";
        EndRun();
        StartRun();
    }

    private static readonly Color cBAR = new(0.1f, 0.12f, 0.16f, 0.92f);
    private static readonly Color cTEXT = new(0.95f, 0.96f, 1f, 1f);
    private static readonly Color cBUTTON = new(0.24f, 0.28f, 0.36f, 1f);
    private static readonly Color cWARN = new(1f, 0.55f, 0.4f, 1f);

    /// <summary>The Map button, top right of the bar.</summary>
    public Rect MapButton() => new(Screen.width - 92f, 3f, 88f, 26f);

    protected override void OnGUI()
    {
        clEmulatedAdArt.mFill(new Rect(0, 0, Screen.width, 32), cBAR);
        GUI.color = cTEXT;
        GUI.Label(new Rect(8, 4, Screen.width - 220, 24), _title, 16, TextAnchor.MiddleLeft);
        GUI.color = refused != null ? cWARN : cTEXT;
        GUI.Label(new Rect(Screen.width - 300, 4, 200, 24), status, 16, TextAnchor.MiddleRight);
        clEmulatedAdArt.mFill(MapButton(), cBUTTON);
        GUI.color = cTEXT;
        GUI.Label(MapButton(), clLocStrings.mText(clLevelMapTexts.cMAP_BACK), 15, TextAnchor.MiddleCenter);
        if (refused != null)
        {
            GUI.color = cWARN;
            GUI.Label(new Rect(20, Screen.height / 2f - 20, Screen.width - 40, 40), status, 18, TextAnchor.MiddleCenter);
        }
    }
}
