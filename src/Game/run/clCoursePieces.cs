using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The pieces of one course that matter to what the player sees while deciding: the flippers (one of them
/// throws the ball), the other pieces that move (movers, floats, spinners, ropes), the landing target's cup
/// and every solid piece in the plane of play. Gathered once per course; the boxes are read every frame
/// from the colliders as they stand, without allocating.
/// </summary>
public sealed class clCoursePieces
{
    /// <summary>Colliders further than this from the plane of play are decoration.</summary>
    public const float cPLANE_DEPTH = 3f;

    /// <summary>One piece: its colliders and, for a mover, the offsets of its path's ends from where it stands.</summary>
    public sealed class stPiece
    {
        public Transform? root;
        public Collider[] colliders = Array.Empty<Collider>();
        public clObstacleInterpolator? mover;
        /// <summary>It turns about its own centre: the box is the circle it sweeps.</summary>
        public bool spins;
        public bool isFlipper;
    }

    public readonly List<stPiece> flippers = new();
    public readonly List<stPiece> others = new();
    public readonly List<Collider> solids = new();
    public stPiece? cup;
    public clPlatformBase? platform;
    /// <summary>What has fallen below the kill height is out of play (a rope's weight knocked loose).</summary>
    public float killY = float.MinValue;

    public static clCoursePieces mGather(clPlatformBase p)
    {
        var c = new clCoursePieces { platform = p, killY = p.pivotKillY ? p.pivotKillY!.position.Y : float.MinValue };
        foreach (var f in p.GetComponentsInChildren<clFlipper>()) c.flippers.Add(Piece(f.transform, true));
        foreach (var f in p.GetComponentsInChildren<clFlipperHinge>()) c.flippers.Add(Piece(f.transform, true));
        foreach (var m in p.GetComponentsInChildren<clObstacleInterpolator>())
        {
            var piece = Piece(m.transform, false);
            piece.mover = m.isMover && m.moveNodeArray.Length > 0 ? m : null;
            c.others.Add(piece);
        }
        foreach (var b in p.GetComponentsInChildren<clBuoyancy>()) c.others.Add(Piece(b.transform, false));
        foreach (var r in p.GetComponentsInChildren<clRotateOverTime>())
        {
            var piece = Piece(r.transform, false);
            piece.spins = true;
            c.others.Add(piece);
        }
        foreach (var r in p.GetComponentsInChildren<clRope>()) c.others.Add(Piece(r.transform, false));
        foreach (var t in p.GetComponentsInChildren<Transform>())
            if (t.gameObject.CompareTag(clGameDefs.cTAG_LANDING_TARGET))
            {
                c.cup = Piece(t.parent ?? t, false);
                var ride = t.GetComponentInParent<clObstacleInterpolator>();
                if (ride && ride!.isMover && ride.moveNodeArray.Length > 0) c.cup.mover = ride;
                break;
            }
        foreach (var col in p.GetComponentsInChildren<Collider>())
            if (!col.isTrigger && MathF.Abs(col.bounds.center.X) < cPLANE_DEPTH) c.solids.Add(col);
        // The flippers in course order, so the first ahead of the ball is the next landing.
        c.flippers.Sort((a, b) => a.root!.position.Z.CompareTo(b.root!.position.Z));
        return c;
    }

    private static stPiece Piece(Transform root, bool flipper) => new()
    {
        root = root,
        colliders = root.GetComponentsInChildren<Collider>(),
        isFlipper = flipper,
    };

    /// <summary>The box (world Y-Z, X ignored) around a piece's colliders as they stand; false when it has none.</summary>
    public bool mBox(stPiece piece, out Bounds box)
    {
        box = default;
        bool any = false;
        for (int i = 0; i < piece.colliders.Length; i++)
        {
            var col = piece.colliders[i];
            if (!col || col.isTrigger && piece.colliders.Length > 1) continue;
            var b = col.bounds;
            if (b.max.Y < killY) continue;
            if (!any) { box = b; any = true; }
            else { box.Encapsulate(b.min); box.Encapsulate(b.max); }
        }
        if (!any) return false;
        if (piece.spins && piece.root)
        {
            // Whatever way it turns next, it stays within the circle through its box's corners.
            var c = piece.root!.position;
            float r = MathF.Max(Vector2.Distance(new Vector2(box.min.Y, box.min.Z), new Vector2(c.Y, c.Z)),
                Vector2.Distance(new Vector2(box.max.Y, box.max.Z), new Vector2(c.Y, c.Z)));
            box.SetMinMax(new Vector3(box.min.X, c.Y - r, c.Z - r), new Vector3(box.max.X, c.Y + r, c.Z + r));
        }
        if (piece.mover)
        {
            // The whole path a mover rides, so a moving cup does not drag the view along with it.
            var at = piece.mover!.transform.position;
            var lo = box.min; var hi = box.max;
            var nodes = piece.mover!.moveNodeArray;
            for (int i = 0; i < nodes.Length; i++)
            {
                if (!nodes[i]) continue;
                var d = nodes[i].position - at;
                box.Encapsulate(lo + d);
                box.Encapsulate(hi + d);
            }
        }
        return true;
    }

    /// <summary>The distance in the plane of play from a point to a box (0 inside).</summary>
    public static float mDistance(Bounds box, Vector3 p)
    {
        float dy = MathF.Max(0f, MathF.Max(box.min.Y - p.Y, p.Y - box.max.Y));
        float dz = MathF.Max(0f, MathF.Max(box.min.Z - p.Z, p.Z - box.max.Z));
        return MathF.Sqrt(dy * dy + dz * dz);
    }

    /// <summary>The flipper within reach of the ball that will throw it (the nearest), or null.</summary>
    public stPiece? mThrower(Vector3 ball, float reach)
    {
        stPiece? best = null;
        float bestD = reach;
        for (int i = 0; i < flippers.Count; i++)
        {
            if (!mBox(flippers[i], out var b)) continue;
            float d = mDistance(b, ball);
            if (d <= bestD) { bestD = d; best = flippers[i]; }
        }
        return best;
    }

    /// <summary>
    /// Whether some piece that moves (a flipper when held, a mover, a float, a spinner, a rope) is within reach
    /// of the ball: a ball resting there is waiting for it, not stuck.
    /// </summary>
    public bool mCanMoveBall(Vector3 ball, float reach)
    {
        if (mThrower(ball, reach) != null) return true;
        for (int i = 0; i < others.Count; i++)
            if (mBox(others[i], out var b) && mDistance(b, ball) <= reach) return true;
        return false;
    }
}
