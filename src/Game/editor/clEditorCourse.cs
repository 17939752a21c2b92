/*
 * Holds a level course in memory while it is edited and converts it to and from the JSON text of a
 * level file. Write turns the pieces into child nodes through Node, which also fills the mod and
 * spawn lists that the platform component then carries. Read goes the other way: it checks the
 * text, finds the platform, resolves its pivots by name and hands the remaining children to Piece
 * or ModPiece. Piece rebuilds what it has read with Node and compares the two with Same, and a
 * node that does not match is held raw as Other. A change to what Node writes therefore also
 * changes which existing nodes Read recognises.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// The course being edited: its pieces, the start and the launch impulse, the kill height and the exit. It is
/// written as the game's own level file (the format the level list, --level-asset and --watch read), and read
/// back from one; a file the editor did not write is read as far as its pieces are known, and the nodes it does
/// not know are kept as they were.
/// </summary>
public sealed class clEditorCourse
{
    /// <summary>The second comment line of every file the editor writes; how it knows its own files.</summary>
    public const string cWRITTEN_BY = "// Written by the level editor (--editor); open it there to change it.";

    public string name = "Course";
    public string note = "A course made in the level editor.";
    public float startZ = -1f, startY = 4.5f;
    public float force = 3f;
    public float killY = -6f;
    /// <summary>
    /// Only the exit's z is held. Write puts the exit at the start's height, so a different height
    /// in a file that was read is not carried over.
    /// </summary>
    public float exitZ = 20f;
    /// <summary>
    /// The order is kept: Write emits the pieces in this order after the three pivots, and Read
    /// adds them in the order of the file's children.
    /// </summary>
    public readonly List<clEditorPiece> pieces = new();
    /// <summary>What a file the editor did not write carried beside its pieces (props, tutorial), kept as it was.</summary>
    public JsonObject? extraPlatform;
    /// <summary>Mod slots and spawn nodes of such a file that name nodes inside its groups, kept as they were.</summary>
    public readonly JsonArray extraMods = new(), extraBombs = new(), extraZombies = new();

    /// <summary>
    /// Comments have to be skipped because the written text opens with two comment lines, which the
    /// parser rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] Pivots = { "Start", "Exit", "KillY" };

    /// <summary>
    /// Makes a copy that shares no JSON node with this course, so either can be edited without
    /// changing the other. A field added to the class has to be added here too, or the copy falls
    /// back to its default.
    /// </summary>
    public clEditorCourse Clone()
    {
        var c = new clEditorCourse
        {
            name = name, note = note, startZ = startZ, startY = startY, force = force, killY = killY, exitZ = exitZ,
            extraPlatform = (JsonObject?)extraPlatform?.DeepClone(),
        };
        // A JsonNode can have just one parent and adding it to a second one throws, so each entry
        // is cloned before it is added.
        foreach (var n in extraMods) c.extraMods.Add(n?.DeepClone());
        foreach (var n in extraBombs) c.extraBombs.Add(n?.DeepClone());
        foreach (var n in extraZombies) c.extraZombies.Add(n?.DeepClone());
        foreach (var p in pieces) c.pieces.Add(p.Clone());
        return c;
    }

    /// <summary>A name not yet used in the course, from a base ("Block" gives "Block1", then "Block2").</summary>
    public string NewName(string baseName)
    {
        // Counting starts from 1 on each call, so gaps are filled: with Block1 and Block3 in the
        // course, the base "Block" gives Block2. The pieces' own names are compared, not the names
        // of riders or rails inside a group.
        for (int n = 1; ; n++)
        {
            string candidate = baseName + n.ToString(CultureInfo.InvariantCulture);
            if (Array.IndexOf(Pivots, candidate) < 0 && !pieces.Exists(p => p.name == candidate)) return candidate;
        }
    }

    // ---- Writing ----

    private static JsonArray Vec(float x, float y, float z) => new(R(x), R(y), R(z));

    // Three decimals: the grid is far coarser, and the numbers read back exactly as written.
    private static JsonNode R(float v) => JsonValue.Create(Math.Round((double)v, 3))!;

    /// <summary>
    /// References go by node name, or by a path with slashes for a node inside a group, such as
    /// "Ferry1/Node0". Renaming a piece is therefore enough to change both its node and the
    /// references Node makes to it.
    /// </summary>
    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    private static JsonObject Override(string path, string type, JsonObject fields) =>
        new() { ["path"] = path, ["type"] = type, ["fields"] = fields };

    /// <summary>The level file's text: two comment lines, then the level template, one space of indent per level.</summary>
    public string Write()
    {
        // These three lists are filled as a side effect of building the children, so the loop over
        // the pieces must run before the platform object is put together.
        var mods = new JsonArray();
        var bombs = new JsonArray();
        var zombies = new JsonArray();
        // The exit borrows the start's height and the kill pivot borrows the start's z. Read takes
        // only the z of the first and the y of the second, so the borrowed numbers have no effect
        // on a reload.
        var children = new JsonArray
        {
            new JsonObject { ["name"] = "Start", ["position"] = Vec(0, startY, startZ) },
            new JsonObject { ["name"] = "Exit", ["position"] = Vec(0, startY, exitZ) },
            new JsonObject { ["name"] = "KillY", ["position"] = Vec(0, killY, startZ) },
        };
        foreach (var p in pieces) children.Add(Node(p, mods, bombs, zombies));
        // The kept entries follow those the pieces made. They are cloned because the course still
        // owns them and Write may be called again on the same course.
        foreach (var n in extraMods) mods.Add(n?.DeepClone());
        foreach (var n in extraBombs) bombs.Add(n?.DeepClone());
        foreach (var n in extraZombies) zombies.Add(n?.DeepClone());
        var platform = new JsonObject
        {
            ["type"] = "clPlatformBase", ["platformType"] = "HARDCODED",
            ["playerStartPos"] = Ref("Start"), ["playerExitPos"] = Ref("Exit"), ["pivotKillY"] = Ref("KillY"),
            ["playerStartForce"] = Vec(0, 0, force),
            ["stages"] = new JsonArray(new JsonObject { ["stagePivot"] = Ref("Start"), ["interestPivot"] = Ref("Exit") }),
            ["mods"] = mods,
            ["overrideFlyByViewOffset"] = true, ["flyByViewOffset"] = new JsonArray(38, 3, 1),
        };
        // The two spawn lists are left out when empty, while mods is written even with nothing in
        // it.
        if (bombs.Count > 0) platform["enemySpawnNodes"] = bombs;
        if (zombies.Count > 0) platform["zombieSpawnNodes"] = zombies;
        // Applied last, so a key held here would replace one set above. Read avoids that by
        // leaving the keys Write produces out of extraPlatform.
        if (extraPlatform != null)
            foreach (var (k, v) in extraPlatform) platform[k] = v?.DeepClone();
        var root = new JsonObject
        {
            ["name"] = name, ["tag"] = "Platform", ["components"] = new JsonArray(platform), ["children"] = children,
        };
        using var ms = new MemoryStream();
        // The writer must be disposed before the stream is read, since disposing flushes its
        // buffer. This using statement ends on its own line, ahead of the ToArray call below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, IndentSize = 1 })) root.WriteTo(w);
        // A line feed in the note would end the comment and leave the rest as stray text before
        // the JSON, so it becomes a space. That also keeps the marker on the second line, within
        // the three lines Read searches.
        return "// " + note.Replace('\n', ' ') + "\n" + cWRITTEN_BY + "\n" + Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>
    /// Builds the child node for one piece and adds any mod slot or spawn reference it needs to the
    /// lists passed in. Piece calls it as well, with throwaway lists, to test whether a node can be
    /// rebuilt exactly, so the output must depend on the piece alone.
    /// </summary>
    private static JsonObject Node(clEditorPiece p, JsonArray mods, JsonArray bombs, JsonArray zombies)
    {
        if (p.kind == enEditorPiece.Other)
        {
            // An Other piece is its raw node with y and z replaced, so it can be moved while its
            // rotation, scale and contents stay as read. The sideways x comes from the old
            // position, or is 0 if there was none. raw must be set for this kind.
            var keep = (JsonObject)p.raw!.DeepClone();
            var old = keep["position"] as JsonArray;
            float x = old is { Count: 3 } && old[0] is JsonValue xv && xv.TryGetValue(out double dx) ? (float)dx : 0f;
            keep["position"] = Vec(x, p.y, p.z);
            return keep;
        }
        if (p.kind is enEditorPiece.Fan or enEditorPiece.Magnet)
        {
            // A fan or magnet is stored in two places: a slot in the platform's mods and a bare
            // pivot node that the slot names. Read joins the two again by that name.
            var slot = new JsonObject { ["spawnPoint"] = Ref(p.name), ["modType"] = p.kind == enEditorPiece.Fan ? "FAN" : "MAGNET" };
            if (p.kind == enEditorPiece.Fan) slot["fanForce"] = R(p.Get("fanForce"));
            else
            {
                slot["magnetForce"] = R(p.Get("magnetForce"));
                slot["magnetRadius"] = R(p.Get("magnetRadius"));
                slot["magnetRepel"] = p.Get("magnetRepel") >= 0.5f;
            }
            mods.Add(slot);
            var pivot = new JsonObject { ["name"] = p.name, ["position"] = Vec(0, p.y, p.z) };
            // A zero rotation is left out rather than written as zeros. Same counts keys, so the
            // presence of a key matters as much as its value.
            if (p.rotation != 0) pivot["rotation"] = Vec(p.rotation, 0, 0);
            return pivot;
        }
        if (p.kind is enEditorPiece.Ferry or enEditorPiece.MovingCup) return MoverNode(p);
        if (p.kind is enEditorPiece.Raft or enEditorPiece.Buoy) return FloatNode(p);
        var node = new JsonObject { ["template"] = clEditorPalette.Template(p.kind), ["name"] = p.name, ["position"] = Vec(0, p.y, p.z) };
        // A drawbridge is written at 180 whatever its rotation field says, and a kind that does
        // not turn gets none. A flipper node with a rotation of 30 in a file is thus rebuilt
        // without one, fails the comparison in Piece and stays raw.
        float rot = p.kind == enEditorPiece.Drawbridge ? 180f : clLevelEditor.Turns(p.kind) ? p.rotation : 0f;
        if (rot != 0) node["rotation"] = Vec(rot, 0, 0);
        switch (p.kind)
        {
            case enEditorPiece.Block: node["scale"] = Vec(2, p.Get("height"), p.Get("length")); break;
            case enEditorPiece.Wall: node["scale"] = Vec(2, p.Get("height"), p.Get("thickness")); break;
            case enEditorPiece.Ramp: node["scale"] = Vec(1, 1, p.Get("length")); break;
            case enEditorPiece.DeathZone: node["scale"] = Vec(2, 0.6f, p.Get("length")); break;
            case enEditorPiece.DeathFloor: node["scale"] = Vec(2, p.Get("height"), p.Get("length")); break;
            case enEditorPiece.Flipper or enEditorPiece.FlipperHinge:
                // Only what differs from the piece's own settings, as the level tool writes it.
                var changed = new JsonObject();
                // A piece with every setting at its default gets no overrides key at all. A file
                // that spells out a default value therefore does not match its rebuilt node, and
                // Piece keeps it as Other.
                foreach (var st in clEditorPalette.Settings(p.kind))
                    if (p.values.TryGetValue(st.key, out float v) && Math.Abs(v - st.value) > 1e-4f) changed[st.key] = R(v);
                if (changed.Count > 0)
                    node["overrides"] = new JsonArray(Override("", p.kind == enEditorPiece.Flipper ? "clFlipper" : "clFlipperHinge", changed));
                break;
            case enEditorPiece.Drawbridge:
                // Both kinds use the Flipper template, and KindOf tells a drawbridge by the
                // idlePivot field. Without that field it would be read back as a plain flipper.
                node["overrides"] = new JsonArray(Override("", "clFlipper", new JsonObject
                {
                    ["idlePivot"] = new JsonArray(180, 0, 0), ["activePivot"] = new JsonArray(270, 0, 0),
                    ["riseRate"] = R(1.2f), ["fallRate"] = R(p.Get("fallRate")),
                }));
                break;
            case enEditorPiece.LowCup:
                // The override on "Right" is what KindOf looks for to tell a low cup from a plain
                // cup, as the template is the same.
                node["overrides"] = new JsonArray(
                    new JsonObject { ["path"] = "Right", ["position"] = Vec(0, 0.5f, 1.5f), ["scale"] = Vec(2, 1.4f, 0.4f) },
                    new JsonObject { ["path"] = "Flag", ["position"] = Vec(0, 2f, 1.5f) },
                    new JsonObject { ["path"] = "Pennant", ["position"] = Vec(0, 2.5f, 1f) });
                break;
            case enEditorPiece.Spinner:
                node["overrides"] = new JsonArray(
                    new JsonObject { ["path"] = "Bar", ["scale"] = Vec(1.4f, 0.35f, p.Get("length")) },
                    Override("", "clRotateOverTime", new JsonObject { ["rotationVector"] = Vec(p.Get("rate"), 0, 0) }));
                break;
            case enEditorPiece.Rope:
                // Held a little nearer the hook than the chain is long, so the chain hangs slack.
                node["overrides"] = new JsonArray(new JsonObject { ["path"] = "Weight", ["position"] = Vec(0, -3.6f, 0) });
                break;
            case enEditorPiece.Pendulum:
                // KindOf recognises a pendulum by this override, with its Weight path and
                // clRopeAttachment type. A plain rope overrides the position of Weight without
                // naming a type.
                node["overrides"] = new JsonArray(Override("Weight", "clRopeAttachment", new JsonObject { ["unkinematicOnCollision"] = false }));
                break;
            case enEditorPiece.Bomb or enEditorPiece.NumberedBomb: bombs.Add(Ref(p.name)); break;
            case enEditorPiece.Zombie:
                // Standing still needs no override. A walk of -1.5 writes the move vector (0, 0,
                // -1.5) and turns the mesh by 180 about y, while a positive walk leaves the mesh
                // at 0.
                if (p.Get("walk") != 0)
                    node["overrides"] = new JsonArray(Override("", "clZombieParams", new JsonObject
                    { ["desiredMoveVector"] = Vec(0, 0, p.Get("walk")), ["startMeshRotation"] = Vec(0, p.Get("walk") < 0 ? 180 : 0, 0) }));
                zombies.Add(Ref(p.name));
                break;
        }
        return node;
    }

    /// <summary>
    /// Thickness of the block that rides a ferry or a raft. Group does not read it from a file, so
    /// changing either number makes blocks written with the old one fail the comparison, and their
    /// groups are then kept raw.
    /// </summary>
    private const float cFERRY_DEPTH = 0.5f, cRAFT_DEPTH = 0.6f;

    /// <summary>What rides a mover or a float: a cup, or a block whose top is at the group's origin.</summary>
    private static JsonObject Rider(clEditorPiece p, float depth)
    {
        // The rider's name from the file is reused when there is one. The comparison in Piece
        // needs it, and so do kept references that point inside the group by path.
        if (p.kind is enEditorPiece.MovingCup or enEditorPiece.Buoy)
            return new JsonObject { ["template"] = "Levels/Pieces/Cup", ["name"] = p.innerName ?? "Cup", ["position"] = Vec(0, 0, 0) };
        // The block is lowered by half its depth: a ferry's 0.5 gives a y of -0.25.
        return new JsonObject
        {
            ["template"] = "Levels/Pieces/Block", ["name"] = p.innerName ?? "Block1", ["position"] = Vec(0, -depth / 2, 0),
            ["scale"] = Vec(2, depth, p.Get("length")),
        };
    }

    /// <summary>A mover as the level tool writes one: two path nodes, the rail behind, and the body that shuttles.</summary>
    private static JsonObject MoverNode(clEditorPiece p)
    {
        // The second node is stored as an offset from the first, so moving the piece moves the
        // whole path.
        float z1 = p.z + p.Get("travel"), y1 = p.y + p.Get("rise");
        // The rail reaches a little past each node (1.5) and runs just behind the pieces and a little under the path.
        double len = Math.Sqrt((z1 - p.z) * (double)(z1 - p.z) + (y1 - p.y) * (double)(y1 - p.y)) + 3.0;
        // The height difference is taken as start minus end, so a rising path gives a negative
        // angle. With a travel of 8 and a rise of 6 the path is 10 long, the rail 13, the stops
        // sit at -6.5 and 6.5, and the angle is -36.87.
        double angle = Math.Atan2(p.y - y1, z1 - p.z) * (180.0 / Math.PI);
        double half = Math.Round(len / 2, 3);
        var rail = new JsonObject
        {
            ["template"] = "Levels/Pieces/Rail", ["name"] = p.railName ?? "Rail1",
            ["position"] = Vec(-1.25f, (p.y + y1) / 2f - 0.25f, (p.z + z1) / 2f),
        };
        // The test uses the rounded angle, so a path that is level to two decimals gets no
        // rotation key.
        if (Math.Round(angle, 2) != 0) rail["rotation"] = new JsonArray(JsonValue.Create(Math.Round(angle, 2)), 0, 0);
        rail["overrides"] = new JsonArray(
            new JsonObject { ["path"] = "Bar", ["scale"] = new JsonArray(R(0.12f), R(0.16f), JsonValue.Create(Math.Round(len, 3))) },
            new JsonObject { ["path"] = "StopA", ["position"] = new JsonArray(0, 0, JsonValue.Create(-half)) },
            new JsonObject { ["path"] = "StopB", ["position"] = new JsonArray(0, 0, JsonValue.Create(half)) });
        var body = new JsonObject
        {
            ["name"] = "Body", ["position"] = Vec(0, p.y, p.z),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Rigidbody", ["isKinematic"] = true },
                new JsonObject
                {
                    ["type"] = "clObstacleInterpolator", ["isMover"] = true, ["isMoveBackForth"] = true, ["moveSpeed"] = R(p.Get("moveSpeed")),
                    ["moveNodeArray"] = new JsonArray(Ref(p.name + "/Node0"), Ref(p.name + "/Node1")),
                }),
            ["children"] = new JsonArray(Rider(p, cFERRY_DEPTH)),
        };
        // The group itself stays at the origin, so the nodes, rail and body carry course
        // coordinates directly. That is why Group takes the piece's position from Node0 and not
        // from the group.
        return new JsonObject
        {
            ["name"] = p.name, ["position"] = Vec(0, 0, 0),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Node0", ["position"] = Vec(0, p.y, p.z) },
                new JsonObject { ["name"] = "Node1", ["position"] = Vec(0, y1, z1) },
                rail, body),
        };
    }

    /// <summary>A float as the level tool writes one: a kinematic group bobbing on the water with its rider.</summary>
    private static JsonObject FloatNode(clEditorPiece p) => new()
    {
        ["name"] = p.name, ["position"] = Vec(0, p.y, p.z),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "Rigidbody", ["isKinematic"] = true },
            new JsonObject
            {
                ["type"] = "clBuoyancy", ["dip"] = true, ["dipRange"] = R(p.Get("dipRange")), ["dipRangeRand"] = R(0.05f),
                ["interpTime"] = R(p.Get("interpTime")), ["interpRandRange"] = R(0.15f),
            }),
        ["children"] = new JsonArray(Rider(p, cRAFT_DEPTH)),
    };

    /// <summary>A group read as a mover or a float when it is one as the editor writes it; null otherwise.</summary>
    private static clEditorPiece? Group(JsonObject node)
    {
        // This is a loose match: it looks for the telling parts and ignores whatever else the
        // group holds. Piece must rebuild and compare the result before using it, or the ignored
        // parts would be lost.
        var kids = (node["children"] as JsonArray)?.OfType<JsonObject>().ToList();
        if (kids == null) return null;
        var p = new clEditorPiece { name = Str(node["name"]) ?? "Group" };
        // Just the first child counts as the rider. A holder with two children is rebuilt with one
        // and so fails the comparison.
        JsonObject? RiderOf(JsonObject? holder) => (holder?["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();
        void TakeRider(JsonObject? rider, enEditorPiece cup, enEditorPiece block)
        {
            // Anything other than the Cup template is taken for a block, even a missing rider. A
            // wrong guess shows up when the node is rebuilt.
            p.kind = Str(rider?["template"]) == "Levels/Pieces/Cup" ? cup : block;
            p.innerName = Str(rider?["name"]);
            if (p.kind == block && rider?["scale"] is JsonArray { Count: 3 } sc) p.values["length"] = Num(sc[2]);
        }
        var comps = (node["components"] as JsonArray)?.OfType<JsonObject>().ToList();
        // A float has its buoyancy on the group itself, whereas a mover has its interpolator on
        // the Body child, so the two are looked for in different places.
        if (comps?.FirstOrDefault(c => Str(c["type"]) == "clBuoyancy") is { } buoy)
        {
            (p.z, p.y) = ZY(node);
            TakeRider(RiderOf(node), enEditorPiece.Buoy, enEditorPiece.Raft);
            p.values["dipRange"] = Num(buoy["dipRange"]);
            p.values["interpTime"] = Num(buoy["interpTime"]);
            return p;
        }
        var n0 = kids.FirstOrDefault(k => Str(k["name"]) == "Node0");
        var n1 = kids.FirstOrDefault(k => Str(k["name"]) == "Node1");
        var body = kids.FirstOrDefault(k => Str(k["name"]) == "Body");
        var mover = (body?["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => Str(c["type"]) == "clObstacleInterpolator");
        if (n0 == null || n1 == null || mover == null) return null;
        (p.z, p.y) = ZY(n0);
        var (z1, y1) = ZY(n1);
        TakeRider(RiderOf(body), enEditorPiece.MovingCup, enEditorPiece.Ferry);
        // The reverse of the sum in MoverNode: with Node0 at z 4 and Node1 at z 12, travel is 8.
        p.values["travel"] = z1 - p.z;
        p.values["rise"] = y1 - p.y;
        p.values["moveSpeed"] = Num(mover["moveSpeed"]);
        p.railName = kids.Select(k => Str(k["name"])).FirstOrDefault(n => n != null && n.StartsWith("Rail", StringComparison.Ordinal));
        return p;
    }

    // ---- Reading ----

    /// <summary>
    /// Reads a level file's text; null with the reason when it is not a level the editor can show. writtenHere
    /// says whether the editor wrote it (only such a file is saved over).
    /// </summary>
    public static clEditorCourse? Read(string text, string fallbackName, out bool writtenHere, out string? reason)
    {
        // Windows line ends are evened out first, and the marker may stand on any of the first
        // three lines. The flag is set before any check, so it holds even when null is returned.
        writtenHere = text.Replace("\r\n", "\n").Split('\n').Take(3).Any(l => l.TrimEnd() == cWRITTEN_BY);
        reason = null;
        JsonObject root;
        try
        {
            if (JsonNode.Parse(text, documentOptions: ReadOptions) is not JsonObject o) { reason = "not a JSON object"; return null; }
            root = o;
            // The text is also loaded as the game's template and put through the level check, so
            // parsing as JSON is not enough. JsonException and InvalidDataException turn into a
            // reason; other exceptions pass to the caller.
            var template = Platform.Template.FromJson(text, "Levels/" + fallbackName);
            if (clLevelCheck.Check(template) is { } fault) { reason = fault; return null; }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            reason = "not a level file (" + e.Message + ")";
            return null;
        }
        // The type is matched through the class name here, while Write has it as plain text.
        // Renaming the class means changing both.
        if (root["components"] is not JsonArray comps
            || comps.OfType<JsonObject>().FirstOrDefault(c => Str(c["type"]) == nameof(clPlatformBase)) is not { } platform)
        {
            reason = "the root has no clPlatformBase";
            return null;
        }
        var course = new clEditorCourse { name = Str(root["name"]) ?? fallbackName };
        string? first = text.Split('\n')[0];
        // The note is the first line when that is a comment; otherwise the default note stays.
        if (first.StartsWith("//", StringComparison.Ordinal)) course.note = first[2..].Trim();
        var children = (root["children"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new List<JsonObject>();
        // Searches the root's direct children and takes the first with the name. A reference to a
        // node inside a group is not found here.
        JsonObject? Child(string n) => children.FirstOrDefault(c => Str(c["name"]) == n);
        // The start is the one pivot a level must have. If the kill or exit pivot cannot be found,
        // the course keeps its default for that value.
        if (RefName(platform["playerStartPos"]) is not { } startName || Child(startName) is not { } start)
        {
            reason = "it has no start (playerStartPos)";
            return null;
        }
        (course.startZ, course.startY) = ZY(start);
        // Just the z part of the launch is kept. Without a valid vector the force is 0, not the
        // field's default of 3.
        course.force = platform["playerStartForce"] is JsonArray f && f.Count == 3 ? Num(f[2]) : 0f;
        if (RefName(platform["pivotKillY"]) is { } k && Child(k) is { } kill) course.killY = ZY(kill).y;
        if (RefName(platform["playerExitPos"]) is { } e2 && Child(e2) is { } exit) course.exitZ = ZY(exit).z;
        // The pivots may have other names in a file the editor did not write, so they are left out
        // of the pieces by the names the platform refers to. Write then calls them Start, Exit and
        // KillY.
        var used = new HashSet<string?> { RefName(platform["playerStartPos"]), RefName(platform["pivotKillY"]), RefName(platform["playerExitPos"]) };

        var modSlots = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var m in (platform["mods"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
            if (RefName(m["spawnPoint"]) is { } slot) modSlots[slot] = m;
        foreach (var c in children)
        {
            string? n = Str(c["name"]);
            // The set holds null when a pivot reference is missing. The null test stops that entry
            // from swallowing children that have no name.
            if (used.Contains(n) && n != null) continue;
            // Remove both finds the slot and takes it out, so a slot is joined to one child at
            // most and a second child of the same name is read as an ordinary piece.
            course.pieces.Add(n != null && modSlots.Remove(n, out var mod) ? ModPiece(c, mod) : Piece(c));
        }
        // What remains names no remaining direct child, for instance a node inside a group, and is
        // kept for Write to add back.
        foreach (var m in modSlots.Values) course.extraMods.Add(m.DeepClone());
        // Tells whether a piece will add this spawn reference itself when written; keeping it as
        // an extra too would list it twice. A bomb node held as Other adds none, so its reference
        // does go to the extras.
        bool Placed(JsonNode? r, enEditorPiece a, enEditorPiece b) =>
            course.pieces.Exists(p => p.name == RefName(r) && (p.kind == a || p.kind == b));
        foreach (var r in (platform["enemySpawnNodes"] as JsonArray) ?? new JsonArray())
            if (!Placed(r, enEditorPiece.Bomb, enEditorPiece.NumberedBomb)) course.extraBombs.Add(r?.DeepClone());
        foreach (var r in (platform["zombieSpawnNodes"] as JsonArray) ?? new JsonArray())
            if (!Placed(r, enEditorPiece.Zombie, enEditorPiece.Zombie)) course.extraZombies.Add(r?.DeepClone());
        // What else the platform carries (props, tutorial, camera) goes back as it came.
        var known = new HashSet<string>
        {
            "type", "platformType", "playerStartPos", "playerExitPos", "pivotKillY", "playerStartForce", "stages", "mods",
            "enemySpawnNodes", "zombieSpawnNodes", "overrideFlyByViewOffset", "flyByViewOffset",
        };
        foreach (var (key, v) in platform)
        {
            // A key that Write starts to produce must join the set above. Otherwise the old value
            // from the file would be kept and, being applied last, would replace the new one.
            if (known.Contains(key)) continue;
            course.extraPlatform ??= new JsonObject();
            course.extraPlatform[key] = v?.DeepClone();
        }
        return course;
    }

    private static clEditorPiece ModPiece(JsonObject node, JsonObject slot)
    {
        // The mod type may be the text "FAN" or the number 0; anything else is read as a magnet.
        bool fan = Str(slot["modType"]) == "FAN" || slot["modType"] is JsonValue v && v.TryGetValue(out int t) && t == 0;
        var p = new clEditorPiece { kind = fan ? enEditorPiece.Fan : enEditorPiece.Magnet, name = Str(node["name"])! };
        (p.z, p.y) = ZY(node);
        p.rotation = RotX(node);
        foreach (var key in new[] { "fanForce", "magnetForce", "magnetRadius" })
            if (slot[key] is JsonValue) p.values[key] = Num(slot[key]);
        // The piece's values are floats, so true is stored as 1. Node turns 0.5 or more back into
        // true.
        if (slot["magnetRepel"] is JsonValue r && r.GetValueKind() == JsonValueKind.True) p.values["magnetRepel"] = 1f;
        return p;
    }

    private static clEditorPiece Piece(JsonObject node)
    {
        var p = new clEditorPiece { name = Str(node["name"]) ?? "Piece" };
        (p.z, p.y) = ZY(node);
        p.rotation = RotX(node);
        // A node without a template is first tried as a mover or float, and accepted if rebuilding
        // it gives the same node. The lists passed to Node are thrown away, so the trial leaves no
        // references behind.
        if (node["template"] == null && Group(node) is { } group)
        {
            if (Same(Node(group, new JsonArray(), new JsonArray(), new JsonArray()), node)) return group;
        }
        var kind = KindOf(node);
        // The editor has no fields for these, nor for a sideways offset, so such nodes are kept
        // raw. The early return also guards kind.Value below against null.
        if (kind == null || node["components"] != null || node["children"] != null || node["active"] != null
            || node["position"] is JsonArray { Count: 3 } pos && Num(pos[0]) != 0)
        {
            p.kind = enEditorPiece.Other;
            p.raw = (JsonObject)node.DeepClone();
            return p;
        }
        p.kind = kind.Value;
        var scale = node["scale"] as JsonArray;
        float S(int i, float d) => scale is { Count: 3 } ? Num(scale[i]) : d;
        var fields = Fields(node);
        switch (p.kind)
        {
            case enEditorPiece.Block: p.values["height"] = S(1, 1); p.values["length"] = S(2, 1); break;
            case enEditorPiece.Wall: p.values["height"] = S(1, 4); p.values["thickness"] = S(2, 0.4f); break;
            case enEditorPiece.Ramp: p.values["length"] = S(2, 1); break;
            case enEditorPiece.DeathZone: p.values["length"] = S(2, 10); break;
            case enEditorPiece.DeathFloor: p.values["height"] = S(1, 0.5f); p.values["length"] = S(2, 4); break;
            // These kinds hold no angle of their own. For a drawbridge the file's 180 is dropped
            // here because Node puts it back as a constant.
            case enEditorPiece.Flipper or enEditorPiece.FlipperHinge or enEditorPiece.Drawbridge: p.rotation = 0f; break;
            case enEditorPiece.Spinner:
                // The length is on the spinner's Bar override, not in the node's own scale.
                if (Overrides(node).FirstOrDefault(o => Str(o["path"]) == "Bar")?["scale"] is JsonArray { Count: 3 } bar) p.values["length"] = Num(bar[2]);
                break;
        }
        // Numeric fields are stored under their own key, and two vectors are reduced to the one
        // part the editor sets: a rotationVector of (90, 0, 0) gives a rate of 90. Fields of other
        // types are passed over, and the comparison below decides whether that loses anything.
        foreach (var (key, v) in fields)
        {
            if (key == "rotationVector" && v is JsonArray { Count: 3 } rv) p.values["rate"] = Num(rv[0]);
            else if (key == "desiredMoveVector" && v is JsonArray { Count: 3 } mv) p.values["walk"] = Num(mv[2]);
            else if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number) p.values[key] = Num(jv);
        }
        // A piece carrying more than the editor would write for it (another override, a setting the panel does
        // not offer) is kept as it was, so nothing of a file is lost by opening and saving it.
        if (!Same(Node(p, new JsonArray(), new JsonArray(), new JsonArray()), node))
        {
            p.kind = enEditorPiece.Other;
            p.values.Clear();
            // The rotation is read again because the switch above may have set it to 0.
            p.rotation = RotX(node);
            p.raw = (JsonObject)node.DeepClone();
        }
        return p;
    }

    /// <summary>Whether two nodes say the same: the same keys and values, numbers equal to the written precision.</summary>
    public static bool Same(JsonNode? a, JsonNode? b)
    {
        switch (a)
        {
            case null: return b == null;
            case JsonObject oa:
                // Equal counts together with each key of one being found in the other prove the
                // key sets equal, so key order does not matter. Arrays are compared in order.
                if (b is not JsonObject ob || oa.Count != ob.Count) return false;
                // The indexer gives null both for a missing key and for a null value, so
                // ContainsKey is needed to tell them apart.
                foreach (var (k, v) in oa)
                    if (!ob.ContainsKey(k) || !Same(v, ob[k])) return false;
                return true;
            case JsonArray aa:
                if (b is not JsonArray ab || aa.Count != ab.Count) return false;
                for (int i = 0; i < aa.Count; i++)
                    if (!Same(aa[i], ab[i])) return false;
                return true;
            default:
                if (b is not JsonValue vb) return false;
                var va = (JsonValue)a;
                // Numbers are compared by value, so 2 equals 2.0. The limit is half of the last
                // written decimal: 1.2346 is written as 1.235, a difference of 0.0004, and still
                // counts as the same.
                if (va.GetValueKind() == JsonValueKind.Number && vb.GetValueKind() == JsonValueKind.Number)
                    return Math.Abs(Number(va) - Number(vb)) < 5e-4;
                return va.ToJsonString() == vb.ToJsonString();
        }
    }

    private static enEditorPiece? KindOf(JsonObject node)
    {
        string? t = Str(node["template"]);
        if (t == null || !t.StartsWith("Levels/Pieces/", StringComparison.Ordinal)) return null;
        var overrides = Overrides(node).ToList();
        bool Has(string path) => overrides.Any(o => Str(o["path"]) == path);
        // The template name alone settles most kinds. Flipper, Cup and Rope each serve two kinds,
        // so there the overrides written by Node decide.
        return t["Levels/Pieces/".Length..] switch
        {
            "Block" => enEditorPiece.Block,
            "Wall" => enEditorPiece.Wall,
            "Ramp" => enEditorPiece.Ramp,
            "Flipper" => Fields(node).ContainsKey("idlePivot") ? enEditorPiece.Drawbridge : enEditorPiece.Flipper,
            "FlipperHinge" => enEditorPiece.FlipperHinge,
            "Cup" => Has("Right") ? enEditorPiece.LowCup : enEditorPiece.Cup,
            "DeathZone" => enEditorPiece.DeathZone,
            "DeathFloor" => enEditorPiece.DeathFloor,
            "Spinner" => enEditorPiece.Spinner,
            "Rope" => Has("Weight") && overrides.Any(o => Str(o["type"]) == "clRopeAttachment") ? enEditorPiece.Pendulum : enEditorPiece.Rope,
            "CoinRow" => enEditorPiece.Coins,
            "CoinArc" => enEditorPiece.CoinArc,
            "BombNode" => enEditorPiece.Bomb,
            "NumberedBombNode" => enEditorPiece.NumberedBomb,
            "ZombieNode" => enEditorPiece.Zombie,
            _ => null,
        };
    }

    private static IEnumerable<JsonObject> Overrides(JsonObject node) =>
        (node["overrides"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>();

    /// <summary>
    /// Gathers the fields set on the piece's own root, a later override replacing an earlier one of
    /// the same key. The values still belong to the source node, so they may be read but must be
    /// cloned before being placed in another tree.
    /// </summary>
    private static Dictionary<string, JsonNode?> Fields(JsonObject node)
    {
        var d = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var o in Overrides(node))
            if (Str(o["path"]) == "" && o["fields"] is JsonObject f)
                foreach (var (k, v) in f) d[k] = v;
        return d;
    }

    private static string? Str(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    private static string? RefName(JsonNode? n) => n is JsonObject o ? Str(o["ref"]) : null;

    private static float Num(JsonNode? n) => (float)Number(n);

    // A value read from text or made in memory (an int, a double): its number, 0 for anything else.
    private static double Number(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number
        && double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    /// <summary>
    /// The order is z then y, to match the assignments at the callers. A position that is missing
    /// or does not have three parts reads as (0, 0).
    /// </summary>
    private static (float z, float y) ZY(JsonObject node) =>
        node["position"] is JsonArray { Count: 3 } p ? (Num(p[2]), Num(p[1])) : (0f, 0f);

    /// <summary>
    /// Turns about y or z are ignored here. In Piece such a node fails the comparison and keeps its
    /// full rotation in raw.
    /// </summary>
    private static float RotX(JsonObject node) => node["rotation"] is JsonArray { Count: 3 } r ? Num(r[0]) : 0f;
}
