/*
 * Boots the game frame by frame from its loader and checks what exists after each step, up to the
 * hand-over to the main menu. BootedGame supplies the stepping, and the tests read the results
 * from clGameRefs, the scene roots, the screen fader, the log and the save directory. Loading
 * takes twelve frames and the fade about half a second more, so step counts in these tests stand
 * for fixed points in the boot order. Changing the number of loading steps shifts them all.
 */
using System.Numerics;
using Game;
using Platform;

namespace Tests.Flow;

public sealed class BootLoaderTests
{
    /// <summary>
    /// Works only while the loader is in the scene; after the hand-over the lookup gives null and
    /// the call throws.
    /// </summary>
    private static clLoader Loader() => GameObject.Find("/Loader")!.GetComponent<clLoader>()!;

    /// <summary>
    /// Gives the position among the scene roots, or -1 if the name is absent. Comparing two
    /// positions shows which manager was created first.
    /// </summary>
    private static int RootIndex(string name)
    {
        var roots = World.Current.Roots;
        for (int i = 0; i < roots.Count; i++) if (roots[i].name == name) return i;
        return -1;
    }

    [Fact]
    public void Boot_takes_twelve_loading_frames_one_step_each_then_half_a_second_of_fade_then_hands_over()
    {
        using var g = new BootedGame();
        var steps = new List<(int outer, clLoader.enTitleCtrl ctrl)>();
        for (int i = 0; i < 12; i++)
        {
            g.Step();
            var l = Loader();
            steps.Add((l.pLoadStep.pOuter, l.pTitleCtrl));
        }
        // Step 1 (audio) stays for three frames; every other step takes one.
        Assert.Equal(new[] { 1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, steps.Select(s => s.outer));
        // The twelfth frame finishes the last step and switches to FadeOut at once, so only the
        // first eleven still report Load.
        Assert.All(steps.Take(11), s => Assert.Equal(clLoader.enTitleCtrl.Load, s.ctrl));
        Assert.Equal(clLoader.enTitleCtrl.FadeOut, steps[11].ctrl);
        Assert.False(clScreenFader.Exists);

        int fadeFrames = g.StepUntil(BootedGame.LoaderGone, 100);
        Assert.InRange(fadeFrames, 31, 33); // 0.5 s at 60 frames a second, and the frame the fade begins on
        // The black fade outlives the loader, finished and at full alpha, so the screen stays
        // covered for whatever takes over.
        Assert.True(clScreenFader.mTryGetFade(-10, out var black));
        Assert.Equal(clScreenFader.enFadeState.Done, black.pSate);
        Assert.Equal(1f, black.pGUI.pAlpha.pCurrent);

        // The splash leaves on the first frame after the loader.
        Assert.NotNull(GameObject.Find("/Splash"));
        g.Step();
        Assert.Null(GameObject.Find("/Splash"));
        Assert.True(g.T.Log.Contains("consent information asked for")); // the ad manager has started
    }

    [Fact]
    public void Managers_appear_in_boot_order_and_are_registered()
    {
        using var g = new BootedGame();
        g.Step();
        Assert.NotNull(clGameRefs.pAdManager);
        Assert.NotNull(clGameRefs.pSoundManager);
        Assert.True(RootIndex("AdManager") < RootIndex("SoundManager"));
        Assert.Equal(0, clGameRefs.pSoundManager!.pLoadStep); // both exist before audio loading begins
        Assert.Null(clGameRefs.pProfileManager);

        // Four frames in, audio loading has reached its step 3. The profile manager is still
        // missing, because the boot waits for audio to finish.
        g.Step(3);
        Assert.Equal(3, clGameRefs.pSoundManager.pLoadStep);
        Assert.Null(clGameRefs.pProfileManager);
        // Frame 5 brings profiles and playfield, frame 9 the news manager, frame 11 the game
        // manager, and frame 12 starts the fade.
        g.Step();
        Assert.NotNull(clGameRefs.pProfileManager);
        Assert.NotNull(clGameRefs.pPlayfield);
        Assert.Null(clGameRefs.pNewsManager);
        g.Step(4);
        Assert.NotNull(clGameRefs.pNewsManager);
        Assert.Null(clGameRefs.pGameManager);
        g.Step(2);
        Assert.NotNull(clGameRefs.pGameManager);
        g.Step(); // the fade-out starts; the flow manager's start hook has run
        Assert.True(clGameRefs.pGameManager!.pEnabled);
        // The flow manager is enabled but has not entered any flow state, since the hand-over is
        // still to come.
        Assert.Equal(clGameManager.enPrgCtrl.Null, clGameRefs.pGameManager.pPrgCtrl);

        foreach (var n in new[] { "AdManager", "SoundManager", "ProfileManager", "Playfield", "NewsManager", "GameManager" })
            Assert.True(RootIndex(n) >= 0, n);
        Assert.True(clGameRefs.pSoundManager.pAudio.Length >= 9, "one music channel and at least eight voices");
        Assert.True(File.Exists(Path.Combine(g.T.SaveDir, "profiles.dat")));
        Assert.True(File.Exists(Path.Combine(g.T.SaveDir, "sound.dat")));
    }

    [Fact]
    public void Hand_over_builds_the_engine_and_the_main_menu_or_says_what_is_missing()
    {
        using var g = new BootedGame();
        g.BootToHandOver();
        Assert.NotNull(clGameRefs.pMenuManager);
        g.Step(3);
        Assert.Equal(0, clGameRefs.pMenuManager!.pScript!.activeSubMenuIndex);
        // The test accepts content with or without the engine template; without it, the boot must
        // log the missing name and leave the reference null.
        if (AssetStore.Exists<Template>("Game/Engine"))
        {
            Assert.NotNull(clGameRefs.pEngine);
            Assert.Equal("Engine", clGameRefs.pEngine!.pObject!.name);
        }
        else
        {
            Assert.Null(clGameRefs.pEngine);
            Assert.True(g.T.Log.Contains("ERROR: GameManager: template not found \"Game/Engine\""));
        }
        // The flow waits, black, for the level to report ready.
        var maestro = clGameRefs.pEngine?.pScript?.maestro;
        for (int i = 0; i < 120 && !(maestro != null && maestro.hasRequestedFadeIn); i++)
        {
            Assert.Equal(clGameManager.enPrgCtrl.Null, g.Gm.pPrgCtrl);
            Assert.True(clScreenFader.mTryGetFade(-10, out var black));
            Assert.Equal(1f, black.pGUI.pAlpha.pCurrent);
            g.Step();
        }
        // The main menu state is due in the same frame as the level's request to fade in.
        if (maestro != null) Assert.Equal(clGameManager.enPrgCtrl.MainMenu, g.Gm.pPrgCtrl);
        Assert.DoesNotContain(g.T.Log.Lines, l => l.StartsWith("EXCEPTION"));
    }

    [Fact]
    public void Boot_does_not_wait_on_an_existing_profile_or_sound_file()
    {
        using var g = new BootedGame();
        // The save directory is known only once BootedGame exists, and the files must be there
        // before the first step for the loader to meet them.
        File.WriteAllBytes(Path.Combine(g.T.SaveDir, "sound.dat"), new byte[] { 0, 1 });
        File.WriteAllBytes(Path.Combine(g.T.SaveDir, "profiles.dat"), new byte[7]); // short: logged, defaults kept
        int frames = g.StepUntil(BootedGame.LoaderGone, 100);
        // Twelve loading frames plus the 31 to 33 of the fade, the same as a boot without existing
        // files.
        Assert.InRange(frames, 12 + 31, 12 + 33);
        Assert.False(clGameRefs.pSoundManager!.pCapabilities.pMusic.pCanPlay);
        Assert.True(g.T.Log.Contains("clProfiles::mLoadData -> Exception: "));
    }

    [Fact]
    public void The_playfield_has_nine_folders_and_its_reset_empties_only_projectiles_and_particles()
    {
        using var g = new BootedGame();
        g.Step(5);
        var pf = clGameRefs.pPlayfield!;
        int[] kinds = { 0, 1, 2, 3, 4, 5, 6, 100, 101 };
        var folders = kinds.Select(k => pf.mGetParentFolder(k)).ToArray();
        Assert.All(folders, f => Assert.NotNull(f));
        Assert.Equal(9, folders.Distinct().Count());
        Assert.All(folders, f => Assert.Same(pf.transform, f!.parent));
        // -1 and 7 lie just outside the run from 0 to 6, and an unknown kind gives null instead of
        // an exception.
        Assert.Null(pf.mGetParentFolder(-1));
        Assert.Null(pf.mGetParentFolder(7));

        // One child in every folder, so the counts afterwards show which folders were emptied.
        foreach (var f in folders) new GameObject("thing").transform.SetParent(f);
        pf.mReset();
        // The count is taken a frame later, so removals that take effect at the end of a frame are
        // included.
        g.Step();
        for (int i = 0; i < kinds.Length; i++)
            Assert.Equal(kinds[i] >= 100 ? 0 : 1, folders[i]!.childCount);

        pf.mEnabled(false);
        Assert.False(pf.gameObject.activeSelf);
    }

    [Fact]
    public void Warm_up_particles_are_parked_outside_the_view_under_the_particles_folder()
    {
        using var g = new BootedGame();
        g.Step(5);
        var folder = clGameRefs.pPlayfield!.mGetParentFolder(clGameDefs.cGAME_ELEMENT_PARTICLE)!;
        foreach (var name in new[] { "Flash", "Boom", "ConfettiCelebration", "MelleeHit" })
        {
            // Effects whose template is not among the assets are passed over, so the test also
            // holds with partial content.
            if (!AssetStore.Exists<Template>("Particles/PAR_" + name)) continue;
            var p = folder.Find(name);
            Assert.NotNull(p);
            Assert.Equal(new Vector3(50, 0, -50), p!.position);
        }
        // An empty name must be tolerated too, without an exception.
        clLoader.mFireParticle("");
        clLoader.mFireParticle("NoSuchEffect"); // skipped silently
        Assert.DoesNotContain(g.T.Log.Lines, l => l.Contains("NoSuchEffect"));
    }
}
