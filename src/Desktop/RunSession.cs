using Game;
using Platform;

namespace Desktop;

/// <summary>
/// What the desktop adds around a session: recording or replaying it, starting runs by itself (autoplay),
/// and the run report written on exit. Used by both hosts and by tests.
/// </summary>
public sealed class RunSession : IDisposable
{
    public const string cKEY_AUTOPLAY = "autoplay";
    public const string cKEY_LEVEL = "level";
    public const string cKEY_PLATFORM = "platform", cKEY_LOCALE = "locale", cKEY_ONLINE = "online";
    public const string cKEY_LEVEL_ASSET = "levelAsset";
    /// <summary>The course file a session played (--level-file), as a full path.</summary>
    public const string cKEY_LEVEL_FILE = "levelFile";
    public const string cKEY_WIDTH = "width", cKEY_HEIGHT = "height";
    public const string cKEY_LANGUAGE = "language";
    public const string cKEY_VERSION = "version";

    private readonly CommandLine _cl;
    private readonly ReplayFile? _replay;
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;
    private PhoneTapper? _tapper;
    private readonly RunReport? _report;
    private GameHost? _host;
    private bool _profileSeen;
    private string? _tempSaveDir;
    private readonly Thread _staleSaves;
    private readonly clLeaderboardClient? _leaderboard;
    private readonly clStudioCourses? _courses;
    private (int level, int frames, int coins)? _wonRun;
    private clEngine? _sentEngine;
    private int _answersShown;
    private clEngine? _boardEngine;
    private readonly clGhostRecorder? _ghost;
    // The level run being played (a --replay whose header is a run's), and the one being recorded.
    private readonly clRunStart? _runStart;
    private LevelRunRecorder? _runRecorder;
    private ReplayFile? _lastWonRun;
    private clGhostDirector? _ghosts;

    public bool Autoplay { get; }
    /// <summary>The profile's level the session starts from (a replay's, or a tool's choice); null keeps the saved one.</summary>
    public int? StartLevel { get; set; }
    public bool Failed { get; }
    public RunReport? Report => _report;
    public ReplayPlayer? Player => _player;
    public PhoneTapper? Tapper => _tapper;
    public clLeaderboardClient? Leaderboard => _leaderboard;

