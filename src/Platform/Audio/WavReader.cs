namespace Platform;

/// <summary>
/// Reads RIFF WAVE files (PCM 8/16/24/32-bit and 32-bit float) into 16-bit samples. Every chunk and the sample
/// format are checked when the file is read, so a damaged file fails there; the samples themselves are converted
/// the first time they are read (a headless run's silent backend needs only the length).
/// </summary>
public static class WavReader
{
    public static AudioClip Read(string name, byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        using var r = new BinaryReader(ms);
        if (!Is(r.ReadBytes(4), "RIFF")) throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (!Is(r.ReadBytes(4), "WAVE")) throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        int dataStart = -1, dataSize = 0, dataFormat = 0, dataBits = 0;
        while (ms.Position + 8 <= ms.Length)
        {
            // Chunk ids are four bytes, not text; sizes are unsigned (a streamed file may say 0xFFFFFFFF).
            var id = r.ReadBytes(4);
            long size = r.ReadUInt32();
            long next = ms.Position + size + (size & 1);
            if (Is(id, "fmt "))
            {
                format = r.ReadUInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                if (format == 0xFFFE && size >= 40) { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); format = r.ReadUInt16(); } // the sub-format's first two bytes
                if (channels <= 0 || rate <= 0) throw new InvalidDataException($"bad format: {channels} channels at {rate} Hz");
            }
            else if (Is(id, "data"))
            {
                if (channels == 0) throw new InvalidDataException("data before fmt");
                size = Math.Min(size, ms.Length - ms.Position);
                Check(format, bits, (int)size);
                (dataStart, dataSize, dataFormat, dataBits) = ((int)ms.Position, (int)size, format, bits);
            }
            if (next > ms.Length) break;
            ms.Position = next;
        }
        if (dataStart < 0) throw new InvalidDataException("no data chunk");
        int count = dataSize / (dataBits / 8);
        return new AudioClip(name, rate, channels, count / Math.Max(1, channels),
            () => Decode(bytes.AsSpan(dataStart, dataSize), dataFormat, dataBits));
    }

    /// <summary>What <see cref="Decode"/> would refuse, refused at once.</summary>
    private static void Check(int format, int bits, int size)
    {
        int bytesPer = bits / 8;
        if (bytesPer <= 0) throw new InvalidDataException("bad sample size");
        bool known = (format, bits) is (1, 8) or (1, 16) or (1, 24) or (1, 32) or (3, 32);
        if (!known && size / bytesPer > 0) throw new InvalidDataException($"unsupported WAV format {format}/{bits}");
    }

    private static bool Is(byte[] id, string name) =>
        id.Length == 4 && id[0] == name[0] && id[1] == name[1] && id[2] == name[2] && id[3] == name[3];

    private static short[] Decode(ReadOnlySpan<byte> b, int format, int bits)
    {
        int bytesPer = bits / 8;
        int n = b.Length / bytesPer;
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            int o = i * bytesPer;
            s[i] = (format, bits) switch
            {
                (1, 8) => (short)((b[o] - 128) << 8),
                (1, 16) => BitConverter.ToInt16(b.Slice(o, 2)),
                (1, 24) => (short)((b[o + 1]) | (b[o + 2] << 8)),
                (1, 32) => (short)(BitConverter.ToInt32(b.Slice(o, 4)) >> 16),
                _ => (short)Math.Clamp(BitConverter.ToSingle(b.Slice(o, 4)) * 32767f, -32768f, 32767f),
            };
        }
        return s;
    }
}
