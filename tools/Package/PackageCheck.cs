/*
 * Tests a finished archive against a fixed expectation and gathers each shortcoming as a sentence
 * in a list; an empty list means the package passed. Check reads the file list once, then the rid
 * picks a branch that sets the program, assets and licences prefixes, which the tests after the
 * switch share. The zip branches also call CheckExe or CheckBundle, which look inside files that
 * ReadEntry unpacks into memory. Need reports an absent file, so those two stay silent when
 * ReadEntry gives null.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Package;

/// <summary>
/// Lists a package's files (written beside it as NAME.txt) and checks what it must hold for its system: the
/// program marked runnable, the runtime, the assets, the licences, the icon and the system's own files.
/// </summary>
public static class PackageCheck
{
    /// <summary>
    /// Each name must match, letter for letter, one that Program.Licences gives an entry, since the
    /// lookup is ordinal. Renaming a licence there means renaming it here.
    /// </summary>
    private static readonly string[] LicenceFiles =
    {
        "Aether.Physics2D.txt", "DejaVu-fonts.txt", "Raylib-cs.txt", "raylib.txt",
        "dotnet-runtime-LICENSE.txt", "dotnet-runtime-THIRD-PARTY-NOTICES.txt",
    };

    /// <summary>
    /// outDir must exist, because the listing is written into it before the tests run.
    /// </summary>
    public static List<string> Check(string root, string rid, string archive, string version, string outDir)
    {
        var problems = new List<string>();
        bool tar = archive.EndsWith(".tar.gz", StringComparison.Ordinal);
        var files = tar ? Archives.ListTarGz(archive) : Archives.ListZip(archive);
        // A path that occurs twice makes ToDictionary throw, so a duplicate entry stops the check
        // instead of becoming a problem in the list.
        var byPath = files.ToDictionary(f => f.path, StringComparer.Ordinal);
        string listing = Path.Combine(outDir, Path.GetFileName(archive) + ".txt");
        // The mode is printed in octal, padded to four digits: rwxr-xr-x is 493, which becomes 755
        // and then 0755.
        File.WriteAllLines(listing, files.Select(f => Convert.ToString((int)f.mode, 8).PadLeft(4, '0') + " " + f.length.ToString().PadLeft(10) + " " + f.path));
        Console.WriteLine(rid + ": " + files.Count + " files, " + (files.Sum(f => f.length) >> 20) + " MiB unpacked; listed in " + listing);

        // The executable bit is looked at only when the file is present, and only the owner's bit
        // counts.
        void Need(string path, bool runs = false)
        {
            if (!byPath.TryGetValue(path, out var f)) problems.Add("missing " + path);
            else if (runs && (f.mode & UnixFileMode.UserExecute) == 0) problems.Add(path + " is not marked executable");
        }

        string program, assets, licences;
        switch (rid)
        {
            case "linux-x64":
            {
                string top = LinuxPackage.Top(version);
                program = top + "lib/tumbleflip/";
                assets = program + "assets/";
                licences = top + "share/licenses/tumbleflip/";
                Need(top + "bin/tumbleflip", runs: true);
                Need(program + "TumbleFlip", runs: true);
                foreach (var lib in new[] { "libraylib.so", "libcoreclr.so", "libhostfxr.so", "Desktop.dll", "Desktop.r2r.dll", "Game.dll", "Platform.dll" }) Need(program + lib);
                Need(top + "share/applications/" + Manifests.cAPP_ID + ".desktop");
                Need(top + "share/metainfo/" + Manifests.cAPP_ID + ".metainfo.xml");
                foreach (int s in IconFiles.LinuxSizes) Need(top + "share/icons/hicolor/" + s + "x" + s + "/apps/" + Manifests.cAPP_ID + ".png");
                Need(top + "share/doc/tumbleflip/README.txt");
                // A prefix tree: unpacked into ~/.local, nothing may land outside bin/, lib/ and share/.
                foreach (var f in files.Where(f => !new[] { "bin/", "lib/", "share/" }.Any(d => f.path.StartsWith(top + d, StringComparison.Ordinal))))
                    problems.Add(f.path + " lies outside bin/, lib/ and share/");
                break;
            }
            case "win-x64":
            {
                program = WindowsPackage.Top(version);
                assets = program + "assets/";
                licences = program + "licenses/";
                foreach (var lib in new[] { "TumbleFlip.exe", "raylib.dll", "coreclr.dll", "hostfxr.dll", "Desktop.dll", "Desktop.r2r.dll", "Game.dll", "Platform.dll" }) Need(program + lib);
                // PackageInputs.Program renames a file only when its path equals programFrom; a
                // mismatch would ship the program under its old name, which this catches.
                if (byPath.ContainsKey(program + "Desktop.exe")) problems.Add("the program is still called Desktop.exe");
                problems.AddRange(CheckExe(ReadEntry(archive, program + "TumbleFlip.exe"), version));
                break;
            }
            default:
            {
                // Any rid but the two above lands here, as in Program.Make. Contents/ is appended
                // directly, so cBUNDLE has to end in a slash.
                string contents = MacPackage.cBUNDLE + "Contents/";
                program = contents + "MacOS/";
                assets = program + "assets/";
                licences = contents + "Resources/licenses/";
                Need(program + Manifests.cNAME, runs: true);
                foreach (var lib in new[] { "libraylib.dylib", "libcoreclr.dylib", "libhostfxr.dylib", "Desktop.dll", "Desktop.r2r.dll", "Game.dll", "Platform.dll" }) Need(program + lib);
                Need(contents + "Info.plist");
                Need(contents + "Resources/" + Manifests.cNAME + ".icns");
                problems.AddRange(CheckBundle(archive, contents, version));
                break;
            }
        }
        foreach (var l in LicenceFiles) Need(licences + l);
        foreach (var a in new[] { "Scenes/Main.json", "Game/Engine.json", "Fonts/DejaVuSans.ttf", "Playfield.json" }) Need(assets + a);
        int assetCount = files.Count(f => f.path.StartsWith(assets, StringComparison.Ordinal));
        // AssetFiles packs the whole assets folder, so the two counts must agree: 120 files in the
        // checkout and 119 under the prefix is a problem. The counts say nothing of names; the
        // four files above are tested by path.
        int expected = Directory.GetFiles(Path.Combine(root, "assets"), "*", SearchOption.AllDirectories).Length;
        if (assetCount != expected) problems.Add("the package holds " + assetCount + " asset files, the checkout " + expected);
        if (files.Any(f => f.path.EndsWith(".pdb", StringComparison.Ordinal))) problems.Add("debug symbols (.pdb) are shipped");
        return problems;
    }

    /// <summary>The Windows program carries the icon (every size) and the version.</summary>
    public static List<string> CheckExe(byte[]? exe, string version)
    {
        var problems = new List<string>();
        if (exe == null) return problems;
        var types = PeResources.Types(exe, out var section, out _);
        if (types == null) { problems.Add("TumbleFlip.exe has no Win32 resources"); return problems; }
        if (!types.TryGetValue(PeResources.cRT_GROUP_ICON, out int groups) || groups < 1) problems.Add("TumbleFlip.exe has no icon group");
        // Each icon size is an image resource of its own, so the count must equal the number of
        // sizes. When the type is absent, TryGetValue leaves icons at 0 and the message says so.
        if (!types.TryGetValue(PeResources.cRT_ICON, out int icons) || icons != IconFiles.WindowsSizes.Length)
            problems.Add("TumbleFlip.exe holds " + icons + " icon images, not " + IconFiles.WindowsSizes.Length);
        if (!types.ContainsKey(PeResources.cRT_VERSION)) problems.Add("TumbleFlip.exe has no version resource");
        else if (!PeResources.HasVersionString(section, "ProductVersion", version)) problems.Add("TumbleFlip.exe's version resource does not say " + version);
        // The icon images are the painted ones: the 256 px PNG is inside, byte for byte.
        if (exe.AsSpan().IndexOf(IconFiles.PngOf(256)) < 0) problems.Add("TumbleFlip.exe does not carry the game's 256 px icon");
        return problems;
    }

    private static List<string> CheckBundle(string archive, string contents, string version)
    {
        var problems = new List<string>();
        var plist = ReadEntry(archive, contents + "Info.plist");
        if (plist != null)
        {
            string text = Encoding.UTF8.GetString(plist);
            // The match is on exact text, with a line feed and two spaces between key and string;
            // another indentation in the plist fails here even though the XML means the same.
            foreach (var (k, v) in new[] { ("CFBundleExecutable", Manifests.cNAME), ("CFBundleIconFile", Manifests.cNAME + ".icns"), ("CFBundleShortVersionString", version), ("CFBundleIdentifier", Manifests.cAPP_ID) })
                if (!text.Contains("<key>" + k + "</key>\n  <string>" + v + "</string>")) problems.Add("Info.plist does not give " + k + " = " + v);
            try { System.Xml.Linq.XDocument.Parse(text, System.Xml.Linq.LoadOptions.None); }
            catch (System.Xml.XmlException e) { problems.Add("Info.plist is not well-formed XML: " + e.Message); }
        }
        var icns = ReadEntry(archive, contents + "Resources/" + Manifests.cNAME + ".icns");
        // An .icns file opens with its four-letter mark and then its whole length, header
        // included, as a big-endian number: 1000 bytes must show 00 00 03 E8 at offset 4. The
        // length test comes first so that these reads stay inside the array.
        if (icns != null && (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)) != icns.Length))
            problems.Add("the .icns file is damaged");
        var exe = ReadEntry(archive, contents + "MacOS/" + Manifests.cNAME);
        if (exe != null && !MachO.IsSignedArm64(exe)) problems.Add("the program is not an arm64 Mach-O program with a signature (Apple silicon runs no unsigned code)");
        return problems;
    }

    /// <summary>
    /// Opens the archive anew on each call and returns the entry's unpacked bytes, or null when no
    /// entry has exactly this path. It reads zip only, so the .tar.gz branch cannot use it.
    /// </summary>
    private static byte[]? ReadEntry(string zipFile, string path)
    {
        using var zip = ZipFile.OpenRead(zipFile);
        var e = zip.GetEntry(path);
        if (e == null) return null;
        using var s = e.Open();
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
