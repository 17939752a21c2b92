namespace Platform;

/// <summary>How bad a log line is. The text stays exactly as the caller wrote it; the level rides beside it.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The log. Every line goes to the sinks: the desktop prints them, tests read them line by line.
/// Texts are passed as they stand ("ERROR: ..." is part of the caller's text). A line's level comes from the
/// call (LogWarning, LogError) or, for Log, from the text: "ERROR: " and "EXCEPTION" are errors, "WARNING: " and
/// a handled file error ("X::op -> Exception: ...", which keeps what was read) are warnings, the rest is info.
/// </summary>
public static class Debug
{
    // Each sink as added: a text-only one is kept with the wrapper that drops the level.
    private static readonly List<(Delegate added, Action<LogLevel, string> call)> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add((sink, (_, line) => sink(line))); }
    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add((sink, sink)); }
    public static void RemoveSink(Action<string> sink) => Remove(sink);
    public static void RemoveSink(Action<LogLevel, string> sink) => Remove(sink);
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    private static void Remove(Delegate sink)
    {
        lock (Gate)
        {
            int i = Sinks.FindIndex(s => s.added.Equals(sink));
            if (i >= 0) Sinks.RemoveAt(i);
        }
    }

    /// <summary>The level a line of game text carries by its own words.</summary>
    public static LogLevel LevelOf(string line)
    {
        if (line.StartsWith("ERROR: ", StringComparison.Ordinal) || line.StartsWith("EXCEPTION", StringComparison.Ordinal)) return LogLevel.Error;
        if (line.StartsWith("WARNING: ", StringComparison.Ordinal) || line.Contains(" -> Exception: ", StringComparison.Ordinal)) return LogLevel.Warning;
        return LogLevel.Info;
    }

    public static void Log(object? message) => Write(null, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel? asked, object? message)
    {
        string line = message?.ToString() ?? "Null";
        var level = LevelOf(line);
        if (asked is LogLevel a && a > level) level = a;
        (Delegate, Action<LogLevel, string> call)[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s.call(level, line);
    }
}

/// <summary>Collects log lines (tests, the headless host).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly List<LogLevel> _levels = new();
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (level, l) => { lock (_lines) { _lines.Add(l); _levels.Add(level); } };
        Debug.AddSink(_sink);
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>The lines logged at the error level.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where((_, i) => _levels[i] == LogLevel.Error).ToArray(); }
    }
    public bool Contains(string text) { lock (_lines) return _lines.Exists(l => l.Contains(text, StringComparison.Ordinal)); }
    public int Count(string text) { lock (_lines) return _lines.FindAll(l => l.Contains(text, StringComparison.Ordinal)).Count; }
    public void Clear() { lock (_lines) { _lines.Clear(); _levels.Clear(); } }
    public void Dispose() => Debug.RemoveSink(_sink);
}
