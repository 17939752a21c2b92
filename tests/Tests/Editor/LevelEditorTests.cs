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
    /// <summary>Every frame the driver fed, as a replay the desktop program plays back (--editor FILE --replay).</summary>
    public readonly ReplayFile Recording = new();

    public EditorDriver(int width = 1280, int height = 720, string? file = null)
    {
        // As a session with no options starts: a change of scene must not bring back an earlier test's.
        clGameSession.mStart(new clLaunchOptions());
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
        Recording.frames.Add(ReplayFrame.From(1f / 60f, f));
        return f;
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) T.Step(Frame(_pointer, false)); }

    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    // Where the pointer rests between actions (a replay keeps it there, as a hand would).
    private Vector2 _pointer;

    /// <summary>A press and a release at an overlay point (origin top left).</summary>
    public void Click(Vector2 gui)
    {
        _pointer = gui;
        T.Step(Frame(gui, true));
        T.Step(Frame(gui, false));
    }

    /// <summary>A click with Ctrl held: adds to the selection or takes out of it.</summary>
    public void CtrlClick(Vector2 gui)
    {
        _pointer = gui;
        T.Step(Frame(gui, true, KeyCode.LeftControl));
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

    /// <summary>A turn of the mouse wheel with the pointer at an overlay point (positive: zoom in).</summary>
    public void Scroll(Vector2 gui, float delta)
    {
        _pointer = gui;
        var f = Frame(gui, false);
        f.scrollDelta = delta;
        Recording.frames[^1] = ReplayFrame.From(1f / 60f, f);
        T.Step(f);
    }

    /// <summary>Names the frame reached, in the recording (where the docs' screenshots are taken).</summary>
    public void Mark(string name) => Recording.values["mark-" + name] = Recording.frames.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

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

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // For the screenshots of docs/editor.md: the session as a replay, where the developer asks for it.
        if (Environment.GetEnvironmentVariable("TUMBLEFLIP_EDITOR_REPLAY") is { Length: > 0 } dir && Directory.Exists(dir))
        {
            Recording.values["width"] = Screen.width.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Recording.values["height"] = Screen.height.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Recording.Save(Path.Combine(dir, "editor-" + Screen.width + "x" + Screen.height + "-" + Recording.frames.Count + ".replay"));
        }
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
    internal static void BuildCatapultCourse(EditorDriver d)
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

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void ACourseBuiltWithTheMousePlaysWinsUndoesRedoesSavesAndReloadsTheSame(int width, int height)
    {
        using var d = new EditorDriver(width, height);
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
        d.ClickCourse(9.59f, 0.75f); // the stop selected, for the screenshot
        d.Mark("built");

        // F5: the course runs as a level; the ball settles in the cradle, a hold throws it into the cup.
        d.Key(KeyCode.F5);
        Assert.Equal(clLevelEditor.MODE_PLAY, e.mode);
        Assert.True(d.Until(() => clEngine.gameIsLive, 600), "the run never went live");
        d.Step(150);
        d.Mark("resting");
        d.Hold(true);
        d.Step(20);
        d.Hold(false);
        Assert.True(d.Until(() => e.runsPlayed > 0, 900), "the run never ended");
        Assert.Equal(1, e.runsWon);
        d.Key(KeyCode.Escape);
        Assert.Equal(clLevelEditor.MODE_EDIT, e.mode);
        Assert.True(e.lastPath.Count > 30);
        Assert.True(e.lastPath.Max(p => p.X) > 13f, "the throw's path reaches the cup");
        d.Step(2);
        d.Mark("back");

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
        // The editor reads the files the level tool writes (and its own); writing them back builds the same tree of objects.
        var kinds = new List<enEditorPiece>();
        foreach (var f in Directory.GetFiles(Path.Combine(AssetStore.Root, "Levels"), "Level*.json"))
        {
            string text = System.IO.File.ReadAllText(f);
            var c = clEditorCourse.Read(text, Path.GetFileNameWithoutExtension(f), out bool mine, out var reason);
            Assert.True(c != null, f + ": " + reason);
            // The level tool's files are not the editor's own; the levels made in the editor are.
            Assert.Equal(global::Levels.LevelCatalog.FromEditor(text), mine);
            var again = clEditorCourse.Read(c!.Write(), c.name, out mine, out reason)!;
            Assert.True(mine);
            Assert.Equal(c.Write(), again.Write());
            Assert.Equal(Names(System.IO.File.ReadAllText(f)), Names(c.Write()));
            kinds.AddRange(c.pieces.Select(p => p.kind));
        }
        // Most of what the tool places is known to the editor, movers and floats among them.
        var known = kinds.Where(k => k != enEditorPiece.Other).Distinct().ToList();
        foreach (var k in new[] { enEditorPiece.Block, enEditorPiece.Ramp, enEditorPiece.FlipperHinge, enEditorPiece.Drawbridge,
                     enEditorPiece.Spinner, enEditorPiece.Ferry, enEditorPiece.MovingCup, enEditorPiece.Raft, enEditorPiece.Buoy,
                     enEditorPiece.LowCup, enEditorPiece.Bomb, enEditorPiece.NumberedBomb })
            Assert.Contains(k, known);
        Assert.True(kinds.Count(k => k != enEditorPiece.Other) * 2 > kinds.Count,
            string.Join(", ", kinds.GroupBy(k => k).Select(g => g.Key + " " + g.Count())));
    }

    private static List<string> Names(string level)
    {
        var root = Template.Parse("Levels/X", level).Roots[0];
        return ((System.Text.Json.Nodes.JsonArray)root["children"]!).Select(n => (string)n!["name"]!).Order(StringComparer.Ordinal).ToList();
    }
}

