using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Sends the process's standard error to /dev/null for a moment (Linux): opening a sound device on a machine
/// without one makes the system's audio library print some thirty lines there that say only that; the game
/// says it once itself. Everything is put back at Dispose.
/// </summary>
public readonly struct QuietStderr : IDisposable
{
    private readonly int _saved;

    private QuietStderr(int saved) { _saved = saved; }

    public static QuietStderr Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietStderr(-1);
        try
        {
            int saved = dup(2);
            if (saved < 0) return new QuietStderr(-1);
            int devnull = open("/dev/null", 1 /* O_WRONLY */);
            if (devnull < 0) { close(saved); return new QuietStderr(-1); }
            dup2(devnull, 2);
            close(devnull);
            return new QuietStderr(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return new QuietStderr(-1); }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, 2);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
