namespace Platform;

/// <summary>
/// The log. Every line goes to the sinks: the desktop prints them, tests read them line by line.
/// Texts are passed as they stand ("ERROR: ..." is part of the caller's text).
/// </summary>
public static class Debug
{
    private static readonly List<Action<string>> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(Action<string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Log(object? message)
    {
        string line = message?.ToString() ?? "Null";
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s(line);
    }

    public static void LogWarning(object? message) => Log(message);
    public static void LogError(object? message) => Log(message);
}

/// <summary>Collects log lines (tests, the headless host).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly Action<string> _sink;

    public LogCapture()
    {
        _sink = l => { lock (_lines) _lines.Add(l); };
        Debug.AddSink(_sink);
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public bool Contains(string text) { lock (_lines) return _lines.Exists(l => l.Contains(text, StringComparison.Ordinal)); }
    public int Count(string text) { lock (_lines) return _lines.FindAll(l => l.Contains(text, StringComparison.Ordinal)).Count; }
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() => Debug.RemoveSink(_sink);
}
