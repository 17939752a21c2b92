using Platform;

namespace Desktop;

/// <summary>The desktop executable's options.</summary>
public sealed class CommandLine
{
    /// <summary>True when --width or --height was given: a replay then plays at that size, not its own.</summary>
    public bool SizeGiven;
    public bool Headless;
    public bool Autoplay;
    /// <summary>Reload the current level whenever its file changes (for level designers).</summary>
    public bool Watch;
    /// <summary>--version: print the game's name and version and exit.</summary>
    public bool ShowVersion;
    public string? RecordFile, ReplayFile, ReportFile, LevelAsset;
    /// <summary>--level-file: a course file (a level the editor wrote, anywhere on disk) played instead of the level list.</summary>
    public string? LevelFile;
    /// <summary>On exit, the ball's path through the last won run (--ghost), as the leaderboard service keeps it.</summary>
    public string? GhostFile;
    /// <summary>On exit, the last won run as a level-run replay (--won-run): its level from its start, playable alone.</summary>
    public string? WonRunFile;
    /// <summary>Ghost balls of the best runs on a retry (--ghosts on|off); null: on in the window, off headless.</summary>
    public bool? Ghosts;
    /// <summary>The emulated phone's locale (language_COUNTRY) and network, with --platform android or iphone.</summary>
    public string? Locale;
    public bool Offline;
    /// <summary>The news feed's list address (--news), over the one in the news manager's template.</summary>
    public string? NewsURL;
    /// <summary>The display language --language forces (a table code: en, pt, br, es, fr, cn), for screenshots and tests.</summary>
    public string? Language;
    /// <summary>--editor: open the level editor (its scene), on this file or, when empty, a new course.</summary>
    public bool Editor;
    public string? EditorFile;
    /// <summary>The leaderboard service's address (--server), over the one in the settings file.</summary>
    public string? ServerURL;
    /// <summary>
    /// Only the reference is fixed. RunSession overwrites the seed, platform, size and save folder
    /// in it from a replay, so a host has to be built after the session.
    /// </summary>
    public readonly HostOptions Host = new();
    public readonly List<string> Errors = new();

