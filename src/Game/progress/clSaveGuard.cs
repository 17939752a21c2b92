using Platform;

namespace Game;

/// <summary>
/// Keeps a save file that exists but cannot be read from being overwritten with defaults: before the first
/// save of the run it is moved aside to "NAME.unreadable"; when that cannot be done, saving stays off for the
/// rest of the run (said once). A short file is not unreadable: it is read as far as it goes.
/// </summary>
public sealed class clSaveGuard
{
    public const string cUNREADABLE_SUFFIX = ".unreadable";

    private readonly string pOwner;
    private string pPath = "";
    private bool pUnreadable;
    private bool pRefused;

    public clSaveGuard(string aOwner) { pOwner = aOwner; }

    /// <summary>True once saving is off for this run.</summary>
    public bool pSavesRefused => pRefused;

    /// <summary>
    /// Opens a save for reading. Only a regular file is opened: a FIFO would block the start until something
    /// wrote to it, and a device is no save. Anything else counts as unreadable.
    /// </summary>
    public static FileStream mOpenRead(string aPath)
    {
        if (FileKinds.Of(aPath) != FileKind.Regular) throw new IOException($"\"{aPath}\" is not a regular file");
        return new FileStream(aPath, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>Called by a reader that failed: a file cut short is read as far as it goes, anything else is unreadable.</summary>
    public void mReadFailed(string aPath, Exception aError)
    {
        if (aError is EndOfStreamException) return;
        pPath = aPath;
        pUnreadable = true;
    }

    /// <summary>
    /// Whether a save to aPath may go ahead now: not while another game holds the save folder; an unreadable
    /// file is moved aside first.
    /// </summary>
    public bool mMaySave(string aPath)
    {
        if (!clSaveFolder.mMayWrite(aPath)) return false;
        if (pRefused) return false;
        if (!pUnreadable) return true;
        string aside = pPath + cUNREADABLE_SUFFIX;
        try
        {
            // Never over an earlier one: nothing the player had is destroyed here.
            File.Move(pPath, aside, false);
            pUnreadable = false;
            Debug.Log("WARNING: " + pOwner + ": \"" + pPath + "\" could not be read; moved aside to \"" + aside + "\"");
            return true;
        }
        catch (Exception e)
        {
            pRefused = true;
            Debug.Log("ERROR: " + pOwner + ": \"" + pPath + "\" could not be read nor moved aside (" + e.Message + "); nothing is saved in this run");
            return false;
        }
    }
}
