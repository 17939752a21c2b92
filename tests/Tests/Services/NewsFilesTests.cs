/*
 * Checks the two byte formats that clNewsFiles reads and writes: the fixed-size progress record
 * and the list of entries with length-prefixed texts. Tests with bytes written by hand pin the
 * layout itself, which a round trip alone could not do; the others feed in cut, overlong and
 * random input. A list read that fails may end in one of two exception types only, and the whole
 * entries before the fault stay in the caller's list. The last test goes through a real manager
 * and the save folder instead of calling the readers.
 */
using System.Text;
using CsCheck;
using Game;
using static Game.clNewsManagerDefs;

namespace Tests.Services;

public sealed class NewsFilesTests
{
    private static stEntry Entry(int id, string name) => new()
    {
        pAppID = id, pName = name, pURL = "http://127.0.0.1/v/" + id + ".mp4", pIOS = "https://ios.example/" + id, pAndroid = "https://store.example/" + id,
    };

    private static void AssertReadError(Action read)
    {
        // A read that throws nothing fails here too: Record.Exception then returns null, which
        // matches neither type.
        var e = Record.Exception(read);
        Assert.True(e is EndOfStreamException or InvalidDataException, e?.ToString() ?? "no error");
    }

    [Fact]
    public void The_progress_file_is_11_bytes_little_endian_with_one_byte_flags_read_true_when_not_zero()
    {
        // The four bytes of the index all differ, so a wrong byte order would show: 0x01020304
        // must be stored as 4, 3, 2, 1.
        var d = new clData { pVersion = 1, pEntryIdx = 0x01020304, pInfo = true, pVideo = false, pShown = true };
        Assert.Equal(new byte[] { 1, 0, 0, 0, 4, 3, 2, 1, 1, 0, 1 }, clNewsFiles.mSerializeData(d));

        var r = new clData();
        // Twelve bytes, one more than the record holds: the trailing 77 is ignored. Four 0xFF
        // bytes give the index -1, and 0x80 and 2 both count as true. The version comes back as 9
        // because forcing it to 1 is the manager's work, not the reader's.
        clNewsFiles.mReadData(new byte[] { 9, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x80, 0, 2, 77 }, r);
        Assert.Equal((9, -1, true, false, true), (r.pVersion, r.pEntryIdx, r.pInfo, r.pVideo, r.pShown));
    }

    [Fact]
    public void A_name_of_200_bytes_has_a_length_prefix_of_two_7_bit_groups_and_reads_back()
    {
        string name = new('n', 200);
        // Written by hand: id 5, then the name's length 200 = 0x48 | 0x80, 0x01, then four texts.
        var bytes = new List<byte> { 5, 0, 0, 0, 0xC8, 0x01 };
        bytes.AddRange(Encoding.UTF8.GetBytes(name));
        // The white space around the two links must be gone after reading, while the empty text
        // stays empty. Each text is under 128 bytes, so a single byte holds its length.
        foreach (var t in new[] { " http://x/v.mp4 ", "", "\thttps://store.example/a\n" })
        {
            bytes.Add((byte)Encoding.UTF8.GetByteCount(t));
            bytes.AddRange(Encoding.UTF8.GetBytes(t));
        }
        var list = new List<stEntry>();
        clNewsFiles.mReadInfo(bytes.ToArray(), list);
        var e = Assert.Single(list);
        Assert.Equal((5, name, "http://x/v.mp4", "", "https://store.example/a"), (e.pAppID, e.pName, e.pURL, e.pIOS, e.pAndroid));

        var written = clNewsFiles.mSerializeInfo(new[] { e });
        // The id takes bytes 0 to 3, so this slice is the length prefix of the name, which the
        // writer must form just as the bytes above do.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, written[4..6]);
    }

    [Theory]
    [InlineData(900_000, 'n')]
    [InlineData(257, 'n')]
    [InlineData(256, 'n')] // the longest kept whole
    [InlineData(300, 'e')] // an emoji (two UTF-16 units) at the cut is not split
    public void A_long_name_from_the_server_is_cut_with_an_ellipsis_and_an_overlong_link_is_dropped(int length, char kind)
    {
        using var log = new Platform.LogCapture();
        // One repeat is three UTF-16 units, an 'a' and a surrogate pair, so a length of 300 gives
        // 100 repeats and again 300 units.
        string name = kind == 'n' ? new string('n', length) : string.Concat(Enumerable.Repeat("a\U0001F600", length / 3));
        var e = Entry(1, name);
        e.pAndroid = "https://store.example/" + new string('x', 3000);
        var list = new List<stEntry>();
        clNewsFiles.mReadInfo(clNewsFiles.mSerializeInfo(new[] { e }), list);
        var got = Assert.Single(list);
        Assert.True(got.pName.Length <= clNewsFiles.cMAX_NAME_CHARS, got.pName.Length + " characters");
        if (name.Length <= clNewsFiles.cMAX_NAME_CHARS) Assert.Equal(name, got.pName);
        else
        {
            Assert.EndsWith(clNewsFiles.cELLIPSIS, got.pName);
            Assert.StartsWith(got.pName[..^clNewsFiles.cELLIPSIS.Length], name);
            // This is the last unit kept before the ellipsis; a high surrogate here would be half
            // an emoji.
            Assert.False(char.IsHighSurrogate(got.pName[^(clNewsFiles.cELLIPSIS.Length + 1)]));
            Assert.Equal(1, log.Lines.Count(l => l.StartsWith("WARNING: NewsManager: a name of", StringComparison.Ordinal)));
        }
        // The link of 3022 characters comes back as an empty text, not a shortened one, and the
        // entry keeps its other link.
        Assert.Equal("", got.pAndroid);
        Assert.Equal(e.pIOS, got.pIOS);
    }

