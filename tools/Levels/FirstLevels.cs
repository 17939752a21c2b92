using static Levels.Course;

namespace Levels;

/// <summary>Levels 1 to 6: the hold, a chain of flippers, a gap, a fan, a magnet, two hinge flippers.</summary>
public static class FirstLevels
{
    public static string Level01()
    {
        var l = new Level("Level01", start: (-1.0, 4.5), force: 3.0, killY: -6.0, exitZ: 17.0);
        StartLedge(l);
        var (sz, sy) = Catapult(l, 6.5, 2.3);
        // What falls short rolls back into the cradle: this level can only be won.
        l.Ramp(sz, sy, 13.4, 1.4);
        l.Cup(15.1, 1.4);
        // Coins: two on the ramp down that every run collects, so the first level shows what they are, then
        // the throw's line down into the cup.
        l.CoinTrail((4.6, 3.8), (5.8, 3.3), (11.6, 3.8), (13.9, 4.9), (15.9, 3.9));
        // The goal, in two short lines over the middle of what the camera shows while the ball waits in the cradle,
        // low enough to stay clear of the top bar on a tall phone; the controls are the engine's tutorial text under
        // the course, so the two do not say the same thing twice.
        l.Hint("Throw the ball\ninto the cup", 9.8, 4.2, size: 0.11, name: "Hint", key: "level01.sign", box: 7.0);
        l.tutorial = "Hint";
        StartProps(l);
        return l.Write(note: "Level 1: hold to raise the flipper and throw the ball into the cup.");
    }

    public static string Level02()
    {
        var l = new Level("Level02", start: (-1.0, 4.5), force: 3.0, killY: -6.0, exitZ: 28.0);
        StartLedge(l);
        var (sz, sy) = Catapult(l, 6.5, 2.3);
        // A short throw rolls back to the first flipper; a good one lands on the second and rolls into its cradle.
        l.Ramp(sz, sy, 16.4, 2.1);
        var (sz2, sy2) = Catapult(l, 16.5, 2.2);
        l.Ramp(sz2, sy2, 24.0, 2.6);
        l.Cup(25.7, 2.6);
        // The line of each throw, the second leading on to the cup.
        l.CoinTrail((12.7, 4.5), (15.0, 5.1), (17.3, 4.6), (21.2, 3.4), (23.5, 4.7), (25.6, 4.9));
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level 2: two flippers in a chain; let go between the throws.");
    }

    public static string Level03()
    {
        var l = new Level("Level03", start: (-1.0, 4.5), force: 3.0, killY: -5.0, exitZ: 26.0);
        StartLedge(l, curved: true);
        Catapult(l, 6.5, 2.3);
        // The gap: nothing under it but the fall.
        l.Block(14.5, 21.0, 2.2);
        l.Ramp(21.0, 2.2, 22.6, 1.6);
        l.Cup(24.2, 0.6);
        // Over the gap along the throw, then down the far side to the cup.
        l.CoinTrail(PlainArc);
        l.CoinTrail((21.6, 2.7), (22.9, 2.1));
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level 3: throw the ball over a gap.");
    }

    public static string Level04()
    {
        var l = new Level("Level04", start: (-1.0, 4.5), force: 3.0, killY: -6.0, exitZ: 26.0);
        StartLedge(l, curved: true);
        var (sz, _) = Catapult(l, 6.5, 2.3);
        // The throw hits a tall wall and drops into a pit; the fan's column of air lifts it over.
        l.Block(sz - 0.3, 14.0, -1.0);
        l.Wall(14.2, -1.0, 7.0);
        l.Mod("FAN", 12.6, -1.0, rot: 12, ("fanForce", 12));
        l.Block(14.4, 19.0, 2.0);
        l.Ramp(19.0, 2.0, 20.6, 1.6);
        l.Cup(22.2, 0.6);
        // Up the fan's column of air and over the wall: the coins show the way the air takes the ball.
        l.CoinTrail((12.2, 4.2), (13.5, 6.3), (13.8, 8.9), (14.7, 10.8), (15.9, 7.6), (18.7, 2.5), (20.0, 2.3));
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level 4: a fan lifts the ball over the wall.");
    }

    public static string Level05()
    {
        var l = new Level("Level05", start: (-1.0, 4.5), force: 3.0, killY: -6.0, exitZ: 28.0);
        StartLedge(l, curved: true);
        Catapult(l, 6.5, 2.3, hinge: true);
        // A gap too wide for the throw alone; the magnet by the cup pulls in a ball that comes near enough.
        l.Cup(22.2, 0.0);
        l.Mod("MAGNET", 22.2, 3.2, null, ("magnetForce", 8), ("magnetRadius", Level.R(5.5)), ("magnetRepel", false));
        // A full hold's line, on to where the magnet takes the ball.
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        l.CoinTrail((20.2, 1.9));
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level 5: a magnet pulls the ball into the cup.");
    }

    public static string Level06()
    {
        var l = new Level("Level06", start: (-1.0, 4.5), force: 3.0, killY: -8.0, exitZ: 30.0);
        StartLedge(l, curved: true);
        Catapult(l, 6.5, 2.3, hinge: true);
        // The second flipper stands across a gap with a death zone at its bottom; the zone ends where the block
        // under the flipper begins, so their faces do not fight on screen.
        l.DeathZone(10.0, 14.95, -2.5);
        var (sz2, sy2) = Catapult(l, 17.5, 2.4, hinge: true);
        l.Block(15.0, 17.1, 2.0, depth: 5.0);
        l.Ramp(sz2, sy2, 24.0, 3.0);
        l.Cup(25.7, 3.0);
        // Both throws' lines; the far half of the first pays only a full hold.
        l.CoinTrail(HingeArc);
        l.CoinTrail(HingeFull);
        l.CoinTrail((22.1, 4.5), (23.8, 6.1), (25.5, 6.6));
        CupMarker(l);
        StartProps(l);
        return l.Write(note: "Level 6: two hinge flippers over a death zone.");
    }
}
