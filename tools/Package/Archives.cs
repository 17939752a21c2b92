using System.Formats.Tar;
using System.IO.Compression;

namespace Package;

/// <summary>
/// Writes a package's files as a .tar.gz or a .zip that comes out the same, byte for byte, for the same files:
/// entries sorted by path (ordinal), one fixed time on every entry, owner 0 with no names, modes 755 or 644.
/// </summary>
public static class Archives
{
    private const UnixFileMode cEXECUTABLE = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    private const UnixFileMode cREGULAR = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The folders every file needs, then the files, in one sorted order.</summary>
    private static List<(string path, PackageEntry? file)> Ordered(IEnumerable<PackageEntry> entries)
    {
        var all = new SortedDictionary<string, PackageEntry?>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (all.ContainsKey(e.Path)) throw new InvalidOperationException("two files at " + e.Path);
            all[e.Path] = e;
            for (int slash = e.Path.IndexOf('/'); slash > 0; slash = e.Path.IndexOf('/', slash + 1)) all.TryAdd(e.Path[..(slash + 1)], null);
        }
        return all.Select(kv => (kv.Key, kv.Value)).ToList();
    }

    public static void WriteTarGz(string file, IEnumerable<PackageEntry> entries, DateTimeOffset time)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write);
        // GZipStream writes a header with no name and no time, so only the content decides the bytes.
        using var gz = new GZipStream(fs, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gz, TarEntryFormat.Gnu, leaveOpen: true);
        foreach (var (path, e) in Ordered(entries))
        {
            var entry = new GnuTarEntry(e == null ? TarEntryType.Directory : TarEntryType.RegularFile, path)
            {
                ModificationTime = time,
                AccessTime = time,
                ChangeTime = time,
                Mode = e == null || e.Executable ? cEXECUTABLE : cREGULAR,
                Uid = 0,
                Gid = 0,
                UserName = "",
                GroupName = "",
            };
            if (e != null) entry.DataStream = new MemoryStream(e.ReadBytes());
            tar.WriteEntry(entry);
        }
    }

    public static void WriteZip(string file, IEnumerable<PackageEntry> entries, DateTimeOffset time)
    {
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        foreach (var (path, e) in Ordered(entries))
        {
            if (e == null) continue; // a zip needs no folder entries; unpacking makes them
            var entry = zip.CreateEntry(path, CompressionLevel.SmallestSize);
            entry.LastWriteTime = time;
            // The Unix mode in the high half of the external attributes: macOS and Linux unzip keep the executable bit.
            entry.ExternalAttributes = (int)((uint)(0x8000 | (int)(e.Executable ? cEXECUTABLE : cREGULAR)) << 16);
            using var s = entry.Open();
            s.Write(e.ReadBytes());
        }
    }

    /// <summary>The paths of a .tar.gz's files (folders left out) with their modes.</summary>
    public static List<(string path, UnixFileMode mode, long length)> ListTarGz(string file)
    {
        var list = new List<(string, UnixFileMode, long)>();
        using var fs = File.OpenRead(file);
        using var gz = new GZipStream(fs, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is TarEntry e)
            if (e.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile) list.Add((e.Name, e.Mode, e.Length));
        return list;
    }

    /// <summary>The paths of a .zip's files with the Unix modes they carry.</summary>
    public static List<(string path, UnixFileMode mode, long length)> ListZip(string file)
    {
        using var zip = ZipFile.OpenRead(file);
        return zip.Entries.Select(e => (e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), e.Length)).ToList();
    }
}
