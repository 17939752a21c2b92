using System.Globalization;
using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The level editor (--editor): the side view of the plane of play with a grid, a palette of pieces, a panel of
/// the selected piece's settings, undo and redo, and play in the same window. It runs in its own scene; while
/// editing, game time stands still (so nothing of the course moves), and F5 builds a run of the course as the
/// game builds one, with the gameplay camera, until Escape brings the editor back where it was.
/// </summary>
public class clLevelEditor : Behaviour
{
    public const int MODE_EDIT = 0;
    public const int MODE_PLAY = 1;

    /// <summary>The file to open, given by the command line; null opens a new course in the save folder.</summary>
    public static string? startPath;

    private enum enDrag { None, Move, Pan, Rotate, Resize }

    public int mode = MODE_EDIT;
    public clEditorCourse course = new();
    public readonly clEditorHistory history = new();
    public string path = "";
    public bool writtenHere = true;
    /// <summary>The selected piece's index in the course (the one the panel and the handles show), or -1.</summary>
    public int selected = -1;
    /// <summary>The other pieces selected with it (Ctrl+click, Ctrl+A): they move, copy and delete together.</summary>
    public readonly List<int> also = new();
    /// <summary>The palette's choice waiting for a click in the view: -1 none, 0 the start, k + 1 a kind.</summary>
    public int tool = -1;
    public bool snap = true;
    public float grid = 0.5f;
    /// <summary>The middle of the view (z, y) and half its height, in world units.</summary>
    public float viewZ = 10f, viewY = 2f, viewSize = 9f;
    /// <summary>The last line shown under the view: what the editor just did or refused.</summary>
    public string status = "";
    /// <summary>Runs played since the editor opened (a run restarts after each end until Escape).</summary>
    public int runsPlayed;
    /// <summary>Of those, the runs won.</summary>
    public int runsWon;

    /// <summary>
    /// The last winning run on the course as it is now (a level-run replay of the course, its frames to the cup and
    /// coins, and the level file it was won on); any edit drops it. Publish sends it with the course.
    /// </summary>
    public string? wonRun;
    public int wonFrames, wonCoins;
    private string? _wonCourse;
    private int _publishAnswers;

    /// <summary>The ball's path on the last throw (z, y), drawn in the editor.</summary>
    public readonly List<Vector2> lastPath = new(cMAX_PATH);

    /// <summary>The last grade started here (running, done, failed or cancelled), or null.</summary>
    public clCourseGrader? grader;
    // The course as it was graded (its file's text), to know whether the grade is still the course's.
    private string? _gradedText;
    private bool _gradeStale;
    private System.Diagnostics.Process? _watch;
    private readonly List<Vector2> _path = new(cMAX_PATH);

    private Camera? _camera;
    private GameObject? _courseView;
    private clEngine? _engine;
    private bool _begun;
    private enDrag _drag;
    private bool _dragRecorded;
    private Vector2 _dragStartMouse;
    private float _dragStartZ, _dragStartY;
    private readonly List<clEditorPiece> _clipboard = new();
    private readonly List<Vector2> _alsoStarts = new();
    private int _version, _drawnVersion = -1;
    private readonly List<string> _panelText = new();
    private readonly string[] _paletteText = Array.Empty<string>();

    public const int cMAX_PATH = 6000;

    public clLevelEditor()
    {
        _paletteText = new string[clEditorPalette.Kinds.Length + 1];
        _paletteText[0] = "Start";
        for (int i = 0; i < clEditorPalette.Kinds.Length; i++) _paletteText[i + 1] = clEditorPalette.Label(clEditorPalette.Kinds[i]);
    }

    protected override void Awake()
    {
        var cam = new GameObject("EditorCamera");
        _camera = cam.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.nearClipPlane = 0.3f;
        // It stands at x = 60 and sees to x = -5: the plane of play and what stands on it, not the backgrounds
        // and decorations far behind, which only clutter a plan.
        _camera.farClipPlane = 65f;
        _camera.backgroundColor = new Color(0.16f, 0.2f, 0.26f, 1f);
        cam.transform.rotation = Euler.ToQuaternion(0, -90, 0);
        clRunEvents.RunCut += OnRunCut;
        Open(startPath ?? Path.Combine(clCourseFolder.mOwn(Application.persistentDataPath), "Course1.json"));
    }

    protected override void Start()
    {
        // Escape leaves play for the editor; closing the window quits.
        Application.quitOnEscape = false;
        EnterEdit();
    }

    protected override void OnDestroy()
    {
        clRunEvents.RunCut -= OnRunCut;
        // No grading run and no watching window outlives the editor.
        CancelGrade();
        StopWatching();
        Time.timeScale = 1f;
        clMaestro.DEBUG_LevelTemplate = null;
        Application.quitOnEscape = true;
    }

    // ---- Files ----

    /// <summary>Opens a level file (or a new course when there is none); false, with the reason shown, when refused.</summary>
    public bool Open(string file)
    {
        CancelGrade();
        grader = null;
        _gradedText = null;
        path = file;
        var c = clEditorFile.Load(file, out bool mine, out string? reason);
        if (c == null)
        {
            Debug.Log("ERROR: level editor: \"" + file + "\" cannot be opened: " + reason + "; a new course is shown and the file is left alone");
            status = "Cannot open: " + reason;
            course = new clEditorCourse { name = Path.GetFileNameWithoutExtension(file) };
            writtenHere = false;
        }
        else
        {
            course = c;
            writtenHere = mine;
            status = (mine ? "Opened " + Path.GetFileName(file) : "Opened " + Path.GetFileName(file) + " (not written here: saves go beside it)") + "; F1: help";
        }
        history.Clear();
        SelectOnly(-1);
        if (course.pieces.Count > 0) Fit();
        Changed();
        return c != null;
    }

    public bool Save()
    {
        string target = clEditorFile.SavePath(path, writtenHere);
        string? error = clEditorFile.Save(course, target);
        if (error != null)
        {
            Debug.Log("ERROR: level editor: \"" + target + "\" was not saved: " + error);
            status = "Not saved: " + error;
            return false;
        }
        Debug.Log("level editor: saved \"" + target + "\"");
        status = "Saved " + Path.GetFileName(target);
        if (!writtenHere) { path = target; writtenHere = true; }
        return true;
    }

    // ---- Leaving ----

    private bool _leaveUnsaved;
    /// <summary>True once the editor has asked for the main screen (it goes at the end of the frame).</summary>
    public bool leaving;

    /// <summary>
    /// Back to the game's main screen in the same window, the course saved first (a new course with nothing in it
    /// is not written). A course that cannot be saved stays, with the reason; asked again, the editor leaves anyway.
    /// </summary>
    public void Leave()
    {
        bool empty = course.pieces.Count == 0 && FileKinds.Of(path) == FileKind.Missing;
        if (!empty && !_leaveUnsaved && !Save())
        {
            _leaveUnsaved = true;
            status += " (Menu or Escape again: leave without saving)";
            return;
        }
        CancelGrade();
        leaving = true;
        clGameSession.mOpenScene("Main");
    }

