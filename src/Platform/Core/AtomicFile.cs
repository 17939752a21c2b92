namespace Platform;

/// <summary>
/// Replaces a file as a whole: the bytes go to "NAME.tmp" beside it, which is then renamed over the old one, so
/// a crash or a failed write leaves either the old file or the new one, never half of each. Only a regular file
/// (or nothing) is replaced: a directory, a FIFO, a device or a link to one at the target is refused and left
/// as it is, since a rename would swap the node itself for a plain file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes the bytes and swaps them in. Throws on failure, after removing its own temp file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Directory or FileKind.Other)
            throw new IOException($"\"{path}\" is not a regular file ({(kind == FileKind.Directory ? "a directory" : "a device, FIFO or socket")}); it is left alone");
        string tmp = path + TempSuffix;
        // Whatever sits at the temp name is ours to clear; a link there must not lead the write elsewhere.
        ClearTemp(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch
        {
            try { if (FileKinds.Of(tmp) == FileKind.Regular) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Removes a temp file a killed run left beside the file (a start calls this before reading).</summary>
    public static void RemoveStaleTemp(string path)
    {
        string tmp = path + TempSuffix;
        try
        {
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null)
            {
                ClearTemp(tmp);
                Debug.Log("Removed a stale temporary file: " + tmp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: a stale temporary file could not be removed: " + tmp + ": " + e.Message);
        }
    }

    private static void ClearTemp(string tmp)
    {
        if (Directory.Exists(tmp) && new FileInfo(tmp).LinkTarget == null)
            throw new IOException($"\"{tmp}\" is a directory; it is left alone");
        File.Delete(tmp);
    }
}
