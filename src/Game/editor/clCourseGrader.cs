using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// Grades a course file as the level checker grades the game's levels (<see cref="clLevelGrading"/>: the patient
/// grid and the random player), in the background: the game's state is class-wide, so the plays run in child
/// processes of the game's own program (at most <see cref="cMAX_CHILDREN"/> at a time), never on the frame's thread.
/// The best-placed winning timing is then recorded as a replay beside the course. The frame only reads its
/// counters; cancelling kills the children, so none outlives the grade.
/// </summary>
public sealed class clCourseGrader : IDisposable
{
    /// <summary>How to start the game's program again (set by the program that started the game); null: grading is not available.</summary>
    public static string[]? sGameCommand;

    public const int cMAX_CHILDREN = 6;
    /// <summary>Winning timings the recording child tries, best first, until one's recorded run wins.</summary>
    public const int cRECORD_CANDIDATES = 5;

    public enum enState { Running, Done, Failed, Cancelled }

    public readonly string courseFile, replayFile;
    private readonly string[] _command;
    private readonly int _children;
    private readonly string?[] _outcomes = new string?[clLevelGrading.TryCount];
    private readonly List<Process> _live = new();
    private readonly Thread _worker;
    private int _done, _state = (int)enState.Running;
    private volatile bool _cancelled, _recording;

    public enState State => (enState)Volatile.Read(ref _state);
    /// <summary>Tries played so far, of <see cref="clLevelGrading.TryCount"/>.</summary>
    public int Done => Volatile.Read(ref _done);
    /// <summary>From 0 to 1: the tries, then the recording as the last step.</summary>
    public float Progress => State == enState.Done ? 1f : Math.Min(Done, clLevelGrading.TryCount) / (clLevelGrading.TryCount + 1f);
    public bool Recording => _recording;
    public int GridWins { get; private set; }
    public int RandomWins { get; private set; }
    /// <summary>The winning replay's file once recorded (null when no timing wins, or it did not record).</summary>
    public string? Replay { get; private set; }
    /// <summary>The recorded try's timing ("rest 95 hold 12").</summary>
    public string? ReplayTiming { get; private set; }
    /// <summary>Why the grade failed, when it did.</summary>
    public string? Error { get; private set; }

    /// <summary>Starts grading at once; the work and the children are the background's.</summary>
    public clCourseGrader(string courseFile, string replayFile, string[] command, int children = cMAX_CHILDREN)
    {
        this.courseFile = courseFile;
        this.replayFile = replayFile;
        _command = command;
        _children = Math.Clamp(children, 1, cMAX_CHILDREN);
        _worker = new Thread(Work) { IsBackground = true, Name = "course grade" };
        _worker.Start();
    }

    /// <summary>The replay file beside a course file: "NAME.win.replay".</summary>
    public static string ReplayBeside(string course) =>
        Path.Combine(Path.GetDirectoryName(course) ?? ".", Path.GetFileNameWithoutExtension(course) + ".win.replay");

    private void Work()
    {
        try
        {
            int total = clLevelGrading.TryCount, per = (total + _children - 1) / _children;
            var runs = new List<Process>();
            for (int first = 0; first < total; first += per)
            {
                var p = Launch(new[] { "--grade-tries", courseFile, Num(first), Num(Math.Min(per, total - first)) }, OnTryLine);
                if (p == null) return;
                runs.Add(p);
            }
            foreach (var p in runs) Reap(p);
            if (_cancelled) return;
            if (Error != null) { Finish(enState.Failed); return; }
            int grid = clLevelGrading.GridCount;
            var gridWins = new bool[grid];
            for (int i = 0; i < total; i++)
            {
                if (_outcomes[i] == null) { Error = "a grading run ended early"; Finish(enState.Failed); return; }
                if (_outcomes[i] != "win") continue;
                if (i < grid) { gridWins[i] = true; GridWins++; }
                else RandomWins++;
            }
            var ranked = clLevelGrading.RankWins(gridWins);
            if (ranked.Count > 0) RecordReplay(ranked);
            if (!_cancelled) Finish(enState.Done);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            if (_cancelled) return;
            // The children already started stop with the grade.
            KillAll();
            Error = e.Message;
            Platform.Debug.Log("ERROR: level editor: the grade of \"" + courseFile + "\" failed: " + e.Message);
            Finish(enState.Failed);
        }
    }

