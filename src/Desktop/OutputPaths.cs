using System.Text;
using Platform;

namespace Desktop;

/// <summary>
/// Checks at start the places the run will write to (the save folder, the recording, the report, the screenshot),
/// so a name that can never be written is refused with the usage before anything runs, rather than lost at exit.
/// </summary>
public static class OutputPaths
{
    // Linux's limits; other systems' are no smaller in practice.
    private const int MaxNameBytes = 255, MaxPathBytes = 4095;

    /// <summary>Why an output file cannot be written there, or null when it can (as far as can be seen now).</summary>
    public static string? FileProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return "names a folder, not a file";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path (" + e.Message + ")"; }
        if (TooLong(full) is string tooLong) return tooLong;
        switch (FileKinds.Of(full))
        {
            case FileKind.Directory: return "is a directory";
            case FileKind.Other: return "is not a regular file (a device, FIFO or socket)";
        }
        return PlaceProblem(Path.GetDirectoryName(full) ?? full);
    }

    /// <summary>Why the save folder cannot be used, or null when it can.</summary>
    public static string? FolderProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a folder name";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a usable path (" + e.Message + ")"; }
        if (TooLong(full) is string tooLong) return tooLong;
        var kind = FileKinds.Of(full);
        if (kind is FileKind.Regular or FileKind.Other) return "is not a folder";
        return PlaceProblem(full);
    }

    private static string? TooLong(string full)
    {
        if (Encoding.UTF8.GetByteCount(full) > MaxPathBytes) return "is too long a path";
        foreach (var part in full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes) return "has a name too long (\"" + part[..Math.Min(part.Length, 24)] + "...\")";
        return null;
    }

    // The folder (or, when it is still to be made, its nearest existing parent) must be a folder we can write into.
    private static string? PlaceProblem(string folder)
    {
        string? at = folder;
        while (at != null && FileKinds.Of(at) == FileKind.Missing) at = Path.GetDirectoryName(at);
        if (at == null) return "is in no folder that exists";
        if (FileKinds.Of(at) != FileKind.Directory) return "is under \"" + at + "\", which is not a folder";
        string probe = Path.Combine(at, ".tumbleflip-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written in \"" + at + "\" (" + e.Message + ")";
        }
    }
}
