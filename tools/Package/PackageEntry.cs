namespace Package;

/// <summary>One file of a package: its path inside the archive, where its bytes come from, and whether it runs.</summary>
public sealed record PackageEntry(string Path, string? SourceFile, byte[]? Data, bool Executable)
{
    public static PackageEntry FromFile(string path, string source, bool executable = false) => new(path, source, null, executable);

    public static PackageEntry FromBytes(string path, byte[] data, bool executable = false) => new(path, null, data, executable);

    public static PackageEntry FromText(string path, string text, bool executable = false) =>
        new(path, null, System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")), executable);

    public byte[] ReadBytes() => Data ?? File.ReadAllBytes(SourceFile!);
}
