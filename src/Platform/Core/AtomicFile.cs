namespace Platform;

/// <summary>
/// Replaces a file as a whole: the bytes go to "NAME.PID.tmp" beside it (PID: this process's id, so two
/// processes writing the same file never clear each other's temp file), which is then renamed over the old one,
/// so a crash or a failed write leaves either the old file or the new one, never half of each. Only a regular file
/// (or nothing) is replaced: a directory, a FIFO, a device or a link to one at the target is refused and left
/// as it is, since a rename would swap the node itself for a plain file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes an output the user named (a recording, a report): a link there is followed and its target replaced,
    /// atomically beside the target, so the link stays a link. Anything else is as <see cref="Write"/>.
    /// </summary>
    public static void WriteThrough(string path, ReadOnlySpan<byte> bytes)
    {
        string target = path;
        if (new FileInfo(path).LinkTarget != null && RealPath.Of(path) is string real) target = real;
        Write(target, bytes);
    }

    /// <summary>This process's temp name for the file: "NAME.PID.tmp".</summary>
    public static string TempPathFor(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>Writes the bytes and swaps them in. Throws on failure, after removing its own temp file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var kind = FileKinds.Of(path);
        if (kind is FileKind.Directory or FileKind.Other)
            throw new IOException($"\"{path}\" is not a regular file ({(kind == FileKind.Directory ? "a directory" : "a device, FIFO or socket")}); it is left alone");
        string tmp = TempPathFor(path);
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

    /// <summary>
    /// Removes the temp files killed runs left beside the file (a start calls this before reading): "NAME.tmp"
    /// of older builds, and "NAME.PID.tmp" of a process that is no longer running (or of an earlier process that
    /// had this one's id). A live process's temp file is left to it.
    /// </summary>
    public static void RemoveStaleTemp(string path)
    {
        var stale = new List<string> { path + TempSuffix };
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            string name = Path.GetFileName(path);
            if (Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFileSystemEntries(dir, name + ".*" + TempSuffix))
                {
                    string mid = Path.GetFileName(f)[(name.Length + 1)..^TempSuffix.Length];
                    if (int.TryParse(mid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                        && (pid == Environment.ProcessId || !IsRunning(pid)))
                        stale.Add(f);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var tmp in stale)
        {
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
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void ClearTemp(string tmp)
    {
        if (Directory.Exists(tmp) && new FileInfo(tmp).LinkTarget == null)
            throw new IOException($"\"{tmp}\" is a directory; it is left alone");
        File.Delete(tmp);
    }
}