    [Fact]
    public void Lists_round_trip_and_a_cut_list_keeps_the_whole_entries_before_the_cut()
    {
        var entries = new[] { Entry(1, "Ünïcode ☂"), Entry(-7, ""), Entry(int.MaxValue, "Z") };
        var bytes = clNewsFiles.mSerializeInfo(entries);
        var list = new List<stEntry>();
        clNewsFiles.mReadInfo(bytes, list);
        Assert.Equal(entries, list);

        // These lengths mark where the second and third entries begin. A cut at 1 falls inside the
        // first id, one + 2 inside the second id, two + 4 just after the third id, and the last
        // cut lacks only the final byte.
        int one = clNewsFiles.mSerializeInfo(entries[..1]).Length, two = clNewsFiles.mSerializeInfo(entries[..2]).Length;
        foreach (var (cut, whole) in new[] { (1, 0), (one + 2, 1), (two + 4, 2), (bytes.Length - 1, 2) })
        {
            var part = new List<stEntry>();
            AssertReadError(() => clNewsFiles.mReadInfo(bytes.AsSpan(0, cut), part));
            Assert.Equal(entries[..whole], part);
        }
    }

    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]           // claims 4 GiB
    [InlineData(new byte[] { 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0 })]        // claims 2 GiB - 1
    [InlineData(new byte[] { 1, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]     // six groups
    [InlineData(new byte[] { 1, 0, 0, 0, 10, 65, 66 })]                              // 10 bytes claimed, 2 there
    public void A_text_longer_than_the_file_is_a_read_error_without_allocating_its_claimed_size(byte[] bytes)
    {
        // A reader that sized its buffer from the length prefix would go far over the 64 KiB
        // allowed below; the claim has to be checked against the bytes that are left first.
        long before = GC.GetAllocatedBytesForCurrentThread();
        AssertReadError(() => clNewsFiles.mReadInfo(bytes, new List<stEntry>()));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    // The readers' only failures are the two the manager's own handling expects; anything else would escape it.
    private static void ReadsOrFailsCleanly(byte[] bytes)
    {
        try { clNewsFiles.mReadInfo(bytes, new List<stEntry>()); }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException) { }
        // The progress reader gets the same bytes whatever the list reader did with them. Only
        // running out of bytes is accepted here: an InvalidDataException would escape and fail the
        // sample.
        try { clNewsFiles.mReadData(bytes, new clData()); }
        catch (EndOfStreamException) { }
    }

    // Fixed, so a failure found here comes back on the next run.
    private const string Seed = "0000000000068";

    [Fact]
    public void Fuzzed_inputs_never_throw_anything_but_a_read_error()
    {
        Gen.Byte.Array[0, 96].Sample(ReadsOrFailsCleanly, iter: 50_000, seed: Seed);

        // Mutations of a valid list reach deep into its entries, where random bytes rarely get.
        var valid = clNewsFiles.mSerializeInfo(new[] { Entry(5, "Alpha"), Entry(68, new string('n', 200)), Entry(6, "Beta") });
        var mutated = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[0, 3], Gen.Int[0, valid.Length]).Select((at, value, kind, cut) =>
        {
            // The valid list is shared by the samples, so editing it in place would carry one
            // sample's damage into the next.
            var b = (byte[])valid.Clone();
            // Kind 0 overwrites a byte, 1 flips one bit (value 10 gives 10 & 7 = 2, so the mask is
            // 4), 2 cuts the list, possibly at its full length, and 3 inserts a byte and shifts
            // the rest along.
            if (kind == 0) b[at] = value;
            else if (kind == 1) b[at] ^= (byte)(1 << (value & 7));
            else if (kind == 2) b = b[..cut];
            else b = b[..at].Concat(new[] { value }).Concat(b[at..]).ToArray();
            return b;
        });
        mutated.Sample(ReadsOrFailsCleanly, iter: 50_000, seed: Seed);
    }

    [Fact]
    public void The_manager_reads_fuzzed_files_into_a_safe_state()
    {
        using var f = new NewsFixture();
        Gen.Select(Gen.Byte.Array[0, 40], Gen.Byte.Array[0, 40]).Sample((data, info) =>
        {
            // With 0 to 40 random bytes the progress file is sometimes shorter than its 11 bytes
            // and sometimes longer.
            File.WriteAllBytes(f.DataFile, data);
            File.WriteAllBytes(f.InfoFile, info);
            var m = f.NewManager();
            // Whatever was read, a manager that offers something to show must also have a store
            // address for it.
            Assert.True(m.mCanShow() == false || m.pStoreURL.Length > 0);
            Assert.NotNull(m.mGetGameTitle());
            Platform.Object.Destroy(m.gameObject);
        }, iter: 300, seed: Seed, threads: 1); // the world is the frame thread's alone: one thread builds managers
        f.T.Step();
    }
}
