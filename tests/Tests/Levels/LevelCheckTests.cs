/*
 * Checks clLevelCheck and the ranges in clLevelLimits, first directly and then through the paths
 * that load a level. Mutate takes a fresh copy of Level05 and plants one fault, which the direct
 * test matches to a message and the loading tests write out as a bad level. Those tests then run a
 * fixture, a headless session or a level watcher for many frames and count the error lines,
 * because a refusal must be logged once and not every frame. AssetStore.Root and
 * clEngine.gameIsLive are static, so tests that change them put them back in a finally block.
 */
using System.Text.Json.Nodes;
using Desktop;
using Game;
using Platform;
using Tests.Run;

namespace Tests.Levels;

/// <summary>Level files are looked over before they are built: a hostile file is one line and refused, never a crash.</summary>
public class LevelCheckTests
{
    private static string LevelText(string name) => File.ReadAllText(Path.Combine(AssetStore.Root, "Levels", name + ".json"));

    /// <summary>
    /// System.Text.Json rejects comments by default, so they must be skipped for a level file that
    /// carries a note.
    /// </summary>
    private static JsonObject Level05() => (JsonObject)JsonNode.Parse(LevelText("Level05"),
        documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    /// <summary>
    /// Relies on clPlatformBase being the first component, as the expected messages do.
    /// </summary>
    private static JsonObject Platform(JsonObject root) => (JsonObject)root["components"]![0]!;
    private static JsonArray Children(JsonObject root) => (JsonArray)root["children"]!;

    [Fact]
    public void EveryShippedLevelPassesTheCheck()
    {
        var files = Directory.GetFiles(Path.Combine(AssetStore.Root, "Levels"), "*.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.Combine("Levels", "Pieces"))).ToList();
        // Keeps the loop from passing with nothing checked if the folder is empty or the filter
        // drops too much.
        Assert.True(files.Count >= 35);
        foreach (var f in files)
            Assert.Null(clLevelCheck.Check(Template.Parse(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))));
    }

    /// <summary>
    /// The first string selects a case in Mutate and the second must appear in the fault. A name
    /// without a case leaves Level05 unchanged, so the test then fails for lack of a fault. In the
    /// messages a slash leads to a child and a dot to a field.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "mods [null]", "Level05.clPlatformBase.mods[0]: a null entry" },
        { "a null child", "Level05.children[3]: a null entry" },
        { "a null component", "Level05.components[1]: a null entry" },
        { "a NaN position", "Level05/Start.position[1]: not a finite number" },
        { "an infinite number", "Level05/Exit.position[2]: not a finite number" },
        { "an infinite scale as text", "Level05/Block1.scale[0]: not a finite number" },
        { "a piece far out of the course", "Level05/Block1.position[2]: 1000000 is outside -1000 to 1000" },
        { "a rope of a million links", "Level05/Rope1.overrides.clRope.links: 1000000 is outside 1 to 64" },
        { "a negative magnet radius", "Level05.clPlatformBase.mods[0].magnetRadius: -2 is outside 0.1 to 50" },
        { "more objects than a course holds", "more than 400 objects in one course" },
        { "more bombs than the pools hold", "Level05.clPlatformBase.enemySpawnNodes: 13 entries, more than the 12" },
    };

