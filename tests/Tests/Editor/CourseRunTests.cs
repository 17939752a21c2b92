using Desktop;
using Game;
using Platform;
using Tests.Server;

namespace Tests.Editor;

/// <summary>A course's run played in the editor is a level run that the game plays alone on that level file.</summary>
public class CourseRunTests
{
    /// <summary>The catapult course built with the mouse, played and won in the editor with a recorder on: the editor's winning run.</summary>
    internal static (string course, string run, int frames, int coins) WinInTheEditor(EditorDriver d)
    {
        using var recorder = new LevelRunRecorder(d.T.Host);
        LevelEditorTests.BuildCatapultCourse(d);
        d.Key(KeyCode.F5);
        Assert.True(d.Until(() => clEngine.gameIsLive, 600), "the run never went live");
        d.Step(150);
        d.Hold(true);
        d.Step(20);
        d.Hold(false);
        Assert.True(d.Until(() => d.Editor.runsPlayed > 0, 900), "the run never ended");
        Assert.Equal(1, d.Editor.runsWon);
        Assert.NotNull(recorder.LastWon);
        var (_, frames, coins) = recorder.LastWonResult;
        return (d.Editor.course.Write(), recorder.LastWon!.ToText(), frames, coins);
    }

    [Fact]
    public async Task A_run_won_in_the_editor_wins_alone_on_its_level_file_with_the_same_frames()
    {
        string course, run;
        int frames, coins;
        using (var d = new EditorDriver()) (course, run, frames, coins) = WinInTheEditor(d);
        Assert.True(LevelRunRecorder.IsCourseRun(ReplayFile.Parse(run)!));
        string dir = Path.Combine(Path.GetTempPath(), "tumbleflip-course-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "course.json"), course);
            File.WriteAllText(Path.Combine(dir, "run.replay"), run);
            var (report, ghost, _, output) = await CommittedRuns.PlayGameAsync(Path.Combine(dir, "run.replay"), cut: false, "--level-file", Path.Combine(dir, "course.json"));
            var (seen, why) = global::Server.RunVerifier.Seen(report, ghost);
            Assert.True(seen != null, why + "\n" + output);
            Assert.Equal((frames, coins), (seen.Value.Frames, seen.Value.Coins));
        }
        finally { Directory.Delete(dir, true); }
    }
}
