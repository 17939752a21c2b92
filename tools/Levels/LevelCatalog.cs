namespace Levels;

/// <summary>Every hand-made level in play order, and where their files go.</summary>
public static class LevelCatalog
{
    /// <summary>
    /// Level.Write puts this after "// " as the template's second line, so it must hold no line
    /// break. Program compares whole texts, so rewording it makes the levels written that way
    /// differ under --check until they are written again.
    /// </summary>
    public const string cGENERATED_BY = "Written by tools/Levels (dotnet run --project tools/Levels); edit the description there.";

    /// <summary>
    /// The second line of a level made in the level editor (the game's --editor writes it): such a level has no
    /// description here; its file is its source, kept as the editor saved it.
    /// </summary>
    public const string cWRITTEN_BY_EDITOR = "// Written by the level editor (--editor); open it there to change it.";

    /// <summary>
    /// The levels in play order: the one idea a player could name, and the description (given the file name);
    /// no description for a level made in the editor.
    /// </summary>
    private static readonly (string idea, Func<string, string>? build)[] Order =
    {
        ("hold to raise the flipper", _ => FirstLevels.Level01()),
        ("two flippers in a chain", _ => FirstLevels.Level02()),
        ("a gap to throw over", _ => FirstLevels.Level03()),
        ("a fan lifts the ball over a wall", _ => FirstLevels.Level04()),
        ("a magnet pulls the ball into the cup", _ => FirstLevels.Level05()),
        ("two hinge flippers over a death zone", _ => FirstLevels.Level06()),
        ("the cup moves: throw when it comes", PropLevels.MovingCup),
        ("coins: the low ones want a short hold", PropLevels.CoinsLevel),
        ("land on a bobbing raft", PropLevels.Raft),
        ("a magnet pushes the ball away", PropLevels.RepellingMagnet),
        ("a drawbridge: not too short, not too long", PropLevels.DrawbridgeLevel),
        ("a randomised post: throw under or over", PropLevels.RandomPost),
        ("two hinge flippers, then a low cup", PropLevels.HingeChainLowCup),
        ("a spinner in the way", PropLevels.SpinnerInTheWay),
        ("a bobbing cup", PropLevels.BobbingCup),
        ("a bomb in the second cradle, then the drawbridge", PropLevels.BombInTheCradle),
        ("a weight swings on a rope", PropLevels.SwingingWeight),
        ("the swinging weight knocks the bomb off", PropLevels.WeightOntoBomb),
        ("a randomised post and a spinner", PropLevels.RandomPostAndSpinner),
        ("numbered bombs: throw over them", PropLevels.NumberedBombsLevel),
        ("a fast moving cup", PropLevels.FastMovingCup),
        ("land on a moving platform", PropLevels.Ferry),
        ("a swinging weight and a moving cup", PropLevels.WeightAndMovingCup),
        ("a zombie on the landing: throw over it", PropLevels.ZombieLevel),
        ("a moving low cup", PropLevels.MovingLowCup),
        ("randomised posts: pick the throw", PropLevels.RandomPosts),
        ("a bobbing low cup", PropLevels.BobbingLowCup),
        ("a fast spinner", PropLevels.FastSpinner),
        ("a spinner, then the drawbridge", PropLevels.SpinnerAndDrawbridge),
        ("two spinners", PropLevels.TwoSpinners),
        ("over the fan's wall onto a moving cup", PropLevels.FanAndMovingCup),
        ("the swinging weight and the drawbridge", PropLevels.WeightAndDrawbridge),
        ("a low cup: hold just long enough", PropLevels.LowCupLevel),
        ("past a spinner onto a moving platform", PropLevels.SpinnerAndFerry),
        // Made in the level editor (assets/Levels/Level35.json on): the files are kept as the editor wrote them.
        ("a hinge flipper into the fan's updraft", null),
        ("a magnet over the moving cup", null),
        ("a swinging weight over the bobbing raft", null),
        ("a swinging weight over the numbered bombs", null),
        ("a spinner over the bobbing cup", null),
        ("two hinge flippers, then a moving cup", null),
        ("a low cup behind a spinner", null),
        ("a zombie walks onto the raft", null),
        ("a swinging weight over the moving platform", null),
        ("a fast spinner over the moving cup", null),
    };

    /// <summary>Each level's file name (LevelNN by its place in the order), its idea and its text (null: an editor file).</summary>
    public static IReadOnlyList<(string name, string idea, Func<string>? build)> All { get; } =
        Order.Select((o, i) =>
        {
            string n = $"Level{i + 1:00}";
            var build = o.build;
            return (n, o.idea, build == null ? null : (Func<string>)(() => build(n)));
        }).ToList();

    /// <summary>Whether a level file's text is one the level editor wrote (its second line says so).</summary>
    public static bool FromEditor(string text)
    {
        var lines = text.Split('\n', 3);
        return lines.Length >= 2 && lines[0].StartsWith("//", StringComparison.Ordinal) && lines[1].TrimEnd('\r') == cWRITTEN_BY_EDITOR;
    }

    /// <summary>The assets folder above the working directory or the tool's own folder.</summary>
    public static string? FindAssets()
    {
        // The working directory's chain of parents is tried to the root before the tool's own, and
        // the nearest match wins. Looking for Engine.json passes over unrelated folders named
        // assets: started in repo/tools/Levels, the walk tries that folder, then repo/tools, then
        // returns repo/assets.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "assets", "Game", "Engine.json"))) return Path.Combine(d.FullName, "assets");
        // Main answers null with exit code 2 before building any level, distinct from the 1 that
        // --check gives for differences.
        return null;
    }
}
