namespace Game;

/// <summary>
/// What the program that starts the game hands it from its command line or a replay; applied once, at the start
/// of a session, by <see cref="clGameSession.mStart"/>.
/// </summary>
public sealed record clLaunchOptions
{
    /// <summary>Where the news feed's list is fetched from instead of the studio's server; null keeps the server.</summary>
    public string? pNewsURL { get; init; }

    /// <summary>The emulated phone's locale, "ll_CC"; null keeps the default.</summary>
    public string? pLocale { get; init; }

    /// <summary>Whether the emulated phone has a network.</summary>
    public bool pOnline { get; init; } = true;

    /// <summary>Runs as a phone: the device bridge answers as the emulated phone does.</summary>
    public bool pEmulatedPhone { get; init; }

    /// <summary>A template under "Levels/" played instead of the level list (a debug course); null plays the list.</summary>
    public string? pLevelAsset { get; init; }

    /// <summary>The display language forced for screenshots and tests (a table code: en, pt, br, es, fr, cn); null chooses as usual.</summary>
    public string? pLanguage { get; init; }

    /// <summary>A level-run replay's moment: the session starts straight into that run (see clGameManager.sReplayRun); null for a session from the launch.</summary>
    public clRunStart? pReplayRun { get; init; }

    /// <summary>A level file played instead of the level list (--course: a course of the editor's, checked before); null plays the list.</summary>
    public Platform.Template? pCourse { get; init; }

    /// <summary>The level file the editor opens (a full path); null opens a new course.</summary>
    public string? pEditorFile { get; init; }
}
