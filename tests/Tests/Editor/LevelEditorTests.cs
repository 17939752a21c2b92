using System.Numerics;
using Game;
using Platform;

namespace Tests.Editor;

/// <summary>The level editor driven as a designer drives it: the mouse on the palette, the view and the panel, and keys.</summary>
public sealed class EditorDriver : IDisposable
{
    public TestHost T { get; }
    public clLevelEditor Editor { get; }
    public string File { get; }
    private bool _held;

    public EditorDriver(int width = 1280, int height = 720, string? file = null)
    {
        clClassWideState.mResetAll();
        T = new TestHost(new HostOptions { Width = width, Height = height });
        File = file ?? Path.Combine(T.SaveDir, "Courses", "Test.json");
        clLevelEditor.startPath = File;
        T.Host.LoadScene("Editor");
        Editor = Platform.Object.FindObjectOfType<clLevelEditor>()!;
        Step(2);
    }

    private InputFrame Frame(Vector2 gui, bool mouse, params KeyCode[] keys)
    {
        var f = new InputFrame { mousePosition = new Vector2(gui.X, Screen.height - gui.Y) };
        f.mouseButtons[0] = mouse;
        foreach (var k in keys) f.Hold(k);
        if (_held) f.Hold(KeyCode.Space);
        return f;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) T.Step(Frame(Vector2.Zero, false)); }

    /// <summary>A press and a release at an overlay point (origin top left).</summary>
    public void Click(Vector2 gui)
    {
        T.Step(Frame(gui, true));
        T.Step(Frame(gui, false));
    }

    public void Click(Rect r) => Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));

    /// <summary>A click at a point of the plane of play, where the view shows it.</summary>
    public void ClickCourse(float z, float y) => Click(Editor.CourseToScreen(z, y));

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        T.Step(Frame(from, true));
        for (int i = 1; i <= steps; i++) T.Step(Frame(Vector2.Lerp(from, to, i / (float)steps), true));
        T.Step(Frame(to, false));
    }

    public void Key(KeyCode k, bool ctrl = false)
    {
        var keys = ctrl ? new[] { KeyCode.LeftControl, k } : new[] { k };
        T.Step(Frame(Vector2.Zero, false, keys));
        T.Step(Frame(Vector2.Zero, false, ctrl ? new[] { KeyCode.LeftControl } : Array.Empty<KeyCode>()));
    }

    public void Hold(bool on) => _held = on;

    public clEditorLayout Layout => Editor.Layout();

    /// <summary>Chooses a kind on the palette (entry 0 is the start).</summary>
    public void Choose(enEditorPiece kind) => Click(Layout.PaletteEntry(Array.IndexOf(clEditorPalette.Kinds, kind) + 1));

    /// <summary>Presses a panel row's "+" (steps above 0) or "-" that many times.</summary>
    public void Nudge(string key, int steps)
    {
        int row = Editor.PanelRows().FindIndex(r => r.key == key) + 1;
        Assert.True(row > 0, "no panel row " + key);
        for (int i = 0; i < Math.Abs(steps); i++) Click(steps > 0 ? Layout.Plus(row) : Layout.Minus(row));
    }

    public void Dispose()
    {
        clLevelEditor.startPath = null;
        T.Dispose();
    }
}

public class LevelEditorTests
{
    /// <summary>
    /// Level 1's catapult and cup, built with the mouse: a flipper, a block leaning as the stop past its tip, the
    /// cup, and the start over the cradle so the ball drops into it.
    /// </summary>
    private static void BuildCatapultCourse(EditorDriver d)
    {
        d.Key(KeyCode.G); // grid snap off: the points below are the level tool's own
        Assert.False(d.Editor.snap);
        d.Choose(enEditorPiece.Flipper);
        d.ClickCourse(6.5f, 2.3f);
        d.Choose(enEditorPiece.Block);
        d.ClickCourse(9.59f, 0.75f);
        d.Nudge("length", -22); // 6 to 0.5
        d.Nudge("height", 1);   // 1 to 1.25
        d.Nudge("rotation", 8); // 40 degrees, square to the paddle
        d.Choose(enEditorPiece.Cup);
        d.ClickCourse(15.1f, 1.4f);
        d.Click(d.Layout.PaletteEntry(0));
        d.ClickCourse(8.2f, 3.2f);
        d.Click(new Vector2(d.Layout.view.x + 3, d.Layout.view.y + 3)); // a click on empty ground: nothing selected
        d.Nudge("force", -12); // no push: the ball drops straight into the cradle
    }

