using System.Text.Json;
using Game;
using Platform;

namespace Desktop;

/// <summary>
/// Level hot reload for designers (--watch): a few times a second it looks at the file of the level being
/// played; when the file changes the game rebuilds the level from it in place (<see cref="clGameSession.mReloadLevel"/>),
/// while the camera, the ball and the run carry on. A file that cannot be read or builds with "ERROR: " lines is
/// logged and the last good level stays on screen.
/// </summary>
public sealed class LevelWatcher : IDisposable
{
    /// <summary>Frames between two looks at the file.</summary>
    public const int cPOLL_FRAMES = 15;

    private readonly Func<string, string?> _fileOf;
    private GameHost? _host;
    private string? _file;
    private DateTime _stamp;
    private string? _ignored;

    /// <summary>fileOf: the file a level's asset path was loaded from (the asset store's by default).</summary>
    public LevelWatcher(Func<string, string?>? fileOf = null) => _fileOf = fileOf ?? AssetFileOf;

    public void Attach(GameHost host)
    {
        _host = host;
        host.FrameEnded += OnFrameEnded;
    }

    public void Dispose()
    {
        if (_host != null) _host.FrameEnded -= OnFrameEnded;
        _host = null;
    }

    private static string? AssetFileOf(string levelPath) => Path.Combine(AssetStore.Root, levelPath + ".json");

    private void OnFrameEnded(int frame)
    {
        if (frame % cPOLL_FRAMES != 0) return;
        string? level = clGameSession.mLevelInPlay();
        if (level == null) return;
        string? file = _fileOf(level);
        if (file == null) return;
        // Only a regular file is read: a FIFO would block the frame loop on open. Said once per file.
        if (FileKinds.Of(file) == FileKind.Other)
        {
            if (file != _ignored) Debug.Log("WARNING: --watch: \"" + file + "\" is not a regular file; it is not read");
            _ignored = file;
            return;
        }
        if (file == _ignored) _ignored = null;
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        if (file != _file) { _file = file; _stamp = stamp; return; } // a new level: nothing to reload yet
        if (stamp == _stamp) return;
        _stamp = stamp;
        // The frame loop's event must never throw: a fault the check did not foresee is one line, not an exit.
        try { Reload(level, file); }
        catch (Exception ex)
        {
            Debug.Log("ERROR: level \"" + file + "\" could not be reloaded: " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Reads the level's file and has the game rebuild it; false (logged) when the file is bad and the old level stays.</summary>
    public static bool Reload(string levelPath, string file)
    {
        Template template;
        try
        {
            if (FileKinds.Of(file) != FileKind.Regular) throw new IOException("\"" + file + "\" is not a regular file");
            template = Template.Parse(levelPath, File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.Log("ERROR: level \"" + levelPath + "\" could not be reloaded: " + e.Message + "; the last good level stays");
            return false;
        }
        if (clLevelCheck.Check(template) is { } fault)
        {
            Debug.Log(clLevelCheck.RefusalLine(file, fault, "the last good level stays"));
            return false;
        }
        return clGameSession.mReloadLevel(template);
    }
}
