namespace Package;

/// <summary>
/// The macOS arm64 zip of TumbleFlip.app: Contents/Info.plist, the program with the runtime and the assets in
/// Contents/MacOS (the program finds its assets beside itself), the icon and the licences in Contents/Resources.
/// Not signed beyond the ad-hoc signature the SDK gives the program: the README says how to open it.
/// </summary>
public static class MacPackage
{
    public const string cBUNDLE = "TumbleFlip.app/";

    public static string FileName(string version) => "TumbleFlip-" + version + "-osx-arm64.zip";

    public static List<PackageEntry> Entries(PackageInputs i)
    {
        var list = new List<PackageEntry>
        {
            PackageEntry.FromText(cBUNDLE + "Contents/Info.plist", Manifests.InfoPlist(i.Version)),
            PackageEntry.FromText(cBUNDLE + "Contents/PkgInfo", "APPL????"),
            PackageEntry.FromBytes(cBUNDLE + "Contents/Resources/" + Manifests.cNAME + ".icns", IconFiles.Icns()),
        };
        list.AddRange(i.Program(cBUNDLE + "Contents/MacOS/", "Desktop", Manifests.cNAME));
        list.AddRange(i.AssetFiles(cBUNDLE + "Contents/MacOS/"));
        list.AddRange(i.LicenceFiles(cBUNDLE + "Contents/Resources/licenses/"));
        return list;
    }
}
