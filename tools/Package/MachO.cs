/*
 * Walks the load commands that follow the 32-byte header until it meets a code signature command;
 * the signature itself is not verified.
 */
using System.Buffers.Binary;

namespace Package;

/// <summary>Just enough of the Mach-O format to tell an arm64 program and whether it carries a code signature.</summary>
public static class MachO
{
    private const uint cMAGIC_64 = 0xfeedfacf;
    private const int cCPU_ARM64 = 0x0100000c;
    private const uint cLC_CODE_SIGNATURE = 0x1d;

    public static bool IsSignedArm64(byte[] file)
    {
        // Reading the magic as little-endian also turns away universal binaries, which begin with
        // a different one.
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != cMAGIC_64) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) != cCPU_ARM64) return false;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= file.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            if (cmd == cLC_CODE_SIGNATURE) return true;
            // A command's size includes its own 8-byte head, so a smaller value is malformed, and
            // zero would keep the walk on the same spot.
            if (size < 8) return false;
            at += (int)size;
        }
        return false;
    }
}
