/*
 * Plays real levels in headless sessions up to the moment of the throw, or up to the main screen,
 * and measures there what the player would see. Most tests go through AtTheDecision, which starts
 * a session, steps it until the view has settled and then runs the test's own check while the
 * session is still alive. The checks reduce world boxes and menu panels to rectangles in viewport
 * units (0 to 1 on both axes), so the gameplay camera's pieces and the menu camera's panels can be
 * compared directly. The engine and cameras come from static references, so they are read only
 * after the scene has loaded.
 */
using System.Globalization;
using System.Numerics;
using Desktop;
using Game;
using Platform;

namespace Tests.Run;

/// <summary>
/// What the player sees while deciding the throw, on every level at phone and window shapes: once the ball
/// rests in play and nothing is held, the ball and the goal are in the gameplay camera's view with a margin,
/// and no panel of the overlay lies over a piece in play.
/// </summary>
public class DecidingShotTests
{
    /// <summary>
    /// A fraction of the viewport, not pixels: in a 540x960 window it keeps 16.2 px free at the
    /// sides and 28.8 px at top and bottom. Only Inside applies it; the overlap tests use bare
    /// rectangles.
    /// </summary>
    public const float cMARGIN = 0.03f;

    /// <summary>One session that plays the level until the player would decide, then hands it to the check.</summary>
    internal static void AtTheDecision(int level, int width, int height, Action<clEngine, clMainCamera> check) =>
        AtTheDecision(level, width, height, (e, cam, _) => check(e, cam));

