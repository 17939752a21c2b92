/*
 * Writes small tar.gz and zip archives into a temporary folder and checks what comes back from
 * them. Files builds one fixed set of entries, listed out of sorted order, and Write sends a set
 * to either format, so two theories can put the same demands on both. One theory compares whole
 * archives byte for byte; the other lists and unpacks an archive and compares it with its entries.
 * The test class is created anew for each case, so the constructor and Dispose give each its own
 * folder.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Package;

namespace Tests.Packaging;

/// <summary>The packages' archives: the same files give the same bytes, in one order, with fixed times and modes.</summary>
public sealed class ArchiveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The seconds are even because a zip entry's time is stored in two-second steps; 51 would not
    /// read back as 51.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2026, 12, 24, 11, 27, 50, TimeSpan.Zero);

    public ArchiveTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so cleaning up
        // does not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private List<PackageEntry> Files()
    {
        string source = Path.Combine(_dir, "source.bin");
        // The cast keeps the low eight bits, so the values wrap: index 37 gives 259, stored as 3.
        File.WriteAllBytes(source, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
        return new List<PackageEntry>
        {
            PackageEntry.FromText("Top/bin/run", "#!/bin/sh\necho hi\r\n", executable: true),
            PackageEntry.FromFile("Top/lib/data.bin", source),
            PackageEntry.FromText("Top/lib/a/deeper/notes.txt", "notes"),
            PackageEntry.FromBytes("Top/A-first.txt", new byte[] { 1, 2, 3 }),
        };
    }

    private void Write(bool tar, string file, IEnumerable<PackageEntry> entries, DateTimeOffset time)
    {
        if (tar) Archives.WriteTarGz(file, entries, time);
        else Archives.WriteZip(file, entries, time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSameFilesInAnyOrderAndAtAnyMomentGiveTheSameBytes(bool tar)
    {
        string a = Path.Combine(_dir, "a"), b = Path.Combine(_dir, "b");
        Write(tar, a, Files(), Stamp);
        Thread.Sleep(1100); // a clock that leaked into the archive would differ now
        // List.Reverse works in place and returns nothing, so the list needs a variable of its
        // own.
        var reversed = Files();
        reversed.Reverse();
        Write(tar, b, reversed, Stamp);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));

        string c = Path.Combine(_dir, "c");
        // A different time has to change the bytes; otherwise the equality above would also hold
        // for a writer that ignored the time it was given.
        Write(tar, c, Files(), Stamp.AddDays(1));
        Assert.NotEqual(File.ReadAllBytes(a), File.ReadAllBytes(c));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EntriesAreSortedCarryTheirModesAndTheirBytesComeBack(bool tar)
    {
        string file = Path.Combine(_dir, tar ? "p.tar.gz" : "p.zip");
        var files = Files();
        Write(tar, file, files, Stamp);
        var listed = tar ? Archives.ListTarGz(file) : Archives.ListZip(file);

        // Ordinal order compares character codes, so capitals come first: Top/A-first.txt,
        // Top/bin/run, Top/lib/a/deeper/notes.txt, Top/lib/data.bin.
        Assert.Equal(files.Select(f => f.Path).Order(StringComparer.Ordinal), listed.Select(l => l.path));
        foreach (var (path, mode, length) in listed)
        {
            var e = files.Single(f => f.Path == path);
            // The mode is compared as octal text, so it must hold the permission bits alone: 493
            // gives "755", while an added file type bit would lengthen the string.
            Assert.Equal(e.Executable ? "755" : "644", Convert.ToString((int)mode, 8));
            Assert.Equal(e.ReadBytes().Length, length);
        }
        // Text is written with Unix line ends, whatever the source had.
        Assert.Equal("#!/bin/sh\necho hi\n"u8.ToArray(), files[0].ReadBytes());

        var unpacked = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        if (tar)
        {
            using var gz = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
            using var reader = new TarReader(gz);
            while (reader.GetNextEntry() is TarEntry entry)
            {
                Assert.Equal(Stamp, entry.ModificationTime);
                Assert.Equal(0, entry.Uid);
                Assert.Equal("", ((PosixTarEntry)entry).UserName);
            }
            // The reader above has used up its decompressing stream, which cannot be rewound, so
            // unpacking opens the file again.
            using var again = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(again, unpacked, false);
        }
        else
        {
            using (var zip = ZipFile.OpenRead(file))
                Assert.All(zip.Entries, z => Assert.Equal(Stamp.DateTime, z.LastWriteTime.DateTime));
            ZipFile.ExtractToDirectory(file, unpacked);
        }
        foreach (var e in files) Assert.Equal(e.ReadBytes(), File.ReadAllBytes(Path.Combine(unpacked, e.Path)));
    }

    [Fact]
    public void TwoFilesAtOnePathAreRefused()
    {
        var files = Files();
        files.Add(PackageEntry.FromText(files[0].Path, "again"));
        // The two entries differ in content, so the shared path alone is what gets refused.
        Assert.Throws<InvalidOperationException>(() => Archives.WriteZip(Path.Combine(_dir, "twice.zip"), files, Stamp));
    }
}