public class EditorCommandLineTests
{
    [Theory]
    [InlineData("--editor x.json", "x.json", "")]
    [InlineData("--editor", null, "")]
    [InlineData("--editor --headless", null, "")]
    [InlineData("--editor x.json --autoplay", "x.json", "--editor plays its own course")]
    [InlineData("--editor x.json --level-asset Levels/Level01", "x.json", "--editor plays its own course")]
    public void TheEditorOptionOpensItsSceneOnAFileOrANewCourse(string args, string? file, string error)
    {
        var cl = Desktop.CommandLine.Parse(args.Split(' '));
        Assert.True(cl.Editor);
        Assert.Equal("Editor", cl.Host.Scene);
        Assert.Equal(file, cl.EditorFile);
        if (error.Length == 0) Assert.Empty(cl.Errors);
        else Assert.Contains(cl.Errors, e => e.Contains(error));
    }
}

public class EditorPlaysTheSameTests
{
    // The ball's place every frame of a run with one hold: the same course gives the same path, bit for bit.
    private static List<Vector3> Path(Template level, int holdAt, int holdFor)
    {
        using var run = new Tests.Run.RunFixture();
        run.CreateEngine(e => e.maestro!.prefHardcodedLevels[0] = level);
        run.Launch();
        var path = new List<Vector3>();
        for (int i = 0; i < 500; i++)
        {
            var f = new InputFrame();
            if (i >= holdAt && i < holdAt + holdFor) f.Hold(KeyCode.Space);
            run.T.Step(f);
            path.Add(run.Jumper.transform.position);
        }
        return path;
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level14")]
    public void ALevelWrittenByTheEditorPlaysAsTheLevelToolsOwnFile(string name)
    {
        string text = File.ReadAllText(System.IO.Path.Combine(AssetStore.Root, "Levels", name + ".json"));
        var course = clEditorCourse.Read(text, name, out _, out var reason);
        Assert.True(course != null, reason);
        string written = course!.Write();
        Assert.NotEqual(text, written);
        var tool = Path(Template.Parse("Levels/" + name, text), 200, 14);
        var editor = Path(Template.Parse("Levels/" + name, written), 200, 14);
        Assert.Equal(tool, editor);
        Assert.True(tool.Max(p => p.Z) - tool.Min(p => p.Z) > 3f, "the ball went somewhere");
    }
}

public class EditorRebuildTests
{
    private static float Deg(double rad) => (float)(rad * 180.0 / Math.PI);