    /// <summary>Reads the replay (its seed and autoplay win over the command line) before the host is made.</summary>
    public RunSession(CommandLine cl)
    {
        _cl = cl;
        Autoplay = cl.Autoplay;
        // Clearing what killed replays left is nothing the run waits for (a crowded temporary folder takes a few
        // milliseconds to list); the session waits for it only when it ends.
        // A thread of its own: the first use of the thread pool would cost the start more than the listing.
        _staleSaves = new Thread(RemoveStaleReplaySaves) { IsBackground = true, Name = "stale replay saves" };
        _staleSaves.Start();
        if (cl.ReplayFile != null)
        {
            _replay = ReplayFile.Load(cl.ReplayFile);
            if (_replay == null)
            {
                Console.Error.WriteLine("cannot read replay " + cl.ReplayFile);
                Failed = true;
            }
            else
            {
                cl.Host.Seed = _replay.seed;
                Autoplay = _replay.Get(cKEY_AUTOPLAY) == "1";
                if (LevelRunRecorder.IsLevelRun(_replay))
                {
                    _runStart = LevelRunRecorder.ReadStart(_replay, out string why);
                    Autoplay = false;
                    if (_runStart == null)
                    {
                        Console.Error.WriteLine("cannot read replay " + cl.ReplayFile + ": not a level run: " + why);
                        Failed = true;
                    }
                    else if (cl.RecordFile != null)
                    {
                        // Its boot is the game's own, not the run's: --won-run writes the run again.
                        Console.Error.WriteLine("cannot record a level run's replay with --record; --won-run FILE writes its run");
                        Failed = true;
                    }
                }
                if (int.TryParse(_replay.Get(cKEY_LEVEL), out int level)) StartLevel = level;
                // The phone it was recorded on, if any.
                if (Enum.TryParse<RuntimePlatform>(_replay.Get(cKEY_PLATFORM), out var platform)) cl.Host.Platform = platform;
                if (_replay.Get(cKEY_LOCALE) is string locale) cl.Locale = locale;
                if (_replay.Get(cKEY_ONLINE) is string online) cl.Offline = online == "0";
                if (_replay.Get(cKEY_LEVEL_ASSET) is { Length: > 0 } asset && cl.LevelAsset == null) cl.LevelAsset = asset;
                if (_replay.Get(cKEY_LEVEL_FILE) is { Length: > 0 } course && cl.LevelFile == null) cl.LevelFile = course;
                // The language it was played in (older recordings: the device's, as then).
                if (_replay.Get(cKEY_LANGUAGE) is { Length: > 0 } lang && cl.Language == null) cl.Language = lang;
                // Menu clicks are recorded in pixels: a replay plays at the size it was recorded at, unless told.
                if (!cl.SizeGiven && int.TryParse(_replay.Get(cKEY_WIDTH), out int w) && int.TryParse(_replay.Get(cKEY_HEIGHT), out int h) && w > 0 && h > 0)
                    (cl.Host.Width, cl.Host.Height) = (w, h);
                // A level below 0 has no course: the run could never start, so the replay is refused.
                if (StartLevel < 0)
                {
                    Console.Error.WriteLine("cannot read replay " + cl.ReplayFile + ": level " + StartLevel + " is below 0");
                    Failed = true;
                }
                // A replay must not touch the player's own save.
                if (cl.Host.SaveDir == null)
                {
                    _tempSaveDir = Path.Combine(Path.GetTempPath(), cREPLAY_SAVE_PREFIX + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
                    Directory.CreateDirectory(_tempSaveDir);
                    cl.Host.SaveDir = _tempSaveDir;
                }
            }
        }
        Template? courseTemplate = null;
        if (cl.LevelFile != null)
        {
            _levelFile = Path.GetFullPath(cl.LevelFile);
            courseTemplate = clCourseFile.mLoad(_levelFile, out string? why);
            if (courseTemplate == null)
            {
                Console.Error.WriteLine(clLevelCheck.RefusalLine(_levelFile, why ?? "unreadable", "it is not played"));
                Failed = true;
            }
        }
        // A level run of a course plays only on a course, and a run of the level list only on the list.
        if (_replay != null && _runStart != null && LevelRunRecorder.IsCourseRun(_replay) != (cl.LevelFile != null))
        {
            Console.Error.WriteLine("cannot read replay " + cl.ReplayFile + ": " + (cl.LevelFile == null ? "a run of a course needs its level file (--level-file FILE)" : "a run of the level list is not played on a course"));
            Failed = true;
        }
        if (cl.ReportFile != null) _report = new RunReport();
        // One session per process in the game; tools and tests run several, each from the state at start. On an
        // emulated phone the device bridge answers with the phone's locale and network.
        clGameSession.mStart(new clLaunchOptions
        {
            pNewsURL = cl.NewsURL, pLocale = cl.Locale, pOnline = !cl.Offline, pEmulatedPhone = IsPhone, pLevelAsset = cl.LevelAsset,
            pLanguage = cl.Language, pLevelTemplate = courseTemplate, pGameCommand = GameCommand.Of(),
            pReplayRun = _runStart,
            pEditorFile = cl.Editor && cl.EditorFile is { } editorFile ? Path.GetFullPath(editorFile) : null,
        });
        if (cl.GhostFile != null) _ghost = new clGhostRecorder();
        // Wins go to the leaderboard service only when one is named; a course outside the level list is never sent.
        string server = cl.ServerURL ?? clLeaderboardClient.mSettingURL(AssetStore.Root);
        if (server.Length > 0 && clGameSession.mLevelAsset() == null && _levelFile == null)
        {
            if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                _leaderboard = new clLeaderboardClient(server);
            else Debug.Log("WARNING: leaderboard: \"" + server + "\" is not an http or https address; no run is sent");
        }
        if (_leaderboard != null) clSubOptions.sServiceBoard = _leaderboard.mBoardText;
        // The studio's courses: the editor publishes through it, and the others' courses are fetched into the save folder.
        if (_leaderboard != null) clStudioCourses.sCurrent = _courses = new clStudioCourses(_leaderboard);
    }

    /// <summary>A level file's text as a course: parsed and passed by the game's level check; null and why when refused.</summary>
    public static Template? ParseCourse(string text, out string why)
    {
        why = "";
        Template t;
        try { t = Template.FromJson(text, "Levels/Courses/Course"); }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            why = "not a level file: " + e.Message;
            return null;
        }
        if (clLevelCheck.Check(t) is { } fault)
        {
            why = "the level check refuses it: " + fault;
            return null;
        }
        return t;
    }

