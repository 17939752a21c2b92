namespace Levels;

/// <summary>The pieces the courses share: the start ledge, the decorations behind it and the flipper cradle.</summary>
public static class Course
{
    /// <summary>The paddle's slope at rest, degrees below level.</summary>
    public const double REST = 40.0;
    /// <summary>Hinge to tip.</summary>
    public const double PADDLE = 3.0;

    /// <summary>The start: a ledge with a back wall, then a ramp (or a curved slide) down to rampTo.</summary>
    public static void StartLedge(Level l, double top = 4.0, (double z, double y)? rampTo = null, bool curved = false)
    {
        var to = rampTo ?? (6.3, 2.45);
        l.Block(-3.0, 3.0, top);
        l.Wall(-3.2, top, top + 3);
        if (curved) l.Add("CurvedSlide", 3.0, to.y, Level.Vec(1, Level.R(Level.Round(top - to.y, 3)), Level.R(Level.Round(to.z - 3.0, 3))));
        else l.Ramp(3.0, top, to.z, to.y);
    }

    /// <summary>Where a plain flipper's throw from the first cradle flies (the same whatever the hold): four coins on it.</summary>
    public static readonly (double z, double y)[] PlainArc = { (11.0, 3.3), (13.3, 4.7), (15.6, 5.0), (17.8, 4.3) };

    /// <summary>The same throw's line on to where it comes down past the gap.</summary>
    public static readonly (double z, double y)[] PlainArcLong = { (11.0, 3.3), (13.3, 4.7), (15.6, 5.0), (17.8, 4.3), (19.6, 3.0) };

    /// <summary>
    /// The first half of a hinge flipper's throw from the first cradle, where every hold of 12 frames or more
    /// passes (a shorter hold flies lower and misses the last).
    /// </summary>
    public static readonly (double z, double y)[] HingeArc = { (11.1, 4.2), (12.8, 5.6), (14.4, 6.1) };

    /// <summary>
    /// The far half of a full hold's throw, just outside its curve: the lower line of a 12-frame hold passes
    /// more than a coin's reach (1.05) under these, so they pay a better throw.
    /// </summary>
    public static readonly (double z, double y)[] HingeFull = { (15.6, 6.8), (17.2, 5.7) };

    /// <summary>A hinge throw of a 10-frame hold, the low line a low cup wants.</summary>
    public static readonly (double z, double y)[] HingeShort = { (11.0, 3.7), (12.7, 4.6), (14.3, 4.3), (15.9, 3.0) };

    /// <summary>An arc moved by (dz, dy): the same throw from a cradle placed elsewhere.</summary>
    public static (double z, double y)[] Shift((double z, double y)[] arc, double dz, double dy) =>
        arc.Select(p => (p.z + dz, p.y + dy)).ToArray();

    /// <summary>The decorations behind the start ledge; every level offers the same three.</summary>
    public static void StartProps(Level l)
    {
        l.Prop("Crate", 1.5, 4.6);
        l.Prop("Lamp", -2.0, 4.0);
        l.Prop("Sign", 4.0, 3.8);
    }

    /// <summary>
    /// A signpost behind the course, at the right of what the camera shows while the ball waits in the first
    /// flipper, pointing ahead to the cup beyond the screen's edge.
    /// </summary>
    public static void CupMarker(Level l, double z = 15.0, double y = -0.6)
    {
        var node = l.Add("Marker", z, y, name: "CupMarker");
        node["position"] = Level.Vec(Level.R(-1.6), Level.R(y), Level.R(z));
    }

    /// <summary>
    /// A flipper whose paddle slopes down ahead of its hinge; a stop just past the tip holds what rolls down it,
    /// so a piece settles in the cradle until the player throws it. Returns where a track coming back from
    /// ahead should start (the stop's top corner on the cradle's side), or the paddle's tip without a stop.
    /// </summary>
    public static (double z, double y) Catapult(Level l, double hingeZ, double hingeY, bool hinge = false, bool stop = true, JObj? fields = null)
    {
        l.Flipper(hingeZ, hingeY, hinge, fields);
        double a = Level.Radians(REST);
        double tipZ = hingeZ + PADDLE * Math.Cos(a);
        double tipY = hingeY - PADDLE * Math.Sin(a);
        if (!stop) return (tipZ, tipY);
        // The stop leans along the throw, square to the paddle: it holds what rolls down and lets the throw slide off it.
        var down = (z: Math.Cos(a), y: -Math.Sin(a));
        var throwDir = (z: Math.Sin(a), y: Math.Cos(a));
        double cz = hingeZ + down.z * 3.36 + throwDir.z * 0.8;
        double cy = hingeY + down.y * 3.36 + throwDir.y * 0.8;
        l.Add("Wall", cz, cy, Level.Vec(2, Level.R(1.3), Level.R(0.4)), rot: REST, name: l.NextName("Stop"));
        return (cz + throwDir.z * 0.65 - down.z * 0.2, cy + throwDir.y * 0.65 - down.y * 0.2);
    }
}
