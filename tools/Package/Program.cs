/*
 * Main reads the options, may write the icon files, and then makes one archive per requested
 * system before checking them. Make does the work for one system: it publishes into a temporary
 * folder, collects the licences, and hands both as PackageInputs to that system's package class,
 * whose entries Archives writes. When Make returns null, ok is cleared but the remaining systems
 * are still made. Version and time are fixed once, so the packages of a run agree on them.
 */
using System.Diagnostics;
using System.Reflection;

namespace Package;

/// <summary>
/// Makes the packages a player installs: a Linux x64 .tar.gz, a Windows x64 .zip and a macOS arm64 .app in a .zip,
/// from the checkout it runs in, each the same bytes for the same commit. With --check it then checks them.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 2 for options that cannot be used, 1 when no checkout is found or a package failed
    /// to build or to pass its check, and 0 otherwise.
    /// </summary>
    public static int Main(string[] args)
    {
        var o = Options.Parse(args);
        if (o.Errors.Count > 0)
        {
            foreach (var e in o.Errors) Console.Error.WriteLine("ERROR: " + e);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (o.IconsDir != null)
        {
            Directory.CreateDirectory(o.IconsDir);
            File.WriteAllBytes(Path.Combine(o.IconsDir, "sheet.png"), IconFiles.ContactSheet());
            foreach (int s in IconFiles.LinuxSizes) File.WriteAllBytes(Path.Combine(o.IconsDir, "tumbleflip-" + s + ".png"), IconFiles.PngOf(s));
            File.WriteAllBytes(Path.Combine(o.IconsDir, "tumbleflip.ico"), IconFiles.Ico());
            File.WriteAllBytes(Path.Combine(o.IconsDir, "tumbleflip.icns"), IconFiles.Icns());
            Console.WriteLine("icons written to " + o.IconsDir);
            // With only an icons folder given, the work ends here. Below, OutDir is taken as
            // non-null, so Options.Parse has to report an error when neither folder is given.
            if (o.OutDir == null) return 0;
        }

        string? root = FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("ERROR: no checkout found (TumbleFlip.slnx above the working directory)");
            return 1;
        }
        string outDir = Path.GetFullPath(o.OutDir!);
        Directory.CreateDirectory(outDir);
        string version = Version();
        var time = SourceTime(root);
        Console.WriteLine("TumbleFlip " + version + ", entries stamped " + time.UtcDateTime.ToString("u"));

        bool ok = true;
        var made = new List<(string rid, string file)>();
        foreach (var rid in o.Rids)
        {
            var sw = Stopwatch.StartNew();
            string? file = Make(root, rid, outDir, version, time);
            if (file == null) { ok = false; continue; }
            made.Add((rid, file));
            Console.WriteLine(rid + ": " + Path.GetFileName(file) + " " + new FileInfo(file).Length + " bytes (" + sw.Elapsed.TotalSeconds.ToString("F0") + " s)");
        }
        if (o.Check)
        {
            foreach (var (rid, file) in made)
            {
                var problems = PackageCheck.Check(root, rid, file, version, outDir);
                // The smoke run needs a machine that can run the program. Elsewhere the Linux
                // package gets a warning, which does not change the exit code.
                if (rid == "linux-x64" && OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64)
                    problems.AddRange(LinuxSmoke.Run(root, file, version, outDir));
                else if (rid == "linux-x64") Console.Error.WriteLine("WARNING: the Linux package is run only on Linux x64; here its contents alone are checked");
                foreach (var p in problems) Console.Error.WriteLine("ERROR: " + rid + ": " + p);
                Console.WriteLine(rid + ": " + (problems.Count == 0 ? "checked, as it should be" : problems.Count + " problems"));
                ok &= problems.Count == 0;
            }
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns the archive's path, or null when the publish failed or the runtime's licence was not
    /// found; the step that failed has already printed why.
    /// </summary>
    private static string? Make(string root, string rid, string outDir, string version, DateTimeOffset time)
    {
        // Entries made with PackageEntry.FromFile hold a path, and ReadBytes opens it later, so
        // this folder must last until the archive is written. The archive itself goes to outDir
        // and outlives it.
        string work = Directory.CreateTempSubdirectory("tumbleflip-package-" + rid + "-").FullName;
        try
        {
            var properties = new List<string>();
            if (rid.StartsWith("win", StringComparison.Ordinal))
            {
                // The icon must be on disk before Publish starts, since the build is given only
                // its path, as a -p: property.
                string ico = Path.Combine(work, "TumbleFlip.ico");
                File.WriteAllBytes(ico, IconFiles.Ico());
                properties.Add("ApplicationIcon=" + ico);
            }
            string? published = Publisher.Publish(root, rid, work, properties);
            if (published == null) return null;
            // This comes after the publish because the runtime pack's name and version are read
            // from the published Desktop.deps.json.
            var licences = Licences(root, published, rid);
            if (licences == null) return null;
            var inputs = new PackageInputs(published, Path.Combine(root, "assets"), licences, version, time);
            string file;
            switch (rid)
            {
                case "linux-x64":
                    file = Path.Combine(outDir, LinuxPackage.FileName(version));
                    Archives.WriteTarGz(file, LinuxPackage.Entries(inputs), time);
                    break;
                case "win-x64":
                    file = Path.Combine(outDir, WindowsPackage.FileName(version));
                    Archives.WriteZip(file, WindowsPackage.Entries(inputs), time);
                    break;
                default:
                    file = Path.Combine(outDir, MacPackage.FileName(version));
                    Archives.WriteZip(file, MacPackage.Entries(inputs), time);
                    break;
            }
            return file;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The licences of everything a package ships: the fonts', the libraries' (kept beside this tool) and the .NET
    /// runtime's own licence and third-party notices, taken from the runtime pack the publish used.
    /// </summary>
    private static List<PackageEntry>? Licences(string root, string published, string rid)
    {
        var list = new List<PackageEntry>();
        // The order GetFiles gives is not guaranteed, so sorting keeps the list the same from run
        // to run.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Licenses"), "*.txt").Order(StringComparer.Ordinal))
            list.Add(PackageEntry.FromFile(Path.GetFileName(f), f));
        list.Add(PackageEntry.FromFile("DejaVu-fonts.txt", Path.Combine(root, "assets", "Fonts", "LICENSE-DejaVu.txt")));
        var pack = Publisher.RuntimePack(published);
        string? packages = Publisher.GlobalPackagesFolder(root);
        // NuGet keeps a package under its lower-case id and then its version:
        // Microsoft.NETCore.App.Runtime.linux-x64 at 1.2.3 is looked for in
        // microsoft.netcore.app.runtime.linux-x64/1.2.3. Without the lowering, a case-sensitive
        // file system would miss it.
        string? packDir = pack is { } p && packages != null ? Path.Combine(packages, p.id.ToLowerInvariant(), p.version) : null;
        if (packDir == null || !File.Exists(Path.Combine(packDir, "LICENSE.TXT")))
        {
            Console.Error.WriteLine("ERROR: the .NET runtime pack for " + rid + " was not found (" + (packDir ?? "no runtime pack in the dependency file") + "), so its licence cannot be shipped");
            return null;
        }
        list.Add(PackageEntry.FromFile("dotnet-runtime-LICENSE.txt", Path.Combine(packDir, "LICENSE.TXT")));
        list.Add(PackageEntry.FromFile("dotnet-runtime-THIRD-PARTY-NOTICES.txt", Path.Combine(packDir, "THIRD-PARTY-NOTICES.TXT")));
        return list;
    }

    /// <summary>The version this tool was built with: the same Version (Directory.Build.props) as the game.</summary>
    public static string Version() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>
    /// The one time every archive entry carries: SOURCE_DATE_EPOCH if set, else the commit's time, else a fixed
    /// date; never the clock, so two builds of one commit match.
    /// </summary>
    private static DateTimeOffset SourceTime(string root)
    {
        // The value counts seconds from the start of 1970 in UTC, so 86400 means one day later.
        // When it is unset or not a number, TryParse returns false and the choice falls to git.
        if (long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), out long env)) return DateTimeOffset.FromUnixTimeSeconds(env);
        try
        {
            // %ct prints the commit's time in the same unit. After 30 seconds Run stops git and
            // returns -1, which leads to the fixed date like any other non-zero code.
            var (code, text) = Publisher.Run("git", new[] { "log", "-1", "--format=%ct" }, root, timeout: TimeSpan.FromSeconds(30));
            if (code == 0 && long.TryParse(text.Trim(), out long t)) return DateTimeOffset.FromUnixTimeSeconds(t);
        }
        catch (System.ComponentModel.Win32Exception) { } // no git: the fixed date below
        Console.Error.WriteLine("WARNING: no commit time (git) and no SOURCE_DATE_EPOCH; the entries carry 2000-01-01");
        return new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    /// <summary>
    /// Climbs from the working directory to the top first, then from the tool's own folder, and
    /// returns the nearest folder holding TumbleFlip.slnx. Started inside one checkout, a tool
    /// built in another therefore packs the one it was started in.
    /// </summary>
    private static string? FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "TumbleFlip.slnx"))) return d.FullName;
        return null;
    }
}