    [Fact]
    public void ACourseBuiltWithTheMousePlaysWinsUndoesRedoesSavesAndReloadsTheSame()
    {
        using var d = new EditorDriver();
        var e = d.Editor;
        Assert.Equal(clLevelEditor.MODE_EDIT, e.mode);
        BuildCatapultCourse(d);

        var pieces = e.course.pieces;
        Assert.Equal(new[] { enEditorPiece.Flipper, enEditorPiece.Block, enEditorPiece.Cup }, pieces.Select(p => p.kind));
        Assert.Equal(6.5f, pieces[0].z, 1);
        Assert.Equal(2.3f, pieces[0].y, 1);
        Assert.Equal(0.5f, pieces[1].Get("length"), 3);
        Assert.Equal(1.25f, pieces[1].Get("height"), 3);
        Assert.Equal(40f, pieces[1].rotation, 3);
        Assert.Equal(8.2f, e.course.startZ, 1);
        Assert.Equal(0f, e.course.force, 3);

        // F5: the course runs as a level; the ball settles in the cradle, a hold throws it into the cup.
        d.Key(KeyCode.F5);
        Assert.Equal(clLevelEditor.MODE_PLAY, e.mode);
        Assert.True(d.T.Host.RunUntil(() => clEngine.gameIsLive, 600), "the run never went live");
        d.Step(150);
        d.Hold(true);
        d.Step(20);
        d.Hold(false);
        Assert.True(d.T.Host.RunUntil(() => e.runsPlayed > 0, 900), "the run never ended");
        Assert.Equal(1, e.lastOutcomeWins);
        d.Key(KeyCode.Escape);
        Assert.Equal(clLevelEditor.MODE_EDIT, e.mode);
        Assert.True(e.lastPath.Count > 30);
        Assert.True(e.lastPath.Max(p => p.X) > 13f, "the throw's path reaches the cup");

        // Undo three steps (the push, the start, the cup) and redo them.
        string built = e.course.Write();
        for (int i = 0; i < 3; i++) d.Key(KeyCode.Z, ctrl: true);
        Assert.Equal(2, e.course.pieces.Count);
        Assert.Equal(3f, e.course.force, 3);
        for (int i = 0; i < 3; i++) d.Key(KeyCode.Y, ctrl: true);
        Assert.Equal(built, e.course.Write());

        // Save (Ctrl+S), reopen: the same course; the file is the game's own level format and passes its check.
        d.Key(KeyCode.S, ctrl: true);
        Assert.True(System.IO.File.Exists(d.File));
        string saved = System.IO.File.ReadAllText(d.File);
        Assert.Equal(built, saved);
        Assert.Null(clLevelCheck.Check(Template.Parse("Levels/Test", saved)));
        Assert.True(e.Open(d.File));
        Assert.True(e.writtenHere);
        Assert.Equal(built, e.course.Write());
        Assert.DoesNotContain(d.T.Log.Lines, l => l.StartsWith("EXCEPTION"));
    }

