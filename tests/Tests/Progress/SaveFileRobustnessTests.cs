/*
 * Puts hostile or broken things where the save files belong and checks what the profile manager,
 * the sound manager and the atomic writer do with them. Start launches the manager that owns a
 * file and returns its save method, so one test body can serve both files. An unreadable file must
 * be left alone by the read and moved aside by the first save; if it cannot be moved, saving is
 * turned off for the run. The tests that need FIFOs or links to system files return early on
 * systems other than Linux.
 */
using System.Runtime.InteropServices;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Progress;

/// <summary>Damaged, odd or half-written save files: nothing the player had is lost and the start never blocks.</summary>
public sealed class SaveFileRobustnessTests : IDisposable
{
    private readonly TestHost _t;

    public SaveFileRobustnessTests()
    {
        GameStateReset.All();
        _t = new TestHost();
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    /// <summary>
    /// Creates a named pipe, which .NET has no call for. It returns 0 on success, and MakeFifo
    /// asserts that, so a test does not go on without its pipe.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// C# has no octal literals, so the permission bits are parsed from base 8: "644" is 420 in
    /// decimal.
    /// </summary>
    internal static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));

    private string PathOf(string which) => Path.Combine(_t.SaveDir, which == "profile" ? clProfileManagerDefs.cDATA_FILENAME : clSoundManagerDefs.cSOUND_DATA_FILENAME);

    /// <summary>Starts the manager that owns the file (its start reads the file) and hands back its save.</summary>
    private static Func<bool> Start(string which)
    {
        if (which == "profile")
        {
            var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
            // The returned method stays bound to this manager, so what is known from the read,
            // such as an unreadable file, still counts when the test saves.
            return pm.mSaveData;
        }
        // Built from a template because the sound manager is given two AudioSource components
        // beside it.
        var sm = Platform.Object.Instantiate(Template.FromJson(
            """{ "name": "SoundManager", "components": [ { "type": "clSoundManager" }, { "type": "AudioSource" }, { "type": "AudioSource" } ] }"""))
            .GetComponent<clSoundManager>()!;
        sm.pLoadStep = 2; // straight to the settings file
        sm.mLoadAudio();
        return sm.mSaveData;
    }

    /// <summary>Runs the start on a worker and fails (unblocking it by writing to the FIFO) if it does not return.</summary>
    private static Func<bool> StartWithin(string which, string fifo) => WithinOrUnblock(() => Start(which), fifo, "the start");

    /// <summary>Runs f on a worker; if it blocks on the FIFO, opens the FIFO for writing to free it and fails.</summary>
    internal static T WithinOrUnblock<T>(Func<T> f, string fifo, string what)
    {
        // Opening a FIFO to read waits until someone opens it to write, so a manager that opened
        // one blindly would hang the test run. On a worker, the wait can be limited to 5 seconds.
        var task = Task.Run(f);
        if (!task.Wait(TimeSpan.FromSeconds(5)))
        {
            // Opening the FIFO for writing lets the blocked reader go on, and closing it at once
            // gives that reader the end of the file. The second wait lets the worker finish before
            // the test is failed.
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            task.Wait(TimeSpan.FromSeconds(5));
            Assert.Fail(what + " blocked on a FIFO");
        }
        return task.Result;
    }

    public static TheoryData<string, string> UnreadableCases => new()
    {
        { "profile", "fifo" }, { "profile", "io-error" },
        { "sound", "fifo" }, { "sound", "io-error" },
    };

    [Theory]
    [MemberData(nameof(UnreadableCases))]
    public void AnUnreadableSaveIsMovedAsideBeforeTheFirstSaveAndNeverOverwritten(string which, string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = PathOf(which);
        if (how == "fifo") MakeFifo(path);
        else File.CreateSymbolicLink(path, "/proc/self/mem"); // a regular file whose first bytes fail to read (EIO)
        // Reading through the link to /proc/self/mem fails at once instead of waiting, so only the
        // FIFO needs the time limit.
        var save = how == "fifo" ? StartWithin(which, path) : Start(which);

        string aside = path + clSaveGuard.cUNREADABLE_SUFFIX;
        // File.Exists follows a link, so LinkTarget is also checked to see the link itself.
        Assert.False(File.Exists(aside) || new FileInfo(aside).LinkTarget != null); // reading alone changes nothing
        Assert.True(save());
        Assert.True(File.Exists(aside) || new FileInfo(aside).LinkTarget != null, "the unreadable file was not moved aside");
        // What was moved is the original object, not a copy: a FIFO is still a FIFO, and the link
        // still leads to a regular file.
        Assert.Equal(how == "fifo" ? FileKind.Other : FileKind.Regular, FileKinds.Of(aside));
        Assert.True(_t.Log.Contains("could not be read; moved aside to"));
        Assert.Equal(FileKind.Regular, FileKinds.Of(path));
        // The new file is complete: 102 bytes for a profile, or one byte each for music and sound.
        Assert.Equal(which == "profile" ? clProfileManagerDefs.cDATA_FILE_SIZE : 2, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData("profile")]
    [InlineData("sound")]
    public void AnUnreadableSaveThatCannotBeMovedTurnsSavingOffForTheRunAndSaysSoOnce(string which)
    {
        if (!OperatingSystem.IsLinux()) return;
        _t.ExpectErrors("nothing is saved in this run");
        string path = PathOf(which);
        File.CreateSymbolicLink(path, "/proc/self/mem");
        // The name for the set-aside file is already taken. An earlier file there must not be
        // overwritten, so the move cannot be made and the save has to be refused.
        File.WriteAllText(path + clSaveGuard.cUNREADABLE_SUFFIX, "an earlier one, kept");
        var save = Start(which);
        Assert.False(save());
        Assert.False(save());
        // Both saves fail, but only one error is logged, so a game that saves often does not fill
        // its log.
        Assert.Equal(1, _t.Log.Count("nothing is saved in this run"));
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        Assert.Equal("an earlier one, kept", File.ReadAllText(path + clSaveGuard.cUNREADABLE_SUFFIX));
    }

    [Fact]
    public void AShortProfileIsNotUnreadable_ItIsReadAsFarAsItGoesAndRewrittenWhole()
    {
        string path = PathOf("profile");
        // Five bytes hold the version (1) and the tutorial flag (0) and nothing more. A file that
        // ends early counts as short, not as unreadable, so the save replaces it without setting
        // it aside.
        File.WriteAllBytes(path, new byte[] { 1, 0, 0, 0, 0 });
        var save = Start("profile");
        Assert.True(save());
        Assert.False(File.Exists(path + clSaveGuard.cUNREADABLE_SUFFIX));
        Assert.Equal(clProfileManagerDefs.cDATA_FILE_SIZE, new FileInfo(path).Length);
    }

    /// <summary>
    /// The offsets are those of the profile layout: the level at byte 22 and the boss level at byte
    /// 26, both four-byte integers.
    /// </summary>
    [Theory]
    [InlineData(22, -1)]             // the level
    [InlineData(22, int.MinValue)]
    [InlineData(26, -5)]             // the boss level
    public void ALevelBelowZeroInTheFileIsReadAsZero(int offset, int value)
    {
        var bytes = clProfileManager.mSerialize(new clProfileManagerDefs.clData());
        BitConverter.TryWriteBytes(bytes.AsSpan(offset, 4), value);
        File.WriteAllBytes(PathOf("profile"), bytes);
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        Assert.Equal(0, offset == 22 ? pm.mGetLevel() : pm.mGetBossLevel());
        Assert.True(_t.Log.Contains("is below 0; read as 0"));
    }

    [Fact]
    public void ALastSessionOutsideTheCalendarKeepsTheRestOfTheProfileAndIsNotUnreadable()
    {
        var d = new clProfileManagerDefs.clData { pShop = new() { pTokens = 1234, pProduct = new bool[25] } };
        var bytes = clProfileManager.mSerialize(d);
        // Bytes 94 to 101 hold the last session as ticks, and long.MaxValue is beyond
        // DateTime.MaxValue, so building a date from it directly would throw. The money, stored
        // earlier in the file, must still be read.
        BitConverter.TryWriteBytes(bytes.AsSpan(94, 8), long.MaxValue);
        File.WriteAllBytes(PathOf("profile"), bytes);
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        Assert.Equal(1234, pm.mGetShopTokens());
        Assert.True(pm.mSaveData());
        Assert.False(File.Exists(PathOf("profile") + clSaveGuard.cUNREADABLE_SUFFIX));
    }

    [Theory]
    [InlineData("profile")]
    [InlineData("sound")]
    public void ATempFileLeftByAKilledSaveIsRemovedAtTheNextStart(string which)
    {
        string path = PathOf(which);
        File.WriteAllBytes(path + clAtomicFile.cTEMP_SUFFIX, new byte[] { 9, 9, 9 });
        // No save is called here: the start itself clears the leftover, and it also creates the
        // missing save file.
        Start(which);
        Assert.False(File.Exists(path + clAtomicFile.cTEMP_SUFFIX));
        Assert.True(File.Exists(path));
    }

    public static TheoryData<string> RefusedTargets => new() { "fifo", "device-link", "directory", "link-to-directory" };

    [Theory]
    [MemberData(nameof(RefusedTargets))]
    public void TheAtomicWriterReplacesOnlyARegularFileOrNothing(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = Path.Combine(_t.SaveDir, "target");
        string dir = Path.Combine(_t.SaveDir, "adir");
        switch (what)
        {
            case "fifo": MakeFifo(target); break;
            case "device-link": File.CreateSymbolicLink(target, "/dev/null"); break;
            case "directory": Directory.CreateDirectory(target); break;
            case "link-to-directory": Directory.CreateDirectory(dir); File.CreateSymbolicLink(target, dir); break;
        }
        var kindBefore = FileKinds.Of(target);
        // The writer must check the target before it creates its temp file, because after the
        // refusal the target has kept its kind and no temp file is left.
        var e = Assert.ThrowsAny<IOException>(() => clAtomicFile.mWrite(target, new byte[] { 1, 2 }));
        Assert.Contains("is not a regular file", e.Message);
        Assert.Equal(kindBefore, FileKinds.Of(target));
        Assert.False(File.Exists(clAtomicFile.mTempPath(target)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("regular")]
    [InlineData("link-to-regular")]
    [InlineData("temp-is-a-link")]
    public void TheAtomicWriterReplacesARegularFileAndNeverWritesThroughALinkAtItsTempName(string what)
    {
        // The file "other" is what the links point to, so its text shows whether a write went
        // through one. With a link at the target, the link itself is replaced by a regular file;
        // with a link at the temp name, the new bytes must not land in the file behind it.
        string target = Path.Combine(_t.SaveDir, "target");
        string other = Path.Combine(_t.SaveDir, "other");
        File.WriteAllText(other, "untouched");
        if (what == "regular") File.WriteAllText(target, "old");
        if (what == "link-to-regular") File.CreateSymbolicLink(target, other);
        if (what == "temp-is-a-link") File.CreateSymbolicLink(clAtomicFile.mTempPath(target), other);
        clAtomicFile.mWrite(target, new byte[] { 1, 2 });
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(target));
        Assert.Equal("untouched", File.ReadAllText(other));
        Assert.False(File.Exists(clAtomicFile.mTempPath(target)));
    }
}