    /// <summary>The highest frame rate --fps takes (a frame of 1 ms).</summary>
    public const int cMAX_FPS = 1000;

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            string NextText() => Next() ?? FailText(c, a);
            int NextInt() => int.TryParse(Next(), out var v) ? v : Fail(c, a);
            // A window size or a frame number of zero or less has no meaning; refused rather than quietly clamped.
            int NextPositive() => int.TryParse(Next(), out var v) && v > 0 ? v : Fail(c, a, "a positive number");
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Host.Frames = NextInt(); break;
                case "--save-dir": c.Host.SaveDir = NextText(); break;
                case "--seed": c.Host.Seed = NextInt(); break;
                case "--fps":
                {
                    int fps = NextPositive();
                    if (fps > cMAX_FPS) c.Errors.Add($"option --fps needs a rate from 1 to {cMAX_FPS}");
                    else if (fps > 0) { c.Host.FrameRate = fps; c.Host.FrameTime = 1f / fps; }
                    break;
                }
                case "--scene": c.Host.Scene = NextText(); break;
                case "--screenshot": c.Host.ScreenshotFile = NextText(); break;
                case "--at-frame": c.Host.ScreenshotFrame = NextPositive(); break;
                case "--width": c.Host.Width = NextPositive(); c.SizeGiven = true; break;
                case "--height": c.Host.Height = NextPositive(); c.SizeGiven = true; break;
                case "--record": c.RecordFile = NextText(); break;
                case "--replay": c.ReplayFile = NextText(); break;
                case "--report": c.ReportFile = NextText(); break;
                case "--ghost": c.GhostFile = NextText(); break;
                case "--won-run": c.WonRunFile = NextText(); break;
                case "--ghosts":
                    switch (NextText())
                    {
                        case "on": c.Ghosts = true; break;
                        case "off": c.Ghosts = false; break;
                        default: c.Errors.Add("option --ghosts needs on or off"); break;
                    }
                    break;
                case "--autoplay": c.Autoplay = true; break;
                case "--watch": c.Watch = true; break;
                case "--version": c.ShowVersion = true; break;
                case "--platform":
                    switch (NextText())
                    {
                        case "android": c.Host.Platform = RuntimePlatform.Android; break;
                        case "iphone": c.Host.Platform = RuntimePlatform.IPhonePlayer; break;
                        case "desktop": c.Host.Platform = RuntimePlatform.Desktop; break;
                        default: c.Errors.Add("option --platform needs android, iphone or desktop"); break;
                    }
                    break;
                case "--locale":
                    c.Locale = NextText();
                    if (c.Locale.Length > 0 && !Game.clEmulatedPhone.mTryParseLocale(c.Locale, out _, out _)) c.Errors.Add("option --locale needs language_COUNTRY, e.g. pt_PT or en_US");
                    break;
                case "--offline": c.Offline = true; break;
                case "--level-asset": c.LevelAsset = NextText(); break;
                case "--level-file": c.LevelFile = NextText(); break;
                case "--news": c.NewsURL = NextText(); break;
                case "--language":
                    c.Language = NextText();
                    if (c.Language.Length > 0 && Game.clLocStrings.mIndexOfCode(c.Language) < 0) c.Errors.Add("option --language needs en, pt, br, es, fr or cn");
                    break;
                case "--editor":
                    c.Editor = true;
                    c.EditorFile = Next();
                    c.Host.Scene = "Editor";
                    break;
                case "--server": c.ServerURL = NextText(); break;
                case "--shadows":
                    if (Platform.RenderSettings.TryParseShadows(Next(), out var shadows)) c.Host.Shadows = shadows;
                    else c.Errors.Add("option --shadows needs map, blob or off");
                    break;
                default: c.Errors.Add("unknown option " + a); break;
            }
        }
        bool phone = c.Host.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        if (!phone && (c.Locale != null || c.Offline)) c.Errors.Add("--locale and --offline describe the emulated phone; they need --platform android or iphone");
        if (c.Headless && c.Host.ScreenshotFile != null) c.Errors.Add("--screenshot needs the window; it cannot be used with --headless");
        if (c.LevelAsset != null && !Game.clMaestro.IsLevelAssetPath(c.LevelAsset))
            c.Errors.Add("--level-asset takes a level template under Levels/ (for example Levels/Test/EnemyShowcase)");
        if (c.LevelFile != null && c.LevelAsset != null) c.Errors.Add("--level-file and --level-asset each name the course to play; give one");
        if (c.Editor && (c.Autoplay || c.LevelAsset != null || c.LevelFile != null))
            c.Errors.Add("--editor plays its own course; it cannot be used with --autoplay or --level-asset");
        if (c.EditorFile is { } ef && (ef.Length == 0 || ef.IndexOfAny(new[] { '\0', '\n', '\r' }) >= 0 || Directory.Exists(ef)))
            c.Errors.Add("--editor takes a level file (PATH.json)");
        if (c.Errors.Count == 0) c.CheckOutputs();
        return c;
    }

    // Where the run will write: refused now, with the usage, when it can never be written.
    private void CheckOutputs()
    {
        if (Host.SaveDir != null && OutputPaths.FolderProblem(Host.SaveDir) is string dir) Errors.Add("--save-dir \"" + Host.SaveDir + "\" " + dir);
        foreach (var (opt, file) in new[] { ("--record", RecordFile), ("--report", ReportFile), ("--ghost", GhostFile), ("--won-run", WonRunFile), ("--screenshot", Host.ScreenshotFile) })
            if (file != null && OutputPaths.FileProblem(file) is string why) Errors.Add(opt + " \"" + file + "\" " + why);
    }

    /// <summary>
    /// Returns "" rather than null so callers can go on without a null test.
    /// </summary>
    private static string FailText(CommandLine c, string opt) { c.Errors.Add("option " + opt + " needs a value"); return ""; }

    private static int Fail(CommandLine c, string opt, string what = "a number") { c.Errors.Add("option " + opt + " needs " + what); return -1; }

    public const string Usage =
        "usage: Desktop [--version] [--headless --frames N] [--save-dir DIR] [--seed S] [--scene NAME] [--fps N]\n" +
        "               [--screenshot FILE --at-frame N] [--width W --height H]\n" +
        "               [--record FILE | --replay FILE] [--report FILE] [--ghost FILE] [--won-run FILE]\n" +
        "               [--ghosts on|off]\n" +
        "               [--autoplay] [--watch]\n" +
        "               [--level-asset Levels/PATH | --level-file COURSE.json] [--news URL] [--server URL] [--shadows map|blob|off]\n" +
        "               [--language en|pt|br|es|fr|cn]\n" +
        "               [--editor [LEVEL.json]]\n" +
        "               [--platform android|iphone [--locale ll_CC] [--offline]]";
}
