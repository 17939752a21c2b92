/*
 * Builds the manifests as strings with \n line ends, ready for LinuxPackage and MacPackage to
 * store under their paths. The files refer to each other and to packed files by name, so the
 * shared constants keep those references equal. Changing a constant therefore changes file names
 * and contents together, while names spelled out here, such as tumbleflip, must be kept in step
 * with LinuxPackage by hand.
 */
namespace Package;

/// <summary>The small text files the packages carry: launcher, desktop entry, AppStream metainfo, macOS Info.plist.</summary>
public static class Manifests
{
    /// <summary>The application's reverse-DNS identity (desktop entry, metainfo, icon name, bundle identifier).</summary>
    public const string cAPP_ID = "io.tumbleflip.TumbleFlip";
    public const string cNAME = "TumbleFlip";
    public const string cSUMMARY = "Keep a tumbling ball in play with flippers and land it in the cup";

    /// <summary>
    /// readlink -f follows links to the real script, so ~/.local/bin/tumbleflip leads to
    /// ~/.local/bin/../lib/tumbleflip/TumbleFlip. The exec replaces the shell, so the program's
    /// exit code reaches the caller directly, and the quoted "$@" keeps arguments with spaces
    /// whole.
    /// </summary>
    public static string Launcher() =>
        "#!/bin/sh\n" +
        "# Starts TumbleFlip from wherever this tree was unpacked or installed (for example into ~/.local).\n" +
        "here=$(dirname \"$(readlink -f \"$0\")\")\n" +
        "exec \"$here/../lib/tumbleflip/TumbleFlip\" \"$@\"\n";

    /// <summary>
    /// Exec is a bare name, so the menu entry works only when the launcher's folder is on the path.
    /// Icon is a name without folder or extension; the desktop finds it among the hicolor PNGs that
    /// LinuxPackage names after the same id.
    /// </summary>
    public static string DesktopEntry() =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=" + cNAME + "\n" +
        "GenericName=Physics arcade game\n" +
        "Comment=" + cSUMMARY + "\n" +
        "Exec=tumbleflip\n" +
        "Icon=" + cAPP_ID + "\n" +
        "Terminal=false\n" +
        // The window's X11 class (raylib names it after the title): docks match the running window to this entry.
        "StartupWMClass=" + cNAME + "\n" +
        "Categories=Game;ArcadeGame;\n" +
        "Keywords=ball;flipper;physics;arcade;\n";

    /// <summary>
    /// The launchable id has to equal the desktop entry's file name. The release day is taken in
    /// UTC, so 00:30 at +02:00 gives the day before, and the same moment gives the same text on any
    /// machine.
    /// </summary>
    public static string MetaInfo(string version, DateTimeOffset released) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<component type=\"desktop-application\">\n" +
        "  <id>" + cAPP_ID + "</id>\n" +
        "  <metadata_license>CC0-1.0</metadata_license>\n" +
        "  <name>" + cNAME + "</name>\n" +
        "  <summary>" + cSUMMARY + "</summary>\n" +
        "  <description>\n" +
        "    <p>A portrait-format physics arcade game. A ball, launched by a single impulse, rolls through hand-made\n" +
        "    side-view courses; the only thing that keeps it in play is a set of flippers that rise while you hold the\n" +
        "    mouse button (or Space) and fall when you let go. A level is won when the ball settles in the cup.</p>\n" +
        "    <p>Thirty-four levels teach one idea at a time: fans and magnets, moving cups, spinners, ropes,\n" +
        "    drawbridges, coins, bombs and zombies.</p>\n" +
        "  </description>\n" +
        "  <launchable type=\"desktop-id\">" + cAPP_ID + ".desktop</launchable>\n" +
        "  <provides>\n" +
        "    <binary>tumbleflip</binary>\n" +
        "  </provides>\n" +
        "  <categories>\n" +
        "    <category>Game</category>\n" +
        "    <category>ArcadeGame</category>\n" +
        "  </categories>\n" +
        "  <content_rating type=\"oars-1.1\"/>\n" +
        "  <releases>\n" +
        "    <release version=\"" + version + "\" date=\"" + released.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) + "\"/>\n" +
        "  </releases>\n" +
        "</component>\n";

    /// <summary>
    /// CFBundleExecutable names the file that macOS starts in Contents/MacOS, and CFBundleIconFile
    /// the one in Contents/Resources, so both must match what MacPackage stores.
    /// </summary>
    public static string InfoPlist(string version) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n" +
        "<plist version=\"1.0\">\n" +
        "<dict>\n" +
        Key("CFBundleDevelopmentRegion", "en") +
        Key("CFBundleDisplayName", cNAME) +
        Key("CFBundleExecutable", cNAME) +
        Key("CFBundleIconFile", cNAME + ".icns") +
        Key("CFBundleIdentifier", cAPP_ID) +
        Key("CFBundleInfoDictionaryVersion", "6.0") +
        Key("CFBundleName", cNAME) +
        Key("CFBundlePackageType", "APPL") +
        Key("CFBundleShortVersionString", version) +
        Key("CFBundleVersion", version) +
        Key("LSApplicationCategoryType", "public.app-category.arcade-games") +
        Key("LSMinimumSystemVersion", "13.0") +
        "  <key>NSHighResolutionCapable</key>\n  <true/>\n" +
        "</dict>\n" +
        "</plist>\n";

    /// <summary>
    /// Makes string values only, which is why the boolean entry above is written out. Neither part
    /// is escaped, so pass text without XML's special characters.
    /// </summary>
    private static string Key(string key, string value) => "  <key>" + key + "</key>\n  <string>" + value + "</string>\n";
}
