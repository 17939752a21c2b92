using System.Numerics;
using Game;
using Platform;
using Tests.Flow;

namespace Tests.Menus;

/// <summary>
/// The level map's "My courses": the player's own courses and the studio's listed after the levels, each played
/// in its own scene with its own best (never the levels' records), a refused one showing why, and EDIT.
/// </summary>
public sealed class MyCoursesTests
{
    internal static void Idle(BootedGame g, int n = 1) { for (int i = 0; i < n; i++) g.Step(new InputFrame()); }

    internal static void Click(BootedGame g, Component c)
    {
        var at = clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(c.transform.position);
        for (int i = 0; i < 3; i++) g.Step(MenuScene.Mouse(at, true));
        g.Step(MenuScene.Mouse(at, false));
    }

    private static bool MainLive() => clMenuManager.instance?.pSubMenu is clSubMain m && m.mIsPlayLive();

    internal static clSubLevelMap OpenMap(BootedGame g)
    {
        for (int i = 0; i < 1500 && !MainLive(); i++) Idle(g);
        var main = Assert.IsType<clSubMain>(clMenuManager.instance!.pSubMenu);
        Click(g, main.tcSettingsButtons[clSubMain.cSETTINGS_BTN_LEVEL_MAP]!);
        return MapSettled(g);
    }

    private static clSubLevelMap MapSettled(BootedGame g)
    {
        for (int i = 0; i < 1500 && !(clMenuManager.instance?.pSubMenu is clSubLevelMap map && map.pMainPivot!.IsIdle() && map.swipe!.isIdle); i++) Idle(g);
        return Assert.IsType<clSubLevelMap>(clMenuManager.instance!.pSubMenu);
    }

    /// <summary>Steps the carousel with the arrow key until the named course is centred.</summary>
    internal static void CentreCourse(BootedGame g, clSubLevelMap map, string name)
    {
        for (int k = 0; k < 12 && map.txtName!.text != name; k++)
        {
            g.Step(new InputFrame().Hold(KeyCode.RightArrow));
            Idle(g, 2);
            for (int i = 0; i < 300 && !map.swipe!.isIdle; i++) Idle(g);
        }
        Assert.Equal(name, map.txtName!.text);
    }

    private const string cCOURSE = "Levels/Test/EditorLevel01.json";

    // Two own courses (one the level check refuses: a block stretched past the range) and a studio one.
    private static void WriteCourses(string save)
    {
        string own = clCourseFolder.mOwn(save), studio = clCourseFolder.mStudio(save);
        Directory.CreateDirectory(studio);
        string good = File.ReadAllText(Path.Combine(AssetStore.Root, cCOURSE));
        File.WriteAllText(Path.Combine(own, "Course1.json"), good);
        File.WriteAllText(Path.Combine(own, "Broken.json"), good.Replace("\"scale\": [", "\"scale\": [9000, "));
        File.WriteAllText(Path.Combine(studio, "Tower.json"), good);
        File.WriteAllText(Path.Combine(own, "notes.txt"), "not a course");
    }

    [Fact]
    public void TheMapListsOwnAndStudioCoursesAfterTheLevelsAndARefusedOneShowsWhyAndDoesNotPlay()
    {
        using var g = new BootedGame(WriteCourses);
        var map = OpenMap(g);
        Assert.Equal(new[] { ("Broken", false), ("Course1", false), ("Tower", true) }, map.pCourses.Select(c => (c.name, c.studio)));
        Assert.Equal(2 + 3, map.swipe!.blocks.Count); // level 1, 2 locked, the three courses

        CentreCourse(g, map, "Broken");
        Assert.StartsWith(clLocStrings.mFormat(clLevelMapTexts.cCOURSE_REFUSED, "")[..5], map.txtBest!.text);
        Assert.Contains("scale", map.txtBest.text);
        Assert.False(map.tcAction!.isInputEnabled);
        Assert.Equal(clLocStrings.mText(clLevelMapTexts.cMY_COURSES) + "  1 / 2", map.txtCounter!.text);
        Assert.False(map.goStars!.activeSelf);
        clNotificationCenter.PostNotification(null, clSubLevelMap.cNTF_BTN_MAP_PLAY);
        Idle(g, 3);
        Assert.Null(Platform.Object.FindObjectOfType<clCoursePlayer>());
        Assert.Same(map, clMenuManager.instance!.pSubMenu);

        CentreCourse(g, map, "Course1");
        Assert.Equal(clLocStrings.mText(clLevelMapTexts.cNOT_WON), map.txtBest.text);
        Assert.True(map.tcAction.isInputEnabled);
        Assert.True(map.btnEdit!.activeSelf);

        CentreCourse(g, map, "Tower");
        Assert.Equal(clLocStrings.mText(clLevelMapTexts.cSTUDIO) + "  1 / 1", map.txtCounter.text);
        Assert.False(map.btnEdit.activeSelf); // the studio's courses are played, not edited
    }

