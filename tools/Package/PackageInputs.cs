namespace Package;

/// <summary>What every package is made of: the published program, the game's assets, the licences, the version and the one time stamped on every entry.</summary>
public sealed record PackageInputs(string Published, string Assets, IReadOnlyList<PackageEntry> Licences, string Version, DateTimeOffset Time)
{
    /// <summary>The published program's files under prefix, the program itself renamed and marked as runnable.</summary>
    public IEnumerable<PackageEntry> Program(string prefix, string programFrom, string programTo)
    {
        foreach (var file in FilesUnder(Published))
        {
            string rel = Rel(Published, file);
            if (rel.EndsWith(".pdb", StringComparison.Ordinal)) continue;
            bool program = rel == programFrom;
            // The runtime's native helpers keep their executable bit; everything else is data to the loader.
            bool runs = program || rel == "createdump" || rel.EndsWith(".so", StringComparison.Ordinal) || rel.EndsWith(".dylib", StringComparison.Ordinal);
            yield return PackageEntry.FromFile(prefix + (program ? programTo : rel), file, runs);
        }
    }

    /// <summary>The game's assets folder under prefix (prefix + "assets/...").</summary>
    public IEnumerable<PackageEntry> AssetFiles(string prefix) =>
        FilesUnder(Assets).Select(f => PackageEntry.FromFile(prefix + "assets/" + Rel(Assets, f), f));

    public IEnumerable<PackageEntry> LicenceFiles(string prefix) => Licences.Select(l => l with { Path = prefix + l.Path });

    private static IEnumerable<string> FilesUnder(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    private static string Rel(string folder, string file) => Path.GetRelativePath(folder, file).Replace('\\', '/');
}
