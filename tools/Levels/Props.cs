namespace Levels;

/// <summary>The moving and reacting props of the courses, as the level tool places them.</summary>
public static class Props
{
    private static JObj Component(string type) => new JObj().Set("type", type);
    private static JObj Kinematic() => Component("Rigidbody").Set("isKinematic", true);

    /// <summary>
    /// Pieces that shuttle along path nodes (z, y): the body starts on the first node and its pieces are built
    /// by <paramref name="build"/> relative to it. speed is in path segments per second.
    /// </summary>
    public static void Mover(Level l, string name, (double z, double y)[] nodes, double speed, bool backAndForth, Action build)
    {
        using (l.Group(name, 0, 0))
        {
            var refs = new List<object?>();
            for (int i = 0; i < nodes.Length; i++)
            {
                l.Pivot("Node" + i, nodes[i].z, nodes[i].y);
                refs.Add(Level.Ref(name + "/Node" + i));
            }
            for (int i = 0; i + 1 < nodes.Length; i++) Rail(l, nodes[i], nodes[i + 1]);
            var mover = Component("clObstacleInterpolator").Set("isMover", true).Set("isMoveBackForth", backAndForth)
                .Set("moveSpeed", Level.R(speed)).Set("moveNodeArray", refs);
            using (l.Group("Body", nodes[0].z, nodes[0].y, Kinematic(), mover)) build();
        }
    }

    /// <summary>How far behind the plane of play a mover's rail runs (just behind the 2-wide pieces) and below its path.</summary>
    private const double RAIL_X = -1.25, RAIL_DROP = 0.25, RAIL_OVERHANG = 1.5;

    /// <summary>
    /// The track of a mover between two of its nodes: a rail behind the moving piece, reaching a little past each
    /// node so its ends show beside the piece, and no collider, so it changes nothing the piece does.
    /// </summary>
    private static void Rail(Level l, (double z, double y) a, (double z, double y) b)
    {
        double len = Math.Sqrt((b.z - a.z) * (b.z - a.z) + (b.y - a.y) * (b.y - a.y)) + 2 * RAIL_OVERHANG;
        double angle = Level.Degrees(Math.Atan2(a.y - b.y, b.z - a.z));
        var node = l.Add("Rail", (a.z + b.z) / 2, (a.y + b.y) / 2 - RAIL_DROP, rot: angle);
        var pos = (List<object?>)node["position"]!;
        pos[0] = Level.R(RAIL_X);
        double half = Level.Round(len / 2, 3);
        node["overrides"] = Level.Vec(
            new JObj().Set("path", "Bar").Set("scale", Level.Vec(Level.R(0.12), Level.R(0.16), Level.R(Level.Round(len, 3)))),
            new JObj().Set("path", "StopA").Set("position", Level.Vec(0, 0, Level.R(-half))),
            new JObj().Set("path", "StopB").Set("position", Level.Vec(0, 0, Level.R(half))));
    }

    /// <summary>Pieces that bob up and down by ±range (plus a little random extra), one swing taking about swing seconds.</summary>
    public static void Float(Level l, string name, double z, double y, double range, double swing, Action build)
    {
        var buoy = Component("clBuoyancy").Set("dip", true).Set("dipRange", Level.R(range)).Set("dipRangeRand", Level.R(0.05))
            .Set("interpTime", Level.R(swing)).Set("interpRandRange", Level.R(0.15));
        using (l.Group(name, z, y, Kinematic(), buoy)) build();
    }

    /// <summary>A bar of the given length turning at rate degrees per second about its middle.</summary>
    public static JObj Spinner(Level l, double z, double y, double rate, double length = 4.0, double startAngle = 0)
    {
        var node = l.Add("Spinner", z, y, rot: startAngle);
        node["overrides"] = Level.Vec(
            new JObj().Set("path", "Bar").Set("scale", Level.Vec(Level.R(1.4), Level.R(0.35), Level.R(length))),
            new JObj().Set("path", "").Set("type", "clRotateOverTime").Set("fields",
                new JObj().Set("rotationVector", Level.Vec(Level.R(rate), 0, 0))));
        return node;
    }

    /// <summary>
    /// A weight on a rope hooked at (z, y). A pendulum swings from the start, the rope tilted by angle degrees;
    /// otherwise the weight hangs still until a hazard or an enemy hits it.
    /// </summary>
    public static JObj Rope(Level l, double z, double y, bool pendulum, double angle = 0)
    {
        var node = l.Add("Rope", z, y, rot: angle);
        if (pendulum)
            node["overrides"] = Level.Vec(new JObj().Set("path", "Weight").Set("type", "clRopeAttachment")
                .Set("fields", new JObj().Set("unkinematicOnCollision", false)));
        else
            // A weight held still is held a little nearer the hook than the chain is long, so the chain hangs
            // slack between them instead of being stretched taut (which the joints fight until it tears).
            node["overrides"] = Level.Vec(new JObj().Set("path", "Weight").Set("position", Level.Vec(0, Level.R(-3.6), 0)));
        return node;
    }

    /// <summary>Obstacles of which a randomiser keeps some (mode: ALL_RANDOM, JUST_ONE, ALL, ALL_BUT_ONE).</summary>
    public static void Randomized(Level l, string name, string mode, Action build)
    {
        using (l.Group(name, 0, 0))
        {
            int before = l.CurrentCount;
            build();
            var refs = l.CurrentNames(before).Select(n => (object?)Level.Ref(name + "/" + n)).ToList();
            l.Pivot("Randomizer", 0, 0)["components"] = Level.Vec(Component("clLevelColliderRandomizer").Set("mode", mode).Set("objectsToActivate", refs));
        }
    }

    /// <summary>A cup whose far wall is low: a throw that is too long flies over it.</summary>
    public static JObj LowCup(Level l, double z, double y)
    {
        var cup = l.Cup(z, y);
        cup["overrides"] = Level.Vec(
            new JObj().Set("path", "Right").Set("position", Level.Vec(0, Level.R(0.5), Level.R(1.5))).Set("scale", Level.Vec(2, Level.R(1.4), Level.R(0.4))),
            new JObj().Set("path", "Flag").Set("position", Level.Vec(0, Level.R(2.0), Level.R(1.5))),
            new JObj().Set("path", "Pennant").Set("position", Level.Vec(0, Level.R(2.5), Level.R(1.0))));
        return cup;
    }
}
