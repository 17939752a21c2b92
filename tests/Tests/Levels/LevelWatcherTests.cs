/*
 * Plays a level in a headless session while a LevelWatcher polls a temporary copy of its file,
 * then changes the copy and looks at the stage in play. The session and the watcher are attached
 * to the host before the scene loads, and the file is edited only once the game is live. One test
 * rewrites the text by hand, good and broken; the other saves through the editor's own course
 * model. Both read the landing target's position to tell which version of the file is on stage.
 */
using Desktop;
using Game;
using Platform;

namespace Tests.Levels;

public class LevelWatcherTests
{
    [Fact]
    public void AChangedLevelFileIsReloadedInPlaceAndABrokenOneKeepsTheLastGoodLevel()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tf-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Level01.json");
        string original = File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", "Level01.json"));
        File.WriteAllText(file, original);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--save-dir", dir });
        try
        {
            using var log = new LogCapture();
            using var session = new RunSession(cl) { StartLevel = 0 };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            using var watcher = new LevelWatcher(_ => file);
            watcher.Attach(host);
            host.LoadScene("Main");
            // Looked up again on each call, so the checks see the current director and stage and
            // not ones kept from before a reload.
            clMaestro? Director() => clEngine.Current()?.maestro;
            for (int i = 0; i < 600 && !clEngine.gameIsLive; i++) host.Step();
            Assert.True(clEngine.gameIsLive);
            // Kept to show later that a reload replaces the level but not the camera's script.
            var camera = clGameRefs.pMainCamera!.pScript!;
            var first = Director()!.StagePlatform!;
            float CupZ() => Director()!.StagePlatform!.GetComponentsInChildren<Transform>()
                .First(t => t.gameObject.CompareTag(clGameDefs.cTAG_LANDING_TARGET)).position.Z;
            // Also guards the edit below: if the file no longer held 15.1, Replace would change
            // nothing.
            Assert.Equal(15.1f, CupZ(), 2);

            // Each call needs a larger stepSeconds than the last, so the write time moves on even
            // when writes fall close together. Stepping two poll intervals and one frame makes
            // sure the watcher has looked.
            void Write(string text, int stepSeconds)
            {
                File.WriteAllText(file, text);
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(stepSeconds));
                for (int i = 0; i < LevelWatcher.cPOLL_FRAMES * 2 + 1; i++) host.Step();
            }

            // The cup moved one unit ahead in the file: the level is rebuilt, the camera and the run go on.
            Write(original.Replace("15.1", "16.1"), 10);
            var second = Director()!.StagePlatform!;
            Assert.NotSame(first, second);
            // A destroyed object converts to false, so this shows the old stage is gone and not
            // just unlinked.
            Assert.False(first);
            Assert.Equal(16.1f, CupZ(), 2);
            Assert.Same(camera, clGameRefs.pMainCamera!.pScript);
            Assert.True(clEngine.gameIsLive);
            // Exactly one line means a poll that finds the file unchanged does not rebuild the
            // level.
            Assert.Equal(1, log.Lines.Count(l => l.Contains("level \"Levels/Level01\" reloaded")));

            // A file that is not JSON, then one that builds with an error: logged, the last good level stays.
            Write("{ \"name\": \"Level01\", ", 20);
            Assert.Contains(log.Lines, l => l.StartsWith("ERROR: level \"Levels/Level01\" could not be reloaded"));
            Assert.Same(second, Director()!.StagePlatform);
            // This text is valid JSON, so it fails at building the component and not at parsing.
            Write(original.Replace("\"type\": \"clPlatformBase\"", "\"type\": \"clNoSuchThing\""), 30);
            Assert.Contains(log.Lines, l => l.StartsWith("ERROR: ") && l.Contains("clNoSuchThing"));
            Assert.Same(second, Director()!.StagePlatform);
            Assert.True(second);
            // The broken text starts from the original with the cup at 15.1, so 16.1 shows that
            // none of it reached the stage.
            Assert.Equal(16.1f, CupZ(), 2);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION"));
        }
        finally
        {
            // This flag is static and would make a later test believe its game had already
            // started.
            clEngine.gameIsLive = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
    [Fact]
    public void ALevelMadeInTheEditorReloadsWhenTheEditorSavesIt()
    {
        // Level 35 is the editor's own file: moved in the editor's course model and saved as the editor saves, the
        // level in play is rebuilt from it.
        string dir = Path.Combine(Path.GetTempPath(), "tf-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Level35.json");
        File.Copy(Path.Combine(AssetStore.Root, "Levels", "Level35.json"), file);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--save-dir", dir });
        try
        {
            using var log = new LogCapture();
            // StartLevel counts from zero, so 34 is Level35.
            using var session = new RunSession(cl) { StartLevel = 34 };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            using var watcher = new LevelWatcher(_ => file);
            watcher.Attach(host);
            host.LoadScene("Main");
            for (int i = 0; i < 600 && !clEngine.gameIsLive; i++) host.Step();
            Assert.True(clEngine.gameIsLive);
            float CupZ() => clEngine.Current()!.maestro!.StagePlatform!.GetComponentsInChildren<Transform>()
                .First(t => t.gameObject.CompareTag(clGameDefs.cTAG_LANDING_TARGET)).position.Z;
            // Measured instead of written as a number, so moving the cup in the shipped level does
            // not break the test.
            float before = CupZ();

            var course = clEditorFile.Load(file, out bool writtenHere, out string? reason)!;
            Assert.True(writtenHere, reason);
            course.pieces.First(p => p.kind == enEditorPiece.LowCup).z += 1f;
            // Save returns null on success and a reason otherwise. The path has to lead back to
            // the watched file, or the watcher would see no change.
            Assert.Null(clEditorFile.Save(course, clEditorFile.SavePath(file, writtenHere)));
            // Moves the time past that of the fresh copy. No frame runs between the save and this
            // line, so the watcher meets one change and reloads once.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(10));
            for (int i = 0; i < LevelWatcher.cPOLL_FRAMES * 2 + 1; i++) host.Step();

            Assert.Equal(before + 1f, CupZ(), 2);
            Assert.Equal(1, log.Lines.Count(l => l.Contains("level \"Levels/Level35\" reloaded")));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("EXCEPTION"));
        }
        finally
        {
            clEngine.gameIsLive = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
