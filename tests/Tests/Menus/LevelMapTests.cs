/*
 * Drives a booted game with mouse and key frames to check the level map. OpenMap waits for the
 * main screen, clicks its level-map button and waits for the map to settle; the tests then move
 * the carousel with the arrow keys, read its texts and press its action. What is on view comes
 * from clMenuManager.instance and clGameRefs, so a BootedGame has to exist before a helper is
 * called.
 */
using System.Numerics;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Menus;

/// <summary>The level map from launch: the levels reached with their records, the next one locked, and PLAY on any of them.</summary>
public sealed class LevelMapTests
{
    private static Vector2 ScreenOf(Component c) => clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(c.transform.position);
    private static void Idle(BootedGame g, int n = 1) { for (int i = 0; i < n; i++) g.Step(new InputFrame()); }

    private static void Click(BootedGame g, Component c)
    {
        // Aimed once, so the three held frames and the release share one pixel even if the
        // component moves meanwhile.
        var at = ScreenOf(c);
        for (int i = 0; i < 3; i++) g.Step(MenuScene.Mouse(at, true));
        g.Step(MenuScene.Mouse(at, false));
    }

    private static clSubLevelMap OpenMap(BootedGame g)
    {
        // Reaching the frame limit does not throw: the loop just ends, and the type check below
        // fails if another screen is up.
        for (int i = 0; i < 1500 && !(clMenuManager.instance?.pSubMenu is clSubMain m && m.mIsPlayLive()); i++) Idle(g);
        var main = Assert.IsType<clSubMain>(clMenuManager.instance!.pSubMenu);
        Click(g, main.tcSettingsButtons[clSubMain.cSETTINGS_BTN_LEVEL_MAP]!);
        for (int i = 0; i < 300 && !(clMenuManager.instance.pSubMenu is clSubLevelMap map && map.pMainPivot!.IsIdle() && map.swipe!.isIdle); i++) Idle(g);
        return Assert.IsType<clSubLevelMap>(clMenuManager.instance.pSubMenu);
    }

    private static void Key(BootedGame g, KeyCode k)
    {
        // The idle frames let the key be seen as released, so the next call counts as a new press.
        g.Step(new InputFrame().Hold(k));
        Idle(g, 2);
    }

    [Fact]
    public void The_map_shows_the_levels_reached_and_the_next_locked_and_plays_an_earlier_one_in_place()
    {
        using var g = new BootedGame(dir =>
        {
            // Levels are counted from zero here: 3 is LEVEL 4, where the map opens, and index 4 is
            // the locked LEVEL 5.
            BootedGame.WriteProfileAtLevel(dir, 3);
            // Level 2 won once, in 7.5 s with four coins, and two of its stars.
            var rec = new clLevelRecords(Path.Combine(dir, clLevelRecords.cDATA_FILENAME));
            // Index 1 is level 2, and the four set bits of 0b1111 are the "coins 4" read from the
            // map below.
            rec.mRecordRun(1, true, 7.5f, 0b1111, 5, 5f, 10);
            Assert.True(rec.mSave());
        });
        var map = OpenMap(g);
        Assert.Equal(5, map.swipe!.blocks.Count); // levels 1 to 4, and 5 locked
        Assert.Equal("LEVEL 4", map.txtName!.text);
        Assert.True(map.tcAction!.isInputEnabled);

        Key(g, KeyCode.RightArrow);
        for (int i = 0; i < 300 && !map.swipe.isIdle; i++) Idle(g);
        Assert.Equal("LEVEL 5", map.txtName.text);
        Assert.Equal(clLocStrings.mText(clLevelMapTexts.cBTN_LOCKED), map.txtAction!.text);
        Assert.False(map.tcAction.isInputEnabled);

        // From LEVEL 5 three presses give 4, 3, 2. They come without waiting for the carousel to
        // settle, so each has to count.
        for (int k = 0; k < 3; k++) Key(g, KeyCode.LeftArrow);
        for (int i = 0; i < 300 && !map.swipe.isIdle; i++) Idle(g);
        Assert.Equal("LEVEL 2", map.txtName.text);
        Assert.Equal("Best 7.5 s  ·  coins 4", map.txtBest!.text);
        Assert.Equal(new[] { true, false, false }, map.stars.Select(s => s.activeSelf).ToArray());

        Click(g, map.tcAction);
        int frames = 0;
        // The limit lies above the 90 frames allowed below, so a late start reports its real frame
        // count.
        while (!(clEngine.gameIsLive && clEngine.Current()?.maestro?.currentLevel == 1) && frames < 200) { Idle(g); frames++; }
        Assert.True(frames < 90, $"level 2 was in play only after {frames} frames");
        Assert.Null(clMenuManager.instance!.pSubMenu);
        // Playing an earlier level must not pull the profile's progress back to it.
        Assert.Equal(3, clGameRefs.pProfileManager!.mGetLevel());
    }

    [Fact]
    public void Back_from_the_map_comes_to_the_main_screen_at_once()
    {
        using var g = new BootedGame();
        var map = OpenMap(g);
        Assert.Equal(2, map.swipe!.blocks.Count); // level 1, and 2 locked
        Key(g, KeyCode.Escape);
        for (int i = 0; i < 120 && !(clMenuManager.instance?.pSubMenu is clSubMain m && m.mIsPlayLive()); i++) Idle(g);
        Assert.IsType<clSubMain>(clMenuManager.instance!.pSubMenu);
    }
}
