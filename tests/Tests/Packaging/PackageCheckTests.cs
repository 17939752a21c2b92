using Package;

namespace Tests.Packaging;

/// <summary>The packages' check finds what a broken package lacks (the real packages are checked in CI).</summary>
public sealed class PackageCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));
    private static readonly DateTimeOffset Stamp = new(2026, 12, 24, 11, 0, 0, TimeSpan.Zero);

    public PackageCheckTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Root()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "TumbleFlip.slnx"))) d = d.Parent!;
        return d.FullName;
    }

    public static TheoryData<string, string, string[]> Broken => new()
    {
        // The Linux program without its executable bit, a stray file at the top, the launcher missing.
        {
            "linux-x64", "TumbleFlip-9.9.9-linux-x64/",
            new[] { "is not marked executable", "README.txt lies outside bin/, lib/ and share/", "missing TumbleFlip-9.9.9-linux-x64/bin/tumbleflip", "asset files" }
        },
        // The Windows program is not a PE file, so it has no icon or version.
        { "win-x64", "TumbleFlip-9.9.9-win-x64/", new[] { "TumbleFlip.exe has no Win32 resources", "missing TumbleFlip-9.9.9-win-x64/licenses/raylib.txt" } },
        // The bundle has no Info.plist, and its program is no signed arm64 program.
        { "osx-arm64", "TumbleFlip.app/Contents/MacOS/", new[] { "missing TumbleFlip.app/Contents/Info.plist", "not an arm64 Mach-O program" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenPackageIsListedWithWhatItLacks(string rid, string programFolder, string[] expected)
    {
        var entries = new List<PackageEntry>
        {
            PackageEntry.FromBytes(programFolder + (rid == "win-x64" ? "TumbleFlip.exe" : rid == "osx-arm64" ? "TumbleFlip" : "lib/tumbleflip/TumbleFlip"), new byte[] { 0x4d, 0x5a, 0, 0 }, executable: rid == "osx-arm64"),
            PackageEntry.FromText(programFolder + "assets/Scenes/Main.json", "{}"),
        };
        if (rid == "linux-x64") entries.Add(PackageEntry.FromText(programFolder + "README.txt", "stray"));
        string file = Path.Combine(_dir, rid + (rid == "linux-x64" ? ".tar.gz" : ".zip"));
        if (rid == "linux-x64") Archives.WriteTarGz(file, entries, Stamp);
        else Archives.WriteZip(file, entries, Stamp);

        var problems = PackageCheck.Check(Root(), rid, file, "9.9.9", _dir);

        foreach (var e in expected) Assert.Contains(problems, p => p.Contains(e));
        Assert.True(File.Exists(file + ".txt"), "the listing is written beside the package");
    }
}