    [Fact]
    public void DragsMoveRotateAndResizeAndTheViewPansAndZooms()
    {
        using var d = new EditorDriver(540, 960);
        var e = d.Editor;
        d.Choose(enEditorPiece.Ramp);
        d.ClickCourse(10.2f, 2.2f);
        var ramp = e.course.pieces.Single();
        Assert.Equal((10f, 2f), (ramp.z, ramp.y)); // snapped to the half-unit grid
        // Move by dragging the piece.
        d.Drag(e.CourseToScreen(10f, 1.9f), e.CourseToScreen(12f, 0.9f));
        Assert.Equal((12f, 1f), (ramp.z, ramp.y));
        // Resize by the handle at its far end, then turn by the handle over it.
        var (rot, size) = e.Handles(ramp);
        d.Drag(size!.Value, e.CourseToScreen(15f, 1f));
        Assert.Equal(6f, ramp.Get("length"), 2);
        (rot, _) = e.Handles(ramp);
        d.Drag(rot, e.CourseToScreen(14f, -1f));
        Assert.Equal(45f, ramp.rotation, 2);
        // Every drag is one step of the history: three undos bring the first placement back.
        for (int i = 0; i < 3; i++) Assert.True(e.Undo());
        Assert.Equal((10f, 2f, 0f, 4f), (e.course.pieces[0].z, e.course.pieces[0].y, e.course.pieces[0].rotation, e.course.pieces[0].Get("length")));
        // Pan with a drag on empty ground, zoom with the wheel about the pointer.
        float z0 = e.viewZ, size0 = e.viewSize;
        var mid = new Vector2(e.Layout().view.x + 30, e.Layout().view.y + 30);
        d.Drag(mid, mid + new Vector2(-100, 0));
        Assert.True(e.viewZ > z0);
        var f = new InputFrame { mousePosition = new Vector2(mid.X, Screen.height - mid.Y), scrollDelta = 1 };
        var under = e.ScreenToCourse(mid);
        d.T.Step(f);
        Assert.True(e.viewSize < size0);
        Assert.Equal(under.X, e.ScreenToCourse(mid).X, 2);
        // Delete, and the panel's settings stop at their range.
        e.selected = 0;
        e.course.pieces[0].values["length"] = 499.5f;
        d.Nudge("length", 4);
        Assert.Equal(clLevelLimits.Of("scale").max, e.course.pieces[0].Get("length"));
        d.Key(KeyCode.Backspace);
        Assert.Empty(e.course.pieces);
    }

    [Fact]
    public void AFileTheEditorDidNotWriteLoadsAndIsNeverWrittenOverAndABadOneIsRefusedWithTheReason()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tf-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shipped = Path.Combine(dir, "Level07.json");
            System.IO.File.Copy(Path.Combine(AssetStore.Root, "Levels", "Level07.json"), shipped);
            byte[] before = System.IO.File.ReadAllBytes(shipped);
            string bad = Path.Combine(dir, "Bad.json");
            System.IO.File.WriteAllText(bad, "{ \"name\": \"Bad\", \"components\": [ { \"type\": \"clPlatformBase\", \"mods\": [null] } ] }");
            using var d = new EditorDriver(file: shipped);
            var e = d.Editor;
            Assert.False(e.writtenHere);
            Assert.Contains(e.course.pieces, p => p.kind == enEditorPiece.Cup || p.kind == enEditorPiece.Other);
            Assert.Contains(e.course.pieces, p => p.kind == enEditorPiece.FlipperHinge || p.kind == enEditorPiece.Flipper);
            // What it did not know is kept: the written course builds the same objects as the file.
            Assert.Null(clLevelCheck.Check(Template.Parse("Levels/Level07", e.course.Write())));
            Assert.True(e.Save());
            Assert.Equal(before, System.IO.File.ReadAllBytes(shipped));
            Assert.True(System.IO.File.Exists(Path.Combine(dir, "Level07-edited.json")));

            d.T.ExpectErrors("cannot be opened");
            Assert.False(e.Open(bad));
            Assert.Contains("a null entry", e.status);
            e.Save();
            Assert.StartsWith("{ \"name\": \"Bad\"", System.IO.File.ReadAllText(bad));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void EveryShippedLevelReadsAndWritesBackToTheSameObjects()
    {
        // The editor reads the files the level tool writes; writing them back builds the same tree of objects.
        foreach (var f in Directory.GetFiles(Path.Combine(AssetStore.Root, "Levels"), "Level*.json"))
        {
            var c = clEditorCourse.Read(System.IO.File.ReadAllText(f), Path.GetFileNameWithoutExtension(f), out bool mine, out var reason);
            Assert.True(c != null, f + ": " + reason);
            Assert.False(mine);
            var again = clEditorCourse.Read(c!.Write(), c.name, out mine, out reason)!;
            Assert.True(mine);
            Assert.Equal(c.Write(), again.Write());
            Assert.Equal(Names(System.IO.File.ReadAllText(f)), Names(c.Write()));
        }
    }

    private static List<string> Names(string level)
    {
        var root = Template.Parse("Levels/X", level).Roots[0];
        return ((System.Text.Json.Nodes.JsonArray)root["children"]!).Select(n => (string)n!["name"]!).Order(StringComparer.Ordinal).ToList();
    }
}
