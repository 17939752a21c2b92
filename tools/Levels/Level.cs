namespace Levels;

/// <summary>
/// One hand-made level being described: the pieces of its course (templates under assets/Levels/Pieces and
/// assets/Props), its mods, start, kill height and exit. Coordinates are (z, y) in the plane of play: +z ahead
/// (to the right on screen), +y up. <see cref="Write"/> turns it into the level template's JSON.
/// </summary>
public sealed class Level
{
    public readonly string name;
    public readonly List<JObj> children = new();
    public readonly List<JObj> mods = new();
    public readonly List<JObj> props = new();
    public readonly List<JObj> enemySpawnNodes = new();
    public readonly List<JObj> zombieSpawnNodes = new();
    public (double z, double y) start;
    public double force;
    public double killY;
    public (double z, double y) exit;
    public string? tutorial;
    /// <summary>Extra fields of the level's platform component (after the standard ones).</summary>
    public readonly JObj platformExtra = new();
    private readonly Dictionary<string, int> _count = new();
    private List<JObj> _into;

    public Level(string name, (double z, double y) start, double force, double killY, double exitZ)
    {
        this.name = name;
        this.start = start;
        this.force = force;
        this.killY = killY;
        exit = (exitZ, start.y);
        _into = children;
    }

    /// <summary>
    /// A scene object at (z, y) whose children are the pieces added until the returned scope is disposed; their
    /// coordinates are then relative to it. Its path ("Name") is what references to it and below it use.
    /// </summary>
    public IDisposable Group(string name, double z, double y, params JObj[] components)
    {
        var list = new List<JObj>();
        var node = new JObj().Set("name", name).Set("position", Vec(0, R(Round(y, 3)), R(Round(z, 3))));
        if (components.Length > 0) node["components"] = components.Cast<object?>().ToList();
        node["children"] = list;
        _into.Add(node);
        var outer = _into;
        _into = list;
        return new Scope(() => _into = outer);
    }

    /// <summary>An empty scene object (a path node, a pivot) at (z, y) in the current group.</summary>
    public JObj Pivot(string name, double z, double y)
    {
        var node = new JObj().Set("name", name).Set("position", Vec(0, R(Round(y, 3)), R(Round(z, 3))));
        _into.Add(node);
        return node;
    }

    public int CurrentCount => _into.Count;
    public IEnumerable<string> CurrentNames(int from) => _into.Skip(from).Select(n => (string)n["name"]!);

    private sealed class Scope(Action end) : IDisposable { public void Dispose() => end(); }

    public static Real R(double v) => new(v);
    public static double Round(double v, int n) => JsonText.Round(v, n);
    public static List<object?> Vec(params object?[] v) => v.ToList();
    public static List<object?> Pos(double x, double y, double z) => Vec(R(x), R(y), R(z));

