/*
 * Exercises the sound manager in a headless world, then checks the clips a booted game gives it.
 * Each manager test builds its own fixture, calls the manager directly and reads back its slots,
 * ids, settings file and log. Slot 0 of pAudio carries music and the later slots carry sounds, so
 * a fixture with n sources has n - 1 sound voices. Tests that need loaded settings call mLoadAudio
 * until it returns true; the others start from the defaults, with both switches on. Clips play in
 * world time, so a voice ends by itself only when the test steps frames.
 */
using Game;
using Platform;

namespace Tests.Audio;

public sealed class SoundManagerTests
{
    [Fact]
    public void Loading_takes_three_calls_and_a_first_start_writes_both_switches_on()
    {
        using var f = new SoundManagerFixture();
        var sm = f.Sm;
        // Loading advances one step per call and returns true once the third is done. The file
        // must still be absent after two calls, and a fourth call returns true again without
        // moving pLoadStep past 3.
        sm.pLoadStep = 0;
        Assert.False(sm.mLoadAudio());
        Assert.False(sm.mLoadAudio());
        Assert.False(File.Exists(f.FilePath));
        Assert.True(sm.mLoadAudio());
        Assert.True(sm.mLoadAudio());
        Assert.Equal(3, sm.pLoadStep);
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(f.FilePath));
        Assert.True(sm.pCapabilities.pMusic.pCanPlay);
        Assert.True(sm.mGetSoundCapabilities());
        Assert.Equal(1f, sm.pCapabilities.pSound.pVolume);
        Assert.Equal(1f, sm.pCapabilities.pMusic.pVolume);
        // An id of -1 marks a slot that has not played since creation; loading must not hand out
        // ids.
        Assert.All(sm.pAudio, s => Assert.Equal(-1, s.pID));
    }

    /// <summary>
    /// The first byte is the music switch and the second is sound. Any nonzero byte counts as on,
    /// as 5 does here. An empty file leaves both switches on but still logs the exception, so the
    /// last column is false for both files under two bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1 }, false, true, true)]
    [InlineData(new byte[] { 1, 0 }, true, false, true)]
    [InlineData(new byte[] { 5, 0 }, true, false, true)]
    [InlineData(new byte[] { 0 }, false, true, false)]     // short: the music switch is read, sound keeps its default
    [InlineData(new byte[0], true, true, false)]
    public void The_settings_file_is_read_at_the_third_step(byte[] file, bool music, bool sound, bool whole)
    {
        using var f = new SoundManagerFixture();
        File.WriteAllBytes(f.FilePath, file);
        var sm = f.Sm;
        // Starting at step 2 makes the single call below perform the third step, the one that
        // reads the file.
        sm.pLoadStep = 2;
        Assert.True(sm.mLoadAudio());
        Assert.Equal(music, sm.pCapabilities.pMusic.pCanPlay);
        Assert.Equal(sound, sm.pCapabilities.pSound.pCanPlay);
        Assert.Equal(!whole, f.T.Log.Contains("clSoundManager::mLoadData -> Exception: "));
        Assert.Equal(file, File.ReadAllBytes(f.FilePath)); // reading never rewrites
    }

    [Fact]
    public void The_options_double_toggle_returns_both_switches_and_the_file_to_their_first_values()
    {
        using var f = new SoundManagerFixture();
        var sm = f.Sm;
        while (!sm.mLoadAudio()) { }
        // Each setter flips its switch; the argument only says whether to save. Loading leaves
        // both on and writes 1, 1, so the first pair of calls gives 0, 0 and the second pair 1, 1.
        sm.mSetSoundCapabilities(true);
        sm.mSetMusicCapabilities(true);
        Assert.Equal(new byte[] { 0, 0 }, File.ReadAllBytes(f.FilePath));
        sm.mSetSoundCapabilities(true);
        sm.mSetMusicCapabilities(true);
        Assert.True(sm.mGetSoundCapabilities());
        Assert.True(sm.mGetMusicCapabilities());
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(f.FilePath));
        sm.mSetSoundCapabilities(false);
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(f.FilePath)); // not saved when told not to
    }

    [Fact]
    public void A_failing_save_is_logged_and_leaves_the_old_file()
    {
        using var f = new SoundManagerFixture();
        var sm = f.Sm;
        while (!sm.mLoadAudio()) { }
        // A directory at the temporary path makes the save fail before the real file is replaced,
        // so the 1, 1 written by loading must survive the toggle.
        Directory.CreateDirectory(clAtomicFile.mTempPath(f.FilePath));
        sm.mSetMusicCapabilities(true);
        Assert.True(f.T.Log.Contains("clSoundManager::mSaveData -> Exception: "));
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(f.FilePath));
    }

    [Fact]
    public void A_full_pool_drops_the_request_with_the_log_line_and_hands_out_no_id()
    {
        using var f = new SoundManagerFixture(sources: 4);
        var sm = f.Sm;
        // Four sources leave three sound voices. No frame is stepped, so the three clips are still
        // playing when the next request comes, and their ids run 1, 2, 3 in slot order.
        for (int i = 0; i < 3; i++) sm.mPlaySound(i);
        Assert.Equal(3, f.Playing());
        Assert.Equal(new[] { 1, 2, 3 }, sm.pAudio.Skip(1).Select(s => s.pID));
        Assert.False(f.T.Log.Contains("SoundManager: Need More AudioSource!!!"));

        sm.mPlaySound(4);
        Assert.Equal(1, f.T.Log.Count("SoundManager: Need More AudioSource!!!"));
        // The counter moves only when a voice is found, so a dropped request leaves it at 3.
        Assert.Equal(3, sm.pSoundID);
        Assert.False(sm.pAudio[0].pSource!.isPlaying); // the music channel is never borrowed
    }

    [Fact]
    public void A_finished_voice_is_reused_and_ids_keep_counting()
    {
        // Two sources leave one sound voice, so the second sound can play only if the slot of the
        // finished first one is taken again. The slot then shows id 2, not a reused 1.
        using var f = new SoundManagerFixture(sources: 2, clipSeconds: 0.1f);
        var sm = f.Sm;
        sm.mPlaySound(0);
        f.T.Step(12); // 0.2 s
        sm.mPlaySound(1);
        Assert.Equal(2, sm.pAudio[1].pID);
        Assert.Equal("S1", sm.pAudio[1].pSource!.clip!.name);
        Assert.Equal(1f, sm.pAudio[1].pSource!.pitch);
        Assert.False(sm.pAudio[1].pSource!.loop);
    }

    /// <summary>
    /// The fixture fills indices 0 to 12, so these are the nearest values outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(13)]
    public void Out_of_range_sounds_play_nothing(int idx)
    {
        using var f = new SoundManagerFixture();
        f.Sm.mPlaySound(idx);
        Assert.Equal(0, f.Sm.pSoundID);
        Assert.Equal(0, f.Playing());
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_no_id_is_handed_out()
    {
        using var f = new SoundManagerFixture();
        // The setter flips the switch and false only skips saving: this call turns sound off, the
        // same call further down turns it on again, and the last one turns it off while a clip
        // plays.
        f.Sm.mSetSoundCapabilities(false);
        f.Sm.mPlaySound(0);
        Assert.Equal(0, f.Sm.pSoundID);
        Assert.Equal(0, f.Playing());
        // Switching off does not stop what already plays.
        f.Sm.mSetSoundCapabilities(false);
        f.Sm.mPlaySound(0);
        f.Sm.mSetSoundCapabilities(false);
        Assert.Equal(1, f.Playing());
    }

    [Fact]
    public void Stop_and_reset_clear_the_slots_they_name()
    {
        using var f = new SoundManagerFixture(sources: 4);
        var sm = f.Sm;
        sm.mPlayMusic(clGameDefs.cMUSIC_DEFAULT);
        sm.mPlaySound(0); sm.mPlaySound(1);
        Assert.True(sm.pAudio[0].pSource!.isPlaying);

        // The first argument covers music and the second the sounds. Used slots go back to id 0
        // with no clip, while the third voice, which never played, keeps its -1.
        sm.mReset(false, true);
        Assert.Equal(0, f.Playing());
        Assert.All(sm.pAudio.Skip(1), s => Assert.Null(s.pSource!.clip));
        Assert.Equal(new[] { 0, 0, -1 }, sm.pAudio.Skip(1).Select(s => s.pID));
        Assert.True(sm.pAudio[0].pSource!.isPlaying);

        // A name stops the music only if that clip is the one playing. Here it is 00_Default, so
        // the call changes nothing; the call without a name stops whatever plays and drops the
        // clip.
        sm.mStopMusic("01_Game");
        Assert.True(sm.pAudio[0].pSource!.isPlaying);
        sm.mStopMusic();
        Assert.False(sm.pAudio[0].pSource!.isPlaying);
        Assert.Null(sm.pAudio[0].pSource!.clip);
    }

    [Fact]
    public void Losing_the_window_pauses_what_plays_and_regaining_it_resumes_only_that()
    {
        using var f = new SoundManagerFixture(sources: 4);
        var sm = f.Sm;
        sm.mPlayMusic(clGameDefs.cMUSIC_GAME);
        sm.mPlaySound(0);
        sm.mPlaySound(1);
        sm.pAudio[2].pSource!.Stop(); // finished, but still holds its clip

        Application.SetFocused(false);
        Assert.True(sm.pPaused);
        Assert.False(sm.pAudio[0].pSource!.isPlaying);
        Assert.False(sm.pAudio[1].pSource!.isPlaying);
        // The flag on each slot records what the pause interrupted. Slot 2 holds a clip but was
        // not playing, so it stays unmarked, and regaining focus must not start it.
        Assert.True(sm.pAudio[0].pPaused && sm.pAudio[1].pPaused);
        Assert.False(sm.pAudio[2].pPaused);

        Application.SetFocused(true);
        Assert.False(sm.pPaused);
        Assert.True(sm.pAudio[0].pSource!.isPlaying);
        Assert.True(sm.pAudio[1].pSource!.isPlaying);
        Assert.False(sm.pAudio[2].pSource!.isPlaying);
        Assert.All(sm.pAudio, s => Assert.False(s.pPaused));
    }

    [Fact]
    public void In_the_background_a_new_sound_is_dropped_and_the_paused_ones_keep_their_slots()
    {
        using var f = new SoundManagerFixture(sources: 3);
        var sm = f.Sm;
        sm.mPlaySound(0);
        Application.SetFocused(false);
        sm.mPlaySound(1);                       // would have taken the paused slot and played out loud
        Assert.Equal(0, f.Playing());
        sm.mPlayMusic(clGameDefs.cMUSIC_DEFAULT); // music asked for in the background waits paused
        Assert.False(sm.pAudio[0].pSource!.isPlaying);
        Application.SetFocused(true);
        Assert.Equal("S0", sm.pAudio[1].pSource!.clip!.name);
        Assert.True(sm.pAudio[1].pSource!.isPlaying);
        // One playing voice shows that S1 was dropped for good, not held back until the window
        // returned. Music differs: a request made in the background is kept and starts on return.
        Assert.Equal(1, f.Playing());
        Assert.True(sm.pAudio[0].pSource!.isPlaying);
        Assert.Equal("00_Default", sm.pAudio[0].pSource!.clip!.name);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_hears_the_window()
    {
        using var f = new SoundManagerFixture();
        f.Sm.mPlaySound(0);
        Platform.Object.Destroy(f.Sm.gameObject);
        // Destruction is carried out during the frame step, so the focus changes must come after
        // it. There is no assertion: a call into the dead manager would show as an exception or an
        // error line.
        f.T.Step();
        Application.SetFocused(false); // must not reach the dead manager
        Application.SetFocused(true);
    }

    [Fact]
    public void Clips_are_placed_by_their_number_so_a_missing_file_leaves_a_hole()
    {
        using var f = new SoundManagerFixture();
        // The asset root is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        string old = AssetStore.Root;
        string dir = Path.Combine(f.T.SaveDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "Sounds"));
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        foreach (var n in new[] { "00_Tap", "02_Three", "03_Four" }) File.WriteAllBytes(Path.Combine(dir, "Sounds", n + ".wav"), Wav());
        try
        {
            AssetStore.Root = dir;
            var list = clSoundManager.mLoadFolder("Sounds");
            // The number at the start of a file name is its index, and the list reaches up to the
            // highest number. Files 00, 02 and 03 give four entries with null at 1. A folder that
            // does not exist gives an empty list.
            Assert.Equal(new[] { "00_Tap", null, "02_Three", "03_Four" }, list.Select(c => c?.name));
            Assert.True(f.T.Log.Contains("WARNING: SoundManager: no clip for index 1"));
            Assert.Empty(clSoundManager.mLoadFolder("Musics"));
        }
        finally { AssetStore.Root = old; }
    }

    /// <summary>
    /// Builds a silent mono WAV of 100 16-bit samples at 8000 Hz. The data is 200 bytes, so the
    /// RIFF size is 36 + 200 = 236, the byte rate 8000 * 2 = 16000 and the block size 2. The u8
    /// literals are written as raw bytes, without the length prefix BinaryWriter puts before a
    /// string.
    /// </summary>
    private static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        short[] data = new short[100];
        w.Write("RIFF"u8); w.Write(36 + data.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data.Length * 2); foreach (var s in data) w.Write(s);
        return ms.ToArray();
    }
}

