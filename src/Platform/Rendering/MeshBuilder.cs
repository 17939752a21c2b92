/*
 * Collects vertices and triangle indices in a temporary builder and turns them into a finished
 * Mesh. Each static shape method makes its own builder, adds geometry through Vertex, Tri and
 * Quad, and ends in Finish, which copies the lists into arrays. Callers pass an outward direction
 * and Tri settles the winding, so corner order need not be worked out per shape. Track only
 * computes a closed outline and hands it to Extrude, which uses Triangulate for the two end caps.
 */
using System.Numerics;

namespace Platform;

/// <summary>Builds the primitive and generated meshes. Every triangle is wound so its cross product points outward.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The first three lists run in parallel: one index names a position, its normal and its
    /// texture coordinate. Add to them through Vertex only, or they drift apart.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    /// <summary>
    /// Three vertex indices per triangle.
    /// </summary>
    private readonly List<int> _t = new();

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, swapping its winding if needed so that it faces along the given outward direction.</summary>
    private void Tri(int a, int b, int c, Vector3 outward)
    {
        var cr = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        // Drops triangles with practically no area, which have no usable facing. The sphere relies
        // on this at its poles, where one of the two triangles in each cell collapses.
        if (cr.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cr, outward) < 0) (b, c) = (c, b);
        _t.Add(a); _t.Add(b); _t.Add(c);
    }

    /// <summary>
    /// The corners must follow each other around the edge, since the quad is split along p0-p2. It
    /// adds four vertices of its own, so neighbouring quads share no normals and their common edge
    /// stays sharp.
    /// </summary>
    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        int a = Vertex(p0, n, new(0, 0)), b = Vertex(p1, n, new(1, 0)), c = Vertex(p2, n, new(1, 1)), d = Vertex(p3, n, new(0, 1));
        Tri(a, b, c, n);
        Tri(a, c, d, n);
    }

    private Mesh Finish(string name)
    {
        var m = new Mesh { name = name, vertices = _v.ToArray(), normals = _n.ToArray(), uv = _uv.ToArray(), triangles = _t.ToArray() };
        // Computes the bounds and raises the version, so it must come after the arrays are set.
        m.UploadMeshData();
        return m;
    }

    /// <summary>
    /// The capsule is a sphere of radius 0.5 with its halves moved 0.5 up and down, 2 high in
    /// total. Values without a case of their own get the quad.
    /// </summary>
    public static Mesh Build(PrimitiveType t) => t switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 0f, 20, 14, "Sphere"),
        PrimitiveType.Capsule => Sphere(0.5f, 0.5f, 20, 14, "Capsule"),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Flat(10f, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, "Plane"),
        _ => Flat(1f, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, "Quad"),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        Vector3[] ns = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in ns)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.Finish("Cube");
    }

    /// <summary>A sphere of the given radius; with a half-height, the two halves move apart into a capsule.</summary>
    private static Mesh Sphere(float r, float half, int lon, int lat, string name)
    {
        var b = new MeshBuilder();
        // A capsule has its equator row twice, once per half, and the band between the copies
        // becomes the straight wall. With lat 14 that makes 16 rows instead of 15.
        int rows = lat + 1 + (half > 0 ? 1 : 0);
        // The extra column repeats the first one's position with u = 1 instead of 0, so the
        // texture does not run backwards across the seam.
        var idx = new int[rows, lon + 1];
        int row = 0;
        for (int i = 0; i <= lat; i++)
        {
            float th = MathF.PI * i / lat;
            int copies = half > 0 && i == lat / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++, row++)
            {
                // Rows run from the top pole down: those above the equator and its first copy move
                // up, the second copy and those below move down.
                float off = half <= 0 ? 0 : (i < lat / 2 || (i == lat / 2 && k == 0)) ? half : -half;
                for (int j = 0; j <= lon; j++)
                {
                    float ph = 2 * MathF.PI * j / lon;
                    var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                    idx[row, j] = b.Vertex(n * r + new Vector3(0, off, 0), n, new((float)j / lon, 1f - (float)i / lat));
                }
            }
        }
        for (int i = 0; i + 1 < rows; i++)
            for (int j = 0; j < lon; j++)
            {
                int a = idx[i, j], c = idx[i + 1, j], d = idx[i + 1, j + 1], e = idx[i, j + 1];
                // The shape is convex and centred on the origin, so the middle of a cell also
                // serves as its outward direction.
                var mid = (b._v[a] + b._v[c] + b._v[d] + b._v[e]) * 0.25f;
                b.Tri(a, c, d, mid);
                b.Tri(a, d, e, mid);
            }
        return b.Finish(name);
    }

    private static Mesh Cylinder()
    {
        const int seg = 20;
        var b = new MeshBuilder();
        for (int j = 0; j < seg; j++)
        {
            float p0 = 2 * MathF.PI * j / seg, p1 = 2 * MathF.PI * (j + 1) / seg;
            // Side normals are radial at both edges of a segment, so adjoining segments have
            // matching normals and shade as a round surface.
            var n0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var n1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            int a = b.Vertex(n0 * 0.5f + Vector3.UnitY, n0, new((float)j / seg, 1));
            int c = b.Vertex(n0 * 0.5f - Vector3.UnitY, n0, new((float)j / seg, 0));
            int d = b.Vertex(n1 * 0.5f - Vector3.UnitY, n1, new((float)(j + 1) / seg, 0));
            int e = b.Vertex(n1 * 0.5f + Vector3.UnitY, n1, new((float)(j + 1) / seg, 1));
            var mid = (n0 + n1) * 0.5f;
            b.Tri(a, c, d, mid);
            b.Tri(a, d, e, mid);
        }
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            // The caps get their own vertices, keeping the rim sharp. The normal doubles as the
            // centre's position because the half height is 1.
            int center = b.Vertex(n, n, new(0.5f, 0.5f));
            for (int j = 0; j < seg; j++)
            {
                float p0 = 2 * MathF.PI * j / seg, p1 = 2 * MathF.PI * (j + 1) / seg;
                int a = b.Vertex(new Vector3(MathF.Cos(p0) * 0.5f, y, MathF.Sin(p0) * 0.5f), n, new(0.5f + MathF.Cos(p0) * 0.5f, 0.5f + MathF.Sin(p0) * 0.5f));
                int c = b.Vertex(new Vector3(MathF.Cos(p1) * 0.5f, y, MathF.Sin(p1) * 0.5f), n, new(0.5f + MathF.Cos(p1) * 0.5f, 0.5f + MathF.Sin(p1) * 0.5f));
                b.Tri(center, a, c, n);
            }
        }
        return b.Finish("Cylinder");
    }

    /// <summary>
    /// Visible from the side n points to; u and v span the sheet, which is centred on the origin.
    /// </summary>
    private static Mesh Flat(float size, Vector3 n, Vector3 u, Vector3 v, string name)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.Quad(-u * h - v * h, u * h - v * h, u * h + v * h, -u * h + v * h, n);
        return b.Finish(name);
    }

    // ---- Generated pieces ----

    private static Vector3 ZY(Vector2 p, float x) => new(x, p.Y, p.X);

    /// <summary>
    /// Builds the sides and both caps of a profile. The last point joins back to the first by
    /// itself, and fewer than three points give an empty mesh.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> poly, float width)
    {
        var b = new MeshBuilder();
        int n = poly.Count;
        if (n < 3) return b.Finish("Extruded");
        float area = 0;
        // Sums twice the signed area, positive for counter-clockwise points: (0,0), (4,0), (4,1)
        // gives 4. The sign lets normals and ear clipping accept either direction.
        for (int i = 0; i < n; i++) { var p = poly[i]; var q = poly[(i + 1) % n]; area += p.X * q.Y - q.X * p.Y; }
        float sign = area >= 0 ? 1f : -1f;
        float hx = width * 0.5f;
        // Sides: one flat quad per edge.
        for (int i = 0; i < n; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % n];
            var d = q - p;
            // A repeated point makes an edge without direction, which cannot be normalized.
            if (d.LengthSquared() < 1e-12f) continue;
            // Outward normal of a counter-clockwise (z, y) polygon's edge is (dy, -dz) in (z, y).
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X)) * sign;
            var nrm = new Vector3(0, n2.Y, n2.X);
            b.Quad(ZY(p, -hx), ZY(q, -hx), ZY(q, hx), ZY(p, hx), nrm);
        }
        // Caps: ear clipping, so concave profiles (a curved ramp) work.
        var tris = Triangulate(poly, sign);
        foreach (float x in new[] { hx, -hx })
        {
            var nrm = new Vector3(MathF.Sign(x), 0, 0);
            // Triangulate returns indices into the profile, so each cap shifts them by its first
            // vertex. Both caps use the same list, and Tri reverses the winding where needed.
            int start = b._v.Count;
            for (int i = 0; i < n; i++) b.Vertex(ZY(poly[i], x), nrm, new(poly[i].X, poly[i].Y));
            for (int i = 0; i + 2 < tris.Count; i += 3) b.Tri(start + tris[i], start + tris[i + 1], start + tris[i + 2], nrm);
        }
        return b.Finish("Extruded");
    }

    /// <summary>
    /// Walks the surface forward and the underside back, making one closed outline of 2n points.
    /// The flat path (0,2), (3,2) with thickness 0.3 adds (3,1.7), then (0,1.7).
    /// </summary>
    public static Mesh Track(IReadOnlyList<Vector2> path, float thickness, float width)
    {
        int n = path.Count;
        if (n < 2) return new MeshBuilder().Finish("Track");
        var poly = new List<Vector2>(2 * n);
        for (int i = 0; i < n; i++) poly.Add(path[i]);
        for (int i = n - 1; i >= 0; i--)
        {
            // Offset each point below the surface along the averaged normal of its edges.
            var d0 = i > 0 ? path[i] - path[i - 1] : path[1] - path[0];
            // An end point has a single edge, which then stands in for both.
            var d1 = i < n - 1 ? path[i + 1] - path[i] : d0;
            var t = Vector2.Normalize(Vector2.Normalize(d0) + Vector2.Normalize(d1));
            var below = new Vector2(t.Y, -t.X); // right-hand normal of a path running toward +z: points down
            // A path running toward -z gets an upward normal, so it is turned to keep the solid
            // under the surface.
            if (below.Y > 0) below = -below;
            poly.Add(path[i] + below * thickness);
        }
        var m = Extrude(poly, width);
        m.name = "Track";
        return m;
    }

    /// <summary>
    /// Repeatedly cuts off a convex corner whose triangle holds no other remaining point, until
    /// three points are left. A counter-clockwise unit square yields 3,0,1 and then 1,2,3.
    /// </summary>
    private static List<int> Triangulate(IReadOnlyList<Vector2> poly, float sign)
    {
        var idx = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        var result = new List<int>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                // Multiplying by sign makes convex corners positive for both directions; corners
                // on a straight line are passed over as well.
                if (cross * sign <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(poly[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                // The removal shifts the indices and changes the neighbouring corners, so the
                // search starts over.
                break;
            }
            if (!clipped) break; // degenerate profile: keep what we have
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>
    /// Tests which side of each edge the point lies on; mixed signs mean outside. Either winding
    /// works, and a point on the border counts as inside, which blocks that ear.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float S(Vector2 p1, Vector2 p2, Vector2 p3) => (p1.X - p3.X) * (p2.Y - p3.Y) - (p2.X - p3.X) * (p1.Y - p3.Y);
        float d1 = S(p, a, b), d2 = S(p, b, c), d3 = S(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
