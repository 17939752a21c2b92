using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The shot the player decides on: a side view, straight across the plane of play, that holds the resting
/// ball, the flipper that will throw it and the goal (the cup, or when the cup is too far for any sensible
/// zoom, the next landing) inside the part of the screen no interface covers, with a margin. The solid
/// pieces in the view are kept below the top bar too.
/// </summary>
public sealed class clShotFraming
{
    /// <summary>Viewport fraction kept clear at every edge of the free part of the screen.</summary>
    public const float cMARGIN = 0.06f;
    /// <summary>Never nearer the plane than the follow, never so far that the ball becomes a speck.</summary>
    public const float cMIN_DISTANCE = 20f;
    public const float cMAX_DISTANCE = 66f;
    /// <summary>How far from the ball a flipper may be and still be the one that throws it.</summary>
    public const float cTHROWER_REACH = 1.5f;
    public const float cBALL_RADIUS = 0.5f;
    /// <summary>The flipper's hinge is drawn a little beyond its colliders.</summary>
    public const float cTHROWER_PAD = 0.8f;
    /// <summary>The pieces stand this far toward the camera from the plane of play: their near faces look wider.</summary>
    public const float cPIECE_DEPTH = 1f;
    /// <summary>The side view: looking toward -X, +Z to the right.</summary>
    public static readonly Vector3 cVIEW_EULER = new(0f, -90f, 0f);

    public Vector3 pPosition;
    public Quaternion pRotation = Euler.ToQuaternion(cVIEW_EULER);
    /// <summary>The cup is inside the shot; when not, <see cref="pCupPoint"/> is where the edge marker points.</summary>
    public bool pCupInView;
    public Vector3 pCupPoint;
    public bool pHasCup;
    /// <summary>The box the shot was made to hold (ball, thrower, goal), for tests and the marker.</summary>
    public Bounds pSubject;
    /// <summary>The share of the screen's height the overlay covers at the top, as this shot was made for.</summary>
    public float pTopInset;
    // The free band across the screen, for this computation.
    private float _ulo, _uhi = 1f;

    /// <summary>
    /// Computes the shot. Insets are the viewport fractions the interface covers at the top and bottom.
    /// False when there is nothing to frame (no pieces).
    /// </summary>
    public bool mCompute(clCoursePieces pieces, Vector3 ball, float aspect, float fovDeg, float topInset, float bottomInset,
        float leftInset = 0f, float rightInset = 0f)
    {
        pTopInset = topInset;
        float tanV = MathF.Tan(fovDeg * Mathf.Deg2Rad * 0.5f);
        float tanH = tanV * MathF.Max(0.1f, aspect);
        float vlo = cMARGIN + bottomInset, vhi = 1f - cMARGIN - topInset;
        if (vhi - vlo < 0.2f) { vlo = 0.4f; vhi = 0.6f; }
        float ulo = cMARGIN + leftInset, uhi = 1f - cMARGIN - rightInset;
        if (uhi - ulo < 0.2f) { ulo = 0.4f; uhi = 0.6f; }
        _ulo = ulo; _uhi = uhi;

        var r = new Vector3(0f, cBALL_RADIUS, cBALL_RADIUS);
        var near = new Bounds(ball, Vector3.Zero);
        near.SetMinMax(ball - r, ball + r);
        var thrower = pieces.mThrower(ball, cTHROWER_REACH);
        if (thrower != null && pieces.mBox(thrower, out var tb))
        {
            var pad = new Vector3(0f, cTHROWER_PAD, cTHROWER_PAD);
            tb.SetMinMax(tb.min - pad, tb.max + pad);
            Add(ref near, tb);
        }

        pHasCup = pieces.cup != null && pieces.mBox(pieces.cup, out _);
        pCupPoint = ball;
        var subject = near;
        bool fits = false;
        if (pHasCup)
        {
            pieces.mBox(pieces.cup!, out var cb);
            pCupPoint = cb.center;
            var withCup = near;
            Add(ref withCup, cb);
            // Whatever lies between the ball and the cup comes into the shot with it.
            AddBetween(pieces, ref withCup, ball.Z, cb.max.Z, thrower);
            if (Distance(withCup, tanH, tanV, vlo, vhi) <= cMAX_DISTANCE) { subject = withCup; fits = true; }
        }
        if (!fits)
        {
            // The next landing ahead: a flipper, a ferry or a float beyond the thrower.
            if (NextLanding(pieces, ball, thrower, out var lb))
            {
                var pad = new Vector3(0f, cTHROWER_PAD, cTHROWER_PAD);
                lb.SetMinMax(lb.min - pad, lb.max + pad);
                var withLanding = near;
                Add(ref withLanding, lb);
                subject = withLanding;
            }
        }
        pSubject = subject;

        // Solid pieces that stand in the view rise into it from below: their tops must stay under the bar.
        var box = subject;
        for (int pass = 0; pass < 2; pass++)
        {
            Solve(box, tanH, tanV, vlo, vhi, out float d, out _, out float cz);
            float halfW = d * tanH;
            var grown = box;
            for (int i = 0; i < pieces.solids.Count; i++)
            {
                var col = pieces.solids[i];
                if (!col) continue;
                var b = col.bounds;
                if (b.max.Z < cz - halfW || b.min.Z > cz + halfW) continue;
                if (b.max.Y > grown.max.Y && b.max.Y > subject.min.Y)
                    grown.SetMinMax(grown.min, new Vector3(grown.max.X, b.max.Y, grown.max.Z));
            }
            box = grown;
        }
        for (int i = 0; i < pieces.others.Count; i++)
        {
            // A spinner or rope over the shot is in play: all of its sweep stays in the free part.
            if (!pieces.mBox(pieces.others[i], out var ob)) continue;
            if (ob.max.Z < box.min.Z || ob.min.Z > box.max.Z) continue;
            Add(ref box, ob);
        }
        Solve(box, tanH, tanV, vlo, vhi, out float dist, out float cy, out float cz2);
        // Too far for the cup: keep the ball in and lean the view toward the goal.
        if (dist >= cMAX_DISTANCE - 1e-3f)
        {
            // The ball's side of the box at the free band's left edge.
            float lo = near.min.Z - (_ulo - 0.5f) * 2f * cMAX_DISTANCE * tanH;
            if (cz2 > lo) cz2 = lo;
        }
        pPosition = new Vector3(dist, cy, cz2);
        pCupInView = pHasCup && InView(pCupPoint, tanH, tanV);
        return true;
    }

