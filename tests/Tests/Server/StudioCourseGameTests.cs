/*
 * Plays the game's side of the course service against a real TestServer, in two ways. The editor
 * and level map tests run the game inside the test process and connect it by setting the static
 * clStudioCourses.sCurrent, then wait with mWaitForPending before they look at the outcome. The
 * fetch tests start the desktop game as a separate process through PlayDesktop and judge it by its
 * exit code, its output and the files in a save folder of their own.
 */
using System.Diagnostics;
using Game;
using Platform;
using Tests.Editor;

namespace Tests.Server;

/// <summary>The game's side of the courses: the editor's Publish, and the background fetch into the save folder's studio folder.</summary>
public class StudioCourseGameTests
{
    [Fact]
    public async Task Publish_is_off_without_a_service_or_a_win_sends_the_won_course_and_any_edit_turns_it_off()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 2);
        using var d = new EditorDriver();
        var e = d.Editor;
        // No service: the button is there but does nothing, and says why.
        Assert.False(e.CanPublish);
        d.Click(d.Layout.BarButton(clEditorLayout.BAR_PUBLISH));
        Assert.Contains("needs the studio's service", e.status);

        var courses = new clStudioCourses(new clLeaderboardClient(s.Url));
        // The editor already exists at this point and isn't handed the service, so it has to look
        // at sCurrent each time it is asked whether it can publish.
        clStudioCourses.sCurrent = courses;
        Assert.False(e.CanPublish); // no win yet
        // The win yields the course text and its result; the text is later compared with what the
        // server gives back, the numbers with what the editor kept.
        var (level, _, frames, coins) = CourseRunTests.WinInTheEditor(d);
        d.Key(KeyCode.Escape);
        Assert.Equal(clLevelEditor.MODE_EDIT, e.mode);
        Assert.True(e.CanPublish);
        Assert.Equal((frames, coins), (e.wonFrames, e.wonCoins));

        // Publish answers in the background; no frame waits for it.
        d.Click(d.Layout.BarButton(clEditorLayout.BAR_PUBLISH));
        Assert.Equal("Publishing...", e.status);
        // Waiting ends the background request, and the single frame after it lets the editor take
        // up the answer before its status is read.
        Assert.True(courses.mWaitForPending(TimeSpan.FromSeconds(60)));
        d.Step(1);
        Assert.Equal("Published", e.status);
        var list = System.Text.Json.JsonDocument.Parse(await s.Http.GetStringAsync("/api/v1/courses")).RootElement.GetProperty("courses");
        // One click must make exactly one course, and its text must come back from the server
        // character for character.
        var entry = Assert.Single(list.EnumerateArray());
        Assert.Equal(level, await s.Http.GetStringAsync("/api/v1/courses/" + entry.GetProperty("id").GetInt64()));

        // An edit drops the run: the course is no longer the one it was won on.
        d.Nudge("force", 1);
        Assert.False(e.CanPublish);
        d.Click(d.Layout.BarButton(clEditorLayout.BAR_PUBLISH));
        Assert.Contains("needs a win on the course as it is", e.status);
        // Still the one course from before the edit: the click on the disabled button sent
        // nothing.
        Assert.Equal(1L, await s.Queue.CountAsync("courses", default));
    }

    [Fact]
    public async Task A_studio_course_won_from_the_level_map_goes_on_that_courses_board()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 2);
        long id = await CourseCases.PublishedIsListedAndFetchable(s);
        using var g = new Tests.Flow.BootedGame(dir =>
        {
            // The file is named by the server's course id and lies in the studio folder. Both
            // matter: the last assertion of this test shows that the same file name directly under
            // Courses gives -1 instead of an id.
            Directory.CreateDirectory(clStudioCourses.mStudioFolder(dir));
            File.WriteAllText(Path.Combine(clStudioCourses.mStudioFolder(dir), id + ".json"), CourseCases.Won.Value.level);
        });
        // The recorder is attached before the course is opened, so the run it keeps is recorded
        // from the start.
        using var recorder = new Desktop.LevelRunRecorder(g.T.Host);
        var courses = new clStudioCourses(new clLeaderboardClient(s.Url));
        clStudioCourses.sCurrent = courses;
        var map = Tests.Menus.MyCoursesTests.OpenMap(g);
        Tests.Menus.MyCoursesTests.CentreCourse(g, map, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tests.Menus.MyCoursesTests.Click(g, map.tcAction!);
        // The course player need not exist right after the click, so up to ten idle steps are
        // allowed for it to appear.
        for (int i = 0; i < 10 && Platform.Object.FindObjectOfType<clCoursePlayer>() == null; i++) Tests.Menus.MyCoursesTests.Idle(g);
        var player = Platform.Object.FindObjectOfType<clCoursePlayer>()!;
        // Once the ball has rested in the cradle a while, a hold throws it into the cup.
        int still = 0, held = 0;
        // The loop ends with the first win; 3000 frames without one leave runsWon at 0 and fail
        // the assertion below.
        for (int f = 0; f < 3000 && player.runsWon == 0; f++)
        {
            var input = new InputFrame();
            var e = player.Engine;
            if (e && e!.jumper && clEngine.gameIsLive)
            {
                // Counts frames in a row with the ball slower than 0.15; one faster frame sets it
                // back to 0. The 61st slow frame starts a hold of 20 frames.
                still = e.jumper!.rb!.velocity.Length() < 0.15f ? still + 1 : 0;
                if (still > 60 && held == 0) held = 20;
                // Space is held while the countdown runs, and the throw comes at its release.
                // Setting the count to -1000 then keeps a ball that is still slow from triggering
                // a second hold at once; as soon as it moves faster the count restarts from 0.
                if (held > 0) { input.Hold(KeyCode.Space); held--; if (held == 0) still = -1000; }
            }
            g.Step(input);
        }
        Assert.Equal(1, player.runsWon);
        Assert.True(Desktop.LevelRunRecorder.IsCourseRun(recorder.LastWon!));
        Assert.True(courses.mWaitForPending(TimeSpan.FromSeconds(60)));
        Assert.True(g.T.Log.Lines.Any(l => l.StartsWith($"Courses: course {id} verified", StringComparison.Ordinal)),
            string.Join("\n", g.T.Log.Lines.Where(l => l.Contains("ourse", StringComparison.Ordinal))));
        Assert.Equal(2L, await s.Queue.CountAsync("course_bests", default));
        // A course of the player's own is played as before and sends nothing.
        Assert.Equal(-1, clStudioCourses.mStudioCourseId(g.T.SaveDir, Path.Combine(g.T.SaveDir, "Courses", id + ".json")));
    }

    [Fact]
    public async Task The_game_with_a_service_fetches_the_studios_courses_into_its_save_folder_once_each()
    {
        await using var s = await TestServer.StartAsync(configure: o => o.Workers = 2);
        long id = await CourseCases.PublishedIsListedAndFetchable(s);
        string save = Path.Combine(Path.GetTempPath(), "tumbleflip-studio-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game runs for only five frames, yet the file is expected once it has exited, so
            // the fetch has to be finished before the process ends.
            string output = PlayDesktop("--headless", "--frames", "5", "--server", s.Url, "--save-dir", save);
            string file = Path.Combine(save, "Courses", "Studio", id + ".json");
            Assert.True(File.Exists(file), output);
            Assert.Equal(CourseCases.Won.Value.level, File.ReadAllText(file));
            // Only the course files: no temporary file is left beside them.
            Assert.Equal(new[] { id + ".json" }, Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
            // A course the folder has already is not fetched again (a player's own copy stays as it is).
            File.WriteAllText(file, "kept");
            PlayDesktop("--headless", "--frames", "5", "--server", s.Url, "--save-dir", save);
            Assert.Equal("kept", File.ReadAllText(file));
        }
        finally
        {
            // The folder is missing if the game failed before creating it; deleting it unasked
            // would throw and hide the real failure.
            if (Directory.Exists(save)) Directory.Delete(save, true);
        }
    }

    [Fact]
    public void A_service_that_is_away_leaves_the_studio_folder_alone_with_one_warning()
    {
        string save = Path.Combine(Path.GetTempPath(), "tumbleflip-studio-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing is expected to listen on port 9 of the local machine, so the connection
            // fails. PlayDesktop also demands exit code 0, so a missing service must not make the
            // game fail.
            string output = PlayDesktop("--headless", "--frames", "5", "--server", "http://127.0.0.1:9", "--save-dir", save);
            Assert.Single(output.Split('\n'), l => l.StartsWith("WARNING: courses offline: ", StringComparison.Ordinal));
            // Not even an empty studio folder may be created when the list of courses can't be
            // had.
            Assert.False(Directory.Exists(clStudioCourses.mStudioFolder(save)));
        }
        finally
        {
            if (Directory.Exists(save)) Directory.Delete(save, true);
        }
    }

    /// <summary>
    /// Runs the desktop game to its end and returns its standard output followed by its standard
    /// error; a nonzero exit code or a run of over two minutes fails the test.
    /// </summary>
    private static string PlayDesktop(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The game's assembly is the first argument to dotnet, found through one of its types so
        // that it is the build these tests reference.
        psi.ArgumentList.Add(typeof(Desktop.Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait begins. If one were left unread, its pipe could
        // fill, the game would block while writing and the wait would time out.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        Assert.Equal(0, p.ExitCode);
        return o.Result + e.Result;
    }
}
