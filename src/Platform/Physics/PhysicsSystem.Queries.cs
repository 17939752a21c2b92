/*
 * Answers ray and circle queries by running the 2D world's own queries and turning the fixtures
 * they report into colliders. Each public method calls Flush first, then stores its mask and
 * trigger choice in fields, because the world's callbacks read them through Accept. Rays go
 * through world.RayCast, except those along X, which shrink to a point in the plane and share
 * CollectAt with the circle queries. CollectAt leaves its result in _queryFixtures, which its
 * caller reads and then empties.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

/// <summary>Queries: rays and circle overlaps against the colliders, pending changes taken in first.</summary>
internal sealed partial class PhysicsSystem
{
    private readonly RayCastReportFixtureDelegate _rayCallback, _rayAllCallback;
    private readonly QueryReportFixtureDelegate _queryCallback;
    private int _qMask;
    private bool _qTriggers;
    private Fixture? _rayFixture;
    private AVec2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private List<RaycastHit>? _rayAll;
    private Vector3 _rayOrigin, _rayDir;
    private float _rayLength;
    private readonly List<Fixture> _queryFixtures = new();
    internal readonly List<RaycastHit> scratchHits = new();

    /// <summary>
    /// Filters for the rays and the circles alike. The mask has one bit per layer, so a mask of 8
    /// lets through layer 3 only. The out value is sure to be non-null only when this returns true.
    /// </summary>
    private bool Accept(Fixture f, out ColliderState cs)
    {
        cs = (f.Tag as ColliderState)!;
        if (cs is null) return false;
        if (cs.isTrigger && !_qTriggers) return false;
        var c = cs.collider;
        if (c.destroyed || !c.enabled) return false;
        return (_qMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    /// <summary>
    /// The returned number steers the world's ray cast: -1 skips the fixture, and a fraction cuts
    /// the ray there. Later reports can then only be nearer, so the last one stored is the nearest
    /// hit.
    /// </summary>
    private float OnRayHit(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out _)) return -1f;
        _rayFixture = f; _rayPoint = point; _rayNormal = normal; _rayFraction = fraction;
        return fraction;
    }

    /// <summary>
    /// Returning 1 keeps the ray at full length so that it reaches the fixtures behind. A collider
    /// with several fixtures gets one entry, at its smallest distance; entries stay in the order
    /// found, not sorted by distance.
    /// </summary>
    private float OnRayHitAll(Fixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (!Accept(f, out var cs)) return -1f;
        var list = _rayAll!;
        float d = fraction * _rayLength;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].collider != cs.collider) continue;
            if (d < list[i].distance) list[i] = MakeHit(cs.collider, d, normal);
            return 1f;
        }
        list.Add(MakeHit(cs.collider, d, normal));
        return 1f;
    }

    private RaycastHit MakeHit(Collider c, float distance, AVec2 normal) => new()
    {
        collider = c,
        distance = distance,
        point = _rayOrigin + _rayDir * distance,
        normal = new Vector3(0f, normal.Y, normal.X),
    };

    /// <summary>Ray length used for rays "without end" (the courses are far smaller).</summary>
    private const float LongRay = 100000f;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        Flush();
        // Written as negated tests so that NaN is turned away along with zero and negative values.
        if (!(direction.LengthSquared() > 1e-20f) || !(maxDistance > 0f)) return false;
        _rayDir = Vector3.Normalize(direction);
        _rayOrigin = origin;
        _qMask = mask; _qTriggers = triggers;
        var d2 = new AVec2(_rayDir.Z, _rayDir.Y);
        if (d2.LengthSquared() < 1e-12f) return RaycastAlongX(origin, maxDistance, out hit);
        _rayLength = MathF.Min(maxDistance, LongRay);
        var p1 = PlaneMath.ToPlane(origin);
        // d2 is left unnormalized, so a fraction of the 2D ray is the same fraction of the 3D one.
        // Direction (0.6, 0, 0.8) with length 10 covers 8 units in the plane, and a hit at
        // fraction 0.5 lies at distance 5.
        var p2 = p1 + d2 * _rayLength;
        _rayFixture = null;
        world.RayCast(_rayCallback, p1, p2);
        if (_rayFixture == null) return false;
        var cs = (ColliderState)_rayFixture.Tag;
        _rayFixture = null;
        hit = MakeHit(cs.collider, _rayFraction * _rayLength, _rayNormal);
        return true;
    }

    /// <summary>A ray across the plane (along X) hits what lies under its point, at the collider's near side.</summary>
    private bool RaycastAlongX(Vector3 origin, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var p = PlaneMath.ToPlane(origin);
        CollectAt(p, 0f);
        float best = float.PositiveInfinity;
        Collider? bestC = null;
        foreach (var f in _queryFixtures)
        {
            var cs = (ColliderState)f.Tag;
            var b = cs.collider.bounds;
            // Distance to the face the ray meets first: going +X from x = -5 to a box starting at
            // x = -0.5 gives 4.5. An origin beyond that face gives a negative value, which counts
            // as 0.
            float d = _rayDir.X > 0 ? b.min.X - origin.X : origin.X - b.max.X;
            if (d < 0f) d = 0f;
            if (d <= maxDistance && d < best) { best = d; bestC = cs.collider; }
        }
        _queryFixtures.Clear();
        if (bestC is null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + _rayDir * best, normal = -_rayDir };
        return true;
    }

    /// <summary>
    /// Adds to the list without clearing it. On the world's ray cast, entries already there take
    /// part in the one-per-collider check.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, List<RaycastHit> into)
    {
        Flush();
        if (!(direction.LengthSquared() > 1e-20f) || !(maxDistance > 0f)) return;
        _rayDir = Vector3.Normalize(direction);
        _rayOrigin = origin;
        _qMask = mask; _qTriggers = triggers;
        var d2 = new AVec2(_rayDir.Z, _rayDir.Y);
        if (d2.LengthSquared() < 1e-12f)
        {
            if (RaycastAlongX(origin, maxDistance, out var h)) into.Add(h);
            return;
        }
        _rayLength = MathF.Min(maxDistance, LongRay);
        var p1 = PlaneMath.ToPlane(origin);
        _rayAll = into;
        try { world.RayCast(_rayAllCallback, p1, p1 + d2 * _rayLength); }
        finally { _rayAll = null; }
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (Accept(f, out _)) _queryFixtures.Add(f);
        return true;
    }

    /// <summary>Fixtures whose outline comes within radius of p (radius 0: contains p).</summary>
    private void CollectAt(AVec2 p, float radius)
    {
        // Works in two passes: the box query gathers candidates through Accept, so mask and
        // trigger choice must be set before, then an exact shape test drops those whose box alone
        // was touched. The small margin keeps the box from being empty at radius 0.
        _queryFixtures.Clear();
        var box = new AABB(p - new AVec2(radius + 1e-4f), p + new AVec2(radius + 1e-4f));
        world.QueryAABB(_queryCallback, ref box);
        var probe = _probe;
        probe.Radius = MathF.Max(radius, 1e-4f);
        var xfProbe = new ATransform(p, 0f);
        // Backwards, so that RemoveAt does not shift fixtures still to be tested.
        for (int i = _queryFixtures.Count - 1; i >= 0; i--)
        {
            var f = _queryFixtures[i];
            f.Body.GetTransform(out var xf);
            bool hit = false;
            for (int child = 0; child < f.Shape.ChildCount && !hit; child++)
                hit = nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref xfProbe, ref xf);
            if (!hit) _queryFixtures.RemoveAt(i);
        }
    }

    private readonly nkast.Aether.Physics2D.Collision.Shapes.CircleShape _probe = new(1e-4f, 0f);

    /// <summary>
    /// Returns how many colliders were added, not the list's length. One already in the list, from
    /// an earlier fixture or from the caller, is neither added nor counted; a negative radius
    /// counts as 0.
    /// </summary>
    public int OverlapCircle(Vector3 center, float radius, int mask, bool triggers, List<Collider> into)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        int n = 0;
        foreach (var f in _queryFixtures)
        {
            var c = ((ColliderState)f.Tag).collider;
            if (ContainsExact(into, c)) continue;
            into.Add(c);
            n++;
        }
        _queryFixtures.Clear();
        return n;
    }

    /// <summary>
    /// Fills the array from index 0 and stops when it is full, so the result never exceeds its
    /// length. Duplicates are sought only among the first n slots, since those after them may hold
    /// old entries.
    /// </summary>
    public int OverlapCircle(Vector3 center, float radius, int mask, bool triggers, Collider[] into)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        int n = 0;
        foreach (var f in _queryFixtures)
        {
            if (n >= into.Length) break;
            var c = ((ColliderState)f.Tag).collider;
            bool seen = false;
            for (int k = 0; k < n && !seen; k++) seen = ReferenceEquals(into[k], c);
            if (seen) continue;
            into[n++] = c;
        }
        _queryFixtures.Clear();
        return n;
    }

    private static bool ContainsExact(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    public bool CheckCircle(Vector3 center, float radius, int mask, bool triggers)
    {
        Flush();
        _qMask = mask; _qTriggers = triggers;
        CollectAt(PlaneMath.ToPlane(center), MathF.Max(0f, radius));
        // Read before the list is emptied, or the answer would be false each time.
        bool any = _queryFixtures.Count > 0;
        _queryFixtures.Clear();
        return any;
    }
}