    private static JsonObject Mutate(string kind)
    {
        var root = Level05();
        var p = Platform(root);
        var kids = Children(root);
        JsonObject Child(string name) => kids.OfType<JsonObject>().First(c => (string?)c["name"] == name);
        switch (kind)
        {
            // The cast gives an array holding one null instead of passing null as the argument
            // list.
            case "mods [null]": p["mods"] = new JsonArray((JsonNode?)null); break;
            // Index 3 is the one the expected message names; the children after it move up by one.
            case "a null child": kids.Insert(3, null); break;
            case "a null component": ((JsonArray)root["components"]!).Add(null); break;
            // JSON has no literal for NaN, so it goes in as text.
            case "a NaN position": Child("Start")["position"] = new JsonArray(0, "NaN", -1); break;
            // 1e400 is valid JSON but beyond the largest double, about 1.8e308, so it becomes
            // infinite only when read as a number.
            case "an infinite number": Child("Exit")["position"] = JsonNode.Parse("[0, 4.5, 1e400]"); break;
            case "an infinite scale as text": FirstBlock(kids)["scale"] = new JsonArray("Infinity", 1, 1); break;
            case "a piece far out of the course": FirstBlock(kids)["position"] = new JsonArray(0, 1, 1000000); break;
            case "a rope of a million links":
                // The number sits in an override of the rope piece, so the check has to look into
                // overrides and not just at the child's own fields.
                kids.Add(JsonNode.Parse("""
                    { "template": "Levels/Pieces/Rope", "name": "Rope1", "position": [0, 8, 10],
                      "overrides": [ { "path": "", "type": "clRope", "fields": { "links": 1000000 } } ] }
                    """));
                break;
            case "a negative magnet radius": p["mods"]![0]!["magnetRadius"] = -2; break;
            case "more objects than a course holds":
                // Four hundred more children on top of those already in Level05 pass the limit of
                // 400.
                for (int i = 0; i < 400; i++) kids.Add(JsonNode.Parse("{\"name\": \"N" + i + "\", \"position\": [0, 0, 0]}"));
                break;
            case "more bombs than the pools hold":
                var nodes = new JsonArray();
                // Thirteen is one more than the limit. The entries all refer to Start, which
                // exists, so the count is the only fault.
                for (int i = 0; i < 13; i++) nodes.Add(JsonNode.Parse("{\"ref\": \"Start\"}"));
                p["enemySpawnNodes"] = nodes;
                break;
        }
        return root;
    }

    private static JsonObject FirstBlock(JsonArray kids) => kids.OfType<JsonObject>().First(c => (string?)c["name"] == "Block1");

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileLevelFileIsRefusedNamingTheField(string kind, string expected)
    {
        // Going through text gives the check what a file would give it, not the node tree built in
        // memory.
        var fault = clLevelCheck.Check(Template.FromJson(Mutate(kind).ToJsonString(), "Levels/Level05"));
        Assert.NotNull(fault);
        Assert.Contains(expected, fault);
    }

    [Fact]
    public void EverySettingTheTableListsHasASaneRange()
    {
        Assert.Equal(clLevelLimits.All.Count, clLevelLimits.All.Select(r => r.name).Distinct().Count());
        foreach (var r in clLevelLimits.All)
        {
            // A step wider than the range could never be taken from one end without leaving it.
            Assert.True(r.min < r.max && r.step > 0 && r.step <= r.max - r.min, r.name);
            Assert.True(r.Holds(r.min) && r.Holds(r.max) && !r.Holds(double.NaN) && !r.Holds(r.max + 1), r.name);
            Assert.Equal(r.max, r.Clamp(float.MaxValue));
            Assert.Equal(r.min, r.Clamp(-float.MaxValue));
            // Math.Clamp hands NaN back unchanged, so Clamp has to treat it separately to return a
            // value within the range.
            Assert.True(r.Holds(r.Clamp(float.NaN)), r.name);
        }
    }

    [Fact]
    public void ARefusedLevelIsOneLineAndTheRunGoesOnWithoutThrowing()
    {
        // The loader path --level-asset takes: the refused level leaves the course empty, logged once, not every frame.
        var bad = Template.FromJson(Mutate("mods [null]").ToJsonString(), "Levels/Test/NullMods");
        using var run = new RunFixture();
        run.T.ExpectErrors("a null entry");
        using var log = new LogCapture();
        run.CreateEngine(e => e.maestro!.prefHardcodedLevels[0] = bad);
        // Many frames pass so that a refusal repeated on each frame would show up as more than one
        // error.
        run.T.Step(240);
        var refusals = log.Lines.Where(l => l.StartsWith("ERROR: ")).ToList();
        Assert.Single(refusals);
        Assert.Contains("NullMods.json\": Level05.clPlatformBase.mods[0]: a null entry; the level is refused", refusals[0]);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION"));
        Assert.Empty(run.Maestro.platformsArray);
    }

