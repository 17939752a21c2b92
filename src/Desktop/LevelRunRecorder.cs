using System.Globalization;
using Game;
using Platform;

namespace Desktop;

/// <summary>
/// Records the run of a level as a replay of its own, from the moment its engine is built (the first run behind the
/// main screen, each retry and next level in place) to now: the random stream and the clocks at that moment, the
/// level, the window size and the game's version in its header, then every frame. Played with --replay, the game
/// starts straight into that level at that moment and feeds the frames (see docs/levels.md, "Level-run replays").
/// Before the ball goes live the course sees only the hold, so the frames before it keep only that (and the
/// pointer): what the menus read then (keys, the shop's carousel) is not part of the run.
/// </summary>
public sealed class LevelRunRecorder : IDisposable
{
    public const string cKEY_RUN = "run", cKEY_DRAWS = "draws", cKEY_CLOCK = "clock", cKEY_MENU = "menu", cKEY_LIVE = "live", cKEY_COURSE = "course";

    private readonly GameHost _host;
    private readonly int _width, _height;
    private readonly bool _phone;
    private ReplayFile? _run;
    private bool _live, _overflowed;

    /// <summary>The most frames a run keeps: what the service replays (ten minutes at 60 frames a second).</summary>
    public int MaxFrames { get; init; } = clLeaderboardClient.cMAX_FRAMES;

    public LevelRunRecorder(GameHost host)
    {
        _host = host;
        _width = host.Options.Width;
        _height = host.Options.Height;
        _phone = host.Options.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        var previous = host.InputFilter;
        host.InputFilter = (int frame, ref float dt, ref InputFrame? input) =>
        {
            previous?.Invoke(frame, ref dt, ref input);
            if (_run == null || _overflowed) return;
            // A run longer than a level run may hold (an hour on the main screen) is not kept frame by frame for ever.
            if (_run.frames.Count >= MaxFrames) { _overflowed = true; _run.frames.Clear(); return; }
            _run.frames.Add(_live ? ReplayFrame.From(dt, input) : HoldOnly(dt, input));
        };
        clRunEvents.EngineBuilding += OnEngineBuilding;
        clRunEvents.RunLive += OnRunLive;
        host.FrameEnded += OnFrameEnded;
    }

    /// <summary>The last won run, cut at the end of the frame its ball reached the cup (null before one).</summary>
    public ReplayFile? LastWon { get; private set; }
    /// <summary>The engine frame a level run went live at (0 when its header has none).</summary>
    public static int LiveFrameOf(ReplayFile? run) =>
        int.TryParse(run?.Get(cKEY_LIVE), NumberStyles.None, CultureInfo.InvariantCulture, out int live) ? live : 0;

    /// <summary>That run's level (from 1), frames from going live to the cup and coins, as the game saw them.</summary>
    public (int level, int frames, int coins) LastWonResult { get; private set; }
    private clEngine? _cutEngine;

    // The run is cut at the win itself: the frame the ball reached the cup, seen at the end of that frame.
    private void OnFrameEnded(int frame)
    {
        var e = clEngine.Current();
        if (e == null || _run == null || ReferenceEquals(e, _cutEngine) || e.jumper is not { finishedLevel: true } j || e.maestro is not { } m) return;
        _cutEngine = e;
        if (_overflowed)
        {
            Debug.Log("WARNING: the won run of level " + (m.currentLevel + 1) + " is longer than a level run holds (" + MaxFrames + " frames); it is not kept or sent");
            return;
        }
        LastWon = Snapshot();
        int frames = e.frameCount - LiveFrameOf(LastWon!);
        LastWonResult = (m.currentLevel + 1, frames, j.collectedGold);
        clRunEvents.RaiseRunCut(LastWon!.ToText(), frames, j.collectedGold);
    }

    /// <summary>The run being recorded, as far as it has come (null before the first engine).</summary>
    public ReplayFile? Current => _run;

    /// <summary>A copy of the run so far: the replay to send for a run won this frame.</summary>
    public ReplayFile? Snapshot()
    {
        if (_run == null) return null;
        var copy = new ReplayFile { seed = _run.seed };
        foreach (var (k, v) in _run.values) copy.values[k] = v;
        copy.frames.AddRange(_run.frames);
        return copy;
    }