    /// <summary>Places a piece with the mouse and, for a piece with a length, turns and stretches it by its handles.</summary>
    private static clEditorPiece Plank(EditorDriver d, enEditorPiece kind, float z0, float y0, float z1, float y1)
    {
        var e = d.Editor;
        float cz = (z0 + z1) / 2, cy = (y0 + y1) / 2;
        d.Choose(kind);
        d.ClickCourse(cz, cy);
        var p = e.Selected!;
        double angle = Math.Atan2(y0 - y1, z1 - z0);
        // The turn: the blue handle dragged to a point along the plank's line, far out for a fine angle.
        var (rot, _) = e.Handles(p);
        d.Drag(rot, e.CourseToScreen(p.z + 6f * (float)Math.Cos(angle), p.y - 6f * (float)Math.Sin(angle)));
        // The length: the green handle dragged to where the far end goes.
        var (_, size) = e.Handles(p);
        d.Drag(size!.Value, e.CourseToScreen(z1, p.y - (z1 - p.z) * (float)Math.Tan(angle)));
        return p;
    }

    [Fact]
    public void LevelOneRebuiltWithTheMouseMatchesTheLevelToolsAndIsWon()
    {
        using var d = new EditorDriver();
        var e = d.Editor;
        d.Key(KeyCode.G); // the level tool's numbers are finer than the grid
        var middle = new Vector2(d.Layout.view.x + d.Layout.view.width / 2, d.Layout.view.y + d.Layout.view.height / 2);
        d.Scroll(middle, -1);
        d.Scroll(middle, -1); // out, so the back wall at z = -3.2 is in the view too
        // The start ledge: a floor block and its back wall (both the pieces' own sizes), a ramp down to the cradle.
        d.Choose(enEditorPiece.Block);
        d.ClickCourse(0f, 3.5f);
        d.Choose(enEditorPiece.Wall);
        d.ClickCourse(-3.2f, 5.5f);
        Plank(d, enEditorPiece.Ramp, 3.0f, 4.0f, 6.3f, 2.45f);
        // The catapult: the flipper and the stop past its tip, leaning 40 degrees.
        d.Choose(enEditorPiece.Flipper);
        d.ClickCourse(6.5f, 2.3f);
        d.Choose(enEditorPiece.Wall);
        d.ClickCourse(9.588f, 0.753f);
        d.Nudge("height", -7); // 3 to 1.25
        d.Nudge("rotation", 8);
        // What falls short rolls back down to the cradle; the cup.
        Plank(d, enEditorPiece.Ramp, 9.853f, 1.3795f, 13.4f, 1.4f);
        d.Choose(enEditorPiece.Cup);
        d.ClickCourse(15.1f, 1.4f);
        d.Click(new Vector2(d.Layout.view.x + 3, d.Layout.view.y + 3));
        d.Nudge("exitZ", -6); // 20 to 17

        var tool = clEditorCourse.Read(File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Level01.json")), "Level01", out _, out _)!;
        var want = tool.pieces.Where(p => p.kind != enEditorPiece.Other).ToList();
        Assert.Equal(want.Select(p => p.kind), e.course.pieces.Select(p => p.kind));
        for (int i = 0; i < want.Count; i++)
        {
            var (a, b) = (want[i], e.course.pieces[i]);
            Assert.True(Math.Abs(a.z - b.z) < 0.02f && Math.Abs(a.y - b.y) < 0.02f, $"{a.name}: ({a.z}, {a.y}) built at ({b.z}, {b.y})");
            Assert.True(Math.Abs(a.rotation - b.rotation) < 0.2f, $"{a.name}: turn {a.rotation} built {b.rotation}");
            foreach (var st in clEditorPalette.Settings(a.kind))
                Assert.True(Math.Abs(a.Get(st.key) - b.Get(st.key)) < 0.06f, $"{a.name}.{st.key}: {a.Get(st.key)} built {b.Get(st.key)}");
        }
        Assert.Equal((tool.startZ, tool.startY, tool.force, tool.killY, tool.exitZ),
            (e.course.startZ, e.course.startY, e.course.force, e.course.killY, e.course.exitZ));

        // Played: the ball rolls down into the cradle, a hold throws it into the cup.
        d.Key(KeyCode.F5);
        Assert.True(d.Until(() => clEngine.gameIsLive, 600));
        // A hold each time the ball has had time to settle, as the patient player of the level checker does.
        for (int tries = 0; tries < 6 && e.runsPlayed == 0; tries++)
        {
            d.Until(() => e.runsPlayed > 0, 200);
            d.Hold(true);
            d.Step(12);
            d.Hold(false);
        }
        Assert.True(d.Until(() => e.runsPlayed > 0, 600), "the run never ended");
        Assert.Equal(1, e.runsWon);
        d.Key(KeyCode.Escape);
        d.Key(KeyCode.S, ctrl: true);
        Assert.True(File.Exists(d.File));
        // For the level checker's table in docs/editor.md, where the developer asks for the file.
        if (Environment.GetEnvironmentVariable("TUMBLEFLIP_EDITOR_REPLAY") is { Length: > 0 } dir && Directory.Exists(dir))
            File.Copy(d.File, Path.Combine(dir, "EditorLevel01.json"), true);
    }
}

public class EditorPieceTests
{
    [Fact]
    public void EveryPieceOnThePaletteWritesALevelThatBuildsAndReadsBackAsItself()
    {
        using var d = new EditorDriver();
        var e = d.Editor;
        float z = 0;
        foreach (var k in clEditorPalette.Kinds)
        {
            var p = e.Place(k, z, 1f)!;
            // Settings off their defaults, so reading back proves they were written.
            foreach (var st in clEditorPalette.Settings(k))
                p.values[st.key] = st.Range.Clamp(st.value + st.Range.step * 2);
            z += 6f;
        }
        string text = e.course.Write();
        var template = Template.Parse("Levels/AllPieces", text);
        Assert.Null(clLevelCheck.Check(template));
        var built = Platform.Object.Instantiate(template);
        d.Step(3);
        Assert.Equal(clEditorPalette.Kinds.Length, built.transform.childCount - 3);
        var back = clEditorCourse.Read(text, "AllPieces", out bool mine, out var reason)!;
        Assert.True(mine, reason);
        Assert.Equal(clEditorPalette.Kinds, back.pieces.Select(p => p.kind));
        for (int i = 0; i < back.pieces.Count; i++)
            foreach (var st in clEditorPalette.Settings(back.pieces[i].kind))
                Assert.Equal(e.course.pieces[i].Get(st.key), back.pieces[i].Get(st.key), 3);
        Assert.Equal(text, back.Write());
    }
}

public class EditorLimitTests
{
    [Theory]
    [InlineData(enEditorPiece.Bomb, 12)]
    [InlineData(enEditorPiece.Zombie, 8)]
    [InlineData(enEditorPiece.Magnet, 16)]
    public void ThePaletteStopsAtWhatACourseCanHoldAndWhatItHoldsLoads(enEditorPiece kind, int most)
    {
        using var d = new EditorDriver();
        var e = d.Editor;
        for (int i = 0; i < most + 3; i++) e.Place(kind, i * 1.5f, 1f);
        Assert.Equal(most, e.course.pieces.Count);
        Assert.StartsWith("Not placed: a course holds at most " + most, e.status);
        Assert.Null(clLevelCheck.Check(Template.Parse("Levels/Full", e.course.Write())));
    }
}

public class EditorHostileFileTests
{
    public static TheoryData<string, string> Files => new()
    {
        { "truncated", "not a level file" },
        { "an array", "not a JSON object" },
        { "binary", "not a level file" },
        { "deep", "not a level file" },
        { "no start", "it has no start" },
        { "huge", "larger than 4 MB" },
        { "a directory", "not a regular file" },
        { "a FIFO", "not a regular file" },
        { "an infinite number", "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileThatIsNotALevelIsRefusedWithItsReasonAndLeftAlone(string kind, string reason)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tf-editor-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Course.json");
        try
        {
            switch (kind)
            {
                case "truncated": File.WriteAllText(file, File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Level03.json"))[..900]); break;
                case "an array": File.WriteAllText(file, "[1, 2, 3]"); break;
                case "binary": File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()); break;
                case "deep": File.WriteAllText(file, new string('[', 5000) + new string(']', 5000)); break;
                case "no start": File.WriteAllText(file, "{ \"name\": \"X\", \"components\": [ { \"type\": \"clPlatformBase\" } ] }"); break;
                case "huge": File.WriteAllText(file, "{ \"name\": \"" + new string('x', 5 * 1024 * 1024) + "\" }"); break;
                case "a directory": Directory.CreateDirectory(file); break;
                case "a FIFO":
                    if (OperatingSystem.IsWindows()) return;
                    using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p!.WaitForExit();
                    break;
                case "an infinite number":
                    File.WriteAllText(file, File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Level01.json")).Replace("\"playerStartForce\": [\n    0,\n    0,\n    3.0", "\"playerStartForce\": [\n    0,\n    0,\n    1e999"));
                    break;
            }
            var kindBefore = FileKinds.Of(file);
            byte[]? before = kindBefore == FileKind.Regular ? File.ReadAllBytes(file) : null;
            var course = clEditorFile.Load(file, out bool mine, out var why);
            Assert.Null(course);
            Assert.Contains(reason, why);
            // The editor shows a new course and never writes over what it refused.
            using var d = new EditorDriver(file: file);
            d.T.ExpectErrors("cannot be opened");
            Assert.False(d.Editor.writtenHere);
            Assert.Contains(reason, d.Editor.status);
            d.Key(KeyCode.S, ctrl: true);
            Assert.Equal(kindBefore, FileKinds.Of(file));
            if (before != null) Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

public class EditorSelectionTests
{
    [Fact]
    public void CtrlClickGathersPiecesThatMoveCopyAndDeleteTogether()
    {
        using var d = new EditorDriver();
        var e = d.Editor;
        foreach (var (k, z) in new[] { (enEditorPiece.Block, 2f), (enEditorPiece.Wall, 8f), (enEditorPiece.Cup, 14f) })
        {
            d.Choose(k);
            d.ClickCourse(z, 1f);
        }
        d.ClickCourse(2f, 1f);
        d.CtrlClick(e.CourseToScreen(8f, 1f));
        Assert.Equal(2, e.SelectionCount);
        // A drag of one moves both; the cup, not selected, stays.
        d.Drag(e.CourseToScreen(8f, 1f), e.CourseToScreen(9f, 3f));
        Assert.Equal(new[] { (3f, 3f), (9f, 3f), (14f, 1f) }, e.course.pieces.Select(p => (p.z, p.y)));
        // Copy and paste both, then delete the pasted pair; one undo brings them back.
        d.Key(KeyCode.C, ctrl: true);
        d.Key(KeyCode.V, ctrl: true);
        Assert.Equal(5, e.course.pieces.Count);
        Assert.Equal(2, e.SelectionCount);
        Assert.Equal(new[] { "Block2", "Wall2" }, e.course.pieces.Skip(3).Select(p => p.name));
        d.Key(KeyCode.Backspace);
        Assert.Equal(3, e.course.pieces.Count);
        d.Key(KeyCode.Z, ctrl: true);
        Assert.Equal(5, e.course.pieces.Count);
        // Ctrl+click takes one out again; Ctrl+A takes everything.
        d.ClickCourse(14f, 1f);
        d.CtrlClick(e.CourseToScreen(14f, 1f));
        Assert.Equal(0, e.SelectionCount);
        d.Key(KeyCode.A, ctrl: true);
        Assert.Equal(5, e.SelectionCount);
    }
}

public class EditorSteadyFrameTests
{
    [Fact]
    public void EditingFramesWithAPieceSelectedAllocateNothing()
    {
        using var d = new EditorDriver();
        d.Choose(enEditorPiece.Ramp);
        d.ClickCourse(8f, 2f);
        d.Choose(enEditorPiece.Cup);
        d.ClickCourse(14f, 1f);
        // Pieces the view marks itself: coins, an enemy, a mod.
        foreach (var (k, z) in new[] { (enEditorPiece.Coins, 3f), (enEditorPiece.Bomb, 5f), (enEditorPiece.Fan, 11f) })
        {
            d.Choose(k);
            d.ClickCourse(z, 5f);
        }
        d.ClickCourse(8f, 1.9f);
        Assert.Equal(0, d.Editor.selected);
        var still = new InputFrame { mousePosition = new Vector2(600, 300) };
        for (int i = 0; i < 60; i++) d.T.Step(still);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) d.T.Step(still);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
