using System.Numerics;
using System.Text.Json;
using Game;
using Platform;

namespace Desktop;

/// <summary>
/// Level hot reload for designers (--watch): a few times a second it looks at the file of the level being
/// played; when the file changes the level is rebuilt from it in place, under the same root, while the camera,
/// the ball and the run carry on. A file that cannot be read or builds with "ERROR: " lines is logged and the
/// last good level stays on screen.
/// </summary>
public sealed class LevelWatcher : IDisposable
{
    /// <summary>Frames between two looks at the file.</summary>
    public const int cPOLL_FRAMES = 15;

    private readonly Func<clMaestro, string?> _fileOf;
    private GameHost? _host;
    private string? _file;
    private DateTime _stamp;
    private string? _ignored;

    /// <summary>fileOf: the file a level director's level was loaded from (the asset store's by default).</summary>
    public LevelWatcher(Func<clMaestro, string?>? fileOf = null) => _fileOf = fileOf ?? AssetFileOf;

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

    /// <summary>The file of the level being played: the --level-asset one when given, else the level number's.</summary>
    public static string? AssetFileOf(clMaestro m)
    {
        // A level given with --level-asset is the one being played, whatever the level number says.
        if (clMaestro.DEBUG_LevelAsset != null) return Path.Combine(AssetStore.Root, clMaestro.DEBUG_LevelAsset + ".json");
        int i = clMaestro.lastHardcodedLevelIndex;
        if (i < 0 || i >= m.prefHardcodedLevels.Count || m.prefHardcodedLevels[i] == null) return null;
        return Path.Combine(AssetStore.Root, m.prefHardcodedLevels[i].path + ".json");
    }

    private void OnFrameEnded(int frame)
    {
        if (frame % cPOLL_FRAMES != 0) return;
        var e = clEngine.Current();
        var m = e ? e!.maestro : null;
        if (!m || m!.StagePlatform == null) return;
        string? file = _fileOf(m);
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
        Reload(m, file);
    }

    /// <summary>Rebuilds the director's level from the file; false (logged) when the file is bad and the old level stays.</summary>
    public static bool Reload(clMaestro m, string file)
    {
        var old = m.StagePlatform;
        bool asset = clMaestro.DEBUG_LevelAsset != null;
        string path = asset ? clMaestro.DEBUG_LevelAsset! : old != null && clMaestro.lastHardcodedLevelIndex >= 0 && clMaestro.lastHardcodedLevelIndex < m.prefHardcodedLevels.Count
            ? m.prefHardcodedLevels[clMaestro.lastHardcodedLevelIndex].path : Path.GetFileNameWithoutExtension(file);
        Template template;
        try
        {
            if (FileKinds.Of(file) != FileKind.Regular) throw new IOException("\"" + file + "\" is not a regular file");
            template = Template.Parse(path, File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Debug.Log("ERROR: level \"" + path + "\" could not be reloaded: " + e.Message + "; the last good level stays");
            return false;
        }
        // Pieces edited along with the level come in fresh too.
        AssetStore.ClearCache();
        // Built under a switched-off holder, so nothing of a broken level wakes, moves or shows.
        var holder = new GameObject("LevelReload");
        holder.SetActive(false);
        GameObject level;
        int errors;
        using (var log = new LogCapture())
        {
            level = Platform.Object.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.transform);
            errors = log.Errors.Count;
        }
        var platform = level.GetComponent<clPlatformBase>();
        if (errors > 0 || !platform)
        {
            if (!platform) Debug.Log("ERROR: level \"" + path + "\" has no clPlatformBase; the last good level stays");
            else Debug.Log("ERROR: level \"" + path + "\" has errors (above); the last good level stays");
            Platform.Object.Destroy(holder);
            return false;
        }
        bool tutorialShown = old != null && old.tutorialRoot && old.tutorialRoot!.activeSelf;
        if (old != null)
        {
            // Off at once, so the old and the new course never collide together; gone at the end of the frame.
            old.gameObject.SetActive(false);
            Platform.Object.Destroy(old.gameObject);
        }
        level.transform.SetParent(m.root, false);
        Platform.Object.Destroy(holder);
        if (m.platformsArray.Count == 0) m.platformsArray.Add(platform!);
        else m.platformsArray[m.stagePlatformIndex] = platform!;
        platform!.platformID = 0;
        m.playerStartPos = platform.playerStartPos;
        m.playerExitPos = platform.playerExitPos;
        m.stageCount = platform.stages.Count;
        platform.SetupPlaformsInitialization(m);
        if (tutorialShown) platform.InitTutorial();
        if (!asset && clMaestro.lastHardcodedLevelIndex >= 0 && clMaestro.lastHardcodedLevelIndex < m.prefHardcodedLevels.Count)
            m.prefHardcodedLevels[clMaestro.lastHardcodedLevelIndex] = template;
        Debug.Log("level \"" + path + "\" reloaded");
        return true;
    }
}