    // ---- The grade ----

    /// <summary>
    /// Saves the course and grades the file in the background (the level checker's patient grid and random player,
    /// in child processes of the game's program), recording a winning run beside it; false (with the reason shown)
    /// when it cannot start.
    /// </summary>
    public bool Grade()
    {
        if (clCourseGrader.sGameCommand is not { Length: > 0 } command)
        {
            status = "Cannot grade: the game's program is not known here";
            return false;
        }
        if (!Save()) return false;
        CancelGrade();
        _gradedText = course.Write();
        _gradeStale = false;
        string file = Path.GetFullPath(path);
        grader = new clCourseGrader(file, clCourseGrader.ReplayBeside(file), command);
        status = "Grading " + Path.GetFileName(file) + " in the background";
        _gradeShown = -2;
        return true;
    }

    public void CancelGrade()
    {
        if (grader is { State: clCourseGrader.enState.Running } g) g.Cancel();
    }

    /// <summary>True when a winning run (a replay recorded by the grade) exists for the course as it is now.</summary>
    public bool HasWinningRun => grader is { State: clCourseGrader.enState.Done, Replay: not null } g
        && g.GridWins > 0 && course.Write() == _gradedText && File.Exists(g.Replay);

    /// <summary>Plays the grade's winning replay in a window of the game's own (its own process, ended with the editor).</summary>
    public bool Watch()
    {
        if (grader is not { State: clCourseGrader.enState.Done, Replay: { } replay } || clCourseGrader.sGameCommand is not { Length: > 0 } command)
        {
            status = "Nothing to watch: grade the course first (F6)";
            return false;
        }
        StopWatching();
        var psi = new System.Diagnostics.ProcessStartInfo(command[0]) { UseShellExecute = false };
        for (int i = 1; i < command.Length; i++) psi.ArgumentList.Add(command[i]);
        psi.ArgumentList.Add("--replay");
        psi.ArgumentList.Add(replay);
        try { _watch = System.Diagnostics.Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.Log("ERROR: level editor: the winning replay could not be shown: " + e.Message);
            status = "Cannot watch: " + e.Message;
            return false;
        }
        status = "Watching " + Path.GetFileName(replay) + " in its own window";
        return true;
    }

