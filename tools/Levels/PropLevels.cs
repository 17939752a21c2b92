using static Levels.Course;
using static Levels.Props;

namespace Levels;

/// <summary>Levels 7 on: one new prop or skill at a time, then combined.</summary>
public static class PropLevels
{
    private static Level Begin(string name, double killY = -7.0, double exitZ = 28.0)
    {
        var l = new Level(name, start: (-1.0, 4.5), force: 3.0, killY: killY, exitZ: exitZ);
        StartLedge(l, curved: true);
        return l;
    }

    private static string End(Level l, string note)
    {
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level " + int.Parse(l.name[5..], System.Globalization.CultureInfo.InvariantCulture) + ": " + note);
    }

    /// <summary>
    /// A floor from z0 to z1 with its top at top, then a short ramp down to the cup. Returns the cup's z. A row
    /// of coins on the floor's far end leads the ball (and the eye) to the cup.
    /// </summary>
    public static double Landing(Level l, double z0, double z1, double top, bool coins = true)
    {
        l.Block(z0, z1, top);
        if (coins) l.Coins("CoinRow", Math.Max(z0 + 0.4, z1 - 2.6), top + 0.5);
        l.Ramp(z1, top, z1 + 1.6, top - 0.6);
        l.Cup(z1 + 3.2, top - 1.6);
        return z1 + 3.2;
    }

    /// <summary>
    /// A drawbridge: a paddle lying flat back from its hinge at (z, y) that stands up while the player holds
    /// (it is a flipper too) and falls flat again at fallRate once they let go.
    /// </summary>
    public static JObj Drawbridge(Level l, double z, double y, double fallRate)
    {
        var node = l.Add("Flipper", z, y, rot: 180, name: l.NextName("Drawbridge"));
        node["overrides"] = Level.Vec(new JObj().Set("path", "").Set("type", "clFlipper").Set("fields", new JObj()
            .Set("idlePivot", Level.Vec(180, 0, 0)).Set("activePivot", Level.Vec(270, 0, 0))
            .Set("riseRate", Level.R(1.2)).Set("fallRate", Level.R(fallRate))));
        return node;
    }

    private static JObj Hinge(double strength) => new JObj().Set("flipperStrenght", strength);

