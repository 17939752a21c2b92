using System.Buffers.Binary;
using System.Text;
using Platform;
using static Game.clNewsManagerDefs;

namespace Game;

/// <summary>
/// The news feed's two file formats, as bytes. Integers are little-endian, a boolean is one byte (read as true when
/// not zero), and a text is its UTF-8 byte count in 7-bit groups (least significant first, high bit set while more
/// follow) and then the bytes. Readers throw <see cref="EndOfStreamException"/> or <see cref="InvalidDataException"/>
/// on a bad file and nothing else; what they read before the fault stays in the target.
/// </summary>
public static class clNewsFiles
{
    public const int cDATA_FILE_SIZE = 11;

    public static byte[] mSerializeData(clData d)
    {
        var b = new byte[cDATA_FILE_SIZE];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0), d.pVersion);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), d.pEntryIdx);
        b[8] = d.pInfo ? (byte)1 : (byte)0;
        b[9] = d.pVideo ? (byte)1 : (byte)0;
        b[10] = d.pShown ? (byte)1 : (byte)0;
        return b;
    }

    /// <summary>Reads the fields in file order into <paramref name="d"/>; a short file keeps the fields before the cut.</summary>
    public static void mReadData(ReadOnlySpan<byte> aBytes, clData d)
    {
        int pos = 0;
        d.pVersion = ReadInt32(aBytes, ref pos);
        d.pEntryIdx = ReadInt32(aBytes, ref pos);
        d.pInfo = ReadByte(aBytes, ref pos) != 0;
        d.pVideo = ReadByte(aBytes, ref pos) != 0;
        d.pShown = ReadByte(aBytes, ref pos) != 0;
    }

    public static byte[] mSerializeInfo(IEnumerable<stEntry> aEntries)
    {
        var ms = new MemoryStream();
        Span<byte> id = stackalloc byte[4];
        foreach (var e in aEntries)
        {
            BinaryPrimitives.WriteInt32LittleEndian(id, e.pAppID);
            ms.Write(id);
            WriteText(ms, e.pName);
            WriteText(ms, e.pURL);
            WriteText(ms, e.pIOS);
            WriteText(ms, e.pAndroid);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Appends the entries of a list file to <paramref name="into"/>, up to exactly the end of the bytes; an entry cut
    /// short is an error (the entries before it stay).
    /// </summary>
    public static void mReadInfo(ReadOnlySpan<byte> aBytes, List<stEntry> into)
    {
        int pos = 0;
        while (pos < aBytes.Length)
        {
            var e = new stEntry { pAppID = ReadInt32(aBytes, ref pos) };
            e.pName = mCapText(ReadText(aBytes, ref pos), cMAX_NAME_CHARS);
            e.pURL = mCapLink(ReadText(aBytes, ref pos), "video");
            e.pIOS = mCapLink(ReadText(aBytes, ref pos), "iOS");
            e.pAndroid = mCapLink(ReadText(aBytes, ref pos), "Android");
            into.Add(e);
        }
    }

    /// <summary>The longest game name kept from the list; a longer one is cut and ends with an ellipsis.</summary>
    public const int cMAX_NAME_CHARS = 256;
    /// <summary>The longest link kept from the list; a longer one cannot be a real address and is dropped.</summary>
    public const int cMAX_LINK_CHARS = 2048;
    public const string cELLIPSIS = "…";

    /// <summary>
    /// A text from the server cut to a length the screen can afford every frame (a title of a million characters
    /// costs a frame tens of milliseconds), ending with an ellipsis; a surrogate pair is never split.
    /// </summary>
    public static string mCapText(string aText, int aMaxChars)
    {
        if (aText.Length <= aMaxChars) return aText;
        int keep = Math.Max(0, aMaxChars - cELLIPSIS.Length);
        if (keep > 0 && char.IsHighSurrogate(aText[keep - 1])) keep--;
        Debug.Log("WARNING: NewsManager: a name of " + aText.Length + " characters in the list is cut to " + aMaxChars);
        return aText[..keep].TrimEnd() + cELLIPSIS;
    }

    // A cut link would lead somewhere else: an overlong one is dropped (the entry then has no such link).
    private static string mCapLink(string aLink, string aWhich)
    {
        if (aLink.Length <= cMAX_LINK_CHARS) return aLink;
        Debug.Log("WARNING: NewsManager: a " + aWhich + " link of " + aLink.Length + " characters in the list is dropped");
        return "";
    }

    private static void WriteText(Stream s, string? t)
    {
        var bytes = Encoding.UTF8.GetBytes(t ?? "");
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { s.WriteByte((byte)(n | 0x80)); n >>= 7; }
        s.WriteByte((byte)n);
        s.Write(bytes);
    }

    // The claimed length is checked against what is left before anything is decoded, so a broken prefix costs
    // nothing rather than an allocation of its claimed size.
    private static string ReadText(ReadOnlySpan<byte> b, ref int pos)
    {
        int len = Read7BitLength(b, ref pos);
        if (len > b.Length - pos)
            throw new InvalidDataException("a text of " + len + " bytes at offset " + pos + " runs past the end of the file (" + b.Length + " bytes)");
        var t = Encoding.UTF8.GetString(b.Slice(pos, len));
        pos += len;
        return t.Trim();
    }

    private static int Read7BitLength(ReadOnlySpan<byte> b, ref int pos)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte g = ReadByte(b, ref pos);
            v |= (uint)(g & 0x7F) << shift;
            if ((g & 0x80) == 0)
            {
                if (v > int.MaxValue || (shift == 28 && g > 0x07)) break;
                return (int)v;
            }
        }
        throw new InvalidDataException("a text length at offset " + pos + " is not a valid 7-bit-group number");
    }

    private static byte ReadByte(ReadOnlySpan<byte> b, ref int pos)
    {
        if (pos >= b.Length) throw new EndOfStreamException("the file ends at offset " + pos + " inside a field");
        return b[pos++];
    }

    private static int ReadInt32(ReadOnlySpan<byte> b, ref int pos)
    {
        if (b.Length - pos < 4) throw new EndOfStreamException("the file ends at offset " + b.Length + " inside a number");
        int v = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos, 4));
        pos += 4;
        return v;
    }
}
