using Platform;

namespace Game;

/// <summary>
/// The player's ghost switch (the options screen): "ghosts.dat" in the save folder, one byte, '1' on or '0' off;
/// on when there is no file. Saved atomically; a file that says neither is logged and read as on.
/// </summary>
public static class clGhostSettings
{
    public const string cFILE = "ghosts.dat";

    public static bool mIsOn(string aFolder)
    {
        string file = Path.Combine(aFolder, cFILE);
        if (FileKinds.Of(file) != FileKind.Regular) return true;
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length == 1 && bytes[0] is (byte)'0' or (byte)'1') return bytes[0] == '1';
            Debug.Log("WARNING: \"" + file + "\" is not a ghost switch; ghosts are on");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("WARNING: the ghost switch \"" + file + "\" could not be read: " + e.Message);
            return true;
        }
    }

    public static void mSet(string aFolder, bool aOn)
    {
        try { clAtomicFile.mWrite(Path.Combine(aFolder, cFILE), new[] { aOn ? (byte)'1' : (byte)'0' }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("ERROR: the ghost switch could not be saved: " + e.Message);
        }
    }
}