    private void StopWatching()
    {
        try { if (_watch is { HasExited: false }) _watch.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        _watch?.Dispose();
        _watch = null;
    }

    // ---- Changes ----

    private void Record()
    {
        DropWonRun();
        history.Record(course);
        _nudged = null;
    }

    // Repeated presses of one setting's button are one step of the history, as a drag is.
    private string? _nudged;
    private clEditorPiece? _nudgedPiece;

    private void Changed()
    {
        DropWonRun();
        _version++;
        _leaveUnsaved = false;
        if (grader != null)
        {
            _gradeStale = course.Write() != _gradedText;
            // A grade of a course that is no longer the one in the editor is worth nothing: its runs stop.
            if (_gradeStale && grader.State == clCourseGrader.enState.Running)
            {
                grader.Cancel();
                status = "Grade cancelled: the course changed";
            }
        }
        if (mode == MODE_EDIT) RebuildView();
    }

    public clEditorPiece? Selected => selected >= 0 && selected < course.pieces.Count ? course.pieces[selected] : null;

    /// <summary>Selects one piece (or none, with -1) and drops the rest of the selection.</summary>
    public void SelectOnly(int i)
    {
        selected = i >= 0 && i < course.pieces.Count ? i : -1;
        also.Clear();
        _version++;
    }

    /// <summary>Adds a piece to the selection, or takes it out when it is in it (Ctrl+click).</summary>
    public void Toggle(int i)
    {
        if (i < 0 || i >= course.pieces.Count) return;
        if (i == selected)
        {
            selected = also.Count > 0 ? also[^1] : -1;
            if (also.Count > 0) also.RemoveAt(also.Count - 1);
        }
        else if (also.Remove(i)) { }
        else
        {
            if (selected >= 0) also.Add(selected);
            selected = i;
        }
        _version++;
    }

    public void SelectAll()
    {
        SelectOnly(course.pieces.Count - 1);
        for (int i = 0; i < course.pieces.Count - 1; i++) also.Add(i);
    }

    /// <summary>How many pieces are selected.</summary>
    public int SelectionCount => (selected >= 0 ? 1 : 0) + also.Count;

    private List<int> SelectionSorted()
    {
        var l = new List<int>(also);
        if (selected >= 0) l.Add(selected);
        l.Sort();
        return l;
    }

    /// <summary>Places a new piece of the kind at (z, y), snapped, and selects it.</summary>
    public clEditorPiece? Place(enEditorPiece kind, float z, float y)
    {
        if (Full(kind) is { } why)
        {
            status = "Not placed: " + why;
            return null;
        }
        Record();
        var p = new clEditorPiece { kind = kind, name = course.NewName(kind.ToString()), z = Snap(z), y = Snap(y) };
        course.pieces.Add(p);
        SelectOnly(course.pieces.Count - 1);
        status = "Placed " + clEditorPalette.Label(kind);
        Changed();
        return p;
    }

    /// <summary>Why a piece of the kind would not fit in the course (the level check's limits), or null.</summary>
    public string? Full(enEditorPiece kind)
    {
        int Count(Func<clEditorPiece, bool> f) { int n = 0; foreach (var p in course.pieces) if (f(p)) n++; return n; }
        if (course.pieces.Count + 3 >= clLevelLimits.cMAX_OBJECTS) return "a course holds at most " + clLevelLimits.cMAX_OBJECTS + " objects";
        if (kind is enEditorPiece.Bomb or enEditorPiece.NumberedBomb
            && Count(p => p.kind is enEditorPiece.Bomb or enEditorPiece.NumberedBomb) + course.extraBombs.Count >= clLevelLimits.cMAX_ENEMY_NODES)
            return "a course holds at most " + clLevelLimits.cMAX_ENEMY_NODES + " bombs";
        if (kind == enEditorPiece.Zombie && Count(p => p.kind == enEditorPiece.Zombie) + course.extraZombies.Count >= clLevelLimits.cMAX_ZOMBIE_NODES)
            return "a course holds at most " + clLevelLimits.cMAX_ZOMBIE_NODES + " zombies";
        if (kind is enEditorPiece.Fan or enEditorPiece.Magnet
            && Count(p => p.kind is enEditorPiece.Fan or enEditorPiece.Magnet) + course.extraMods.Count >= clLevelLimits.cMAX_MODS)
            return "a course holds at most " + clLevelLimits.cMAX_MODS + " fans and magnets";
        return null;
    }

    public void SetStart(float z, float y)
    {
        Record();
        course.startZ = Snap(z);
        course.startY = Snap(y);
        status = "Start set";
        Changed();
    }

    public void DeleteSelected()
    {
        if (Selected == null) return;
        Record();
        var doomed = SelectionSorted();
        for (int i = doomed.Count - 1; i >= 0; i--) course.pieces.RemoveAt(doomed[i]);
        SelectOnly(-1);
        status = doomed.Count == 1 ? "Deleted" : "Deleted " + doomed.Count + " pieces";
        Changed();
    }

    public bool Undo()
    {
        var c = history.Undo(course);
        if (c == null) { status = "Nothing to undo"; return false; }
        course = c;
        SelectOnly(selected);
        status = "Undone";
        Changed();
        return true;
    }

    public bool Redo()
    {
        var c = history.Redo(course);
        if (c == null) { status = "Nothing to redo"; return false; }
        course = c;
        SelectOnly(selected);
        status = "Redone";
        Changed();
        return true;
    }

    /// <summary>Changes a setting of the selected piece (or of the course when none is) by steps of its range.</summary>
    public void Nudge(string key, int steps)
    {
        var p = Selected;
        if (_nudged != key || !ReferenceEquals(_nudgedPiece, p)) Record();
        _nudged = key;
        _nudgedPiece = p;
        if (p == null)
        {
            switch (key)
            {
                case "force": course.force = Step(clLevelLimits.Of("playerStartForce"), course.force, steps); break;
                case "killY": course.killY = Step(clLevelLimits.Of("position"), course.killY, steps); break;
                case "exitZ": course.exitZ = Step(clLevelLimits.Of("position"), course.exitZ, steps); break;
            }
        }
        else
        {
            switch (key)
            {
                case "z": p.z = Step(clLevelLimits.Of("position"), p.z, steps); break;
                case "y": p.y = Step(clLevelLimits.Of("position"), p.y, steps); break;
                case "rotation": if (Turns(p.kind)) p.rotation = Step(clLevelLimits.Of("rotation"), p.rotation, steps); break;
                default:
                    foreach (var s in clEditorPalette.Settings(p.kind))
                        if (s.key == key) p.values[key] = Step(s.Range, p.Get(key), steps);
                    break;
            }
        }
        Changed();
    }

    private static float Step(clLevelLimits.stRange r, float v, int steps) =>
        r.Clamp(MathF.Round((v + steps * r.step) / r.step) * r.step);

    public float Snap(float v) => snap ? MathF.Round(v / grid) * grid : MathF.Round(v * 100f) / 100f;

    // ---- The view ----

    private void RebuildView()
    {
        if (_courseView) Destroy(_courseView!);
        _courseView = null;
        var template = Template.FromJson(course.Write(), "Levels/" + course.name);
        if (clLevelCheck.Check(template) is { } fault)
        {
            status = "Not shown: " + fault;
            return;
        }
        _courseView = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _courseView.name = "EditorCourse";
        // Game time stands still here, so the flippers never take their resting pose by themselves: shown as at rest.
        foreach (var f in _courseView.GetComponentsInChildren<clFlipper>()) f.transform.rotation = Euler.ToQuaternion(f.idlePivot);
        foreach (var f in _courseView.GetComponentsInChildren<clFlipperHinge>()) f.transform.rotation = Euler.ToQuaternion(f.idlePosition, 0, 0);
    }

    /// <summary>Flippers take their angle from their own settings, so the editor does not turn them.</summary>
    public static bool Turns(enEditorPiece k) => k is not (enEditorPiece.Flipper or enEditorPiece.FlipperHinge or enEditorPiece.Drawbridge);

    private void PlaceCamera()
    {
        if (!_camera) return;
        var l = Layout();
        // The view's rect on screen (the camera's viewport is normalised, origin bottom left).
        _camera!.rect = new Rect(l.view.x / l.w, (l.h - l.view.yMax) / l.h, l.view.width / l.w, l.view.height / l.h);
        _camera.orthographicSize = viewSize;
        _camera.transform.position = new Vector3(60f, viewY, viewZ);
    }

    public clEditorLayout Layout() => new(Screen.width, Screen.height);

    /// <summary>An overlay point (origin top left) to the plane of play (z, y).</summary>
    public Vector2 ScreenToCourse(Vector2 gui)
    {
        var l = Layout();
        float unit = l.view.height / (2f * viewSize);
        float z = viewZ + (gui.X - (l.view.x + l.view.width / 2f)) / unit;
        float y = viewY - (gui.Y - (l.view.y + l.view.height / 2f)) / unit;
        return new Vector2(z, y);
    }

    public Vector2 CourseToScreen(float z, float y)
    {
        var l = Layout();
        float unit = l.view.height / (2f * viewSize);
        return new Vector2(l.view.x + l.view.width / 2f + (z - viewZ) * unit, l.view.y + l.view.height / 2f - (y - viewY) * unit);
    }

    /// <summary>Frames the whole course (the start, every piece, the exit) in the view.</summary>
    public void Fit()
    {
        float z0 = Math.Min(course.startZ, course.exitZ), z1 = Math.Max(course.startZ, course.exitZ);
        float y0 = Math.Min(course.startY, course.killY), y1 = course.startY;
        foreach (var p in course.pieces)
        {
            z0 = Math.Min(z0, p.z); z1 = Math.Max(z1, p.z);
            y0 = Math.Min(y0, p.y); y1 = Math.Max(y1, p.y);
        }
        var l = Layout();
        float aspect = l.view.height > 0 ? l.view.width / l.view.height : 1f;
        viewZ = (z0 + z1) / 2f;
        viewY = (y0 + y1) / 2f;
        viewSize = Math.Clamp(Math.Max((z1 - z0 + 6f) / (2f * aspect), (y1 - y0 + 4f) / 2f), 4f, 80f);
    }

    public void Zoom(float factor, Vector2? about = null)
    {
        var before = about.HasValue ? ScreenToCourse(about.Value) : new Vector2(viewZ, viewY);
        viewSize = Math.Clamp(viewSize * factor, 2f, 80f);
        if (about.HasValue)
        {
            var after = ScreenToCourse(about.Value);
            viewZ += before.X - after.X;
            viewY += before.Y - after.Y;
        }
    }

    // ---- Publish ----

    // A run won while playing is a run on the course as it stands: the course cannot change during play.
    private void OnRunCut(string replay, int frames, int coins)
    {
        if (mode != MODE_PLAY) return;
        (wonRun, wonFrames, wonCoins) = (replay, frames, coins);
        _wonCourse = course.Write();
    }

    private void DropWonRun()
    {
        wonRun = null;
        _wonCourse = null;
    }

    /// <summary>Whether Publish can send: a service is configured and a winning run on the course as it is exists.</summary>
    public bool CanPublish => clStudioCourses.sCurrent != null && wonRun != null;

    /// <summary>Sends the course with its winning run in the background; the answer shows under the view when it comes.</summary>
    public bool Publish()
    {
        if (clStudioCourses.sCurrent == null) { status = "Publish needs the studio's service (--server)"; return false; }
        string level = course.Write();
        if (wonRun == null || level != _wonCourse) { DropWonRun(); status = "Publish needs a win on the course as it is: play it (F5) and win"; return false; }
        clStudioCourses.sCurrent.mPublish(course.name, level, wonRun, wonFrames, wonCoins, Application.persistentDataPath);
        status = "Publishing...";
        return true;
    }

    // ---- Modes ----

    private void EnterEdit()
    {
        mode = MODE_EDIT;
        Time.timeScale = 0f;
        if (_camera) _camera!.enabled = true;
        SetMainCamera(false);
        RebuildView();
    }

    /// <summary>Plays the course as a level in this window; false (with the reason shown) when it cannot be built.</summary>
    public bool Play()
    {
        var template = Template.FromJson(course.Write(), "Levels/" + course.name);
        if (clLevelCheck.Check(template) is { } fault)
        {
            status = "Cannot play: " + fault;
            return false;
        }
        if (!course.pieces.Exists(p => p.kind is enEditorPiece.Cup or enEditorPiece.LowCup)
            && !course.pieces.Exists(p => p.kind == enEditorPiece.Other))
            status = "No cup: this course cannot be won";
        else status = "Playing: Escape returns to the editor";
        clMaestro.DEBUG_LevelTemplate = template;
        if (_courseView) Destroy(_courseView!);
        _courseView = null;
        if (_camera) _camera!.enabled = false;
        SetMainCamera(true);
        Time.timeScale = 1f;
        mode = MODE_PLAY;
        _path.Clear();
        StartRun();
        return true;
    }

    public void StopPlay()
    {
        EndRun();
        clEngine.gameIsLive = false;
        clMaestro.DEBUG_LevelTemplate = null;
        if (_path.Count > 1) { lastPath.Clear(); lastPath.AddRange(_path); }
        status = "Back in the editor";
        EnterEdit();
    }

    private void SetMainCamera(bool on)
    {
        var holder = clGameRefs.pMainCamera;
        var cam = holder != null && holder.pObject ? holder.pObject!.GetComponent<Camera>() : null;
        if (cam) cam!.enabled = on;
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

    /// <summary>The run being played, while playing.</summary>
    public clEngine? Engine => _engine;

    private void UpdatePlay()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.F5)) { StopPlay(); return; }
        if (!_engine) { StartRun(); return; }
        var j = _engine!.jumper;
        if (!_begun && clCourseEngine.mBeginWhenReady(_engine))
        {
            _begun = true;
            _path.Clear();
        }
        if (_begun && j && clEngine.gameIsLive && _path.Count < cMAX_PATH)
        {
            var p = j!.transform.position;
            _path.Add(new Vector2(p.Z, p.Y));
        }
        if (_engine.currentState == clEngine.STATE_DEAD)
        {
            runsPlayed++;
            if (j && j!.finishedLevel) runsWon++;
            status = j && j!.finishedLevel ? "Won! Playing again (Escape: editor)" : "Lost: playing again (Escape: editor)";
            if (_path.Count > 1) { lastPath.Clear(); lastPath.AddRange(_path); }
            EndRun();
            StartRun();
        }
    }

    // ---- Input ----

    // The grade's end is said on the status line too, where the designer looks after acting.
    private clCourseGrader.enState _gradeSeen = clCourseGrader.enState.Cancelled;

    private void NoteGradeEnd()
    {
        var now = grader?.State ?? clCourseGrader.enState.Cancelled;
        if (now == _gradeSeen) return;
        bool ended = _gradeSeen == clCourseGrader.enState.Running;
        _gradeSeen = now;
        if (!ended || grader == null) return;
        status = now switch
        {
            clCourseGrader.enState.Done when grader.GridWins == 0 => "Graded: no timing wins this course",
            clCourseGrader.enState.Done => "Graded: " + grader.GridWins + " of " + clLevelGrading.GridCount + " patient timings win",
            clCourseGrader.enState.Failed => "Grade failed: " + grader.Error,
            _ => status,
        };
    }

    protected override void Update()
    {
        NoteGradeEnd();
        if (mode == MODE_PLAY) { UpdatePlay(); return; }
        if (clStudioCourses.sCurrent != null && clStudioCourses.sCurrent.mPublishAnswers != _publishAnswers)
        {
            _publishAnswers = clStudioCourses.sCurrent.mPublishAnswers;
            status = clStudioCourses.sCurrent.mPublishLine;
        }
        PlaceCamera();
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.F5)) { Play(); return; }
        if (Input.GetKeyDown(KeyCode.F6)) Grade();
        else if (Input.GetKeyDown(KeyCode.F7)) Watch();
        else if (ctrl && Input.GetKeyDown(KeyCode.Z)) Undo();
        else if (ctrl && Input.GetKeyDown(KeyCode.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(KeyCode.S)) Save();
        else if (ctrl && Input.GetKeyDown(KeyCode.C)) Copy();
        else if (ctrl && Input.GetKeyDown(KeyCode.V)) Paste();
        else if (ctrl && Input.GetKeyDown(KeyCode.D)) { Copy(); Paste(); }
        else if (Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.X)) DeleteSelected();
        else if (Input.GetKeyDown(KeyCode.G)) { snap = !snap; status = snap ? "Grid snap on" : "Grid snap off"; }
        else if (ctrl && Input.GetKeyDown(KeyCode.A)) SelectAll();
        else if (Input.GetKeyDown(KeyCode.Tab) && course.pieces.Count > 0) SelectOnly((selected + 1) % course.pieces.Count);
        else if (Input.GetKeyDown(KeyCode.R) && Selected != null) Nudge("rotation", 1);
        else if (Input.GetKeyDown(KeyCode.F) && Selected != null) Nudge("rotation", -1);
        else if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape first drops what is chosen; with nothing chosen it leaves for the main screen.
            if (selected < 0 && also.Count == 0 && tool < 0 && !showHelp) Leave();
            else { SelectOnly(-1); tool = -1; showHelp = false; }
        }
        else if (Input.GetKeyDown(KeyCode.F1)) showHelp = !showHelp;
        else if (Input.GetKeyDown(KeyCode.Alpha0)) Fit();

        float pan = viewSize * 1.2f * Time.unscaledDeltaTime;
        if (!ctrl)
        {
            if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A)) viewZ -= pan;
            if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D)) viewZ += pan;
            if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W)) viewY += pan;
            if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S)) viewY -= pan;
        }
        if (Input.GetKey(KeyCode.Q)) Zoom(1f + Time.unscaledDeltaTime);
        if (Input.GetKey(KeyCode.E)) Zoom(1f / (1f + Time.unscaledDeltaTime));
        var l = Layout();
        var gui = new Vector2(Input.mousePosition.X, Screen.height - Input.mousePosition.Y);
        if (Input.mouseScrollDelta != 0 && l.view.Contains(gui)) Zoom(Input.mouseScrollDelta > 0 ? 0.9f : 1.1f, gui);
        Mouse(l, gui);
    }

    private void Mouse(clEditorLayout l, Vector2 gui)
    {
        if (Input.RawMouseButtonDown(1) || Input.RawMouseButtonDown(2)) Begin(enDrag.Pan, gui);
        if (Input.RawMouseButtonDown(0))
        {
            if (l.bar.Contains(gui)) { Bar(l, gui); return; }
            if (l.palette.Contains(gui)) { PaletteClick(l, gui); return; }
            if (l.panel.Contains(gui)) { PanelClick(l, gui); return; }
            if (!l.view.Contains(gui)) return;
            var at = ScreenToCourse(gui);
            if (tool == 0) { SetStart(at.X, at.Y); tool = -1; return; }
            if (tool > 0) { Place(clEditorPalette.Kinds[tool - 1], at.X, at.Y); tool = -1; return; }
            if (Selected is { } sp && HandleHit(sp, gui, out var handle) && (handle != enDrag.Rotate || Turns(sp.kind))) { Begin(handle, gui); return; }
            int hit = PickAt(at.X, at.Y);
            bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
            if (ctrl) { Toggle(hit); return; }
            // A press on a piece already selected keeps the selection, so a drag moves all of it.
            if (hit < 0 || (hit != selected && !also.Contains(hit))) SelectOnly(hit);
            else if (hit != selected) { also.Remove(hit); also.Add(selected); selected = hit; _version++; }
            Begin(hit >= 0 ? enDrag.Move : enDrag.Pan, gui);
            return;
        }
        bool held = Input.RawMouseButton(0) || Input.RawMouseButton(1) || Input.RawMouseButton(2);
        if (!held) { _drag = enDrag.None; return; }
        Drag(gui);
    }

    private void Begin(enDrag d, Vector2 gui)
    {
        _drag = d;
        _dragRecorded = false;
        _dragStartMouse = gui;
        _dragStartZ = d == enDrag.Pan ? viewZ : Selected?.z ?? 0f;
        _dragStartY = d == enDrag.Pan ? viewY : Selected?.y ?? 0f;
        _alsoStarts.Clear();
        foreach (int i in also) _alsoStarts.Add(new Vector2(course.pieces[i].z, course.pieces[i].y));
    }

    private void Drag(Vector2 gui)
    {
        var l = Layout();
        float unit = l.view.height / (2f * viewSize);
        var d = (gui - _dragStartMouse) / unit;
        if (_drag == enDrag.Pan)
        {
            viewZ = _dragStartZ - d.X;
            viewY = _dragStartY + d.Y;
            return;
        }
        var p = Selected;
        if (p == null || _drag == enDrag.None || d.LengthSquared() < 1e-6f) return;
        if (!_dragRecorded) { Record(); _dragRecorded = true; }
        var at = ScreenToCourse(gui);
        switch (_drag)
        {
            case enDrag.Move:
                p.z = Snap(_dragStartZ + d.X);
                p.y = Snap(_dragStartY - d.Y);
                SnapToEnds(p);
                // The rest of the selection keeps its place beside the piece under the pointer.
                for (int i = 0; i < also.Count && i < _alsoStarts.Count; i++)
                {
                    course.pieces[also[i]].z = _alsoStarts[i].X + p.z - _dragStartZ;
                    course.pieces[also[i]].y = _alsoStarts[i].Y + p.y - _dragStartY;
                }
                break;
            case enDrag.Rotate:
                float angle = MathF.Atan2(p.y - at.Y, at.X - p.z) * 180f / MathF.PI;
                p.rotation = clLevelLimits.Of("rotation").Clamp(snap ? MathF.Round(angle / 5f) * 5f : angle);
                break;
            case enDrag.Resize:
                var (cz, _, _, _, turn) = clEditorPalette.Outline(p);
                float a = (p.rotation + turn) * MathF.PI / 180f;
                float along = (at.X - p.z) * MathF.Cos(a) - (at.Y - p.y) * MathF.Sin(a);
                p.values["length"] = clLevelLimits.Of("scale").Clamp(Math.Max(grid, Snap(2f * (along - cz))));
                break;
        }
        Changed();
    }

    // A piece brought near another's end lines up with it: the gap between two pieces is the grid's, not a hair.
    private void SnapToEnds(clEditorPiece p)
    {
        if (!snap) return;
        var (a, b) = clEditorPalette.Ends(p);
        float reach = grid * 0.6f;
        foreach (var o in course.pieces)
        {
            if (ReferenceEquals(o, p) || o.kind == enEditorPiece.Other || also.Contains(course.pieces.IndexOf(o))) continue;
            var (oa, ob) = clEditorPalette.Ends(o);
            foreach (var (mine, theirs) in new[] { (a, ob), (b, oa) })
            {
                float dz = theirs.z - mine.z, dy = theirs.y - mine.y;
                if (MathF.Abs(dz) <= reach && MathF.Abs(dy) <= reach && (dz != 0 || dy != 0))
                {
                    p.z += dz;
                    p.y += dy;
                    return;
                }
            }
        }
    }

    /// <summary>The topmost piece under (z, y), or -1.</summary>
    public int PickAt(float z, float y)
    {
        for (int i = course.pieces.Count - 1; i >= 0; i--)
            if (clEditorPalette.Hit(course.pieces[i], z, y)) return i;
        return -1;
    }

    /// <summary>The rotate handle sits above the piece's origin, the resize handle at the far end of a piece with a length.</summary>
    public (Vector2 rotate, Vector2? resize) Handles(clEditorPiece p)
    {
        var o = CourseToScreen(p.z, p.y);
        Vector2? resize = null;
        if (clEditorPalette.HasLength(p.kind))
        {
            var (_, b) = clEditorPalette.Ends(p);
            resize = CourseToScreen(b.z, b.y);
        }
        return (o + new Vector2(0, -40), resize);
    }

    private bool HandleHit(clEditorPiece p, Vector2 gui, out enDrag which)
    {
        var (rot, size) = Handles(p);
        which = enDrag.None;
        if (Vector2.Distance(gui, rot) <= 9f) which = enDrag.Rotate;
        else if (size.HasValue && Vector2.Distance(gui, size.Value) <= 9f) which = enDrag.Resize;
        return which != enDrag.None;
    }

    private void Copy()
    {
        if (Selected == null) return;
        _clipboard.Clear();
        foreach (int i in SelectionSorted()) _clipboard.Add(course.pieces[i].Clone());
        status = _clipboard.Count == 1 ? "Copied" : "Copied " + _clipboard.Count + " pieces";
    }

    /// <summary>Adds the copied pieces two grid steps ahead of where they were, new names, selected.</summary>
    public void Paste()
    {
        if (_clipboard.Count == 0) return;
        Record();
        SelectOnly(-1);
        foreach (var c in _clipboard)
        {
            var p = c.Clone();
            p.name = course.NewName(p.kind == enEditorPiece.Other ? "Piece" : p.kind.ToString());
            if (p.raw != null) p.raw["name"] = p.name;
            p.z += grid * 2;
            course.pieces.Add(p);
            if (selected >= 0) also.Add(selected);
            selected = course.pieces.Count - 1;
        }
        status = _clipboard.Count == 1 ? "Pasted" : "Pasted " + _clipboard.Count + " pieces";
        Changed();
    }

    private void Bar(clEditorLayout l, Vector2 gui)
    {
        for (int i = 0; i < clEditorLayout.BarButtons.Length; i++)
        {
            if (!l.BarButton(i).Contains(gui)) continue;
            switch (i)
            {
                case clEditorLayout.BAR_PLAY: Play(); break;
                case clEditorLayout.BAR_SAVE: Save(); break;
                case clEditorLayout.BAR_UNDO: Undo(); break;
                case clEditorLayout.BAR_REDO: Redo(); break;
                case clEditorLayout.BAR_GRID: snap = !snap; break;
                case clEditorLayout.BAR_DELETE: DeleteSelected(); break;
                case clEditorLayout.BAR_GRADE: Grade(); break;
                case clEditorLayout.BAR_WATCH: Watch(); break;
                case clEditorLayout.BAR_MENU: Leave(); break;
                case clEditorLayout.BAR_PUBLISH: Publish(); break;
            }
            return;
        }
    }

    private void PaletteClick(clEditorLayout l, Vector2 gui)
    {
        for (int i = 0; i < _paletteText.Length; i++)
            if (l.PaletteEntry(i).Contains(gui))
            {
                tool = tool == i ? -1 : i;
                status = tool < 0 ? "" : "Click in the view to place: " + _paletteText[i];
                return;
            }
    }

    /// <summary>The panel's rows: (key, label) for the selected piece, or the course's own settings.</summary>
    public List<(string key, string label, string range, float value)> PanelRows()
    {
        var rows = new List<(string, string, string, float)>();
        if (Selected is { } p)
        {
            rows.Add(("z", "Z", "position", p.z));
            rows.Add(("y", "Y", "position", p.y));
            if (Turns(p.kind)) rows.Add(("rotation", "Turn", "rotation", p.rotation));
            if (p.kind != enEditorPiece.Other)
                foreach (var s in clEditorPalette.Settings(p.kind)) rows.Add((s.key, s.label, s.range, p.Get(s.key)));
        }
        else
        {
            rows.Add(("force", "Impulse", "playerStartForce", course.force));
            rows.Add(("killY", "Kill height", "position", course.killY));
            rows.Add(("exitZ", "Exit", "position", course.exitZ));
        }
        return rows;
    }

    private void PanelClick(clEditorLayout l, Vector2 gui)
    {
        var rows = PanelRows();
        for (int i = 0; i < rows.Count && i + 1 < l.PanelRows; i++)
        {
            if (l.Minus(i + 1).Contains(gui)) { Nudge(rows[i].key, -1); return; }
            if (l.Plus(i + 1).Contains(gui)) { Nudge(rows[i].key, 1); return; }
        }
    }

    // ---- Drawing ----

    private static readonly Color cPANEL = new(0.1f, 0.12f, 0.16f, 0.92f);
    private static readonly Color cBUTTON = new(0.24f, 0.28f, 0.36f, 1f);
    private static readonly Color cCHOSEN = new(0.95f, 0.7f, 0.2f, 1f);
    private static readonly Color cGRID = new(1f, 1f, 1f, 0.08f);
    private static readonly Color cGRID_MAJOR = new(1f, 1f, 1f, 0.2f);
    private static readonly Color cTEXT = new(0.95f, 0.96f, 1f, 1f);
    private static readonly Color cBUTTON_OFF = new(0.18f, 0.2f, 0.25f, 1f);
    private static readonly Color cTEXT_OFF = new(0.55f, 0.58f, 0.64f, 1f);
    private static readonly Color cKILL = new(1f, 0.3f, 0.3f, 0.7f);
    private static readonly Color cPATH = new(1f, 0.95f, 0.4f, 0.8f);

    protected override void OnGUI()
    {
        if (mode == MODE_PLAY)
        {
            clEmulatedAdArt.mFill(new Rect(0, 0, Screen.width, 26), cPANEL);
            GUI.color = cTEXT;
            GUI.Label(new Rect(8, 2, Screen.width - 16, 22), status, 16, TextAnchor.MiddleLeft);
            return;
        }
        var l = Layout();
        if (_drawnVersion != _version) RefreshText();
        DrawGrid(l);
        DrawMarkers(l);
        DrawUnseen(l);
        for (int i = 0; i < also.Count; i++)
            if (also[i] < course.pieces.Count) Outline(course.pieces[also[i]]);
        if (Selected is { } sel) DrawSelection(sel);
        clEmulatedAdArt.mFill(l.bar, cPANEL);
        for (int i = 0; i < clEditorLayout.BarButtons.Length; i++)
        {
            bool lit = i == clEditorLayout.BAR_GRID && snap;
            if (i == clEditorLayout.BAR_PUBLISH && !CanPublish) DimButton(l.BarButton(i), clEditorLayout.BarButtons[i]);
            else Button(l.BarButton(i), clEditorLayout.BarButtons[i], lit);
        }
        GUI.color = cTEXT;
        float nameX = l.BarButton(clEditorLayout.BarButtons.Length).x;
        // On a narrow bar the name has no room; the panel's title names the course.
        if (l.w - nameX - 8 >= 110) GUI.Label(new Rect(nameX, 4, Math.Max(0, l.w - nameX - 8), clEditorLayout.cBAR_H - 8), _title, 15, TextAnchor.MiddleRight);
        clEmulatedAdArt.mFill(l.palette, cPANEL);
        for (int i = 0; i < _paletteText.Length; i++)
        {
            var r = l.PaletteEntry(i);
            if (r.yMax > l.palette.yMax) break;
            Button(r, _paletteText[i], tool == i);
        }
        clEmulatedAdArt.mFill(l.panel, cPANEL);
        GUI.color = cTEXT;
        for (int i = 0; i < _panelText.Count && i < l.PanelRows; i++)
        {
            var r = l.PanelRow(i);
            GUI.Label(new Rect(r.x, r.y, r.width - 60, r.height), _panelText[i], 13, TextAnchor.MiddleLeft);
            if (i > 0)
            {
                Button(l.Minus(i), "-", false);
                Button(l.Plus(i), "+", false);
            }
        }
        GUI.color = cTEXT;
        GUI.Label(new Rect(l.view.x + 8, l.view.yMax - 24, l.view.width - 16, 20), status, 15, TextAnchor.MiddleLeft);
        if (grader != null) DrawGrade(l);
        if (showHelp)
        {
            var r = new Rect(l.view.x + 12, l.view.y + 12, Math.Min(l.view.width - 24, 400), Math.Min(l.view.height - 40, Help.Length * 19 + 16));
            clEmulatedAdArt.mFill(r, cPANEL);
            GUI.color = cTEXT;
            for (int i = 0; i < Help.Length && 8 + (i + 1) * 19 <= r.height; i++)
                GUI.Label(new Rect(r.x + 10, r.y + 8 + i * 19, r.width - 20, 18), Help[i], 14, TextAnchor.MiddleLeft);
        }
    }

    /// <summary>The help panel (F1): every key and mouse action of the editor.</summary>
    public bool showHelp;

    public static readonly string[] Help =
    {
        "Palette, then a click in the view: place it",
        "  (Start: where the ball starts)",
        "Click a piece: select; drag it: move it",
        "Ctrl+click: add to the selection; Ctrl+A: all",
        "  (snaps to the grid and to pieces' ends)",
        "Blue handle: turn; green handle: stretch",
        "Panel - / +: a setting, within its range",
        "Drag empty ground, right or middle: pan",
        "Arrows or W A S D: pan; 0: the whole course",
        "Wheel: zoom at the pointer; Q / E: out / in",
        "R / F: turn the selection; Tab: next piece",
        "Backspace or X: delete the selection",
        "Ctrl+C / Ctrl+V: copy / paste; Ctrl+D: duplicate",
        "Ctrl+Z / Ctrl+Y: undo / redo, without limit",
        "G: grid snap on / off; Ctrl+S: save",
        "F5: play; Escape or F5: back to the editor",
        "F6: grade (the level checker, in the background)",
        "F7: watch the grade's winning run",
        "Escape: drop the selection; F1: this help",
        "Escape with nothing chosen, or Menu: save, main screen",
        "Publish: send the course and its last winning run",
        "  to the studio (lit after a win with a server set)",
    };

    private string _title = "";

    private void RefreshText()
    {
        _drawnVersion = _version;
        _title = course.name;
        _panelText.Clear();
        _panelText.Add(Selected is { } p ? clEditorPalette.Label(p.kind) + "  " + p.name + (also.Count > 0 ? "  (+" + also.Count + " more)" : "")
            : "Course: " + course.name);
        foreach (var (_, label, range, value) in PanelRows())
        {
            var r = clLevelLimits.Of(range);
            _panelText.Add(label + " " + value.ToString("0.##", CultureInfo.InvariantCulture)
                + "  (" + r.min.ToString("0.##", CultureInfo.InvariantCulture) + ".." + r.max.ToString("0.##", CultureInfo.InvariantCulture) + ")");
        }
    }

    // A button that cannot be pressed now: drawn faint.
    private static void DimButton(Rect r, string text)
    {
        clEmulatedAdArt.mFill(r, cBUTTON_OFF);
        GUI.color = cTEXT_OFF;
        GUI.Label(r, text, Math.Clamp(r.width / (text.Length * 0.56f), 10f, 15f), TextAnchor.MiddleCenter);
    }

    private static void Button(Rect r, string text, bool lit)
    {
        clEmulatedAdArt.mFill(r, lit ? cCHOSEN : cBUTTON);
        GUI.color = lit ? new Color(0.1f, 0.1f, 0.1f, 1f) : cTEXT;
        // A narrow button (the tool bar of a tall window) takes a smaller type, so its word stays inside it.
        GUI.Label(r, text, Math.Clamp(r.width / (text.Length * 0.56f), 10f, 15f), TextAnchor.MiddleCenter);
    }

    private static readonly Color cWARN = new(1f, 0.55f, 0.4f, 1f);
    private static readonly Color cBAR = new(0.4f, 0.85f, 0.5f, 1f);
    // What the grade's box shows, made again only when the grade moves on (drawing it allocates nothing).
    private int _gradeShown = -2;
    private readonly string[] _gradeText = new string[5];
    private int _gradeLines;
    private bool _gradeWarn;

    private void DrawGrade(clEditorLayout l)
    {
        var g = grader!;
        bool running = g.State == clCourseGrader.enState.Running;
        int key = ((int)g.State * 1000 + g.Done) * 4 + (g.Recording ? 1 : 0) + (_gradeStale ? 2 : 0);
        if (key != _gradeShown) RefreshGrade(g, key);
        var box = l.GradeBox();
        float barH = running ? 16f : 0f;
        var r = new Rect(box.x, box.y, box.width, 12f + _gradeLines * 20f + barH);
        clEmulatedAdArt.mFill(r, cPANEL);
        for (int i = 0; i < _gradeLines; i++)
        {
            GUI.color = _gradeWarn && i == _gradeLines - 1 ? cWARN : cTEXT;
            GUI.Label(new Rect(r.x + 10, r.y + 6 + i * 20, r.width - 20, 18), _gradeText[i], i == 0 ? 15 : 14, TextAnchor.MiddleLeft);
        }
        if (running)
        {
            var track = new Rect(r.x + 10, r.y + 8 + _gradeLines * 20, r.width - 20, 10);
            clEmulatedAdArt.mFill(track, cBUTTON);
            clEmulatedAdArt.mFill(new Rect(track.x, track.y, track.width * g.Progress, track.height), cBAR);
        }
    }

    /// <summary>The grade's box as it reads now.</summary>
    public string[] GradeLines()
    {
        if (grader != null) RefreshGrade(grader, -1);
        return _gradeText.Take(grader != null ? _gradeLines : 0).ToArray();
    }

    private void RefreshGrade(clCourseGrader g, int key)
    {
        _gradeShown = key;
        _gradeWarn = false;
        int n = 0;
        int grid = clLevelGrading.GridCount, rand = clLevelGrading.cRANDOM_TRIES;
        switch (g.State)
        {
            case clCourseGrader.enState.Running:
                _gradeText[n++] = g.Recording ? "Grade: recording a winning run" : "Grade: played " + g.Done + " of " + clLevelGrading.TryCount;
                break;
            case clCourseGrader.enState.Done:
                _gradeText[n++] = _gradeStale ? "Grade of an earlier version (F6: grade this one)" : "Grade of " + Path.GetFileName(g.courseFile);
                _gradeText[n++] = "Patient grid: " + clLevelGrading.Percent(g.GridWins, grid) + " (" + g.GridWins + "/" + grid + ")";
                _gradeText[n++] = "Random player: " + clLevelGrading.Percent(g.RandomWins, rand) + " (" + g.RandomWins + "/" + rand + ")";
                if (g.GridWins == 0)
                {
                    _gradeText[n++] = "No timing wins this course: it cannot be published";
                    _gradeWarn = true;
                }
                else if (g.Replay != null)
                {
                    _gradeText[n++] = "Winning run (" + g.ReplayTiming + "): F7 or Watch";
                    _gradeText[n++] = "--replay " + g.Replay;
                }
                else
                {
                    _gradeText[n++] = "The winning run did not record: it cannot be published";
                    _gradeWarn = true;
                }
                break;
            case clCourseGrader.enState.Failed:
                _gradeText[n++] = "Grade failed: " + g.Error;
                _gradeWarn = true;
                break;
            default:
                _gradeText[n++] = _gradeStale ? "Grade cancelled: the course changed" : "Grade cancelled";
                break;
        }
        _gradeLines = n;
    }

    private void DrawGrid(clEditorLayout l)
    {
        var topLeft = ScreenToCourse(new Vector2(l.view.x, l.view.y));
        var bottomRight = ScreenToCourse(new Vector2(l.view.xMax, l.view.yMax));
        float step = viewSize > 20f ? 5f : 1f;
        for (float z = MathF.Floor(topLeft.X / step) * step; z <= bottomRight.X; z += step)
        {
            float x = CourseToScreen(z, 0).X;
            if (x < l.view.x || x > l.view.xMax) continue;
            clEmulatedAdArt.mFill(new Rect(x, l.view.y, 1, l.view.height), MathF.Round(z) % 5 == 0 ? cGRID_MAJOR : cGRID);
        }
        for (float y = MathF.Floor(bottomRight.Y / step) * step; y <= topLeft.Y; y += step)
        {
            float sy = CourseToScreen(0, y).Y;
            if (sy < l.view.y || sy > l.view.yMax) continue;
            clEmulatedAdArt.mFill(new Rect(l.view.x, sy, l.view.width, 1), MathF.Round(y) % 5 == 0 ? cGRID_MAJOR : cGRID);
        }
    }

    private void DrawMarkers(clEditorLayout l)
    {
        float kill = CourseToScreen(0, course.killY).Y;
        if (kill > l.view.y && kill < l.view.yMax) clEmulatedAdArt.mFill(new Rect(l.view.x, kill, l.view.width, 2), cKILL);
        var exit = CourseToScreen(course.exitZ, course.startY);
        if (exit.X > l.view.x && exit.X < l.view.xMax) clEmulatedAdArt.mFill(new Rect(exit.X, l.view.y, 2, l.view.height), new Color(0.4f, 1f, 0.5f, 0.5f));
        for (int i = 0; i < lastPath.Count; i += 3)
        {
            var s = CourseToScreen(lastPath[i].X, lastPath[i].Y);
            if (l.view.Contains(s)) clEmulatedAdArt.mFill(new Rect(s.X - 1.5f, s.Y - 1.5f, 3, 3), cPATH);
        }
        float unit = l.view.height / (2f * viewSize);
        var st = CourseToScreen(course.startZ, course.startY);
        float rad = Math.Max(4f, 0.5f * unit);
        if (l.view.Contains(st))
        {
            clEmulatedAdArt.mDisc(new Rect(st.X - rad, st.Y - rad, rad * 2, rad * 2), new Color(1f, 1f, 1f, 0.9f));
            GUI.color = cTEXT;
            GUI.Label(new Rect(st.X - 40, st.Y - rad - 20, 80, 18), "Start", 14);
        }
    }

    private static readonly Color cCOIN = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Color cENEMY = new(0.9f, 0.25f, 0.25f, 1f);
    private static readonly Color cMOD = new(0.4f, 0.75f, 1f, 0.9f);

    // Coins, enemies and mods appear only when a run places them: marked here where they will be.
    private void DrawUnseen(clEditorLayout l)
    {
        float unit = l.view.height / (2f * viewSize);
        foreach (var p in course.pieces)
        {
            if (!clEditorPalette.Unseen(p.kind)) continue;
            if (p.kind is enEditorPiece.Coins or enEditorPiece.CoinArc)
            {
                var coins = p.kind == enEditorPiece.Coins ? clEditorPalette.RowCoins : clEditorPalette.ArcCoins;
                float r = Math.Max(3f, 0.3f * unit);
                foreach (var (cz, cy) in coins)
                {
                    var c = CourseToScreen(p.z + cz, p.y + cy);
                    if (l.view.Contains(c)) clEmulatedAdArt.mDisc(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), cCOIN);
                }
                continue;
            }
            var (oz, oy, hz, hy, _) = clEditorPalette.Outline(p);
            var s = CourseToScreen(p.z + oz, p.y + oy);
            if (!l.view.Contains(s)) continue;
            float w = Math.Max(6f, hz * 2f * unit), h = Math.Max(6f, hy * 2f * unit);
            var color = p.kind is enEditorPiece.Fan or enEditorPiece.Magnet ? cMOD : cENEMY;
            if (p.kind == enEditorPiece.Zombie) clEmulatedAdArt.mFill(new Rect(s.X - w / 2, s.Y - h / 2, w, h), color);
            else clEmulatedAdArt.mDisc(new Rect(s.X - w / 2, s.Y - h / 2, w, h), color);
            GUI.color = cTEXT;
            GUI.Label(new Rect(s.X - w / 2, s.Y - h / 2, w, h), clEditorPalette.Letter(p.kind), Math.Clamp(h * 0.7f, 9f, 22f));
        }
    }

    private void DrawSelection(clEditorPiece p)
    {
        Outline(p);
        var (rot, size) = Handles(p);
        if (Turns(p.kind)) clEmulatedAdArt.mDisc(new Rect(rot.X - 7, rot.Y - 7, 14, 14), new Color(0.4f, 0.8f, 1f, 1f));
        if (size is { } s) clEmulatedAdArt.mFill(new Rect(s.X - 6, s.Y - 6, 12, 12), new Color(0.4f, 1f, 0.6f, 1f));
    }

    private void Outline(clEditorPiece p)
    {
        var (cz, cy, hz, hy, turn) = clEditorPalette.Outline(p);
        // The outline's edges as a dotted line (the overlay draws upright rectangles only).
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float t = -1f + 2f * i / n;
            Dot(p, cz + t * hz, cy - hy, turn);
            Dot(p, cz + t * hz, cy + hy, turn);
            Dot(p, cz - hz, cy + t * hy, turn);
            Dot(p, cz + hz, cy + t * hy, turn);
        }
    }

    private void Dot(clEditorPiece p, float lz, float ly, float turn)
    {
        var (z, y) = clEditorPalette.ToWorld(p, lz, ly, turn);
        var s = CourseToScreen(z, y);
        clEmulatedAdArt.mFill(new Rect(s.X - 1.5f, s.Y - 1.5f, 3, 3), cCHOSEN);
    }
}