    public string NextName(string baseName)
    {
        _count.TryGetValue(baseName, out int n);
        _count[baseName] = ++n;
        return baseName + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>How far behind the plane of play decorations stand: far enough back that the fog takes some of them.</summary>
    public const double DECOR_X = -9.0;

    /// <summary>
    /// A decoration well behind the course (<see cref="DECOR_X"/>), never in the plane of play; the level shows at
    /// most one of its props (from level 8 on, even levels).
    /// </summary>
    public void Prop(string template, double z, double y)
    {
        string n = NextName(template);
        children.Add(new JObj().Set("template", "Props/" + template).Set("name", n).Set("active", false)
            .Set("position", Vec(R(DECOR_X), R(y), R(z))));
        props.Add(Ref(n));
    }

    public static JObj Ref(string path) => new JObj().Set("ref", path);

    /// <summary>A piece of the course at (z, y); rot turns it about X (positive tilts it down ahead).</summary>
    public JObj Add(string template, double z, double y, List<object?>? scale = null, double rot = 0, string? name = null, string folder = "Levels/Pieces/")
    {
        var node = new JObj().Set("template", folder + template).Set("name", name ?? NextName(template))
            .Set("position", Vec(0, R(Round(y, 3)), R(Round(z, 3))));
        if (rot != 0) node["rotation"] = Vec(R(Round(rot, 2)), 0, 0);
        if (scale != null) node["scale"] = scale;
        _into.Add(node);
        return node;
    }

    /// <summary>A floor block from z0 to z1 whose top is at height top.</summary>
    public JObj Block(double z0, double z1, double top, double depth = 1.0) =>
        Add("Block", (z0 + z1) / 2, top - depth / 2, Vec(2, R(depth), R(Round(z1 - z0, 3))));

    public JObj Wall(double z, double bottom, double top, double thick = 0.4) =>
        Add("Wall", z, (bottom + top) / 2, Vec(2, R(Round(top - bottom, 3)), R(thick)));

    /// <summary>A plank whose top runs from (z0, y0) to (z1, y1).</summary>
    public JObj Ramp(double z0, double y0, double z1, double y1)
    {
        double length = Hypot(z1 - z0, y1 - y0);
        double angle = Degrees(Math.Atan2(y0 - y1, z1 - z0)); // a positive turn about X tilts it down ahead
        return Add("Ramp", (z0 + z1) / 2, (y0 + y1) / 2, Vec(1, 1, R(Round(length, 3))), rot: angle);
    }

    public JObj Flipper(double z, double y, bool hinge = false, JObj? fields = null)
    {
        var node = Add(hinge ? "FlipperHinge" : "Flipper", z, y);
        if (fields != null && fields.entries.Count > 0)
            node["overrides"] = Vec(new JObj().Set("path", "").Set("type", hinge ? "clFlipperHinge" : "clFlipper").Set("fields", fields));
        return node;
    }

    public JObj Cup(double z, double y) => Add("Cup", z, y, name: "Cup");

    public JObj Curve(double z, double y, double scale = 1.0) =>
        Add("CurvedTrack", z, y, scale != 1.0 ? Vec(1, R(scale), R(scale)) : null);

    public JObj DeathZone(double z0, double z1, double y) =>
        Add("DeathZone", (z0 + z1) / 2, y, Vec(2, R(0.6), R(Round(z1 - z0, 3))));

    /// <summary>A mod slot (fan or magnet) at (z, y); the settings are written as given.</summary>
    public void Mod(string kind, double z, double y, object? rot = null, params (string key, object? value)[] settings)
    {
        string pivot = NextName("ModSlot");
        var node = new JObj().Set("name", pivot).Set("position", Vec(0, R(y), R(z)));
        if (rot != null) node["rotation"] = Vec(rot, 0, 0);
        children.Add(node);
        var slot = new JObj().Set("spawnPoint", Ref(pivot)).Set("modType", kind);
        foreach (var (k, v) in settings) slot[k] = v;
        mods.Add(slot);
    }

    /// <summary>A plain (or numbered) bomb dropped at (z, y) when the level is built; put it a little above a floor.</summary>
    public JObj Bomb(double z, double y, bool numbered = false)
    {
        string n = NextName(numbered ? "Numbered" : "Bomb");
        var node = Add(numbered ? "NumberedBombNode" : "BombNode", z, y, name: n);
        enemySpawnNodes.Add(Ref(n));
        return node;
    }

    /// <summary>A zombie standing with its feet at (z, floorY); fields override its clZombieParams (a walker, a follower).</summary>
    public JObj Zombie(double z, double floorY, JObj? fields = null)
    {
        string n = NextName("Zombie");
        var node = Add("ZombieNode", z, floorY, name: n);
        if (fields != null)
            node["overrides"] = Vec(new JObj().Set("path", "").Set("type", "clZombieParams").Set("fields", fields));
        zombieSpawnNodes.Add(Ref(n));
        return node;
    }

    /// <summary>Coins: a ready-made spawn region (CoinRow, CoinArc, CoinFountain) with its first coin at (z, y).</summary>
    public JObj Coins(string template, double z, double y) => Add(template, z, y, name: NextName("Coins"));

    /// <summary>Still coins at the given points (z, y) of the current group: a spawn region written in place, for a throw's line.</summary>
    public JObj CoinTrail(params (double z, double y)[] points)
    {
        string n = NextName("Coins");
        var refs = new List<object?>();
        var node = new JObj().Set("name", n).Set("position", Vec(0, 0, 0))
            .Set("components", Vec(new JObj().Set("type", "clSpawnRegion").Set("spawnPoints", refs)));
        var list = new List<object?>();
        for (int i = 0; i < points.Length; i++)
        {
            list.Add(new JObj().Set("name", "P" + i).Set("position", Vec(0, R(Round(points[i].y, 3)), R(Round(points[i].z, 3)))));
            refs.Add(Ref(n + "/P" + i));
        }
        node["children"] = list;
        _into.Add(node);
        return node;
    }

    /// <param name="key">the text's key in the game's text table (the text shown in the player's language), with the room it has</param>
    public JObj Hint(string text, double z, double y, double size = 0.14, string name = "Hint", bool active = false, string? key = null, double box = 0)
    {
        var label = new JObj().Set("type", "TextMesh").Set("text", text).Set("fontSize", 40)
            .Set("characterSize", R(size)).Set("anchor", "MiddleCenter").Set("alignment", "Center").Set("color", "#ffffff")
            // A soft drop shadow keeps the white text readable over a bright sky.
            .Set("shadowColor", "#00000070").Set("faceCamera", true);
        var node = new JObj().Set("name", name).Set("active", active).Set("position", Vec(R(1.5), R(y), R(z)))
            .Set("components", key == null ? Vec(label) : Vec(label, new JObj().Set("type", "clLocText").Set("key", key).Set("boxWidth", R(box))));
        children.Add(node);
        return node;
    }

    /// <summary>The level template's text: two comment lines, then the JSON.</summary>
    public string Write((double z, double y)? flyStart = null, (double x, double y, double z)? cameraLook = null, string note = "")
    {
        var pivots = new List<JObj>
        {
            new JObj().Set("name", "Start").Set("position", Vec(0, R(start.y), R(start.z))),
            new JObj().Set("name", "Exit").Set("position", Vec(0, R(exit.y), R(exit.z))),
            new JObj().Set("name", "KillY").Set("position", Vec(0, R(killY), R(start.z))),
        };
        if (flyStart is { } fs) pivots.Add(new JObj().Set("name", "FlyByStart").Set("position", Vec(0, R(fs.y), R(fs.z))));
        var platform = new JObj().Set("type", "clPlatformBase").Set("platformType", "HARDCODED")
            .Set("playerStartPos", Ref("Start")).Set("playerExitPos", Ref("Exit")).Set("pivotKillY", Ref("KillY"))
            .Set("playerStartForce", Vec(0, 0, R(force)))
            .Set("stages", Vec(new JObj().Set("stagePivot", Ref("Start")).Set("interestPivot", Ref("Exit"))))
            .Set("mods", mods.Cast<object?>().ToList())
            .Set("props", props.Cast<object?>().ToList())
            // Nearer than the default fly-over, so the whole course reads on a portrait screen.
            .Set("overrideFlyByViewOffset", true).Set("flyByViewOffset", Vec(38, 3, 1));
        if (flyStart != null) platform["flyByStart"] = Ref("FlyByStart");
        if (cameraLook is { } cl) platform["camLookOffset"] = Vec(R(cl.x), R(cl.y), R(cl.z));
        if (tutorial != null) platform["tutorialRoot"] = Ref(tutorial);
        if (enemySpawnNodes.Count > 0) platform["enemySpawnNodes"] = enemySpawnNodes.Cast<object?>().ToList();
        if (zombieSpawnNodes.Count > 0) platform["zombieSpawnNodes"] = zombieSpawnNodes.Cast<object?>().ToList();
        foreach (var e in platformExtra.entries) platform[e.Key] = e.Value;
        var level = new JObj().Set("name", name).Set("tag", "Platform").Set("components", Vec(platform))
            .Set("children", pivots.Concat(children).Cast<object?>().ToList());
        return "// " + note + "\n// " + LevelCatalog.cGENERATED_BY + "\n" + JsonText.Write(level) + "\n";
    }

    /// <summary>√(a² + b²) without overflow, as the level numbers were first computed.</summary>
    public static double Hypot(double a, double b) => Math.Sqrt(a * a + b * b);
    public static double Degrees(double rad) => rad * (180.0 / Math.PI);
    public static double Radians(double deg) => deg * (Math.PI / 180.0);
}
