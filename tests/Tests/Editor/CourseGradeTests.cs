using System.Diagnostics;
using Game;
using Platform;

namespace Tests.Editor;

/// <summary>
/// The editor's Grade: the level checker's patient grid and random player played in child processes of the game's
/// program while the editor's frames go on, the win rates and a winning replay beside the course, and no child
/// left behind when the course changes or the editor closes.
/// </summary>
public class CourseGradeTests
{
    private static EditorDriver Driver(int width = 1280, int height = 720, string? file = null)
    {
        var d = new EditorDriver(width, height, file);
        clCourseGrader.sGameCommand = Desktop.GameCommand.Of();
        return d;
    }

    // Frames go on while the grade runs in the background; false when it did not end in time.
    private static bool StepUntilGraded(EditorDriver d, int seconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (d.Editor.grader is { State: clCourseGrader.enState.Running } g && clock.Elapsed.TotalSeconds < seconds)
        {
            Assert.InRange(g.ChildIds().Length, 0, clCourseGrader.cMAX_CHILDREN);
            d.Step();
            Thread.Sleep(2);
        }
        d.Step();
        return d.Editor.grader is { State: not clCourseGrader.enState.Running };
    }

    // The grade's children once every one has started (the grade starts them in the background).
    private static int[] AllChildren(EditorDriver d)
    {
        var clock = Stopwatch.StartNew();
        int[] ids;
        while ((ids = d.Editor.grader!.ChildIds()).Length < clCourseGrader.cMAX_CHILDREN && clock.Elapsed.TotalSeconds < 20) d.Step();
        return ids;
    }

    private static bool Gone(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
    }

    [Fact]
    public void AWinnableCourseIsGradedInTheBackgroundWithItsRatesAndAWinningReplayThatPlays()
    {
        // The course outside the save folder, so the replay can be played once the editor has gone.
        string dir = Path.Combine(Path.GetTempPath(), "tf-grade-" + Guid.NewGuid().ToString("N"));
        try
        {
            Grade(Path.Combine(dir, "Catapult.json"));
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Grade(string file)
    {
        using var d = Driver(file: file);
        var e = d.Editor;
        LevelEditorTests.BuildCatapultCourse(d);
        Assert.False(e.HasWinningRun);
        d.Key(KeyCode.F6);
        var g = e.grader;
        Assert.NotNull(g);
        // The key's frame came back at once: the plays are the children's.
        Assert.Equal(clCourseGrader.enState.Running, g!.State);
        Assert.True(StepUntilGraded(d), "the grade did not end");
        Assert.True(g.State == clCourseGrader.enState.Done, "grade " + g.State + ": " + g.Error);
        Assert.Equal(clLevelGrading.GridCount, clLevelGrading.Waits.Length * clLevelGrading.Holds.Length);
        Assert.True(g.GridWins > clLevelGrading.GridCount / 2, "the catapult is won by most patient timings: " + g.GridWins);
        Assert.InRange(g.RandomWins, 0, clLevelGrading.cRANDOM_TRIES);
        Assert.Equal(clCourseGrader.ReplayBeside(d.File), g.Replay);
        Assert.True(File.Exists(g.Replay), "the winning replay is beside the course");
        Assert.False(File.Exists(g.Replay + ".part"));
        Assert.True(e.HasWinningRun);
        // A change of the course makes the run another course's; undone, the course is the graded one again.
        d.Choose(enEditorPiece.Block);
        d.ClickCourse(4f, -2f);
        Assert.False(e.HasWinningRun);
        d.Key(KeyCode.Z, ctrl: true);
        Assert.True(e.HasWinningRun);
        string replay = g.Replay!;
        d.Dispose();
        // The replay names the course file and wins when played, as `--replay` plays it.
        Assert.Contains("levelFile " + Path.GetFullPath(d.File), File.ReadAllText(replay));
        Assert.Equal("win", ReplayBot.RateCheck.PlayAt(replay, 60));
    }

    [Fact]
    public void ACourseNoTimingWinsSaysSoAndHasNoWinningRun()
    {
        using var d = Driver(540, 960);
        var e = d.Editor;
        // A start and a block far from it: every ball falls past the kill height.
        d.Choose(enEditorPiece.Block);
        d.ClickCourse(20f, 0f);
        d.Key(KeyCode.F6);
        Assert.True(StepUntilGraded(d), "the grade did not end");
        var g = e.grader!;
        Assert.Equal(clCourseGrader.enState.Done, g.State);
        Assert.Equal(0, g.GridWins);
        Assert.Equal(0, g.RandomWins);
        Assert.Null(g.Replay);
        Assert.False(File.Exists(clCourseGrader.ReplayBeside(d.File)));
        Assert.False(e.HasWinningRun);
        Assert.Contains("No timing wins this course: it cannot be published", e.GradeLines());
    }

    [Fact]
    public void AGradeWhoseProgramCannotStartFailsWithTheReasonAndWithoutTheProgramItDoesNotStart()
    {
        using var d = Driver();
        d.T.ExpectErrors("the grade of");
        var e = d.Editor;
        LevelEditorTests.BuildCatapultCourse(d);
        clCourseGrader.sGameCommand = new[] { Path.Combine(d.T.SaveDir, "no-such-program") };
        d.Key(KeyCode.F6);
        Assert.True(StepUntilGraded(d, 20), "the grade did not end");
        Assert.Equal(clCourseGrader.enState.Failed, e.grader!.State);
        Assert.StartsWith("Grade failed: ", e.GradeLines()[0]);
        Assert.False(e.HasWinningRun);
        clCourseGrader.sGameCommand = null;
        var failed = e.grader;
        d.Key(KeyCode.F6);
        Assert.Same(failed, e.grader);
        Assert.StartsWith("Cannot grade", e.status);
    }

    [Fact]
    public void ChangingTheCourseOrClosingTheEditorStopsTheGradeAndItsChildren()
    {
        using var d = Driver();
        var e = d.Editor;
        LevelEditorTests.BuildCatapultCourse(d);
        // Changed while grading: cancelled, every child killed.
        d.Key(KeyCode.F6);
        var first = e.grader!;
        var pids = AllChildren(d);
        Assert.Equal(clCourseGrader.cMAX_CHILDREN, pids.Length);
        Assert.Equal(clCourseGrader.enState.Running, first.State);
        d.Nudge("force", 1);
        Assert.Equal(clCourseGrader.enState.Cancelled, first.State);
        Assert.True(first.Wait(TimeSpan.FromSeconds(10)));
        Assert.All(pids, pid => Assert.True(Gone(pid), "grading child " + pid + " still runs"));
        Assert.False(e.HasWinningRun);
        Assert.False(File.Exists(clCourseGrader.ReplayBeside(d.File)));
        // The editor closed while grading: the same.
        d.Key(KeyCode.F6);
        var second = e.grader!;
        Assert.NotSame(first, second);
        pids = AllChildren(d);
        Assert.Equal(clCourseGrader.enState.Running, second.State);
        d.Dispose();
        Assert.Equal(clCourseGrader.enState.Cancelled, second.State);
        Assert.True(second.Wait(TimeSpan.FromSeconds(10)));
        Assert.All(pids, pid => Assert.True(Gone(pid), "grading child " + pid + " still runs"));
    }
}
