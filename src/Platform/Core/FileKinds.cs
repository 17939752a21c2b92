using System.Runtime.InteropServices;

namespace Platform;

/// <summary>What sits at a path, as far as saving and loading care.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// Tells a regular file from a directory, a FIFO, a device or a socket. The base library sees all but
/// directories as plain files, and opening a FIFO blocks until something writes to it, so the save code looks
/// before it opens or replaces anything. On Unix this is the runtime's own stat (the one File and Directory use).
/// </summary>
public static class FileKinds
{
    /// <summary>The kind at the path, following links (a link to a FIFO is a FIFO).</summary>
    public static FileKind Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (!OperatingSystem.IsWindows() && !_noNative)
        {
            try
            {
                // The runtime's FileStatus: int Flags, int Mode (the file type bits as in st_mode), then more.
                Span<byte> status = stackalloc byte[256];
                if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0)
                    return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
                int mode = MemoryMarshal.Read<int>(status[4..]) & S_IFMT;
                return mode == S_IFREG ? FileKind.Regular : mode == S_IFDIR ? FileKind.Directory : FileKind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noNative = true; }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    private static bool _noNative;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);
}
