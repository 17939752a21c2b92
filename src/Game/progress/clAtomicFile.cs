namespace Game;

/// <summary>
/// Replaces a save file as a whole: the bytes go to a file beside it, which is then renamed over the old one,
/// so a crash or a failed write leaves either the old file or the new one, never half of each.
/// </summary>
public static class clAtomicFile
{
    public const string cTEMP_SUFFIX = ".tmp";

    /// <summary>Writes the bytes and swaps them in. Throws on failure, after removing its own temp file.</summary>
    public static void mWrite(string aPath, ReadOnlySpan<byte> aBytes)
    {
        string tmp = aPath + cTEMP_SUFFIX;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(aBytes);
                fs.Flush(true);
            }
            File.Move(tmp, aPath, true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