    private bool InView(Vector3 p, float tanH, float tanV)
    {
        float d = pPosition.X - p.X;
        if (d <= 0f) return false;
        float u = 0.5f + (p.Z - pPosition.Z) / (2f * d * tanH);
        float v = 0.5f + (p.Y - pPosition.Y) / (2f * d * tanV);
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
    }

    private static void Add(ref Bounds a, Bounds b)
    {
        a.Encapsulate(b.min);
        a.Encapsulate(b.max);
    }

    private static void AddBetween(clCoursePieces pieces, ref Bounds box, float fromZ, float toZ, clCoursePieces.stPiece? thrower)
    {
        for (int i = 0; i < pieces.flippers.Count; i++)
        {
            var f = pieces.flippers[i];
            if (f == thrower || !pieces.mBox(f, out var b)) continue;
            if (b.min.Z > fromZ && b.max.Z < toZ) Add(ref box, b);
        }
        for (int i = 0; i < pieces.others.Count; i++)
        {
            if (!pieces.mBox(pieces.others[i], out var b)) continue;
            if (b.min.Z > fromZ && b.max.Z < toZ) Add(ref box, b);
        }
    }

    private static bool NextLanding(clCoursePieces pieces, Vector3 ball, clCoursePieces.stPiece? thrower, out Bounds landing)
    {
        landing = default;
        float bestZ = float.MaxValue;
        float from = ball.Z + 1f;
        if (thrower != null && pieces.mBox(thrower, out var tb)) from = MathF.Max(from, tb.max.Z);
        for (int i = 0; i < pieces.flippers.Count; i++)
        {
            var f = pieces.flippers[i];
            if (f == thrower || !pieces.mBox(f, out var b)) continue;
            if (b.min.Z > from && b.min.Z < bestZ) { bestZ = b.min.Z; landing = b; }
        }
        for (int i = 0; i < pieces.others.Count; i++)
        {
            var o = pieces.others[i];
            if (o.spins || !pieces.mBox(o, out var b)) continue;
            if (b.min.Z > from && b.min.Z < bestZ) { bestZ = b.min.Z; landing = b; }
        }
        return bestZ < float.MaxValue;
    }

    private float Distance(Bounds box, float tanH, float tanV, float vlo, float vhi)
    {
        float dh = (box.max.Z - box.min.Z) / ((_uhi - _ulo) * 2f * tanH);
        float dv = (box.max.Y - box.min.Y) / ((vhi - vlo) * 2f * tanV);
        return MathF.Max(dh, dv) + cPIECE_DEPTH;
    }

    /// <summary>The nearest distance from the plane that holds the box, and where the camera stands for it.</summary>
    private void Solve(Bounds box, float tanH, float tanV, float vlo, float vhi, out float d, out float cy, out float cz)
    {
        d = Math.Clamp(Distance(box, tanH, tanV, vlo, vhi), cMIN_DISTANCE, cMAX_DISTANCE);
        cz = (box.min.Z + box.max.Z) * 0.5f - ((_ulo + _uhi) * 0.5f - 0.5f) * 2f * d * tanH;
        float mid = (box.min.Y + box.max.Y) * 0.5f;
        cy = mid - ((vlo + vhi) * 0.5f - 0.5f) * 2f * d * tanV;
    }
}
