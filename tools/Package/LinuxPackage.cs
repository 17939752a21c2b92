namespace Package;

/// <summary>
/// The Linux x64 archive: a tree laid out like an install prefix, so it runs where it is unpacked
/// (bin/tumbleflip) and unpacks as it is into ~/.local (tar --strip-components=1 -C ~/.local) for the desktop's
/// menu: bin/ the launcher, lib/tumbleflip/ the program and its assets, share/ the desktop entry, the AppStream
/// metainfo, the icons in the hicolor theme, a short README and the licences.
/// </summary>
public static class LinuxPackage
{
    public static string FileName(string version) => "TumbleFlip-" + version + "-linux-x64.tar.gz";

    public static string Top(string version) => "TumbleFlip-" + version + "-linux-x64/";

    public static List<PackageEntry> Entries(PackageInputs i)
    {
        string top = Top(i.Version);
        var list = new List<PackageEntry>
        {
            PackageEntry.FromText(top + "bin/tumbleflip", Manifests.Launcher(), executable: true),
            PackageEntry.FromText(top + "share/applications/" + Manifests.cAPP_ID + ".desktop", Manifests.DesktopEntry()),
            PackageEntry.FromText(top + "share/metainfo/" + Manifests.cAPP_ID + ".metainfo.xml", Manifests.MetaInfo(i.Version, i.Time)),
            // In share/doc, not at the top, so unpacking into ~/.local leaves no stray file there.
            PackageEntry.FromText(top + "share/doc/tumbleflip/README.txt", ReadMe(i.Version)),
        };
        foreach (int size in IconFiles.LinuxSizes)
            list.Add(PackageEntry.FromBytes(top + "share/icons/hicolor/" + size + "x" + size + "/apps/" + Manifests.cAPP_ID + ".png", IconFiles.PngOf(size)));
        list.AddRange(i.Program(top + "lib/tumbleflip/", "Desktop", "TumbleFlip"));
        list.AddRange(i.AssetFiles(top + "lib/tumbleflip/"));
        list.AddRange(i.LicenceFiles(top + "share/licenses/tumbleflip/"));
        return list;
    }

    private static string ReadMe(string version) =>
        "TumbleFlip " + version + " for Linux x64\n\n" +
        "Play from here:   ./bin/tumbleflip   (needs an OpenGL 3.3 driver; nothing else to install)\n" +
        "Install for you:  tar -xzf TumbleFlip-" + version + "-linux-x64.tar.gz --strip-components=1 -C ~/.local\n" +
        "                  then TumbleFlip is in the desktop's menu and `tumbleflip` on the path (if ~/.local/bin is).\n" +
        "Saves go to $XDG_DATA_HOME/TumbleFlip (or ~/.local/share/TumbleFlip); nothing is written here.\n" +
        "Licences of everything shipped: share/licenses/tumbleflip/\n";
}
