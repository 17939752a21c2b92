using Platform;

namespace Game;

/// <summary>
/// One game at a time saves into a save folder. The first to save claims the folder with an advisory lock on
/// "instance.lock" (held open until the process ends, so a crash frees it); a second game started on the same
/// folder finds it in use, tells the player once that it will not save, and plays on with every save refused, so
/// the two never overwrite each other's progress.
/// </summary>
public static class clSaveFolder
{
    public const string cLOCK_FILENAME = "instance.lock";
    public const string cIN_USE_NOTICE = "Another game is using the save folder: progress will not be saved";

    private static string? pFolder;
    private static FileStream? pLock;
    private static bool pInUse;

    /// <summary>True when another game holds the folder and this one does not save.</summary>
    public static bool pReadOnly => pInUse;

    /// <summary>Claims the folder of the save path (once per folder); false when another game holds it.</summary>
    public static bool mMayWrite(string aSavePath)
    {
        string folder = Path.GetFullPath(Path.GetDirectoryName(Path.GetFullPath(aSavePath)) ?? ".");
        if (folder != pFolder) mClaim(folder);
        return !pInUse;
    }

    /// <summary>Claims the game's save folder at boot; false when another game holds it.</summary>
    public static bool mClaimAtStart() => mMayWrite(clAuxFunctions.mGetApplicationSavePath() + cLOCK_FILENAME);

    /// <summary>Claims a folder, letting go of one claimed before.</summary>
    public static bool mClaim(string aFolder)
    {
        mRelease();
        pFolder = aFolder;
        string path = Path.Combine(aFolder, cLOCK_FILENAME);
        try
        {
            Directory.CreateDirectory(aFolder);
            // FileShare.None takes an exclusive advisory lock on Unix (flock) and a share lock on Windows.
            pLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (IOException) when (FileKinds.Of(path) == FileKind.Regular)
        {
            pInUse = true;
            Debug.Log("WARNING: the save folder \"" + aFolder + "\" is in use by another game; nothing is saved in this one");
            Application.ShowNotice(cIN_USE_NOTICE);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be had here (a read-only folder, a lock name that is not a file): the saves themselves
            // will say what is wrong; the folder is not taken to be in use.
            Debug.Log("WARNING: the save folder \"" + aFolder + "\" could not be locked: " + e.Message);
            return true;
        }
    }

    /// <summary>Lets the folder go (tests; the process's end does it too).</summary>
    public static void mRelease()
    {
        pLock?.Dispose();
        pLock = null;
        pFolder = null;
        pInUse = false;
    }
}