    [Fact]
    public void ARefusedLevelAssetIsOneLineAndTheGameReachesItsMainScreen()
    {
        // The program's own path: --level-asset to a file under a copy of the assets folder.
        Game.GameAssembly.Install();
        string original = AssetStore.Root;
        string dir = Path.Combine(Path.GetTempPath(), "tf-levelasset-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The bad file goes into a copy, since in the real folder
            // EveryShippedLevelPassesTheCheck would find it and fail.
            CopyTree(original, Path.Combine(dir, "assets"));
            Directory.CreateDirectory(Path.Combine(dir, "assets", "Levels", "Test"));
            File.WriteAllText(Path.Combine(dir, "assets", "Levels", "Test", "NullMods.json"), Mutate("mods [null]").ToJsonString());
            AssetStore.Root = Path.Combine(dir, "assets");
            var cl = CommandLine.Parse(new[] { "--headless", "--save-dir", Path.Combine(dir, "save"), "--level-asset", "Levels/Test/NullMods" });
            Assert.Empty(cl.Errors);
            using var log = new LogCapture();
            using var session = new RunSession(cl);
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            host.LoadScene("Main");
            // 900 is only the upper bound in frames; the run stops as soon as the play button is
            // live.
            Assert.True(host.RunUntil(() => RunSession.LivePlayButton() != null, 900), "the main screen never came");
            host.Run(120);
            var errors = log.Lines.Where(l => l.StartsWith("ERROR: ")).ToList();
            Assert.Single(errors);
            Assert.Contains("NullMods.json\": Level05.clPlatformBase.mods[0]: a null entry; the level is refused", errors[0]);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION"));
        }
        finally
        {
            // The root is static, so leaving it on the deleted copy would break later tests that
            // load assets.
            AssetStore.Root = original;
            clEngine.gameIsLive = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Copies a folder's files, then calls itself for each subfolder. File.Copy throws when the
    /// target exists, so the destination must be new.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public void UnderWatchAHostileEditIsOneLineAndTheLastGoodLevelStays()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tf-watchcheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "Level01.json");
        string original = LevelText("Level01");
        File.WriteAllText(file, original);
        var cl = CommandLine.Parse(new[] { "--headless", "--autoplay", "--save-dir", dir });
        try
        {
            using var log = new LogCapture();
            using var session = new RunSession(cl) { StartLevel = 0 };
            using var host = new HeadlessHost(cl.Host);
            session.Attach(host);
            // The watcher is given the temporary file whatever the director plays, so the shipped
            // Level01 is never edited.
            using var watcher = new LevelWatcher(_ => file);
            watcher.Attach(host);
            host.LoadScene("Main");
            for (int i = 0; i < 600 && !clEngine.gameIsLive; i++) host.Step();
            Assert.True(clEngine.gameIsLive);
            var good = clEngine.Current()!.maestro!.StagePlatform!;

            int second = 10;
            // Each edit is applied to the original text, so the second has no null entry left and
            // its NaN is the only fault.
            foreach (var edit in new[] { "\"mods\": [null]", "\"mods\": [], \"playerStartForce\": [0, 0, \"NaN\"]" })
            {
                int before = log.Lines.Count(l => l.StartsWith("ERROR: "));
                var root = (JsonObject)JsonNode.Parse(original, documentOptions: new System.Text.Json.JsonDocumentOptions
                { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
                var p = Platform(root);
                var patch = (JsonObject)JsonNode.Parse("{" + edit + "}")!;
                // A node can have only one parent, so it is removed from the patch before it joins
                // the platform. ToList is needed because the loop changes the patch.
                foreach (var (k, v) in patch.ToList()) { patch.Remove(k); p[k] = v; }
                File.WriteAllText(file, root.ToJsonString());
                // The write times are set 20 and then 30 seconds ahead, so each edit has a new
                // time even when the file clock is coarse.
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(second += 10));
                // Runs past several polls, so a fault reported again at each poll would break the
                // single-line check.
                for (int i = 0; i < LevelWatcher.cPOLL_FRAMES * 4 + 1; i++) host.Step();
                // Skips the errors counted before this edit, leaving only its own.
                var lines = log.Lines.Where(l => l.StartsWith("ERROR: ")).Skip(before).ToList();
                Assert.Single(lines);
                Assert.StartsWith("ERROR: level \"" + file + "\": Level01.clPlatformBase.", lines[0]);
                Assert.EndsWith("; the last good level stays", lines[0]);
                Assert.Same(good, clEngine.Current()!.maestro!.StagePlatform);
                // A destroyed object is still the same reference but converts to false, so Same
                // alone would not prove the level is alive.
                Assert.True(good);
                Assert.True(clEngine.gameIsLive);
            }
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("EXCEPTION"));
        }
        finally
        {
            clEngine.gameIsLive = false;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
