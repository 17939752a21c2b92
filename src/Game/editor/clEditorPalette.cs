namespace Game;

/// <summary>
/// What the editor knows of each piece: the name on its palette button, the template it places, the settings the
/// panel offers (each with the range of <see cref="clLevelLimits"/> its value is checked against when the level
/// loads) and the outline used to pick it with the mouse.
/// </summary>
public static class clEditorPalette
{
    /// <summary>One setting of a piece: its key in <see cref="clEditorPiece.values"/>, its label, the range it uses.</summary>
    public readonly record struct stSetting(string key, string label, string range, float value)
    {
        public clLevelLimits.stRange Range => clLevelLimits.Of(range);
    }

    /// <summary>The kinds on the palette, in its order (<see cref="enEditorPiece.Other"/> is never placed).</summary>
    public static readonly enEditorPiece[] Kinds = Enum.GetValues<enEditorPiece>().Where(k => k != enEditorPiece.Other).ToArray();

    /// <summary>The angle a flipper's paddle rests at, below level ahead of its hinge (the piece's idle pivot).</summary>
    public const float cFLIPPER_REST = 40f;

    private static readonly string[] Labels = Enum.GetValues<enEditorPiece>().Select(MakeLabel).ToArray();

    /// <summary>The name on the palette and the panel.</summary>
    public static string Label(enEditorPiece k) => Labels[(int)k];

    private static string MakeLabel(enEditorPiece k) => k switch
    {
        enEditorPiece.FlipperHinge => "Hinge flipper",
        enEditorPiece.LowCup => "Low cup",
        enEditorPiece.MovingCup => "Moving cup",
        enEditorPiece.Buoy => "Bobbing cup",
        enEditorPiece.DeathZone => "Death zone",
        enEditorPiece.DeathFloor => "Embers",
        enEditorPiece.CoinArc => "Coin arc",
        enEditorPiece.NumberedBomb => "Numbered bomb",
        enEditorPiece.Coins => "Coin row",
        _ => k.ToString(),
    };

    public static string Template(enEditorPiece k) => "Levels/Pieces/" + k switch
    {
        enEditorPiece.Drawbridge => "Flipper",
        enEditorPiece.LowCup => "Cup",
        enEditorPiece.Pendulum => "Rope",
        enEditorPiece.Coins => "CoinRow",
        enEditorPiece.Bomb => "BombNode",
        enEditorPiece.NumberedBomb => "NumberedBombNode",
        enEditorPiece.Zombie => "ZombieNode",
        _ => k.ToString(),
    };

    private static readonly stSetting[][] ByKind = Enum.GetValues<enEditorPiece>().Select(MakeSettings).ToArray();

    /// <summary>The settings the panel shows for a kind, with their defaults (the pieces' own values).</summary>
    public static IReadOnlyList<stSetting> Settings(enEditorPiece k) => ByKind[(int)k];

    /// <summary>Whether the kind has a length to stretch (a resize handle).</summary>
    public static bool HasLength(enEditorPiece k)
    {
        foreach (var s in ByKind[(int)k])
            if (s.key == "length") return true;
        return false;
    }

    private static stSetting[] MakeSettings(enEditorPiece k) => k switch
    {
        enEditorPiece.Block => new stSetting[] { new("length", "Length", "scale", 6f), new("height", "Height", "scale", 1f) },
        enEditorPiece.Wall => new stSetting[] { new("height", "Height", "scale", 3f), new("thickness", "Thickness", "scale", 0.4f) },
        enEditorPiece.Ramp => new stSetting[] { new("length", "Length", "scale", 4f) },
        enEditorPiece.Flipper => new stSetting[] { new("riseRate", "Rise rate", "riseRate", 2.5f), new("fallRate", "Fall rate", "fallRate", 2f) },
        enEditorPiece.FlipperHinge => new stSetting[] { new("flipperStrenght", "Spring", "flipperStrenght", 400f) },
        enEditorPiece.Drawbridge => new stSetting[] { new("fallRate", "Fall rate", "fallRate", 0.2f) },
        enEditorPiece.DeathZone => new stSetting[] { new("length", "Length", "scale", 4f) },
        enEditorPiece.DeathFloor => new stSetting[] { new("length", "Length", "scale", 4f), new("height", "Height", "scale", 0.5f) },
        enEditorPiece.Spinner => new stSetting[] { new("rate", "Turn (deg/s)", "rotationVector", 90f), new("length", "Length", "scale", 4f) },
        enEditorPiece.Zombie => new stSetting[] { new("walk", "Walk", "desiredMoveVector", 0f) },
        enEditorPiece.Ferry => new stSetting[]
        {
            new("length", "Length", "scale", 5f), new("travel", "Travel ahead", "position", 4f),
            new("rise", "Travel up", "position", 0f), new("moveSpeed", "Speed", "moveSpeed", 0.5f),
        },
        enEditorPiece.MovingCup => new stSetting[]
        {
            new("travel", "Travel ahead", "position", 5f), new("rise", "Travel up", "position", 0f),
            new("moveSpeed", "Speed", "moveSpeed", 0.7f),
        },
        enEditorPiece.Raft => new stSetting[]
        {
            new("length", "Length", "scale", 4f), new("dipRange", "Bob", "dipRange", 1f), new("interpTime", "Period", "interpTime", 1.1f),
        },
        enEditorPiece.Buoy => new stSetting[] { new("dipRange", "Bob", "dipRange", 1.4f), new("interpTime", "Period", "interpTime", 1.4f) },
        enEditorPiece.Fan => new stSetting[] { new("fanForce", "Push", "fanForce", 12f) },
        enEditorPiece.Magnet => new stSetting[]
        {
            new("magnetForce", "Pull", "magnetForce", 8f), new("magnetRadius", "Reach", "magnetRadius", 5f),
            new("magnetRepel", "Repel (0/1)", "magnetRepel", 0f),
        },
        _ => Array.Empty<stSetting>(),
    };

