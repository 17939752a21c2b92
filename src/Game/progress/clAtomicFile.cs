using Platform;

namespace Game;

/// <summary>The game's saves go through the engine layer's atomic replace (old file or new, never half of each).</summary>
public static class clAtomicFile
{
    public const string cTEMP_SUFFIX = AtomicFile.TempSuffix;

    /// <summary>This process's temp name beside a save: "NAME.PID.tmp".</summary>
    public static string mTempPath(string aPath) => AtomicFile.TempPathFor(aPath);

    /// <summary>Writes the bytes and swaps them in. Throws on failure, after removing its own temp file.</summary>
    public static void mWrite(string aPath, ReadOnlySpan<byte> aBytes) => AtomicFile.Write(aPath, aBytes);
}
