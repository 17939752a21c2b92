using System.Reflection.PortableExecutable;
using System.Text;

namespace Package;

/// <summary>Reads which Win32 resources a Windows program carries: how many of each type, and its version strings.</summary>
public static class PeResources
{
    public const int cRT_ICON = 3, cRT_GROUP_ICON = 14, cRT_VERSION = 16;

    /// <summary>Resource type id to the number of resources of that type, or null when the file has none or is not a PE file.</summary>
    public static Dictionary<int, int>? Types(byte[] exe, out byte[] section, out int sectionStart)
    {
        section = Array.Empty<byte>();
        sectionStart = 0;
        try
        {
            using var pe = new PEReader(new MemoryStream(exe));
            var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
            if (dir.Size == 0 || !pe.PEHeaders.TryGetDirectoryOffset(dir, out int offset)) return null;
            section = exe.AsSpan(offset, dir.Size).ToArray();
            sectionStart = offset;
            var types = new Dictionary<int, int>();
            foreach (var (id, sub) in Entries(section, 0))
                if (sub >= 0) types[id] = Entries(section, sub).Count;
            return types;
        }
        catch (BadImageFormatException) { return null; }
    }

    // A resource directory's entries with integer ids: (id, offset of the subdirectory, or -1 for a leaf).
    private static List<(int id, int sub)> Entries(byte[] s, int at)
    {
        int named = BitConverter.ToUInt16(s, at + 12), ids = BitConverter.ToUInt16(s, at + 14);
        var list = new List<(int, int)>();
        for (int i = 0; i < named + ids; i++)
        {
            int e = at + 16 + i * 8;
            uint name = BitConverter.ToUInt32(s, e), target = BitConverter.ToUInt32(s, e + 4);
            int id = (name & 0x80000000) != 0 ? -1 : (int)name;
            list.Add((id, (target & 0x80000000) != 0 ? (int)(target & 0x7FFFFFFF) : -1));
        }
        return list;
    }

    /// <summary>Whether the version resource holds key with value (UTF-16 strings, as the version block stores them).</summary>
    public static bool HasVersionString(byte[] section, string key, string value)
    {
        var k = Encoding.Unicode.GetBytes(key);
        int at = section.AsSpan().IndexOf(k);
        if (at < 0) return false;
        // The value follows its key after padding to a 4-byte boundary.
        var rest = section.AsSpan(at + k.Length, Math.Min(128, section.Length - at - k.Length));
        return rest.IndexOf(Encoding.Unicode.GetBytes(value)) >= 0;
    }
}
