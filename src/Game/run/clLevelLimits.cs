namespace Game;

/// <summary>
/// The ranges of every number a level file may set, and how much a course may hold. The level check refuses a
/// file outside them, and the level editor's settings panel offers only values inside them, so what the editor
/// writes always loads. A setting is found by its field name wherever it stands (a node's transform, a
/// component's fields, an override's fields); a name not listed only has to be a finite number of sane size.
/// </summary>
public static class clLevelLimits
{
    /// <summary>One setting's range: the least and greatest value, the editor's step, and what it means.</summary>
    public readonly record struct stRange(string name, float min, float max, float step, string meaning)
    {
        public bool Holds(double v) => double.IsFinite(v) && v >= min && v <= max;
        public float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, min, max) : Math.Clamp(0f, min, max);
    }

    /// <summary>Objects in one level file, pieces and empty nodes together (the shipped levels hold about 35).</summary>
    public const int cMAX_OBJECTS = 400;
    /// <summary>Bomb spawn nodes (the run's pools: 8 plain and 4 numbered bombs).</summary>
    public const int cMAX_ENEMY_NODES = 12;
    /// <summary>Zombie spawn nodes (the run's pool of 8).</summary>
    public const int cMAX_ZOMBIE_NODES = 8;
    public const int cMAX_MODS = 16;
    public const int cMAX_PROPS = 16;
    /// <summary>How deep objects may nest in a level file.</summary>
    public const int cMAX_DEPTH = 12;
    /// <summary>Entries of any other list (spawn points, mover nodes, curve points).</summary>
    public const int cMAX_LIST = 256;
    /// <summary>Any other number: finite and no larger than this.</summary>
    public const float cMAX_MAGNITUDE = 100000f;

    private static readonly stRange[] Table =
    {
        new("position", -1000f, 1000f, 0.5f, "place, world units"),
        new("rotation", -3600f, 3600f, 5f, "turn, degrees"),
        new("scale", -500f, 500f, 0.25f, "size, world units"),
        new("playerStartForce", -100f, 100f, 0.25f, "the launch impulse"),
        new("flyByViewOffset", -500f, 500f, 1f, "the fly-over camera's offset"),
        new("fanForce", 0f, 200f, 1f, "a fan's push"),
        new("magnetForce", 0f, 200f, 1f, "a magnet's pull"),
        new("magnetRadius", 0.1f, 50f, 0.1f, "a magnet's reach"),
        new("magnetRepel", 0f, 1f, 1f, "a magnet pushes (1) or pulls (0)"),
        new("links", 1f, 64f, 1f, "links of a rope"),
        new("moveSpeed", 0f, 50f, 0.1f, "a mover's speed"),
        new("fallRate", 0f, 100f, 0.1f, "how fast a flipper falls"),
        new("riseRate", 0f, 100f, 0.1f, "how fast a flipper rises"),
        new("idlePivot", -360f, 360f, 5f, "a flipper's resting angle"),
        new("activePivot", -360f, 360f, 5f, "a flipper's raised angle"),
        new("idlePosition", -180f, 180f, 5f, "a hinge flipper's resting angle"),
        new("activePosition", -180f, 180f, 5f, "a hinge flipper's raised angle"),
        new("flipperDamper", 0f, 10000f, 5f, "a hinge flipper's damper"),
        new("flipperStrenght", 0f, 100000f, 10f, "a hinge flipper's spring"),
        new("mass", 0.001f, 1000f, 0.05f, "a body's mass"),
        new("rotationVector", -3600f, 3600f, 5f, "a spinner's turn, degrees a second"),
        new("generatedRandomForce", 0f, 3600f, 1f, "a random spinner's speed"),
        new("desiredMoveVector", -1f, 1f, 0.01f, "a zombie's walk, units a frame"),
        new("startMeshRotation", -360f, 360f, 15f, "a zombie's facing"),
        new("dipRange", 0f, 10f, 0.05f, "a float's bob"),
        new("dipRangeRand", 0f, 10f, 0.05f, "a float's random bob"),
        new("axisTiltRangeZ", 0f, 90f, 0.5f, "a float's tilt"),
        new("axisTiltRandZ", 0f, 90f, 0.5f, "a float's random tilt"),
        new("interpTime", 0.01f, 60f, 0.05f, "a float's period"),
        new("interpRandRange", 0f, 60f, 0.05f, "a float's random period"),
        new("camActivationRangeZ", 0f, 1000f, 1f, "how near the camera wakes a float"),
        new("enemyType", 0f, 3f, 1f, "coin, bomb, zombie, numbered bomb"),
        new("range", 0f, 1000f, 1f, "a spawn region's reach"),
        new("rate", 0.01f, 100f, 0.1f, "a spawn region's period"),
        new("maxInstances", -1f, 40f, 1f, "a spawn region's most at once"),
        new("amountPerBurst", -1f, 40f, 1f, "a spawn region's burst"),
        new("targetCount", -1f, 40f, 1f, "a spawn region's total"),
        new("randomRange", 0f, 100f, 1f, "one point in n kept"),
        new("rowCount", 1f, 40f, 1f, "a spawn rectangle's rows"),
        new("columnCount", 1f, 40f, 1f, "a spawn rectangle's columns"),
        new("radius", 0.01f, 50f, 0.05f, "a collider's radius"),
        new("period", 0.01f, 60f, 0.05f, "a swing's period"),
    };

    private static readonly Dictionary<string, stRange> ByName = Table.ToDictionary(r => r.name, StringComparer.Ordinal);

    /// <summary>Every listed setting, in the table's order.</summary>
    public static IReadOnlyList<stRange> All => Table;

    /// <summary>The range of a setting by its field name; false for a name the table does not list.</summary>
    public static bool TryGet(string name, out stRange range) => ByName.TryGetValue(name, out range);

    /// <summary>The range of a listed setting (the editor asks only for those).</summary>
    public static stRange Of(string name) => ByName.TryGetValue(name, out var r) ? r
        : new stRange(name, -cMAX_MAGNITUDE, cMAX_MAGNITUDE, 0.1f, name);

    /// <summary>The most entries a list field may hold in a level file.</summary>
    public static int MaxEntries(string listName) => listName switch
    {
        "enemySpawnNodes" => cMAX_ENEMY_NODES,
        "zombieSpawnNodes" => cMAX_ZOMBIE_NODES,
        "mods" => cMAX_MODS,
        "props" => cMAX_PROPS,
        _ => cMAX_LIST,
    };
}
