/*
 * Checks the settings screen by posting the notification names that its buttons and the debug
 * popup's buttons send, then reading what changed: the profile, the sound file, the open popups
 * and the labels. Each test builds a Rig, which puts a profile manager, a popup manager and a bare
 * screen component on top of the sound fixture's host and runs one frame before the first post.
 * Saved values are checked through a second profile manager, so they come from disk and not from
 * the live object. The language, the debug flags and the notification observers are static state,
 * so a test can affect the next unless they are put back.
 */
using Game;
using Platform;
using Tests.Audio;

namespace Tests.Menus;

public class OptionsScreenTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the sound fixture and its host
        /// exist before the first GameObject is made.
        /// </summary>
        public readonly SoundManagerFixture Sound = new();
        public readonly clProfileManager Profile;
        public readonly clPopupManager Popups;
        public readonly clSubOptions Screen;

        /// <summary>
        /// The profile and the popup manager are put in place before the screen, whose handlers act
        /// on both. Observers are registered by hand here; without that a post by name would not
        /// reach the screen.
        /// </summary>
        public Rig()
        {
            Profile = new GameObject("ProfileManager").AddComponent<clProfileManager>();
            clGameRefs.pProfileManager = Profile;
            Popups = TestMenus.CreatePopupManager();
            Screen = new GameObject("SubOptions").AddComponent<clSubOptions>();
            Screen.RegisterObservers();
            Sound.T.Step();
        }

        public TestHost T => Sound.T;
        /// <summary>
        /// Posts with no sender and no data, so the handlers under test are reached by their name
        /// alone.
        /// </summary>
        public void Post(string name) => clNotificationCenter.PostNotification(null, name);
        public int Open(int type) => Popups.popupList.Count(p => p.popupType == type);
        public string ProfilePath => Profile.pFilePath;
        /// <summary>The profile as saved, read by a second manager.</summary>
        public clProfileManagerDefs.clData Saved() => new GameObject("Reader").AddComponent<clProfileManager>().pData;

        /// <summary>
        /// clMaestro keeps state in statics, such as DEBUG_RepeatLevel, which would outlive the
        /// rig; they are reset before the sound fixture goes.
        /// </summary>
        public void Dispose()
        {
            clMaestro.ResetStatics();
            Sound.Dispose();
        }
    }

    /// <summary>
    /// The file holds one byte for each of the two switches, 1 for on. Both start on, so the first
    /// press must write 0, 0 and the second 1, 1.
    /// </summary>
    [Fact]
    public void TheSoundSwitchFlipsSoundAndMusicTogetherAndSavesBoth()
    {
        using var r = new Rig();
        r.Post("NTF_BTN_SOUND");
        Assert.False(r.Sound.Sm.mGetSoundCapabilities());
        Assert.False(r.Sound.Sm.mGetMusicCapabilities());
        Assert.Equal(new byte[] { 0, 0 }, File.ReadAllBytes(r.Sound.FilePath));
        r.Post("NTF_BTN_SOUND");
        Assert.Equal(new byte[] { 1, 1 }, File.ReadAllBytes(r.Sound.FilePath));
        Assert.True(r.Sound.Playing() > 0);                                    // the click sounds once sound is back

        r.Sound.Sm.mSetMusicCapabilities(false);                                // apart, as an old file could have them
        // Sound is on and music off here. Flipping each by itself would leave sound off and music
        // on; the expected 0, 0 shows that one new value is taken from the sound switch and given
        // to both.
        r.Post("NTF_BTN_SOUND");
        Assert.Equal(new byte[] { 0, 0 }, File.ReadAllBytes(r.Sound.FilePath));
        Assert.False(r.Sound.Sm.mIsMusicOn(clGameDefs.cMUSIC_DEFAULT));
    }

    [Fact]
    public void OnlyASoundPressThatReachesTheUnlockCountOpensTheDebugPopup()
    {
        using var r = new Rig();
        // Starts at 1, so it posts one press fewer than the count; the press after the loop is the
        // one that reaches it.
        for (int i = 1; i < clSubOptions.cDEBUG_UNLOCK_COUNT; i++) r.Post("NTF_BTN_SOUND");
        Assert.Equal(0, r.Open(clPopupManager.POPUP_ID_DEBUG_FEATURES));
        r.Post("NTF_BTN_SOUND");
        Assert.Equal(1, r.Open(clPopupManager.POPUP_ID_DEBUG_FEATURES));
        // Opening the popup also returns the count to zero, so the next unlock needs the full
        // number of presses again.
        Assert.Equal(0, r.Screen.pCheatCount);
        var dbg = (clPopupDebugFeatures)r.Popups.popupList.Single(p => p.popupType == clPopupManager.POPUP_ID_DEBUG_FEATURES);
        Assert.NotNull(dbg.shadowInstance);
        r.T.Step();
        Assert.Equal(("DEBUG", "CLOSE", "en", "Repeat level is OFF"),
            (dbg.message!.text, dbg.buttonAText!.text, dbg.txtLanguage!.text, dbg.txtRepeatLevelState!.text));
        Assert.DoesNotContain(r.T.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void ResetTutorialPressesCountButNeverOpenTheDebugPopupAndCanCarryThePastIt()
    {
        using var r = new Rig();
        // Turned off first, so that the true read back from disk below can only come from the
        // reset button.
        r.Profile.mSetTutorial(false);
        for (int i = 0; i < clSubOptions.cDEBUG_UNLOCK_COUNT; i++) r.Post("NTF_RESET_TUTORIAL_BTN");
        Assert.Equal(0, r.Open(clPopupManager.POPUP_ID_DEBUG_FEATURES));
        // Each press opens a notice of its own and none replaces another, so there are as many
        // notices as presses.
        Assert.Equal(clSubOptions.cDEBUG_UNLOCK_COUNT, r.Open(clPopupManager.POPUP_ID_OK_A));
        var notice = (clPopupOk)r.Popups.popupList[0];
        Assert.Equal("the tutorial will show\nnext time you play", notice.message!.text);
        Assert.Equal("OK", notice.buttonAText!.text);
        Assert.True(r.Saved().pTutorial);

        // The sound handler compares for equality, not for "at least": the resets have already
        // brought the count to its limit, this press goes one beyond, and the popup stays shut
        // until something zeroes the count.
        r.Post("NTF_BTN_SOUND");                                                 // 8: past the count
        Assert.Equal(0, r.Open(clPopupManager.POPUP_ID_DEBUG_FEATURES));
        r.Post("NTF_BTN_GAME_CENTER");                                           // the board zeroes the count
        for (int i = 0; i < clSubOptions.cDEBUG_UNLOCK_COUNT; i++) r.Post("NTF_BTN_SOUND");
        Assert.Equal(1, r.Open(clPopupManager.POPUP_ID_DEBUG_FEATURES));
    }

    [Fact]
    public void TheBoardShowsTheBestLevelAndMoney()
    {
        using var r = new Rig();
        // Levels are stored from zero and shown from one, so 11 reads as Level 12.
        r.Profile.mSetLevel(11);
        r.Profile.mAddShopTokens(12345);
        r.Post("NTF_BTN_GAME_CENTER");
        var board = (clPopupOk)r.Popups.popupList.Single();
        Assert.Equal(clPopupManager.POPUP_ID_STATS, board.popupType);
        Assert.Equal("Level 12\n12,345 coins", board.message!.text);
        Assert.NotNull(board.shadowInstance);
    }

    [Fact]
    public void WithALeaderboardServiceTheBoardIsItsBoardOfTheCurrentLevelAndOfflineTheGamesOwn()
    {
        using var r = new Rig();
        r.Profile.mSetLevel(4);
        var asked = new List<int>();
        // Answers for level 5 alone; the null for other levels plays the offline service. The
        // screen passes the shown number, so stored level 4 asks for 5, while stored level 7 asks
        // for 8, gets null and falls back to the game's own text.
        clSubOptions.sServiceBoard = level => { asked.Add(level); return level == 5 ? "1. Ann  13.23 s\nYou: #2" : null; };
        r.Post("NTF_BTN_GAME_CENTER");
        var board = (clPopupOk)r.Popups.popupList.Single();
        Assert.Equal((clPopupManager.POPUP_ID_STATS, "1. Ann  13.23 s\nYou: #2"), (board.popupType, board.message!.text));
        Assert.Equal(new[] { 5 }, asked);
        r.Popups.popupList.Clear();
        r.Profile.mSetLevel(7);
        r.Post("NTF_BTN_GAME_CENTER");
        Assert.Equal("Level 8\n0 coins", ((clPopupOk)r.Popups.popupList.Single()).message!.text);
    }

    [Fact]
    public void TheGhostSwitchFlipsAndIsKeptInTheSaveFolder()
    {
        using var r = new Rig();
        string folder = Application.persistentDataPath, file = Path.Combine(folder, clGhostSettings.cFILE);
        Assert.True(clGhostSettings.mIsOn(folder));                 // no file: on
        // The rig's screen is a bare component with no template behind it, so the label it writes
        // to has to be supplied.
        r.Screen.txtGhosts = new GameObject("Label").AddComponent<TextMesh>();
        r.Post("NTF_BTN_GHOSTS");
        Assert.Equal(("GHOSTS: OFF", "0"), (r.Screen.txtGhosts.text, File.ReadAllText(file)));
        r.Post("NTF_BTN_GHOSTS");
        Assert.Equal(("GHOSTS: ON", "1"), (r.Screen.txtGhosts.text, File.ReadAllText(file)));
        File.WriteAllText(file, "maybe");                          // not a switch: on, and said so
        Assert.True(clGhostSettings.mIsOn(folder));
    }

    [Fact]
    public void LevelDownAtLevelZeroDoesNothingAndSavesNothing()
    {
        using var r = new Rig();
        // With the file removed first, its absence after the press proves that nothing was
        // written.
        File.Delete(r.ProfilePath);
        r.Post("NTF_DBG_MAZE_DN");
        Assert.Equal(0, r.Profile.mGetLevel());
        Assert.False(File.Exists(r.ProfilePath));
        // Level goes 0, 1, 2, then back to 1, and the saved profile must agree.
        r.Post("NTF_DBG_MAZE_UP");
        r.Post("NTF_DBG_MAZE_UP");
        r.Post("NTF_DBG_MAZE_DN");
        Assert.Equal(1, r.Profile.mGetLevel());
        Assert.Equal(1, r.Saved().pScore.pLevel);
    }

    [Fact]
    public void DebugSwitchesChangeMoneyLanguageAndRepeatLevel()
    {
        using var r = new Rig();
        r.Post("NTF_DBG_MONEY1000");
        r.Post("NTF_DBG_MONEY10K");
        // The total of both buttons; it is not the sum their names suggest, so go by this number.
        Assert.Equal(1001000, r.Profile.mGetShopTokens());
        // From the last language the step wraps to index 0, and the next gives 1. This switch
        // saves the bare index, whereas the player's language button adds a "chosen" flag to it.
        clGameData.pLocalization.pLanguageIdx = clGameData.cLANGUAGE_LAST_IDX;
        r.Post("NTF_DBG_LANG");
        Assert.Equal(0, clGameData.pLocalization.pLanguageIdx);
        r.Post("NTF_DBG_LANG");
        Assert.Equal(1, r.Profile.pData.pPrefs.pLanguage);
        r.Post("NTF_DBG_REPEAT_LEVEL");
        Assert.True(clMaestro.DEBUG_RepeatLevel);
    }

    [Fact]
    public void TheLanguageButtonShowsTheNextLanguageAtOnceKeepsTheChoiceAndTheNextStartTakesIt()
    {
        using var r = new Rig();
        // A full screen from the template is needed for its labels. Its handler is called directly
        // below, because a post by name could also reach the rig's own screen and move the
        // language twice.
        var screen = Object.Instantiate(AssetStore.Load<Template>("Menus/SubMenus/SubOptions")!).GetComponent<clSubOptions>()!;
        r.T.Step();
        var title = screen.transform.Find("MainPivot/Panel/Title")!.GetComponent<TextMesh>()!;
        Assert.Equal("Settings", title.text);
        Assert.Equal("English", screen.txtLocLanguageButton!.text);
        clGameData.pLocalization.pLanguageIdx = clGameData.cLANGUAGE_IDX_ES;
        screen.NTF_BTN_LANGUAGE();
        Assert.Equal(clGameData.cLANGUAGE_IDX_FR, clGameData.pLocalization.pLanguageIdx);
        Assert.Equal("Réglages", title.text);
        Assert.Equal("Français", screen.txtLocLanguageButton.text);
        Assert.StartsWith("TumbleFlip " + clGameDefs.cVERSION + "\nfait avec amour", screen.txtCredits!.text);
        // Kept as the player's choice, which the next start prefers to the device's language.
        Assert.Equal(clLocStrings.cPREFS_CHOSEN_FLAG | clGameData.cLANGUAGE_IDX_FR, r.Saved().pPrefs.pLanguage);
        Assert.Equal(clGameData.cLANGUAGE_IDX_FR, clLocStrings.mStartLanguage(r.Saved().pPrefs.pLanguage, "en", "US"));
        screen.NTF_BTN_LANGUAGE();
        Assert.Equal(clGameData.cLANGUAGE_IDX_CN, clGameData.pLocalization.pLanguageIdx);
        screen.NTF_BTN_LANGUAGE();
        Assert.Equal(clGameData.cLANGUAGE_IDX_EN, clGameData.pLocalization.pLanguageIdx); // round again
        Assert.Equal("Settings", title.text);
        // The localisation is static and outlives the rig, so it is left at index 0 for later
        // tests.
        clLocStrings.mSetLanguage(0);
    }

    [Fact]
    public void AfterBackOnlyTheDebugHandlersStillAct()
    {
        using var r = new Rig();
        r.Post("NTF_BACK_BTN_PRESSED");
        Assert.True(r.Screen.willExit);
        // After Back, these two presses must change neither the sound, the popups nor the cheat
        // count; the level button still works until the observers are removed.
        r.Post("NTF_BTN_SOUND");
        r.Post("NTF_RESET_TUTORIAL_BTN");
        Assert.True(r.Sound.Sm.mGetSoundCapabilities());
        Assert.Empty(r.Popups.popupList);
        Assert.Equal(0, r.Screen.pCheatCount);
        r.Post("NTF_DBG_MAZE_UP");
        Assert.Equal(1, r.Profile.mGetLevel());
        r.Screen.UnRegisterObservers();
        r.Post("NTF_DBG_MAZE_UP");
        Assert.Equal(1, r.Profile.mGetLevel());
    }

    /// <summary>
    /// The numbers are the templates' button counts, inactive buttons included; adding or removing
    /// a button means changing them here.
    /// </summary>
    [Theory]
    [InlineData("Menus/SubMenus/SubOptions", 7)]
    [InlineData("Menus/Popups/PopupDebugFeatures", 8)]
    public void EveryButtonOfTheScreenAndTheDebugPopupPostsANameTheScreenObserves(string template, int buttons)
    {
        using var r = new Rig();
        var go = Object.Instantiate(AssetStore.Load<Template>(template)!);
        var names = go.GetComponentsInChildren<clMenuTouchComponent>(true).Select(b => b.touchUpNotification).ToList();
        Assert.Equal(buttons, names.Count);
        // The popup's own close button is set by the popup manager; every other button posts a screen name.
        Assert.All(names.Where(n => n != ""), n => Assert.Contains(n, clSubOptions.Observed));
        if (go.GetComponent<clSubOptions>() is { } screen)
        {
            Assert.NotNull(screen.srSoundIcon);
            Assert.NotNull(screen.sprSoundOn);
            Assert.NotNull(screen.sprSoundOff);
            Assert.NotNull(screen.txtCredits);
            Assert.Equal(clMenuTouchComponent.enKeyRole.Back,
                go.GetComponentsInChildren<clMenuTouchComponent>(true).Single(b => b.touchUpNotification == "NTF_BACK_BTN_PRESSED").keyRole);
        }
    }
}
