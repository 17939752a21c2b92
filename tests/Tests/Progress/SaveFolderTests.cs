using System.Diagnostics;
using Game;
using Platform;
using Tests.Flow;
using static Game.clProfileManagerDefs;

namespace Tests.Progress;

/// <summary>
/// Two games on one save folder, and a disk that refuses every write: nothing the player did is lost without
/// being told. The second game to start does not save at all; a failed save is shown and tried again; a purchase
/// that could not be saved is taken back rather than shown as owned until the next start forgets it.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly TestHost _t;

    public SaveFolderTests()
    {
        GameStateReset.All();
        Application.ResetNotice();
        _t = new TestHost();
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
        Application.ResetNotice();
    }

    private string FilePath => Path.Combine(_t.SaveDir, cDATA_FILENAME);

    private static clProfileManager NewManager() => new GameObject("ProfileManager").AddComponent<clProfileManager>();

    [Fact]
    public void A_game_started_on_a_folder_another_game_holds_says_once_it_will_not_save_and_plays_on()
    {
        // The other game: it holds the folder's lock for as long as it runs.
        using var other = new FileStream(Path.Combine(_t.SaveDir, clSaveFolder.cLOCK_FILENAME), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var pm = NewManager();
        Assert.False(File.Exists(FilePath)); // the first start's defaults are not written either
        pm.mSetLevel(4);
        Assert.False(pm.mSaveData());
        Assert.False(pm.mBuyProduct(1, 0)); // not shown as owned: it would be gone at the next start
        Assert.False(pm.mIsProductOwned(1));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(4, pm.mGetLevel()); // plays on with what it has
        Assert.Equal(clSaveFolder.cIN_USE_NOTICE, Application.lastNotice);
        Assert.Equal(1, _t.Log.Lines.Count(l => l.StartsWith("WARNING: the save folder", StringComparison.Ordinal) && l.Contains("in use by another game")));
        Assert.False(pm.pSaveFailed); // not a failure to retry: this game is not to save
    }

    [Fact]
    public void The_first_game_on_a_folder_holds_it_and_a_second_process_on_it_does_not_save()
    {
        var pm = NewManager();
        Assert.True(File.Exists(FilePath));
        Assert.True(clSaveFolder.mMayWrite(FilePath));
        var before = File.ReadAllBytes(FilePath);
        // The second game, as its own process: headless, a few frames, the same save folder.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var output = new System.Text.StringBuilder();
        foreach (var a in new[] { typeof(Desktop.Program).Assembly.Location, "--headless", "--frames", "30", "--save-dir", _t.SaveDir })
            psi.ArgumentList.Add(a);
        using var second = Process.Start(psi)!;
        second.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        second.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        second.BeginOutputReadLine();
        second.BeginErrorReadLine();
        Assert.True(second.WaitForExit(60_000));
        second.WaitForExit();
        Assert.Equal(0, second.ExitCode);
        string text;
        lock (output) text = output.ToString();
        Assert.Contains("is in use by another game; nothing is saved in this one", text);
        Assert.Contains("Notice to the player: " + clSaveFolder.cIN_USE_NOTICE, text);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        pm.mSetLevel(8);
        Assert.True(pm.mSaveData());
    }

    [Fact]
    public void Temp_names_are_this_processs_own_and_a_start_clears_only_those_of_processes_that_are_gone()
    {
        string tmp = clAtomicFile.mTempPath(FilePath);
        Assert.Equal(FilePath + "." + Environment.ProcessId + clAtomicFile.cTEMP_SUFFIX, tmp);
        string live = FilePath + ".1" + clAtomicFile.cTEMP_SUFFIX; // process 1 is always running
        string gone = FilePath + "." + int.MaxValue + clAtomicFile.cTEMP_SUFFIX; // above any process id
        string legacy = FilePath + clAtomicFile.cTEMP_SUFFIX;
        foreach (var f in new[] { tmp, live, gone, legacy }) File.WriteAllBytes(f, new byte[] { 9 });
        NewManager();
        Assert.True(File.Exists(FilePath));
        Assert.True(File.Exists(live) || OperatingSystem.IsWindows());
        Assert.False(File.Exists(gone));
        Assert.False(File.Exists(legacy));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void A_failed_save_is_shown_once_and_tried_again_until_the_disk_takes_it()
    {
        var pm = NewManager();
        // The disk refuses: the temp file cannot be made.
        Directory.CreateDirectory(clAtomicFile.mTempPath(FilePath));
        pm.mSetLevel(5);
        Assert.False(pm.mSaveData());
        Assert.True(pm.pSaveFailed);
        Assert.Equal(clProfileManager.cSAVE_FAILED_NOTICE, Application.lastNotice);
        _t.Step((int)(clProfileManager.cSAVE_RETRY_SECONDS * 60 * 2.5f));
        Assert.True(pm.pFailedTries >= 2, pm.pFailedTries + " tries");
        Assert.Equal(1, _t.Log.Count("Notice to the player: " + clProfileManager.cSAVE_FAILED_NOTICE));
        Assert.Equal(0, NewManagerLevelOnDisk());

        Directory.Delete(clAtomicFile.mTempPath(FilePath));
        _t.Step((int)(clProfileManager.cSAVE_RETRY_SECONDS * 60) + 2);
        Assert.False(pm.pSaveFailed);
        Assert.Equal(5, NewManagerLevelOnDisk());
        Assert.True(_t.Log.Contains("the progress is saved again after"));
    }

    [Fact]
    public void A_purchase_that_could_not_be_saved_is_taken_back_and_the_next_start_agrees()
    {
        var pm = NewManager();
        pm.mAddShopTokens(500);
        Assert.True(pm.mSaveData());
        Directory.CreateDirectory(clAtomicFile.mTempPath(FilePath));
        Assert.False(pm.mBuyProduct(3, 200));
        Assert.False(pm.mIsProductOwned(3));
        Assert.Equal(500, pm.mGetShopTokens());
        Assert.Equal(clProfileManager.cSAVE_FAILED_NOTICE, Application.lastNotice);
        Directory.Delete(clAtomicFile.mTempPath(FilePath));
        var next = new clData();
        clProfileManager.mReadFrom(new MemoryStream(File.ReadAllBytes(FilePath)), next);
        Assert.False(next.pShop.pProduct![3]);
        Assert.Equal(500, next.pShop.pTokens);
        // With the disk back, the same purchase goes through and stays.
        Assert.True(pm.mBuyProduct(3, 200));
        clProfileManager.mReadFrom(new MemoryStream(File.ReadAllBytes(FilePath)), next);
        Assert.True(next.pShop.pProduct![3]);
    }

    private int NewManagerLevelOnDisk()
    {
        var d = new clData();
        clProfileManager.mReadFrom(new MemoryStream(File.ReadAllBytes(FilePath)), d);
        return d.pScore.pLevel;
    }
}
