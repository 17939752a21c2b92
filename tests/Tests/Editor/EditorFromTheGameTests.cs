/*
 * Drives a booted game frame by frame through its menus with simulated mouse and key input. The
 * helpers build on one another: OpenOptions waits for the main screen, clicks its settings button
 * and waits for the options page to come to rest, and the tests go on from there. Scene and menu
 * changes take several frames, so each wait is a loop with a frame limit, and the assertion after
 * it reports a wait that ran out. Menu buttons are clicked through the menu camera, the editor's
 * controls through overlay points, which need their y turned over.
 */
using System.Numerics;
using Game;
using Platform;
using Tests.Flow;
using Tests.Menus;

namespace Tests.Editor;

/// <summary>The editor reached from the game's options in the same window, and the way back to the main screen.</summary>
public class EditorFromTheGameTests
{
    private static void Idle(BootedGame g, int n = 1) { for (int i = 0; i < n; i++) g.Step(new InputFrame()); }

    private static void Click(BootedGame g, Component c)
    {
        var at = clGameRefs.pMenuCamera!.pScript!.mWorldToScreen(c.transform.position);
        for (int i = 0; i < 3; i++) g.Step(MenuScene.Mouse(at, true));
        g.Step(MenuScene.Mouse(at, false));
    }

    /// <summary>
    /// False also while there is no menu manager or another page is up, so it can be polled across
    /// scene changes.
    /// </summary>
    private static bool MainLive() => clMenuManager.instance?.pSubMenu is clSubMain m && m.mIsPlayLive();

    private static clSubOptions OpenOptions(BootedGame g)
    {
        for (int i = 0; i < 1500 && !MainLive(); i++) Idle(g);
        var main = Assert.IsType<clSubMain>(clMenuManager.instance!.pSubMenu);
        Click(g, main.tcSettingsButtons[clSubMain.cSETTINGS_BTN_SETTINGS]!);
        // The page's pivot must be idle before the caller clicks, since a click aims at where the
        // button is in that frame.
        for (int i = 0; i < 300 && !(clMenuManager.instance.pSubMenu is clSubOptions o && o.pMainPivot!.IsIdle()); i++) Idle(g);
        return Assert.IsType<clSubOptions>(clMenuManager.instance.pSubMenu);
    }

    private static void Key(BootedGame g, KeyCode k)
    {
        // One frame with the key down; the empty frames after it are the release.
        g.Step(new InputFrame().Hold(k));
        Idle(g, 2);
    }

    [Fact]
    public void TheOptionsEditorButtonOpensANewCourseInTheSameWindowAndEscapeOrMenuComesBackToTheMainScreen()
    {
        string? save = null;
        using var g = new BootedGame(dir =>
        {
            save = dir;
            // Course1 is taken: the new course is the next free name.
            Directory.CreateDirectory(clCourseFolder.mOwn(dir));
            // An empty object will do: the file's name is what makes Course1 taken.
            File.WriteAllText(Path.Combine(clCourseFolder.mOwn(dir), "Course1.json"), "{}");
        });
        var options = OpenOptions(g);
        Assert.True(options.btnEditor!.activeInHierarchy);
        Assert.Equal(clLocStrings.mText("options.editor"), options.btnEditor.GetComponentInChildren<TextMesh>()!.text);
        Click(g, options.btnEditor.GetComponent<clMenuTouchComponent>()!);
        for (int i = 0; i < 10 && Platform.Object.FindObjectOfType<clLevelEditor>() == null; i++) Idle(g);
        var editor = Platform.Object.FindObjectOfType<clLevelEditor>();
        Assert.NotNull(editor);
        Assert.Null(clMenuManager.instance?.pSubMenu);
        Assert.Equal(Path.Combine(clCourseFolder.mOwn(save!), "Course2.json"), editor!.path);
        Idle(g, 3);

        // Escape with nothing chosen: the main screen again; the course had nothing in it and is not written.
        Key(g, KeyCode.Escape);
        for (int i = 0; i < 1500 && !MainLive(); i++) Idle(g);
        Assert.True(MainLive(), "the main screen did not come back");
        Assert.Null(Platform.Object.FindObjectOfType<clLevelEditor>());
        // The reference outlives the scene's object, so its path can still be read. With no file
        // written, Course2 is free again for the second visit below.
        Assert.False(File.Exists(editor.path));

        // Again, and this time a block is placed and the bar's Menu button leaves: the course is saved.
        Click(g, OpenOptions(g).btnEditor!.GetComponent<clMenuTouchComponent>()!);
        for (int i = 0; i < 10 && Platform.Object.FindObjectOfType<clLevelEditor>() == null; i++) Idle(g);
        editor = Platform.Object.FindObjectOfType<clLevelEditor>()!;
        Idle(g, 3);
        var l = editor.Layout();
        // Entry 0 of the palette is the start, so the kind at index 0 is entry 1.
        ClickGui(g, l.PaletteEntry(Array.IndexOf(clEditorPalette.Kinds, enEditorPiece.Block) + 1));
        ClickGui(g, editor.CourseToScreen(12f, 0f));
        Assert.Single(editor.course.pieces);
        ClickGui(g, l.BarButton(clEditorLayout.BAR_MENU));
        for (int i = 0; i < 1500 && !MainLive(); i++) Idle(g);
        Assert.True(MainLive(), "the main screen did not come back");
        Assert.True(File.Exists(Path.Combine(clCourseFolder.mOwn(save!), "Course2.json")));
        Assert.DoesNotContain(g.T.Log.Lines, line => line.StartsWith("EXCEPTION", StringComparison.Ordinal));
    }

    private static void ClickGui(BootedGame g, Rect r) => ClickGui(g, new Vector2(r.x + r.width / 2, r.y + r.height / 2));

    private static void ClickGui(BootedGame g, Vector2 gui)
    {
        // Overlay points count y from the top, the mouse from the bottom: on a screen 720 high, y
        // 100 becomes 620.
        var at = new Vector2(gui.X, Screen.height - gui.Y);
        g.Step(MenuScene.Mouse(at, true));
        g.Step(MenuScene.Mouse(at, false));
    }

    [Fact]
    public void TheEmulatedPhoneHasNoEditorButton()
    {
        using var g = new BootedGame();
        // Set before the options page is opened, so that the page is built for the phone.
        Application.platform = RuntimePlatform.Android;
        var options = OpenOptions(g);
        Assert.False(options.btnEditor!.activeSelf);
        // Posted directly, without the hidden button: even then no editor may open.
        clNotificationCenter.PostNotification(null, "NTF_BTN_EDITOR");
        Idle(g, 3);
        Assert.Null(Platform.Object.FindObjectOfType<clLevelEditor>());
    }
}
