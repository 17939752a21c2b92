namespace Package;

/// <summary>The Windows x64 zip: one folder with TumbleFlip.exe (icon and version resources inside), the runtime, the assets and the licences.</summary>
public static class WindowsPackage
{
    public static string FileName(string version) => "TumbleFlip-" + version + "-win-x64.zip";

    public static string Top(string version) => "TumbleFlip-" + version + "-win-x64/";

    public static List<PackageEntry> Entries(PackageInputs i)
    {
        string top = Top(i.Version);
        var list = new List<PackageEntry>();
        list.AddRange(i.Program(top, "Desktop.exe", "TumbleFlip.exe"));
        list.AddRange(i.AssetFiles(top));
        list.AddRange(i.LicenceFiles(top + "licenses/"));
        return list;
    }
}