/// <summary>
/// Boots the whole game and checks that the index constants still match the number prefixes of the
/// clip files, since renumbering either side alone would play the wrong sound.
/// </summary>
public sealed class SoundManagerBootTests
{
    [Fact]
    public void Boot_puts_each_game_clip_at_the_index_its_constant_names()
    {
        using var g = new Tests.Flow.BootedGame();
        // Loading needs three calls, so a few frames must pass before the lists are read.
        g.Step(4);
        var sm = clGameRefs.pSoundManager!;
        Assert.Equal(3, sm.pLoadStep);
        var expected = new (int idx, string prefix)[]
        {
            (clGameDefs.cSOUND_CLICK_TAP, "00_"), (clGameDefs.cSOUND_COIN, "04_"), (clGameDefs.cSOUND_WIN, "05_"),
            (clGameDefs.cSOUND_BOMB_EXPLODE, "06_"), (clGameDefs.cSOUND_LATCH, "08_"), (clGameDefs.cSOUND_COIN_DROP, "09_"),
            (clGameDefs.cSOUND_ENEMY_HIT, "10_"), (clGameDefs.cSOUND_ENEMY_DIES, "11_"), (clGameDefs.cSOUND_WOOD_DESTROYED, "12_"),
        };
        foreach (var (idx, prefix) in expected)
        {
            // A clip absent from the assets is skipped, because its entry would be null; the test
            // can then pass without the audio files.
            if (!AssetStore.List<AudioClip>("Sounds").Any(p => p.StartsWith("Sounds/" + prefix))) continue;
            Assert.StartsWith(prefix, sm.pSoundList[idx]!.name);
        }
        if (AssetStore.Exists<AudioClip>("Musics/" + clGameDefs.cMUSIC_NAME_GAME))
        {
            Assert.Equal(clGameDefs.cMUSIC_NAME_DEFAULT, sm.pMusicList[clGameDefs.cMUSIC_DEFAULT]!.name);
            Assert.Equal(clGameDefs.cMUSIC_NAME_GAME, sm.pMusicList[clGameDefs.cMUSIC_GAME]!.name);
        }
    }
}
