using System.Diagnostics;

namespace Platform;

public enum RuntimePlatform { Desktop, Android, IPhonePlayer, WindowsEditor }

/// <summary>Facts about the running application and the machine.</summary>
public static class Application
{
    /// <summary>The desktop build runs as Desktop; tests may set another.</summary>
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.Desktop;
    public static bool isEditor { get; set; }
    public static bool isHeadless { get; set; }

    private static string? _saveFolder;
    private static string? _reportedSaveFolder;

    /// <summary>
    /// The per-user save folder: $XDG_DATA_HOME (or ~/.local/share) on Linux, %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS, in a folder named <see cref="productName"/>; overridden by --save-dir
    /// or the environment variable named in <see cref="saveFolderVariable"/>. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (_saveFolder == null)
            {
                var env = saveFolderVariable == null ? null : Environment.GetEnvironmentVariable(saveFolderVariable);
                _saveFolder = string.IsNullOrEmpty(env) ? DefaultSaveFolder() : Path.GetFullPath(env);
            }
            try { Directory.CreateDirectory(_saveFolder); }
            catch (Exception e)
            {
                // Saves into it will fail and say so; the game plays on with its defaults.
                if (_reportedSaveFolder != _saveFolder)
                {
                    _reportedSaveFolder = _saveFolder;
                    Debug.Log("ERROR: the save folder \"" + _saveFolder + "\" cannot be created: " + e.Message);
                }
            }
            return _saveFolder;
        }
        set => _saveFolder = value;
    }

    /// <summary>The application's name as the player sees it: the window's title and the save folder's name. The game sets it at start.</summary>
    public static string productName { get; set; } = "Game";

    /// <summary>An environment variable that moves the save folder, as --save-dir does; none when null. The game names it at start.</summary>
    public static string? saveFolderVariable { get; set; }

    private static string? _dataPath;

    /// <summary>The folder of the data files (assets), found on first use (after the game has named its variables).</summary>
    public static string dataPath
    {
        get => _dataPath ??= AssetStore.FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => _dataPath = value;
    }

    public static string DefaultSaveFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), productName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", productName);
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored, as are an empty one.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        bool useXdg = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg);
        return Path.Combine(useXdg ? xdg! : Path.Combine(home, ".local", "share"), productName);
    }

    /// <summary>Raised by the window host when the window gains (true) or loses (false) focus, or is minimised.</summary>
    public static event Action<bool>? focusChanged;
    public static bool isFocused { get; private set; } = true;

    public static void SetFocused(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    // Set from a signal handler's thread too; read by the frame loop.
    private static volatile bool _quitRequested;
    public static bool quitRequested => _quitRequested;
    public static void Quit() => _quitRequested = true;
    public static void ResetQuit() { _quitRequested = false; quitOnEscape = true; _nextScene = null; _beforeScene = null; }

    private static string? _nextScene;
    private static Action? _beforeScene;

    /// <summary>
    /// Asks the host for another scene in the same window: at the end of this frame every object of the current one
    /// is destroyed, then beforeLoad runs (a game puts its class-wide state back here), then the scene is loaded.
    /// </summary>
    public static void LoadScene(string name, Action? beforeLoad = null)
    {
        _nextScene = name;
        _beforeScene = beforeLoad;
    }

    /// <summary>The scene asked for since the last call (and what runs before it), or null; the host takes it once.</summary>
    public static (string name, Action? beforeLoad)? TakeSceneRequest()
    {
        if (_nextScene == null) return null;
        var r = (_nextScene, _beforeScene);
        _nextScene = null;
        _beforeScene = null;
        return r;
    }

    /// <summary>The window quits on Escape; a game that uses Escape as its back key clears this and quits itself.</summary>
    public static bool quitOnEscape { get; set; } = true;

    /// <summary>The last short line shown to the player with <see cref="ShowNotice"/> (tests read it).</summary>
    public static string? lastNotice { get; private set; }

    /// <summary>Raised for every notice; the window draws it over the picture for a few seconds.</summary>
    public static event Action<string>? noticeShown;

    /// <summary>Tells the player something they must know (a save that failed), also logged.</summary>
    public static void ShowNotice(string text)
    {
        lastNotice = text;
        Debug.Log("Notice to the player: " + text);
        noticeShown?.Invoke(text);
    }

    /// <summary>Forgets the last notice (tests).</summary>
    public static void ResetNotice() => lastNotice = null;

    /// <summary>Where links go when no browser is to be started (headless, tests).</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Opens an http or https link in the browser, started directly (no shell). Anything else is refused.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log("WARNING: refused to open a link that is not http or https: " + url);
            return;
        }
        if (UrlOpener != null || isHeadless)
        {
            Debug.Log("OpenURL: " + uri.AbsoluteUri);
            UrlOpener?.Invoke(uri.AbsoluteUri);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) { Debug.Log("Application::OpenURL -> Exception: " + e.Message); }
    }
}