    [Fact]
    public void ACourseFromTheMapPlaysToAWinByAHoldKeepsItsOwnBestAndEscapeComesBackToTheMap()
    {
        string? save = null;
        using var g = new BootedGame(dir => { save = dir; WriteCourses(dir); });
        var map = OpenMap(g);
        CentreCourse(g, map, "Course1");
        Click(g, map.tcAction!);
        for (int i = 0; i < 10 && Platform.Object.FindObjectOfType<clCoursePlayer>() == null; i++) Idle(g);
        var player = Platform.Object.FindObjectOfType<clCoursePlayer>();
        Assert.NotNull(player);
        Assert.Null(player!.refused);
        Assert.Equal("Course1", player.key);

        // A patient hand: once the ball has rested in the cradle a while, a short hold throws it into the cup.
        int still = 0, held = 0;
        for (int f = 0; f < 3000 && player.runsPlayed == 0; f++)
        {
            var input = new InputFrame();
            var e = player.Engine;
            if (e && e!.jumper && clEngine.gameIsLive)
            {
                still = e.jumper!.rb!.velocity.Length() < 0.15f ? still + 1 : 0;
                if (still > 60 && held == 0) held = 12;
                if (held > 0) { input.Hold(KeyCode.Space); held--; if (held == 0) still = -1000; }
            }
            g.Step(input);
        }
        Assert.Equal(1, player.runsWon);
        var rec = clCourseRecords.mOf(save!).mGet("Course1");
        Assert.Equal(1, rec.wins);
        Assert.InRange(rec.best, 0.1f, 30f);
        // The levels' records know nothing of it.
        var levels = new clLevelRecords(Path.Combine(save!, clLevelRecords.cDATA_FILENAME));
        Assert.False(levels.mGet(0).mWon);

        // Escape: the level map again, the course's best under it.
        g.Step(new InputFrame().Hold(KeyCode.Escape));
        Idle(g, 2);
        for (int i = 0; i < 2000 && !(clMenuManager.instance?.pSubMenu is clSubLevelMap); i++) Idle(g);
        map = MapSettled(g);
        Assert.Null(Platform.Object.FindObjectOfType<clCoursePlayer>());
        CentreCourse(g, map, "Course1");
        Assert.Equal(clLocStrings.mFormat(clLevelMapTexts.cCOURSE_BEST, clLocStrings.mDecimal(rec.best, 1)), map.txtBest!.text);

        // EDIT opens the editor on the course's file.
        Click(g, map.btnEdit!.GetComponent<clMenuTouchComponent>()!);
        for (int i = 0; i < 10 && Platform.Object.FindObjectOfType<clLevelEditor>() == null; i++) Idle(g);
        var editor = Platform.Object.FindObjectOfType<clLevelEditor>();
        Assert.NotNull(editor);
        Assert.Equal(Path.Combine(clCourseFolder.mOwn(save!), "Course1.json"), editor!.path);
        Assert.DoesNotContain(g.T.Log.Lines, l => l.StartsWith("EXCEPTION", StringComparison.Ordinal));
    }
}
