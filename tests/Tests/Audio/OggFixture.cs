namespace Tests.Audio;

/// <summary>
/// Writes a tiny but valid Ogg Vorbis file of silence, so the OGG loader is tested without any
/// downloaded file: one codebook, one floor 1 with no partitions, and audio packets that mark
/// every channel unused. Short blocks of 256 give 128 samples a packet; the last page's granule
/// position sets the exact length.
/// </summary>
internal static class OggFixture
{
    public static byte[] Silence(int sampleRate, int channels, int frames)
    {
        var pages = new MemoryStream();
        uint sequence = 0;
        WritePage(pages, 0x02, 0, ref sequence, new[] { IdentificationHeader(sampleRate, channels) });
        WritePage(pages, 0x00, 0, ref sequence, new[] { CommentHeader(), SetupHeader() });

        // The first audio packet only primes the overlap; each later one completes 128 samples.
        int packets = (frames + 127) / 128 + 1;
        int written = 0;
        while (written < packets)
        {
            int count = Math.Min(200, packets - written);
            written += count;
            bool last = written == packets;
            long granule = last ? frames : (long)(written - 1) * 128;
            var list = new byte[count][];
            for (int i = 0; i < count; i++) list[i] = new byte[] { 0 };   // audio packet, mode 0, channels unused
            WritePage(pages, last ? (byte)0x04 : (byte)0x00, granule, ref sequence, list);
        }
        return pages.ToArray();
    }

    static byte[] IdentificationHeader(int rate, int channels)
    {
        var b = new List<byte> { 1 };
        b.AddRange("vorbis"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(0));          // version
        b.Add((byte)channels);
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(BitConverter.GetBytes(0));          // bitrate maximum
        b.AddRange(BitConverter.GetBytes(64000));      // nominal
        b.AddRange(BitConverter.GetBytes(0));          // minimum
        b.Add(0x88);                                   // block sizes 2^8 and 2^8
        b.Add(1);                                      // framing
        return b.ToArray();
    }

    static byte[] CommentHeader()
    {
        var b = new List<byte> { 3 };
        b.AddRange("vorbis"u8.ToArray());
        byte[] vendor = "fixture"u8.ToArray();
        b.AddRange(BitConverter.GetBytes(vendor.Length));
        b.AddRange(vendor);
        b.AddRange(BitConverter.GetBytes(0));          // no comments
        b.Add(1);                                      // framing
        return b.ToArray();
    }

    static byte[] SetupHeader()
    {
        var w = new BitWriter();
        w.Write(5, 8);
        foreach (byte c in "vorbis"u8) w.Write(c, 8);
        w.Write(0, 8);                 // one codebook
        w.Write(0x564342, 24);         // codebook sync
        w.Write(1, 16);                // dimensions
        w.Write(2, 24);                // entries
        w.Write(0, 1);                 // not ordered
        w.Write(0, 1);                 // not sparse
        w.Write(0, 5); w.Write(0, 5);  // both code lengths 1
        w.Write(0, 4);                 // no lookup table
        w.Write(0, 6); w.Write(0, 16); // one time-domain placeholder
        w.Write(0, 6);                 // one floor
        w.Write(1, 16);                // floor type 1
        w.Write(0, 5);                 // no partitions
        w.Write(0, 2);                 // multiplier 1
        w.Write(8, 4);                 // range bits
        w.Write(0, 6);                 // one residue
        w.Write(0, 16);                // residue type 0
        w.Write(0, 24); w.Write(0, 24); w.Write(0, 24); // begin, end, partition size 1
        w.Write(0, 6);                 // one classification
        w.Write(0, 8);                 // class book 0
        w.Write(0, 3); w.Write(0, 1);  // cascade: no books
        w.Write(0, 6);                 // one mapping
        w.Write(0, 16);                // mapping type 0
        w.Write(0, 1);                 // one submap
        w.Write(0, 1);                 // no channel coupling
        w.Write(0, 2);                 // reserved
        w.Write(0, 8); w.Write(0, 8); w.Write(0, 8); // submap: time, floor 0, residue 0
        w.Write(0, 6);                 // one mode
        w.Write(0, 1);                 // short blocks
        w.Write(0, 16); w.Write(0, 16); // window and transform type
        w.Write(0, 8);                 // mapping 0
        w.Write(1, 1);                 // framing
        return w.ToArray();
    }

    static void WritePage(Stream s, byte flags, long granule, ref uint sequence, byte[][] packets)
    {
        var segments = new List<byte>();
        foreach (var p in packets)
        {
            int left = p.Length;
            while (left >= 255) { segments.Add(255); left -= 255; }
            segments.Add((byte)left);
        }
        var page = new List<byte>();
        page.AddRange("OggS"u8.ToArray());
        page.Add(0);
        page.Add(flags);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(BitConverter.GetBytes(0x54464C50)); // stream serial
        page.AddRange(BitConverter.GetBytes(sequence++));
        page.AddRange(BitConverter.GetBytes(0));          // checksum, filled below
        page.Add((byte)segments.Count);
        page.AddRange(segments);
        foreach (var p in packets) page.AddRange(p);
        var bytes = page.ToArray();
        BitConverter.GetBytes(Crc(bytes)).CopyTo(bytes, 22);
        s.Write(bytes);
    }

    static uint Crc(byte[] data)
    {
        uint crc = 0;
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    /// <summary>Vorbis packs fields least significant bit first.</summary>
    sealed class BitWriter
    {
        readonly List<byte> bytes = new();
        int bit;

        public void Write(long value, int bits)
        {
            for (int i = 0; i < bits; i++)
            {
                if (bit == 0) bytes.Add(0);
                if (((value >> i) & 1) != 0) bytes[^1] |= (byte)(1 << bit);
                bit = (bit + 1) & 7;
            }
        }

        public byte[] ToArray() => bytes.ToArray();
    }
}