    private void OnEngineBuilding()
    {
        var inv = CultureInfo.InvariantCulture;
        var gm = clGameRefs.pGameManager;
        _live = false;
        _overflowed = false;
        _run = new ReplayFile { seed = Platform.Random.Seed };
        _run.values[cKEY_RUN] = "1";
        _run.values[RunSession.cKEY_LEVEL] = clMaestro.PlayedLevel().ToString(inv);
        _run.values[cKEY_DRAWS] = Platform.Random.Draws.ToString(inv);
        _run.values[cKEY_CLOCK] = _host.World.CaptureClock().ToString();
        _run.values[cKEY_MENU] = gm != null && gm.pQuickStart ? "0" : "1";
        _run.values[RunSession.cKEY_WIDTH] = _width.ToString(inv);
        _run.values[RunSession.cKEY_HEIGHT] = _height.ToString(inv);
        _run.values[RunSession.cKEY_VERSION] = clGameDefs.cVERSION;
        if (clGameSession.mForcedLanguage() is { } language) _run.values[RunSession.cKEY_LANGUAGE] = language;
        if (clGameSession.mLevelAsset() is { } levelAsset) _run.values[RunSession.cKEY_LEVEL_ASSET] = levelAsset;
        // A course held in memory (the editor's, a published one): the replay plays only on that level file.
        if (clGameSession.mCourseInPlay()) _run.values[cKEY_COURSE] = "1";
        if (_phone)
        {
            _run.values[RunSession.cKEY_PLATFORM] = _host.Options.Platform.ToString();
            _run.values[RunSession.cKEY_LOCALE] = clGameSession.mPhoneLocale();
            _run.values[RunSession.cKEY_ONLINE] = clGameSession.mPhoneOnline() ? "1" : "0";
        }
    }

    private void OnRunLive(clEngine e)
    {
        if (_run == null) return;
        _live = true;
        _run.values[cKEY_LIVE] = e.frameCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A frame before the ball is live as the course sees it: held or not, at the pointer.</summary>
    public static ReplayFrame HoldOnly(float dt, InputFrame? input)
    {
        var f = new ReplayFrame { dt = dt };
        if (input == null) return f;
        f.mx = input.mousePosition.X;
        f.my = input.mousePosition.Y;
        bool held = input.mouseButtons[0] || input.keys[(int)KeyCode.Space] || input.keys[(int)KeyCode.LeftControl]
            || input.keys[(int)KeyCode.GamepadA] || input.keys[(int)KeyCode.GamepadRightTrigger];
        // A drag of the shop's carousel is no hold: the flippers behind it stay down.
        if (held && !clSwipeControl.SwipeControlHasInputLock()) f.mouse = 1;
        return f;
    }

    public void Dispose()
    {
        clRunEvents.EngineBuilding -= OnEngineBuilding;
        clRunEvents.RunLive -= OnRunLive;
        _host.FrameEnded -= OnFrameEnded;
    }

    /// <summary>Whether a replay is a level run (its header says so) rather than a session from the launch.</summary>
    public static bool IsLevelRun(ReplayFile r) => r.Get(cKEY_RUN) == "1";

    /// <summary>Whether a level run was played on a level file of its own (--level-file) rather than one of the level list.</summary>
    public static bool IsCourseRun(ReplayFile r) => r.Get(cKEY_COURSE) == "1";

    /// <summary>A level run's moment, from its header; null and why when the header is not one.</summary>
    public static clRunStart? ReadStart(ReplayFile r, out string why)
    {
        why = "";
        var inv = CultureInfo.InvariantCulture;
        if (!long.TryParse(r.Get(cKEY_DRAWS), NumberStyles.None, inv, out long draws) || draws > cMAX_DRAWS) { why = "no \"draws\" count (0 to " + cMAX_DRAWS + ")"; return null; }
        if (!ClockState.TryParse(r.Get(cKEY_CLOCK), out var clock)) { why = "no well-formed \"clock\" line"; return null; }
        // A moment a player could have reached (any wait, any retry), not another game: time runs at its own pace
        // when a run begins, and less than a physics step is left over.
        if (clock.timeScale != 1f) { why = "the \"clock\" line's time scale is not 1"; return null; }
        if (clock.accumulator >= cMAX_STEP_LEFT) { why = "the \"clock\" line leaves more than a physics step over"; return null; }
        if (!int.TryParse(r.Get(cKEY_LIVE), NumberStyles.None, inv, out int live) || live < 1) { why = "no \"live\" frame"; return null; }
        if (r.Get(cKEY_MENU) is not ("0" or "1")) { why = "no \"menu\" 0 or 1"; return null; }
        if (!int.TryParse(r.Get(RunSession.cKEY_LEVEL), NumberStyles.None, inv, out _)) { why = "no \"level\" number"; return null; }
        return new clRunStart { pSeed = r.seed, pDraws = draws, pClock = clock, pFromMenu = r.Get(cKEY_MENU) == "1", pLiveFrame = live };
    }

    /// <summary>The most game time a run's moment may leave over for the next physics step (a step is 1/120 s).</summary>
    public const float cMAX_STEP_LEFT = 1f / 60f;

    /// <summary>Most random samples a run's moment may name: replaying them takes a fraction of a second.</summary>
    public const long cMAX_DRAWS = 10_000_000;
}
