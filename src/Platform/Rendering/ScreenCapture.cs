namespace Platform;

/// <summary>
/// Saves what the window shows as a PNG at the end of the current frame (after the overlay). A relative file
/// name goes into the save folder. Without a window (headless) nothing is written and a warning is logged.
/// </summary>
public static class ScreenCapture
{
    internal static string? pending;

    public static void CaptureScreenshot(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename)) return;
        if (Application.isHeadless) { Debug.Log("WARNING: no window to capture: " + filename); return; }
        pending = Path.IsPathRooted(filename) ? filename : Path.Combine(Application.persistentDataPath, filename);
    }
}
