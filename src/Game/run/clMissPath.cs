using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The line of the last throw that missed, drawn faintly over the course on the next attempt at the same
/// level until the player throws again, so "too far" or "too short" can be seen. Each throw is recorded
/// from the press that starts it; a run that is lost keeps its last throw for the next run of that level.
/// </summary>
public class clMissPath : Behaviour
{
    public const int cMAX_POINTS = 240;
    /// <summary>Seconds of game time between two recorded points.</summary>
    public const float cSAMPLE_SECONDS = 1f / 30f;
    /// <summary>The line runs just in front of the pieces (they stand a unit either side of the plane of play).</summary>
    public static readonly Vector3 cTOWARD_CAMERA = new(1.1f, 0f, 0f);

    // The missed throw, kept across runs (each run builds a new engine): its level and its points.
    private static readonly Vector3[] sPoints = new Vector3[cMAX_POINTS];
    private static int sCount;
    private static string sLevelKey = "";

    public LineRenderer? line;
    public clJumper? jumper;
    /// <summary>The last miss is on screen.</summary>
    public bool pShowing;
    /// <summary>A throw is being recorded (since its press).</summary>
    public bool pRecording;
    /// <summary>Points of the throw being recorded.</summary>
    public int pRecordedCount => _count;

    private readonly Vector3[] _points = new Vector3[cMAX_POINTS];
    private int _count;
    private float _sinceSample;
    private bool _wasHeld;
    private bool _kept;
    private bool _shownOnce;

    /// <summary>The last miss is forgotten (a new session in the same process).</summary>
    public static void ResetStatics()
    {
        sCount = 0;
        sLevelKey = "";
    }

    /// <summary>How many points the kept miss has, and for which level (tests).</summary>
    public static int mKeptCount => sCount;
    public static string mKeptLevel => sLevelKey;

    protected override void Awake()
    {
        if (!line) line = GetComponent<LineRenderer>();
        if (line) { line!.positionCount = 0; line.enabled = false; }
    }

    private string LevelKey()
    {
        var e = clEngine.Current();
        var p = e && e!.maestro ? e.maestro!.StagePlatform : null;
        return p ? p!.name : "";
    }

    protected override void Update()
    {
        if (!jumper)
        {
            var e = clEngine.Current();
            if (e) jumper = e!.jumper;
            if (!jumper) return;
        }
        if (!_shownOnce && jumper!.currentState == clJumper.ePlayerState.WAIT_FOR_GAME_IS_LIVE) mShowKept();
        bool flying = jumper!.currentState == clJumper.ePlayerState.FLYING && clEngine.gameIsLive;
        bool held = flying && !clJumper.VerifyNoInput();
        if (held && !_wasHeld)
        {
            // A new throw: the old miss has said what it had to say.
            mHide();
            pRecording = true;
            _count = 0;
            _sinceSample = cSAMPLE_SECONDS;
        }
        _wasHeld = held;
        if (pRecording && flying && !jumper.willDie)
        {
            _sinceSample += Time.deltaTime;
            if (_sinceSample >= cSAMPLE_SECONDS && _count < cMAX_POINTS)
            {
                _sinceSample = 0f;
                _points[_count++] = jumper.transform.position;
            }
        }
        if (!_kept && jumper.willDie && !jumper.finishedLevel)
        {
            _kept = true;
            if (pRecording && _count > 1)
            {
                Array.Copy(_points, sPoints, _count);
                sCount = _count;
                sLevelKey = LevelKey();
            }
            pRecording = false;
        }
        else if (!_kept && jumper.finishedLevel)
        {
            // A win: the next level has nothing to learn from this one.
            _kept = true;
            sCount = 0;
            sLevelKey = "";
        }
    }

    private void mShowKept()
    {
        _shownOnce = true;
        if (!line || sCount < 2 || sLevelKey != LevelKey()) return;
        line!.positionCount = sCount;
        for (int i = 0; i < sCount; i++) line.SetPosition(i, sPoints[i] + cTOWARD_CAMERA);
        line.enabled = true;
        pShowing = true;
    }

    private void mHide()
    {
        if (!pShowing) return;
        pShowing = false;
        if (line) line!.enabled = false;
    }
}