    public static string MovingCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // The cup rides back and forth across the landing: throw when it is coming under the ball.
        Mover(l, "CupRide", new[] { (19.0, 0.0), (24.0, 0.0) }, speed: 0.7, backAndForth: true, () => l.Cup(0, 0));
        l.CoinTrail(PlainArcLong);
        return End(l, "the cup moves; throw when it comes under the ball.");
    }

    public static string SpinnerInTheWay(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A spinner turns over the throw's path; it lets the ball by only when its bar has turned aside.
        Spinner(l, 15.0, 7.5, rate: 60, length: 5.0);
        Landing(l, 19.0, 23.0, 1.2);
        l.CoinTrail(PlainArc);
        return End(l, "a spinner in the way; throw when its bar has turned aside.");
    }

    public static string BobbingCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // The cup floats: it bobs up and down on the water, and a throw meets it only at the right height.
        Float(l, "Buoy", 22.5, 0.2, range: 1.4, swing: 1.4, () => l.Cup(0, 0));
        l.CoinTrail(PlainArcLong);
        return End(l, "a bobbing landing; the cup rises and sinks on the water.");
    }

    public static string SwingingWeight(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A heavy weight swings on its rope across the flight; time the throw to pass behind it.
        Rope(l, 15.0, 9.5, pendulum: true, angle: 50);
        Landing(l, 18.0, 23.0, 1.2);
        l.CoinTrail(PlainArc);
        return End(l, "a weight swings on a rope across the throw.");
    }

    public static string DrawbridgeLevel(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A tap is too short to throw; a long hold keeps the drawbridge up, and the ball drops into the moat.
        Drawbridge(l, 20.0, 1.0, fallRate: 0.2);
        Landing(l, 20.0, 24.0, 1.15);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a drawbridge stands up while you hold; let go in time.");
    }

    public static string RandomPost(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // One of two posts stands over the gap, a different one from level to level: a high post wants the low
        // throw of a short hold, a low post the high throw of a long one.
        Randomized(l, "Posts", "JUST_ONE", () =>
        {
            l.Wall(15.5, 5.6, 8.5, thick: 0.5);
            l.Wall(15.5, 1.0, 4.5, thick: 0.5);
        });
        Landing(l, 16.5, 22.0, 1.2);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a randomised post; throw low under it or high over it.");
    }

    public static string Ferry(string name)
    {
        var l = Begin(name, exitZ: 33.0);
        Catapult(l, 6.5, 2.3);
        // A platform shuttles over the gap: land on it while it is under the throw and roll on to the cup.
        Mover(l, "Ferry", new[] { (18.0, 0.6), (22.0, 0.6) }, speed: 0.5, backAndForth: true, () => l.Block(-2.5, 2.5, 0.0, depth: 0.5));
        // A bomb rides in the platform's middle, rocking as it turns: land beyond it. One knocked off falls onto
        // the embers under the gap and burns out there.
        l.Bomb(18.0, 1.1);
        l.Add("DeathFloor", 20.0, -3.0, Level.Vec(2, Level.R(0.5), Level.R(8.0)), name: "Embers");
        Landing(l, 24.5, 28.0, 0.6);
        l.CoinTrail(PlainArc);
        return End(l, "land on the moving platform.");
    }

    public static string BombInTheCradle(string name)
    {
        var l = Begin(name, exitZ: 40.0);
        var (sz, sy) = Catapult(l, 6.5, 2.3);
        // Two flippers in a chain with a heavy bomb in the second cradle: the first hold flips the bomb away
        // down into the moat, and the ball takes its place. After the second throw comes the drawbridge.
        l.Ramp(sz, sy, 16.4, 2.1);
        var (sz2, sy2) = Catapult(l, 16.5, 2.2);
        l.Bomb(18.9, 1.6);
        l.Ramp(sz2, sy2, 24.0, 2.6);
        Drawbridge(l, 32.5, 1.2, fallRate: 0.2);
        Landing(l, 32.5, 35.5, 1.35);
        l.DeathZone(24.5, 29.0, -4.0);
        // Each throw's line: the first onto the second cradle, the second over the moat.
        l.CoinTrail(PlainArc[..3]);
        l.CoinTrail((20.8, 3.0), (23.1, 4.5), (25.3, 5.0), (27.6, 4.3));
        return End(l, "a bomb in the second cradle, then the drawbridge; let go between and in time.");
    }

    public static string FastSpinner(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A faster spinner over a longer gap.
        Spinner(l, 15.0, 7.3, rate: 110, length: 5.0, startAngle: 12);
        Landing(l, 20.5, 23.5, 1.2);
        l.CoinTrail(PlainArc);
        return End(l, "a fast spinner over the gap.");
    }

    public static string Raft(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A raft bobs in the gap; the ball must land on it and roll over it to the cup.
        Float(l, "Raft", 21.0, 0.8, range: 1.0, swing: 1.1, () => l.Block(-2.0, 2.0, 0.0, depth: 0.6));
        Landing(l, 23.5, 26.0, 0.4);
        l.CoinTrail(PlainArcLong);
        l.CoinTrail((25.2, 1.2));
        return End(l, "land on the bobbing raft.");
    }

    public static string WeightAndMovingCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A swinging weight and a moving cup: two clocks to read.
        Rope(l, 14.0, 9.5, pendulum: true, angle: 45);
        Mover(l, "CupRide", new[] { (19.0, 0.0), (24.0, 0.0) }, speed: 0.7, backAndForth: true, () => l.Cup(0, 0));
        l.CoinTrail(PlainArcLong);
        return End(l, "a swinging weight and a moving cup.");
    }

    public static string RandomPosts(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // Three posts, each there or not by the level's draw.
        Randomized(l, "Posts", "ALL_RANDOM", () =>
        {
            l.Wall(14.0, 6.2, 8.5, thick: 0.5);
            l.Wall(15.5, 1.0, 4.4, thick: 0.5);
            l.Wall(17.5, 6.8, 9.0, thick: 0.5);
            l.Wall(12.0, 2.6, 3.8, thick: 0.5);
        });
        Landing(l, 17.0, 22.0, 1.2);
        // A zombie on the landing, as on level 24: a throw that comes down short of it is stopped.
        l.Zombie(18.6, 1.2, new JObj().Set("startMeshRotation", Level.Vec(0, 90, 0)));
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "randomised posts; read them and pick the throw.");
    }

    public static string RepellingMagnet(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A repelling magnet guards the cup: only a throw of the right length drops in before it pushes away.
        l.Mod("MAGNET", 24.0, 5.5, null, ("magnetForce", 10), ("magnetRadius", Level.R(3.0)), ("magnetRepel", true));
        Landing(l, 16.0, 20.0, 1.2);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a magnet pushes the ball away from the cup.");
    }

    public static string LowCupLevel(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A cup with a low back wall, alone over the gap: a short hold falls short, a full hold flies over.
        Props.LowCup(l, 17.3, 0.6);
        // Numbered bombs stacked on a pillar under the low line: the hold must be long enough to clear them, and
        // still short enough for the low cup.
        l.Block(11.7, 12.3, 2.6, depth: 5.0);
        l.Bomb(12.0, 3.1, numbered: true);
        // The low line a low cup wants; a full hold flies over them.
        l.CoinTrail(HingeShort);
        return End(l, "a low cup; hold just long enough.");
    }

    public static string SpinnerAndDrawbridge(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // The spinner and the drawbridge: wait for the bar, and let go in time.
        Spinner(l, 14.5, 8.8, rate: 60, length: 5.0, startAngle: 5);
        Drawbridge(l, 21.0, 1.0, fallRate: 0.2);
        Landing(l, 21.0, 24.0, 1.15);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a spinner, then the drawbridge.");
    }

    public static string TwoSpinners(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // Two spinners turning against each other.
        Spinner(l, 12.5, 7.3, rate: 70, length: 4.5);
        Spinner(l, 18.0, 6.6, rate: -50, length: 4.5, startAngle: 90);
        // Numbered bombs in a trough under the spinners: a ball a bar knocks down is stopped among them.
        l.Block(12.5, 16.5, 2.0);
        l.Wall(12.3, 1.5, 2.8);
        l.Wall(16.7, 1.5, 2.8);
        l.Bomb(13.5, 2.6, numbered: true);
        l.Bomb(14.5, 2.6, numbered: true);
        l.Bomb(15.5, 2.6, numbered: true);
        Landing(l, 21.0, 24.0, 1.2);
        l.CoinTrail(PlainArc);
        return End(l, "two spinners turning against each other.");
    }

    public static string FastMovingCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // The cup moves faster, over a longer run.
        Mover(l, "CupRide", new[] { (17.0, 0.0), (25.0, 0.0) }, speed: 1.0, backAndForth: true, () => l.Cup(0, 0));
        l.CoinTrail(PlainArcLong);
        return End(l, "a fast moving cup.");
    }

    public static string FanAndMovingCup(string name)
    {
        var l = Begin(name);
        var (sz, _) = Catapult(l, 6.5, 2.3);
        // The fan lifts the ball over the wall onto a moving cup.
        l.Block(sz - 0.3, 14.0, -1.0);
        l.Wall(14.2, -1.0, 7.0);
        l.Mod("FAN", 12.6, -1.0, 12, ("fanForce", 12));
        Mover(l, "CupRide", new[] { (17.5, -0.5), (24.0, -0.5) }, speed: 0.8, backAndForth: true, () => l.Cup(0, 0));
        // Up the fan's column of air and over the wall.
        l.CoinTrail((12.2, 4.2), (13.5, 6.3), (13.8, 8.9), (14.7, 10.8), (15.9, 7.6), (17.0, 4.1));
        return End(l, "over the fan's wall onto a moving cup.");
    }

    public static string WeightAndDrawbridge(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // The weight swings across the flight, and the drawbridge waits for a short hold.
        Rope(l, 14.0, 9.5, pendulum: true, angle: 45);
        Drawbridge(l, 20.0, 1.0, fallRate: 0.2);
        Landing(l, 20.0, 24.0, 1.15);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "the swinging weight and the drawbridge.");
    }

    public static string BobbingLowCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // The low cup floats: the right hold at the right moment.
        Float(l, "Buoy", 17.8, 0.6, range: 0.9, swing: 1.2, () => Props.LowCup(l, 0, 0));
        // The line of a 12-frame hold, which the low cup wants; a full hold flies over its far half.
        l.CoinTrail(HingeArc);
        l.CoinTrail((16.1, 4.8), (17.4, 3.3));
        return End(l, "a bobbing low cup.");
    }

    public static string RandomPostAndSpinner(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A randomised post and a spinner.
        Randomized(l, "Posts", "JUST_ONE", () =>
        {
            l.Wall(14.5, 5.8, 8.5, thick: 0.5);
            l.Wall(14.5, 1.0, 4.6, thick: 0.5);
        });
        Spinner(l, 19.0, 6.6, rate: 70, length: 4.0);
        Landing(l, 18.0, 23.0, 1.2);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a randomised post and a spinner.");
    }

    public static string HingeChainLowCup(string name)
    {
        var l = Begin(name, exitZ: 32.0);
        var (sz, sy) = Catapult(l, 6.5, 2.3, hinge: true);
        // Two hinge flippers in a chain, the second throwing at a low cup.
        l.DeathZone(10.0, 14.95, -2.5);
        var (sz2, sy2) = Catapult(l, 17.5, 2.4, hinge: true);
        l.Block(15.0, 17.1, 2.0, depth: 5.0);
        l.Ramp(sz2, sy2, 24.0, 3.0);
        Props.LowCup(l, 30.8, 1.2);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        l.CoinTrail((22.1, 4.5), (24.7, 6.5), (27.2, 6.0), (28.9, 4.3));
        return End(l, "two hinge flippers, then a low cup.");
    }

    public static string SpinnerAndFerry(string name)
    {
        var l = Begin(name, exitZ: 33.0);
        Catapult(l, 6.5, 2.3);
        // A spinner over a moving platform.
        Spinner(l, 14.0, 7.2, rate: 60, length: 4.5);
        Mover(l, "Ferry", new[] { (18.0, 0.6), (22.0, 0.6) }, speed: 0.5, backAndForth: true, () => l.Block(-2.5, 2.5, 0.0, depth: 0.5));
        // A zombie walks back along the platform and off its end onto the embers under the gap: while it is
        // still aboard, a ball landing on the platform runs into it.
        l.Zombie(20.0, 0.6, new JObj().Set("startMeshRotation", Level.Vec(0, 180, 0)).Set("desiredMoveVector", Level.Vec(0, 0, Level.R(-0.04))).Set("initialAnim", "WALK"));
        l.Add("DeathFloor", 20.0, -3.0, Level.Vec(2, Level.R(0.5), Level.R(8.0)), name: "Embers");
        Landing(l, 24.5, 28.0, 0.6);
        l.CoinTrail(PlainArc);
        return End(l, "past the spinner onto the moving platform.");
    }

    public static string MovingLowCup(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // The finale: a low cup riding back and forth; the right hold at the right moment.
        Mover(l, "CupRide", new[] { (15.5, 0.6), (20.5, 0.6) }, speed: 0.8, backAndForth: true, () => Props.LowCup(l, 0, 0));
        // A numbered bomb on a pillar under the throw: a hold too short to clear it knocks the ball back.
        l.Block(11.7, 12.3, 2.6, depth: 5.0);
        l.Bomb(12.0, 3.1, numbered: true);
        l.CoinTrail(HingeArc);
        l.CoinTrail((16.1, 5.9), (17.7, 4.3));
        return End(l, "a moving low cup; the right hold at the right moment.");
    }

    public static string CoinsLevel(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A full hold throws high through the arch of coins; the row along the low throw of a short hold is off
        // that easy line. Either throw lands on the long floor.
        l.Coins("CoinArc", 11.6, 5.3);
        l.Coins("CoinRow", 11.0, 3.7);
        Landing(l, 16.5, 22.0, 1.2, coins: false);
        l.Coins("CoinRow", 21.0, 1.7);
        return End(l, "coins: collect them on the way; the low ones want a short hold.");
    }

    public static string NumberedBombsLevel(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // Three numbered bombs in a trough over the gap: only a high throw clears them.
        l.Block(12.5, 16.5, 2.0);
        l.Wall(12.3, 1.5, 2.8);
        l.Wall(16.7, 1.5, 2.8);
        l.Bomb(13.5, 2.6, numbered: true);
        l.Bomb(14.5, 2.6, numbered: true);
        l.Bomb(15.5, 2.6, numbered: true);
        Landing(l, 17.5, 22.0, 1.2);
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "numbered bombs in a trough: throw over them.");
    }

    public static string ZombieLevel(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A zombie stands on the landing: a short throw comes down in front of it and is stopped, a full one
        // flies over it.
        Landing(l, 16.5, 22.0, 1.2);
        l.Zombie(18.4, 1.2, new JObj().Set("startMeshRotation", Level.Vec(0, 90, 0)));
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        return End(l, "a zombie stands on the landing: throw over it.");
    }

    public static string WeightOntoBomb(string name)
    {
        var l = Begin(name);
        Catapult(l, 6.5, 2.3);
        // A bomb blocks the landing, too heavy for the ball; the weight on its rope swings down onto it and knocks
        // it off into the pit, and then keeps swinging across the landing: throw behind it.
        Rope(l, 21.0, 6.5, pendulum: true, angle: -68);
        Landing(l, 18.0, 24.0, 1.2);
        l.Bomb(20.6, 1.8);
        l.DeathZone(10.0, 17.9, -4.0);
        l.CoinTrail(PlainArc);
        return End(l, "the swinging weight knocks the bomb off the landing.");
    }
}
