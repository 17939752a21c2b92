using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The Windows package is a windowed program (no console of its own). Started from a console, it attaches to that
/// console so --version, the usage and the log still show there; started from the desktop there is none, and
/// nothing happens.
/// </summary>
public static class WindowsConsole
{
    private const int cATTACH_PARENT_PROCESS = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern int AttachConsole(int processId);

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        AttachConsole(cATTACH_PARENT_PROCESS);
    }
}
