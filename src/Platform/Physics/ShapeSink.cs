/*
 * Builds one collider's 2D collision shapes in the shapes list. Begin must come first: it stores
 * the body's pose and name for the calls that follow and empties the list, so the caller has to
 * take the results before the next Begin. The Add methods bring world points into the body's frame
 * through Local. Outlines and capsule middles then pass through _pts, ConvexHull and _hull to
 * become polygons. Input that is not finite or has no area logs a warning instead of throwing.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Platform;

/// <summary>
/// Turns a collider's outline, given in world space, into 2D shapes in its body's local frame.
/// Used when bodies are built, never during a step.
/// </summary>
internal sealed class ShapeSink
{
    private const int MaxVertices = 8;
    private AVec2 _origin;
    private float _cos = 1f, _sin;
    private string _name = "";
    private readonly List<AVec2> _pts = new(16);
    private readonly List<AVec2> _hull = new(16);
    public readonly List<Shape> shapes = new(4);

    /// <summary>Starts a collider on a body whose 2D pose is (origin, angle).</summary>
    public void Begin(AVec2 origin, float angle, string name)
    {
        _origin = origin;
        _cos = MathF.Cos(angle);
        _sin = MathF.Sin(angle);
        _name = name;
        shapes.Clear();
    }

    private static bool Finite(AVec2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>
    /// World Z becomes 2D x and world Y becomes 2D y; the offset from the body is then turned back
    /// by its angle. At 90 degrees an offset of (0, 1) becomes (1, 0).
    /// </summary>
    private AVec2 Local(Vector3 world)
    {
        float x = world.Z - _origin.X, y = world.Y - _origin.Y;
        return new AVec2(_cos * x + _sin * y, -_sin * x + _cos * y);
    }

    public void AddCircle(Vector3 center, float radius)
    {
        var c = Local(center);
        // Written as !(radius > 0f) so that a NaN radius is refused along with zero and negative
        // ones.
        if (!(radius > 0f) || !float.IsFinite(radius) || !Finite(c)) { Warn(); return; }
        shapes.Add(new CircleShape(radius, 1f) { Position = c });
    }

    public void AddCapsule(Vector3 a, Vector3 b, float radius)
    {
        var la = Local(a); var lb = Local(b);
        if (!(radius > 0f) || !float.IsFinite(radius) || !Finite(la) || !Finite(lb)) { Warn(); return; }
        var d = lb - la;
        float len = d.Length();
        shapes.Add(new CircleShape(radius, 1f) { Position = la });
        // With the ends this close one circle is enough, and the division by len below stays away
        // from zero.
        if (len < 1e-3f) return;
        shapes.Add(new CircleShape(radius, 1f) { Position = lb });
        // Perpendicular to the axis and radius long, so the four points form the rectangle that
        // joins the two end circles.
        var n = new AVec2(-d.Y / len * radius, d.X / len * radius);
        _pts.Clear();
        _pts.Add(la + n); _pts.Add(la - n); _pts.Add(lb - n); _pts.Add(lb + n);
        AddPolygons();
    }

    /// <summary>The convex hull of the points' outline in the plane.</summary>
    public void AddHull(ReadOnlySpan<Vector3> world)
    {
        _pts.Clear();
        for (int i = 0; i < world.Length; i++) _pts.Add(Local(world[i]));
        AddPolygons();
    }

    public void AddChain(ReadOnlySpan<Vector3> world, bool loop)
    {
        var v = new Vertices(world.Length);
        for (int i = 0; i < world.Length; i++)
        {
            var p = Local(world[i]);
            if (!Finite(p)) { Warn(); return; }
            // Segments shorter than the solver's slop make it unstable: drop repeated points.
            if (v.Count > 0 && (p - v[^1]).LengthSquared() < 1e-6f) continue;
            v.Add(p);
        }
        // A loop closes itself, so a last point that repeats the first would add a segment of
        // almost no length.
        if (loop && v.Count > 2 && (v[0] - v[^1]).LengthSquared() < 1e-6f) v.RemoveAt(v.Count - 1);
        if (v.Count < 2) { Warn(); return; }
        try { shapes.Add(new ChainShape(v, loop && v.Count >= 3)); }
        catch (Exception e) { Debug.LogError("ERROR: bad edge chain on " + _name + ": " + e.Message); }
    }

    private void AddPolygons()
    {
        foreach (var p in _pts) if (!Finite(p)) { Warn(); return; }
        ConvexHull(_pts, _hull);
        if (_hull.Count < 3 || Area(_hull) < 1e-6f) { Warn(); return; }
        // A polygon holds at most eight vertices: split bigger outlines into a fan of convex pieces.
        int start = 1;
        // Each piece starts at vertex 0 and shares an edge with the one before. Ten vertices give
        // 0 to 7 (eight), then 0, 7, 8, 9.
        while (start < _hull.Count - 1)
        {
            int end = Math.Min(start + MaxVertices - 2, _hull.Count - 1);
            var v = new Vertices(end - start + 2) { _hull[0] };
            for (int i = start; i <= end; i++) v.Add(_hull[i]);
            try { shapes.Add(new PolygonShape(v, 1f)); }
            catch (Exception e) { Debug.LogError("ERROR: bad outline on " + _name + ": " + e.Message); }
            start = end;
        }
    }

    private void Warn() => Debug.LogWarning("WARNING: collider has no outline in the plane of play: " + _name);

    /// <summary>
    /// Shoelace formula; the absolute value makes the winding irrelevant.
    /// </summary>
    private static float Area(List<AVec2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i]; var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>Monotone chain; the result is counter-clockwise with no collinear points.</summary>
    private static void ConvexHull(List<AVec2> pts, List<AVec2> hull)
    {
        hull.Clear();
        // Sorts the caller's list in place, by x and then y; both passes depend on this order.
        pts.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int n = pts.Count;
        if (n < 3) { hull.AddRange(pts); return; }
        for (int pass = 0; pass < 2; pass++)
        {
            // The second pass walks back along the other side and must not pop points the first
            // one settled.
            int floor = hull.Count;
            for (int k = 0; k < n; k++)
            {
                var p = pts[pass == 0 ? k : n - 1 - k];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of a pass is the first of the next, or of the whole hull, so keeping
            // it would duplicate it.
            hull.RemoveAt(hull.Count - 1);
        }
    }

    private static float Cross(AVec2 o, AVec2 a, AVec2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