    private readonly string? _levelFile;

    private bool IsPhone => _cl.Host.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The temporary save folders of replays: this prefix, the process id, a unique part.</summary>
    public const string cREPLAY_SAVE_PREFIX = "tumbleflip-replay-";

    /// <summary>Removes the temporary save folders that replays killed before their exit left behind.</summary>
    public static void RemoveStaleReplaySaves()
    {
        string[] dirs;
        try { dirs = Directory.GetDirectories(Path.GetTempPath(), cREPLAY_SAVE_PREFIX + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var dir in dirs)
        {
            var rest = Path.GetFileName(dir)[cREPLAY_SAVE_PREFIX.Length..];
            int dash = rest.IndexOf('-');
            // A folder named without a process id comes from before ids were written: nothing can be using it.
            if (dash > 0 && int.TryParse(rest.AsSpan(0, dash), out int pid) && IsRunning(pid)) continue;
            DeleteFolder(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    private static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log("WARNING: a replay's temporary save folder could not be removed: " + dir + ": " + e.Message); }
    }

    /// <summary>The class-wide state a session starts from, as at process start.</summary>
    public static void ResetProcessState() => clClassWideState.mResetAll();

    /// <summary>Frames a headless replay runs (the whole replay; a level run's boot before them), or -1 when not replaying.</summary>
    public int ReplayFrames => _replay == null ? -1 : _replay.frames.Count + (_runStart != null ? cRUN_BOOT_FRAMES + cRUN_PLAY_ON_FRAMES : 0);

    /// <summary>Idle frames a level run plays after its own: it ends at the win, and the run's end (where the game
    /// reports it) comes a second or so later. Nothing is pressed in them, so they cannot change a win.</summary>
    public const int cRUN_PLAY_ON_FRAMES = 240;

    /// <summary>Frames a level run's boot may take before its engine is built (it takes about 45).</summary>
    public const int cRUN_BOOT_FRAMES = 1200;

    /// <summary>The last won run as a level-run replay, cut at the end of the frame its ball reached the cup (null before one).</summary>
    public ReplayFile? LastWonRun => _lastWonRun;

    /// <summary>Hooks the host, before its scene is loaded.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        if (_replay != null) _player = new ReplayPlayer(host, _replay) { Waiting = _runStart != null, PlayOn = _runStart != null ? cRUN_PLAY_ON_FRAMES : 0 };
        else if (Autoplay && IsPhone) _tapper = new PhoneTapper(host);
        if (_runStart != null) clRunEvents.EngineBuilding += OnRunEngineBuilding;
        // Recording a replay as it plays writes the same replay again (the recorder sees what the player feeds).
        if (_cl.RecordFile != null)
        {
            _recorder = new ReplayRecorder(host, _cl.Host.Seed);
            if (StartLevel is int start) _recorder.File.values[cKEY_LEVEL] = start.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _recorder.File.values[cKEY_AUTOPLAY] = Autoplay ? "1" : "0";
            _recorder.File.values[cKEY_WIDTH] = _cl.Host.Width.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _recorder.File.values[cKEY_HEIGHT] = _cl.Host.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (IsPhone)
            {
                _recorder.File.values[cKEY_PLATFORM] = _cl.Host.Platform.ToString();
                _recorder.File.values[cKEY_LOCALE] = clGameSession.mPhoneLocale();
                _recorder.File.values[cKEY_ONLINE] = clGameSession.mPhoneOnline() ? "1" : "0";
            }
            if (clGameSession.mLevelAsset() is { } levelAsset) _recorder.File.values[cKEY_LEVEL_ASSET] = levelAsset;
            if (_levelFile != null) _recorder.File.values[cKEY_LEVEL_FILE] = _levelFile;
            if (clGameSession.mForcedLanguage() is { } language) _recorder.File.values[cKEY_LANGUAGE] = language;
        }
        if (_cl.RecordFile != null) _recorder = NewRecorder(host);
        if (_cl.Ghosts ?? host is WindowHost) _ghosts = new clGhostDirector(_leaderboard);
        if (_leaderboard != null || _cl.WonRunFile != null) _runRecorder = new LevelRunRecorder(host);
        _courses?.mFetch(Application.persistentDataPath);
        host.FrameEnded += OnFrameEnded;
    }

    private ReplayRecorder NewRecorder(GameHost host)
    {
        var r = new ReplayRecorder(host, _cl.Host.Seed);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (StartLevel is int start) r.File.values[cKEY_LEVEL] = start.ToString(inv);
        r.File.values[cKEY_AUTOPLAY] = Autoplay ? "1" : "0";
        r.File.values[cKEY_WIDTH] = _cl.Host.Width.ToString(inv);
        r.File.values[cKEY_HEIGHT] = _cl.Host.Height.ToString(inv);
        if (IsPhone)
        {
            r.File.values[cKEY_PLATFORM] = _cl.Host.Platform.ToString();
            r.File.values[cKEY_LOCALE] = clGameSession.mPhoneLocale();
            r.File.values[cKEY_ONLINE] = clGameSession.mPhoneOnline() ? "1" : "0";
        }
        if (clGameSession.mLevelAsset() is { } levelAsset) r.File.values[cKEY_LEVEL_ASSET] = levelAsset;
        if (_levelFile != null) r.File.values[cKEY_LEVEL_FILE] = _levelFile;
        if (clGameSession.mForcedLanguage() is { } language) r.File.values[cKEY_LANGUAGE] = language;
        return r;
    }

    // The played level run's frames start once its engine is built, at the moment its header gives.
    private void OnRunEngineBuilding()
    {
        clRunEvents.EngineBuilding -= OnRunEngineBuilding;
        if (_player != null) _player.Waiting = false;
    }

    // The run is cut at the win itself: the frame the ball reached the cup, seen at the end of that frame.
    private void NoteWin()
    {
        var e = clEngine.Current();
        if (e == null || ReferenceEquals(e, _sentEngine) || e.jumper is not { finishedLevel: true } j || e.maestro is not { } m) return;
        _sentEngine = e;
        _lastWonRun = _runRecorder?.LastWon;
        // The run's time counts from the ball going live, as its win moment does, not from the engine's building.
        _wonRun = (m.currentLevel + 1, e.frameCount - LevelRunRecorder.LiveFrameOf(_lastWonRun), j.collectedGold);
    }

    /// <summary>
    /// The won run goes to the service at the end of the frame the ball reached the cup: the level run's replay (from
    /// its engine's building to now; the service plays it on past the win to the run's end). Copying it is the only
    /// work on this thread; the sending is not, so the answer can come while the win panel is up.
    /// </summary>
    private void SubmitWonRun()
    {
        if (_wonRun is not var (level, frames, coins) || _leaderboard == null) return;
        _wonRun = null;
        // A course's run (the editor's) goes to the service only with its course, by the editor's Publish.
        if (_lastWonRun is not { } run || LevelRunRecorder.IsCourseRun(run)) return;
        if (run.frames.Count > clLeaderboardClient.cMAX_FRAMES)
        {
            Debug.Log("WARNING: leaderboard: the run is longer than the service replays (" + run.frames.Count + " frames); level " + level + " is not sent");
            return;
        }
        _leaderboard.mSubmit(run.ToText(), level, frames, coins, Application.persistentDataPath);
    }

    private void OnFrameEnded(int frame)
    {
        // The replay starts from the level the recording started from, set as soon as the profile exists
        // (the boot loader creates it several frames before the first engine).
        if (!_profileSeen && clGameRefs.pProfileManager)
        {
            _profileSeen = true;
            var p = clGameRefs.pProfileManager!;
            if (StartLevel is int level) p.mSetLevel(level);
            if (_recorder != null) _recorder.File.values[cKEY_LEVEL] = p.mGetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        _ghost?.mSample();
        _ghosts?.mTick();
        if (_runRecorder != null) NoteWin();
        SubmitWonRun();
        if (_leaderboard != null)
        {
            // The service's answer shows on the win panel when it comes while the panel is up (the next run's starts empty),
            // and the board of the level then in play is asked for again.
            var engine = clEngine.Current();
            if (_leaderboard.mAnswers != _answersShown)
            {
                _answersShown = _leaderboard.mAnswers;
                engine?.theInterface?.mShowRank(_leaderboard.mRankLine);
                _boardEngine = null;
            }
            // Each new course asks for its board, so the options' leaderboard button has it without waiting.
            if (engine != null && !ReferenceEquals(engine, _boardEngine) && engine.maestro != null)
            {
                _boardEngine = engine;
                _leaderboard.mFetchBoard(engine.maestro.currentLevel + 1, Application.persistentDataPath);
            }
        }
        // Autoplay presses the main screen's play button as soon as it is live, as a player would.
        if (Autoplay && LivePlayButton() is { } play) play.mTap();
    }

    /// <summary>The main screen's play button while it can be pressed and the flow waits for it, else null.</summary>
    public static clMenuTouchComponent? LivePlayButton()
    {
        var gm = clGameRefs.pGameManager;
        if (!gm || !gm!.mIsWaitingOnMainMenu()) return null;
        if (clMenuManager.instance?.pSubMenu is not clSubMain main || !main.mIsPlayLive()) return null;
        return main.tcBtnPlayGame;
    }

    /// <summary>On exit: the recording and the report are written, each whatever became of the other. False when one failed (logged).</summary>
    public bool Finish()
    {
        bool ok = true;
        // A run still being sent is given a moment at exit (no frame waits on it any more).
        if (_leaderboard != null && !_leaderboard.mWaitForPending(TimeSpan.FromSeconds(15)))
            Debug.Log("WARNING: leaderboard offline: a won run was still being sent at exit");
        if (_courses != null && !_courses.mWaitForPending(TimeSpan.FromSeconds(15)))
            Debug.Log("WARNING: courses offline: a course was still being sent or fetched at exit");
        if (_recorder != null && _cl.RecordFile != null)
        {
            try { _recorder.File.Save(_cl.RecordFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.Log("ERROR: the recording could not be written to \"" + _cl.RecordFile + "\": " + e.Message);
                ok = false;
            }
        }
        if (_report != null && _cl.ReportFile != null) ok &= _report.Write(_cl.ReportFile);
        if (_cl.WonRunFile != null)
        {
            try
            {
                if (_lastWonRun != null) _lastWonRun.Save(_cl.WonRunFile);
                else Debug.Log("WARNING: no run was won; nothing is written to \"" + _cl.WonRunFile + "\"");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.Log("ERROR: the won run could not be written to \"" + _cl.WonRunFile + "\": " + e.Message);
                ok = false;
            }
        }
        if (_ghost != null && _cl.GhostFile != null)
        {
            try { clAtomicFile.mWrite(_cl.GhostFile, System.Text.Encoding.UTF8.GetBytes(_ghost.pWon?.mToJson() ?? "null")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Debug.Log("ERROR: the ghost could not be written to \"" + _cl.GhostFile + "\": " + e.Message);
                ok = false;
            }
        }
        return ok;
    }

    public void Dispose()
    {
        if (_host != null) _host.FrameEnded -= OnFrameEnded;
        clRunEvents.EngineBuilding -= OnRunEngineBuilding;
        _runRecorder?.Dispose();
        _report?.Dispose();
        _ghost?.Dispose();
        _ghosts?.Dispose();
        if (_tempSaveDir != null) DeleteFolder(_tempSaveDir);
        _staleSaves.Join();
    }
}
