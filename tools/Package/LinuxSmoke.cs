/*
 * Drives the packed Linux build from the outside and reports what went wrong as a list of
 * sentences; an empty list means that every check made here passed. Run extracts the archive,
 * takes a Snapshot of the tree, starts the launcher several times through Publisher.Run, then
 * takes a second Snapshot and compares the two. The first Snapshot has to come before the first
 * start, or files written by the program would count as part of the archive. A failed check adds
 * to the list and the later checks still run.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Package;

/// <summary>
/// Unpacks the Linux archive into a temporary folder outside the checkout, makes it read-only, and runs it as a
/// player would, from another working directory and with its own home: --version, a headless replay of level 1
/// that must end in a win, and one window frame under xvfb-run whose screenshot must not be blank. The saves must
/// land in the per-user folder, and the unpacked tree must be exactly as unpacked afterwards (nothing written
/// beside the program; checked by content, since root ignores the read-only bits).
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class LinuxSmoke
{
    /// <summary>
    /// Relative to the checkout root that is passed to Run: the replay is read from the source
    /// tree, not from the archive.
    /// </summary>
    private const string cREPLAY = "tests/Tests/Fixtures/Replays/Level01.replay";
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Problems found by the checks are returned, while an exception, for example from a damaged
    /// archive, passes to the caller after the temporary folder has been cleaned up.
    /// </summary>
    public static List<string> Run(string root, string archive, string version, string outDir)
    {
        var problems = new List<string>();
        string tmp = Directory.CreateTempSubdirectory("tumbleflip-smoke-").FullName;
        try
        {
            // Four sibling folders: home, cwd and temp lie outside unpacked, so what the program
            // writes there does not show up when the two snapshots are compared.
            string unpacked = Path.Combine(tmp, "unpacked"), home = Path.Combine(tmp, "home"), cwd = Path.Combine(tmp, "cwd"), temp = Path.Combine(tmp, "temp");
            foreach (var d in new[] { unpacked, home, cwd, temp }) Directory.CreateDirectory(d);
            // With overwriteFiles off, an archive that holds the same file path twice throws here
            // instead of quietly keeping the last copy.
            using (var fs = File.OpenRead(archive))
            using (var gz = new GZipStream(fs, CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
            string launcher = Path.Combine(unpacked, LinuxPackage.Top(version), "bin", "tumbleflip");
            // Only after extraction, which has to write into these folders itself.
            SetReadOnly(unpacked, readOnly: true);
            var before = Snapshot(unpacked);
            string xdg = Path.Combine(home, ".local", "share");
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["TMPDIR"] = temp };

            var (code, text) = Publisher.Run(launcher, new[] { "--version" }, cwd, env, RunLimit);
            if (code != 0 || text.Trim() != "TumbleFlip " + version) problems.Add("--version printed \"" + text.Trim() + "\" (exit code " + code + ")");
            // Started through a link elsewhere (as from a folder on the path), the launcher still finds the program.
            string link = Path.Combine(home, "tumbleflip");
            // The link sits in home, where no ../lib/tumbleflip exists beside it, so this start
            // works only if the launcher resolves the link to its real path first.
            File.CreateSymbolicLink(link, launcher);
            (code, text) = Publisher.Run(link, new[] { "--version" }, cwd, env, RunLimit);
            if (code != 0 || text.Trim() != "TumbleFlip " + version) problems.Add("--version through a link printed \"" + text.Trim() + "\" (exit code " + code + ")");

            string report = Path.Combine(tmp, "report.json");
            (code, text) = Publisher.Run(launcher, new[] { "--headless", "--replay", Path.Combine(root, cREPLAY), "--report", report }, cwd, env, RunLimit);
            // Never throws for a missing or malformed report: the reason comes back as text, which
            // differs from "win" and so ends up in the problem below.
            string outcome = Outcome(report);
            Console.WriteLine("linux-x64: headless replay of level 1: exit code " + code + ", " + outcome);
            if (code != 0 || outcome != "win") problems.Add("the headless replay of level 1 did not end in a win (exit code " + code + ", " + outcome + "):\n" + Tail(text));

            if (OnPath("xvfb-run"))
            {
                // The picture is written to the temporary folder, so it has to be copied to outDir
                // before the finally block deletes that folder. The -a switch lets xvfb-run pick a
                // free display number, so a display already in use does not fail the check.
                string shot = Path.Combine(tmp, "frame.png");
                (code, text) = Publisher.Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24", launcher, "--screenshot", shot, "--at-frame", "90" }, cwd, env, RunLimit);
                string blank = Screenshot.BlankProblem(shot);
                // Kept beside the packages, to look at.
                if (File.Exists(shot)) File.Copy(shot, Path.Combine(outDir, "linux-x64-frame.png"), overwrite: true);
                Console.WriteLine("linux-x64: window frame under xvfb-run: exit code " + code + ", " + (blank.Length == 0 ? "the screenshot shows a picture" : blank));
                if (code != 0 || blank.Length > 0) problems.Add("the window frame failed (exit code " + code + "): " + blank + "\n" + Tail(text));
                // Looked for only after the window run, so without xvfb-run the saves go unchecked
                // too.
                foreach (var save in new[] { "profiles.dat", "sound.dat" })
                    if (!File.Exists(Path.Combine(xdg, "TumbleFlip", save))) problems.Add("the window run saved no " + save + " in the per-user folder " + Path.Combine(xdg, "TumbleFlip"));
            }
            else Console.Error.WriteLine("WARNING: xvfb-run is not installed; the window frame is not checked");

            var after = Snapshot(unpacked);
            foreach (var p in after.Keys.Except(before.Keys)) problems.Add("the program wrote " + p + " beside itself");
            // TryGetValue skips paths that are gone; the next loop reports those, so one path
            // gives one problem.
            foreach (var p in before.Keys.Where(k => after.TryGetValue(k, out var h) && h != before[k])) problems.Add("the program changed " + p + " beside itself");
            foreach (var p in before.Keys.Except(after.Keys)) problems.Add("the program removed " + p + " beside itself");
            SetReadOnly(unpacked, readOnly: false);
        }
        finally
        {
            // Write permission comes back first because deleting an entry needs it on the
            // containing folder. An IOException here is only a warning, so leftovers do not turn a
            // good package into a failure.
            try { SetReadOnly(tmp, readOnly: false); Directory.Delete(tmp, recursive: true); }
            catch (IOException e) { Console.Error.WriteLine("WARNING: the smoke folder " + tmp + " could not be removed: " + e.Message); }
        }
        return problems;
    }

    /// <summary>
    /// Takes the outcome of the first run in the report. A missing file, broken JSON, an absent
    /// property and a value of the wrong kind each give a "no report" text with the exception's
    /// message.
    /// </summary>
    private static string Outcome(string report)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            var runs = doc.RootElement.GetProperty("runs");
            return runs.GetArrayLength() == 0 ? "no run finished" : runs[0].GetProperty("outcome").GetString() ?? "no outcome";
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return "no report (" + e.Message + ")";
        }
    }

    /// <summary>
    /// Maps each relative path to the SHA-256 of its content, or to "folder", which no 64-digit
    /// hash can equal. Folders are listed so that a new empty one is noticed. Modes and times are
    /// left out, so rewriting a file with the same bytes does not count as a change.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            d[Path.GetRelativePath(folder, f)] = File.Exists(f) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))) : "folder";
        return d;
    }

    /// <summary>
    /// Clears the write bits of owner, group and others, but gives back only the owner's: 775
    /// becomes 555 and then 755. Execute bits stay as they are, so the launcher can still be
    /// started.
    /// </summary>
    private static void SetReadOnly(string folder, bool readOnly)
    {
        const UnixFileMode write = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Prepend(folder))
        {
            var mode = File.GetUnixFileMode(f);
            File.SetUnixFileMode(f, readOnly ? mode & ~write : mode | UnixFileMode.UserWrite);
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// The last 15 pieces between newlines; output that ends in a newline has an empty last piece,
    /// leaving 14 lines of text.
    /// </summary>
    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(15));
}