    private void Finish(enState s) => Interlocked.CompareExchange(ref _state, (int)s, (int)enState.Running);

    private void RecordReplay(List<int> ranked)
    {
        _recording = true;
        // Recorded to a file of its own and moved in whole once it wins, so a replay beside the course is never half written.
        string temp = replayFile + ".part";
        string? picked = null;
        var p = Launch(new[] { "--grade-record", courseFile, temp, string.Join(",", ranked.Take(cRECORD_CANDIDATES).Select(Num)) }, line =>
        {
            if (line.StartsWith("GRADE-RECORD ", StringComparison.Ordinal)) picked = line[13..].Trim();
        });
        if (p == null) return;
        Reap(p);
        if (_cancelled) { TryDelete(temp); return; }
        if (picked != null && int.TryParse(picked, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && File.Exists(temp))
        {
            File.Move(temp, replayFile, overwrite: true);
            Replay = replayFile;
            int holds = clLevelGrading.Holds.Length;
            ReplayTiming = "rest " + Num(clLevelGrading.Waits[i / holds]) + " hold " + Num(clLevelGrading.Holds[i % holds]);
        }
        else TryDelete(temp);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void OnTryLine(string line)
    {
        if (line.StartsWith("GRADE-REFUSED ", StringComparison.Ordinal)) { Error ??= line[14..]; return; }
        if (!line.StartsWith("GRADE ", StringComparison.Ordinal)) return;
        var f = line.Split(' ');
        if (f.Length < 3 || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= _outcomes.Length) return;
        if (Interlocked.CompareExchange(ref _outcomes[i], f[2], null) == null) Interlocked.Increment(ref _done);
    }

    // A child of the game's program, its lines read as they come; null when the grade was cancelled meanwhile.
    private Process? Launch(string[] args, Action<string> onLine)
    {
        var psi = new ProcessStartInfo(_command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
        for (int i = 1; i < _command.Length; i++) psi.ArgumentList.Add(_command[i]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--parent");
        psi.ArgumentList.Add(Num(Environment.ProcessId));
        lock (_live)
        {
            if (_cancelled) return null;
            var p = new Process { StartInfo = psi };
            p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
            p.ErrorDataReceived += (_, _) => { };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            _live.Add(p);
            return p;
        }
    }

    // Waits for a child's end and its last line.
    private void Reap(Process p)
    {
        p.WaitForExit();
        lock (_live) _live.Remove(p);
        p.Dispose();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stops the grade: every child still running is killed (with what it started); nothing is written after.</summary>
    public void Cancel()
    {
        lock (_live)
        {
            if (_cancelled) return;
            _cancelled = true;
            Finish(enState.Cancelled);
            KillAll();
        }
    }

    private void KillAll()
    {
        lock (_live)
        {
            foreach (var p in _live)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
            }
        }
    }

    /// <summary>Waits for the background's end (tests; the editor never waits).</summary>
    public bool Wait(TimeSpan timeout) => _worker.Join(timeout);

    /// <summary>The process ids of the children started and not yet reaped.</summary>
    public int[] ChildIds()
    {
        lock (_live) return _live.Select(p => p.Id).ToArray();
    }

    /// <summary>The children still running (tests check none is left).</summary>
    public int LiveChildren()
    {
        lock (_live)
        {
            int n = 0;
            foreach (var p in _live)
            {
                try { if (!p.HasExited) n++; }
                catch (InvalidOperationException) { }
            }
            return n;
        }
    }

    public void Dispose() => Cancel();
}