    public static float Default(enEditorPiece k, string key)
    {
        foreach (var s in ByKind[(int)k])
            if (s.key == key) return s.value;
        return 0f;
    }

    /// <summary>The coins of a coin piece, from its origin (the pieces CoinRow and CoinArc).</summary>
    public static readonly (float z, float y)[] RowCoins = { (0, 0), (1.2f, 0), (2.4f, 0) };
    public static readonly (float z, float y)[] ArcCoins = { (0, 0), (1, 1.1f), (2, 1.5f), (3, 1.1f), (4, 0) };

    /// <summary>The letter on a marked piece's sign in the view.</summary>
    public static string Letter(enEditorPiece k) => k switch
    {
        enEditorPiece.Bomb => "B",
        enEditorPiece.NumberedBomb => "#",
        enEditorPiece.Zombie => "Z",
        enEditorPiece.Fan => "F",
        enEditorPiece.Magnet => "M",
        _ => "",
    };

    /// <summary>Pieces that show nothing until a run places what they stand for (enemies, coins, mods): the editor marks them.</summary>
    public static bool Unseen(enEditorPiece k) => k is enEditorPiece.Coins or enEditorPiece.CoinArc or enEditorPiece.Bomb
        or enEditorPiece.NumberedBomb or enEditorPiece.Zombie or enEditorPiece.Fan or enEditorPiece.Magnet;

    /// <summary>
    /// The piece's outline in its own frame before its turn: the centre's offset from its origin and the half
    /// extents along z and y, and the extra turn of its shape (a flipper's paddle rests tilted).
    /// </summary>
    public static (float cz, float cy, float hz, float hy, float turn) Outline(clEditorPiece p) => p.kind switch
    {
        enEditorPiece.Block => (0, 0, p.Get("length") / 2, p.Get("height") / 2, 0),
        enEditorPiece.Wall => (0, 0, p.Get("thickness") / 2, p.Get("height") / 2, 0),
        enEditorPiece.Ramp => (0, -0.15f, p.Get("length") / 2, 0.15f, 0),
        enEditorPiece.Flipper or enEditorPiece.FlipperHinge => (1.5f, 0, 1.6f, 0.3f, cFLIPPER_REST),
        enEditorPiece.Drawbridge => (-1.5f, 0, 1.6f, 0.3f, 0),
        enEditorPiece.Cup or enEditorPiece.MovingCup or enEditorPiece.Buoy => (0, 1.6f, 1.7f, 2.2f, 0),
        enEditorPiece.LowCup => (0, 0.4f, 1.7f, 1f, 0),
        enEditorPiece.Ferry => (0, -0.25f, p.Get("length") / 2, 0.25f, 0),
        enEditorPiece.Raft => (0, -0.3f, p.Get("length") / 2, 0.3f, 0),
        enEditorPiece.DeathZone => (0, 0, p.Get("length") / 2, 0.3f, 0),
        enEditorPiece.DeathFloor => (0, 0, p.Get("length") / 2, p.Get("height") / 2, 0),
        enEditorPiece.Spinner => (0, 0, p.Get("length") / 2, 0.2f, 0),
        enEditorPiece.Rope or enEditorPiece.Pendulum => (0, -2.2f, 0.7f, 2.4f, 0),
        enEditorPiece.Coins => (1.2f, 0, 1.6f, 0.4f, 0),
        enEditorPiece.CoinArc => (2f, 0.75f, 2.4f, 1.1f, 0),
        enEditorPiece.Zombie => (0, 0.9f, 0.4f, 0.9f, 0),
        enEditorPiece.Magnet => (0, 0, 0.6f, 0.6f, 0),
        enEditorPiece.Fan => (0, 0.5f, 0.8f, 0.6f, 0),
        _ => (0, 0, 0.45f, 0.45f, 0),
    };

    /// <summary>A point of the piece's own frame to the plane of play (a positive turn tilts down ahead).</summary>
    public static (float z, float y) ToWorld(clEditorPiece p, float lz, float ly, float extraTurn)
    {
        float a = ((clLevelEditor.Turns(p.kind) ? p.rotation : 0f) + extraTurn) * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return (p.z + lz * c + ly * s, p.y - lz * s + ly * c);
    }

    /// <summary>Whether a point of the plane of play (z, y) lies on the piece's outline.</summary>
    public static bool Hit(clEditorPiece p, float z, float y)
    {
        var (cz, cy, hz, hy, turn) = Outline(p);
        var (wz, wy) = ToWorld(p, cz, cy, turn);
        float a = ((clLevelEditor.Turns(p.kind) ? p.rotation : 0f) + turn) * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float dz = z - wz, dy = y - wy;
        // Back into the piece's frame: the inverse of ToWorld's turn.
        float lz = dz * c - dy * s, ly = dz * s + dy * c;
        return MathF.Abs(lz) <= hz && MathF.Abs(ly) <= hy;
    }

    /// <summary>The two ends of a piece along its length, for snapping others to them.</summary>
    public static ((float z, float y) a, (float z, float y) b) Ends(clEditorPiece p)
    {
        var (cz, cy, hz, hy, turn) = Outline(p);
        float top = p.kind is enEditorPiece.Block or enEditorPiece.Ramp or enEditorPiece.DeathFloor or enEditorPiece.Ferry
            or enEditorPiece.Raft ? cy + hy : cy;
        return (ToWorld(p, cz - hz, top, turn), ToWorld(p, cz + hz, top, turn));
    }
}
