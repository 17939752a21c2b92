/*
 * Computes the checksum a byte at a time through a table built once, so equal names give equal
 * ids.
 */
using System.Text;

namespace Platform;

/// <summary>CRC-32 (the zlib polynomial) of a name's UTF-8 bytes: the hash animators address states and parameters by.</summary>
internal static class AnimationHash
{
    private static readonly uint[] Table = BuildTable();

    public static int Of(string text)
    {
        uint crc = 0xFFFFFFFF;
        // One rune takes at most four bytes in UTF-8.
        Span<byte> buffer = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buffer);
            for (int i = 0; i < n; i++) crc = Table[(crc ^ buffer[i]) & 0xFF] ^ (crc >> 8);
        }
        // Hashes above int.MaxValue come out negative: "123456789" gives 0xCBF43926, returned as
        // -873187034.
        return unchecked((int)(crc ^ 0xFFFFFFFF));
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