    /// <summary>
    /// The level is a zero-based index, and messages add one to it. The check runs synchronously
    /// before anything is disposed, so it may go on stepping the host, but it must not keep the
    /// engine, camera or host after it returns.
    /// </summary>
    internal static void AtTheDecision(int level, int width, int height, Action<clEngine, clMainCamera, HeadlessHost> check)
    {
        GameAssembly.Install();
        // A fresh folder for each call keeps one run's saved progress from changing where the next
        // one starts.
        string save = Path.Combine(Path.GetTempPath(), "tf-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(save);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--seed", "1", "--save-dir", save,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) });
        try
        {
            // Both are disposed at the end of the try block, the host first and then the session,
            // so neither is still alive when the finally block deletes the save folder.
            using var session = new RunSession(cl) { StartLevel = level };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            var cam = clGameRefs.pMainCamera!.pScript!;
            // The ball rolls into the first cradle and lies there; the view then opens out over a second.
            int settled = 0;
            // The count must reach 40 frames in a row; a single frame that fails the condition
            // sends it back to zero, so a ball that only pauses, or a view still opening, does not
            // pass. The loop gives up after 1500 frames, so the quiet stretch has to begin by f =
            // 1460 to be counted in full.
            for (int f = 0; f < 1500 && settled < 40; f++)
            {
                host.Step();
                settled = clEngine.gameIsLive && cam.pDeciding && cam.framingWeight >= 1f ? settled + 1 : 0;
            }
            Assert.True(settled >= 40, $"level {level + 1} at {width}x{height}: the ball never came to rest for the throw");
            check(clEngine.Current()!, cam, host);
            session.Finish();
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error is left behind, so that
            // cleaning up does not replace the result of the check.
            try { Directory.Delete(save, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each row is a width and a height in pixels. The panel test plays the whole level catalogue
    /// once per row, so a new row costs a full pass.
    /// </summary>
    public static TheoryData<int, int> Shapes() => new()
    {
        { 540, 960 }, { 1080, 2340 }, { 1280, 720 },
        // The extremes of the shapes the game is made for: 9:21 and 21:9.
        { 900, 2100 }, { 2100, 900 },
    };

    /// <summary>
    /// Testing the corners is enough: when all eight are in front of the camera and within the
    /// margins, so is everything between them. The depth test is needed because a point behind the
    /// camera can still project to coordinates between 0 and 1. On failure the text names the first
    /// corner that failed; on success it is empty.
    /// </summary>
    private static bool Inside(Camera cam, Bounds b, out string where)
    {
        var lo = b.min; var hi = b.max;
        where = "";
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the high or low side on X, Y and Z: i = 5 (binary
            // 101) gives high X, low Y, high Z.
            var p = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            var v = cam.WorldToViewportPoint(p);
            if (v.Z <= 0f || v.X < cMARGIN || v.X > 1f - cMARGIN || v.Y < cMARGIN || v.Y > 1f - cMARGIN)
            {
                where = $"corner {p} at viewport ({v.X:0.000}, {v.Y:0.000})";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The smallest upright rectangle around the eight projected corners. It can be larger than the
    /// piece's outline, so an overlap with it is judged on the strict side. Depth is ignored here,
    /// so the box should lie in front of the camera.
    /// </summary>
    private static Rect ViewportRect(Camera cam, Bounds b)
    {
        var lo = b.min; var hi = b.max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var v = cam.WorldToViewportPoint(new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z));
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y); x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 0.5 and one starting at 0.5 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Grows from the first collider's bounds rather than from a default box, which would pull the
    /// world origin into the result. An empty sequence gives the default Bounds and no error.
    /// </summary>
    private static Bounds Box(IEnumerable<Collider> colliders)
    {
        Bounds? box = null;
        foreach (var c in colliders)
        {
            var b = c.bounds;
            if (box is { } x) { x.Encapsulate(b.min); x.Encapsulate(b.max); box = x; }
            else box = b;
        }
        return box ?? default;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OnEveryLevelTheBallAndTheGoalAreInViewAndNoPanelCoversAPieceInPlay(int width, int height)
    {
        // Faults are gathered over all levels and asserted once at the end, so one run reports
        // every level that fails instead of stopping at the first.
        var faults = new List<string>();
        var marked = new List<int>();
        for (int level = 0; level < global::Levels.LevelCatalog.All.Count; level++)
        {
            int n = level + 1;
            AtTheDecision(level, width, height, (e, cam) =>
            {
                var view = cam.pCamera!;
                var ball = e.jumper!.transform.position;
                var ballBox = new Bounds(ball, new Vector3(1f, 1f, 1f));
                if (!Inside(view, ballBox, out var w)) faults.Add($"level {n}: the ball is out of view, {w}");

                var platform = e.maestro!.StagePlatform!;
                // The tag sits on one object of the cup, so the box is taken from all colliders
                // under its parent. First throws if the course has no tagged object.
                var cupT = platform.GetComponentsInChildren<Transform>().First(t => t.gameObject.CompareTag(clGameDefs.cTAG_LANDING_TARGET));
                var cupBox = Box(cupT.parent!.GetComponentsInChildren<Collider>());
                if (!Inside(view, cupBox, out w))
                {
                    // A course too long for the view: the next landing ahead is in view, and a marker points on.
                    marked.Add(n);
                    var marker = cam.GetComponent<clGoalMarker>()!;
                    if (!marker.pShowing) faults.Add($"level {n}: the cup is out of view ({w}) and no marker points to it");
                    // Candidates are boxed whole and kept only if their near face is over 1.5
                    // units past the ball's centre in Z, which leaves out the piece the ball is
                    // resting in. With the ball at Z = 6, a box starting at 7.5 is dropped and one
                    // at 7.6 stays. Sorting by near face puts the next landing first.
                    var ahead = platform.GetComponentsInChildren<clFlipper>().Select(f => f.transform)
                        .Concat(platform.GetComponentsInChildren<clFlipperHinge>().Select(f => f.transform))
                        .Concat(platform.GetComponentsInChildren<clObstacleInterpolator>().Select(f => f.transform))
                        .Select(t => Box(t.GetComponentsInChildren<Collider>()))
                        .Where(b => b.min.Z > ball.Z + 1.5f).OrderBy(b => b.min.Z).ToList();
                    if (ahead.Count == 0) faults.Add($"level {n}: the cup is out of view ({w}) and there is no landing before it");
                    else if (!Inside(view, ahead[0], out var w2)) faults.Add($"level {n}: neither the cup nor the next landing is in view, {w2}");
                }

                // The top bar's panels, where they stand now, against every piece in play that shows on screen.
                var menuCam = clGameRefs.pMenuCamera!.pScript!.pCamera!;
                var panels = e.theInterface!.pivotTop!.GetComponentsInChildren<clMenuPanel>()
                    .Select(p =>
                    {
                        var s = p.transform.lossyScale;
                        // Half the panel's world size: a width of 4 at scale 0.5 gives 1 unit to
                        // each side of the centre.
                        var half = new Vector3(p.size.X * s.X, p.size.Y * s.Y, 0f) * 0.5f;
                        var a = menuCam.WorldToViewportPoint(p.transform.position - half);
                        var b = menuCam.WorldToViewportPoint(p.transform.position + half);
                        // The two projected corners may come out in either order, so the minimum
                        // and the absolute difference keep the width and height from going
                        // negative, which would defeat Overlap.
                        return (p.name, rect: new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
                    }).ToList();
                // The hint panel at the foot of the screen counts as well (in pixels from the top left).
                var hint = e.GetComponentInChildren<clHintPanel>()!;
                // The hint's Y runs downward in pixels while the viewport's runs upward, so its
                // lower edge, yMax, becomes the rectangle's origin: 930 px in a 960 px window
                // gives 1 - 0.96875 = 0.03125.
                if (hint.pShowing)
                    panels.Add(("hint", new Rect(hint.pRect.x / width, 1f - hint.pRect.yMax / height, hint.pRect.width / width, hint.pRect.height / height)));
                var screen = new Rect(0, 0, 1, 1);
                // Triggers have no visible body to cover, and colliders centred 3 units or more
                // from the plane X = 0 do not count as pieces in play.
                var pieces = platform.GetComponentsInChildren<Collider>()
                    .Where(c => !c.isTrigger && MathF.Abs(c.bounds.center.X) < 3f)
                    .Select(c => (name: c.name, rect: ViewportRect(view, c.bounds)))
                    .Append((name: "ball", rect: ViewportRect(view, ballBox)));
                foreach (var piece in pieces)
                {
                    // A piece wholly off screen cannot be hidden by a panel, yet its rectangle
                    // could still meet the part of a panel that reaches past the screen's edge.
                    if (!Overlap(piece.rect, screen)) continue;
                    foreach (var panel in panels)
                        if (Overlap(piece.rect, panel.rect)) faults.Add($"level {n}: the panel {panel.name} covers {piece.name}");
                }
            });
        }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
        // Only the longest courses need the marker, and only on the narrowest screens.
        Assert.True(marked.Count <= 1, $"{width}x{height}: the cup was out of view on levels " + string.Join(", ", marked));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2100, 900)]
    public void InAWideWindowTheMainScreenStandsBesideTheCourseNotOverTheBallOrTheCup(int width, int height)
    {
        // Zero-based indices: levels 1, 5, 16 and 28.
        foreach (int level in new[] { 0, 4, 15, 27 })
        {
            string save = Path.Combine(Path.GetTempPath(), "tf-shot-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(save);
            // Without --autoplay nothing presses the play button, so the session stays on the main
            // screen, which is the state to be measured.
            var cl = CommandLine.Parse(new[] { "--headless", "--seed", "1", "--save-dir", save,
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) });
            try
            {
                using var session = new RunSession(cl) { StartLevel = level };
                using var host = new HeadlessHost(cl.Host);
                session.Attach(host);
                host.LoadScene("Main");
                var cam = clGameRefs.pMainCamera!.pScript!;
                int settled = 0;
                for (int f = 0; f < 900 && settled < 40; f++)
                {
                    host.Step();
                    // Waits for a live play button as well as a fully framed course, again for 40
                    // frames in a row, so that neither the menu nor the camera is measured while
                    // it is still moving into place.
                    settled = RunSession.LivePlayButton() != null && cam.framingWeight >= 1f ? settled + 1 : 0;
                }
                Assert.True(settled >= 40, $"level {level + 1}: the main screen never settled over the framed course");
                var e = clEngine.Current()!;
                var view = cam.pCamera!;
                var menuCam = clGameRefs.pMenuCamera!.pScript!.pCamera!;
                var ball = new Bounds(e.jumper!.transform.position, Vector3.One);
                var cupT = e.maestro!.StagePlatform!.GetComponentsInChildren<Transform>().First(t => t.gameObject.CompareTag(clGameDefs.cTAG_LANDING_TARGET));
                var cup = Box(cupT.parent!.GetComponentsInChildren<Collider>());
                Assert.True(Inside(view, ball, out var w), $"level {level + 1}: the ball is out of view, {w}");
                Assert.True(Inside(view, cup, out w), $"level {level + 1}: the cup is out of view, {w}");
                var screen = (clSubMain)clMenuManager.instance!.pSubMenu!;
                foreach (var p in screen.GetComponentsInChildren<clMenuPanel>())
                {
                    var s = p.transform.lossyScale;
                    var half = new Vector3(p.size.X * s.X, p.size.Y * s.Y, 0f) * 0.5f;
                    var a = menuCam.WorldToViewportPoint(p.transform.position - half);
                    var b = menuCam.WorldToViewportPoint(p.transform.position + half);
                    var r = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
                    // Viewport X of 0.5 is the middle of the window, so each panel must end in the
                    // left half even where nothing lies behind it.
                    Assert.True(r.xMax < 0.5f, $"the panel {p.name} is not in the left column: {r.x:0.00}..{r.xMax:0.00}");
                    Assert.False(Overlap(r, ViewportRect(view, ball)), $"level {level + 1}: the panel {p.name} covers the ball");
                    Assert.False(Overlap(r, ViewportRect(view, cup)), $"level {level + 1}: the panel {p.name} covers the cup");
                }
                session.Finish();
            }
            finally
            {
                try { Directory.Delete(save, true); } catch (IOException) { }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheFirstLevelsInstructionsStandOnAPanelInScreenSpaceWithinTheWindow(int width, int height)
    {
        AtTheDecision(0, width, height, (e, cam) =>
        {
            var hint = e.GetComponentInChildren<clHintPanel>()!;
            Assert.True(hint.pShowing);
            Assert.Contains("into the cup", hint.pText);
            Assert.Contains("raise the flippers", hint.pText);
            // The world texts gave their words and are gone from the course.
            Assert.False(e.tutorialPivot!.activeInHierarchy);
            Assert.False(e.maestro!.StagePlatform!.tutorialRoot!.activeInHierarchy);
            var r = hint.pRect;
            Assert.True(r.x > 0f && r.xMax < width && r.y > 0f && r.yMax < height, $"the panel {r.x},{r.y} {r.width}x{r.height} leaves the window");
            Assert.InRange(hint.pTextSize, clHintPanel.cMIN_TEXT, clHintPanel.cMAX_TEXT);
            // The floor follows the window's shorter side: 16.2 px at 540x960 and 32.4 px at
            // 1080x2340.
            Assert.True(hint.pTextSize >= Math.Min(width, height) * 0.03f, $"text of {hint.pTextSize} px is too small for {width}x{height}");
            // The panel is tall enough for its wrapped lines: a line of text at the panel's inner width.
            float inner = r.width - 1.2f * hint.pTextSize;
            // Estimates wrapping from an average character width, rounding each paragraph up to
            // whole lines. An empty paragraph still takes one line, hence the minimum of 1.
            int lines = hint.pText.Split('\n').Sum(l => Math.Max(1, (int)Math.Ceiling(l.Length * hint.pTextSize * clHintPanel.cCHARACTER_WIDTH / inner)));
            Assert.True(r.height >= lines * hint.pTextSize * 1.2f, $"{lines} lines do not fit a panel {r.height} px tall");
        });
    }

    [Fact]
    public void OnceTheBallIsThrownTheFollowTakesOverWithoutAJump()
    {
        // Level 5 at a tall phone's shape, where the deciding view stands furthest from the follow.
        AtTheDecision(4, 1080, 2340, (e, cam, host) =>
        {
            var t = cam.transform;
            // Makes sure the test has a real distance to cover: from beyond X = 35 to the 19..21
            // asserted at the end is at least 14 units, which a sudden cut would cross in one
            // frame.
            Assert.True(t.position.X > 35f, $"the deciding view stands at {t.position}");
            var hold = new InputFrame().Hold(KeyCode.Space);
            var pos = t.position; var rot = t.rotation;
            float maxStep = 0f, maxTurn = 0f;
            for (int f = 0; f < 90; f++)
            {
                // Space is held for frames 0 to 11 and then let go by an empty input frame; the
                // remaining 78 frames follow the ball.
                host.Step(f < 12 ? hold : new InputFrame());
                maxStep = MathF.Max(maxStep, Vector3.Distance(pos, t.position));
                // A quaternion and its negative are the same rotation, so the sign is dropped.
                // Rounding can lift the dot product just above 1, where Acos would return NaN,
                // hence the cap.
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(rot, t.rotation)));
                // The angle between two rotations is twice the arc cosine of their dot product:
                // 0.9997 gives about 2.8 degrees, just under the limit of 3.
                maxTurn = MathF.Max(maxTurn, 2f * MathF.Acos(dot) * 180f / MathF.PI);
                pos = t.position; rot = t.rotation;
            }
            Assert.True(maxStep < 2f, $"the camera jumped {maxStep} units in a frame");
            Assert.True(maxTurn < 3f, $"the camera turned {maxTurn} degrees in a frame");
            // The follow has it now: the view is the follow's own, beside the flying ball.
            Assert.Equal(0f, cam.framingWeight);
            Assert.Equal(cam.pPlayPosition, t.position);
            Assert.InRange(t.position.X, 19f, 21f);
        });
    }

    [Fact]
    public void WhileThePlayerDecidesTheFramesAllocateNothing()
    {
        // Level 16 at a tall phone's shape: the widest shot, its marker and the hint-free course.
        AtTheDecision(15, 1080, 2340, (e, cam, host) =>
        {
            // One input frame is reused for every step, so the test's own loops add nothing to the
            // count.
            var idle = new InputFrame();
            // Past the first frames of every path (and the compiler's second pass over them).
            for (int f = 0; f < 150; f++) host.Step(idle);
            // This counter covers the current thread only, so tests running on other threads do
            // not disturb it, but neither does it see work the host might hand to another thread.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 120; f++) host.Step(idle);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked after the second reading, so its own allocations stay out of the count. It
            // confirms that the measured frames were still deciding frames with the marker on
            // show.
            Assert.True(cam.pDeciding && cam.GetComponent<clGoalMarker>()!.pShowing);
            Assert.Equal(0, bytes);
        });
    }
}
