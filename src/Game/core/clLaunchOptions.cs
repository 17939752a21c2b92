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

    /// <summary>A course read from a file (--level-file), played instead of the level list; null plays the list.</summary>
    public Platform.Template? pLevelTemplate { get; init; }

    /// <summary>How to start the game's own program again (the program and its first arguments), for the editor's grading runs; null when unknown.</summary>
    public string[]? pGameCommand { get; init; }

    /// <summary>The display language forced for screenshots and tests (a table code: en, pt, br, es, fr, cn); null chooses as usual.</summary>
    public string? pLanguage { get; init; }

    /// <summary>A level-run replay's moment: the session starts straight into that run (see clGameManager.sReplayRun); null for a session from the launch.</summary>
    public clRunStart? pReplayRun { get; init; }

    /// <summary>The level file the editor opens (a full path); null opens a new course.</summary>
    public string? pEditorFile { get; init; }

    /// <summary>The course file the course player plays (the level map's "My courses"; a full path).</summary>
    public string? pCourseFile { get; init; }
}
