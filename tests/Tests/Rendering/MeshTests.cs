/*
 * Checks generated geometry by measuring it: winding from triangle cross products, sizes from
 * bounds, and surface position from individual vertices. The convex primitives can be tested
 * against their centre, but the extruded L is concave, so its caps are checked by area and its
 * sides by probing just outside each triangle. Other tests cover name lookup, including that a
 * repeated lookup allocates no memory, and the placement of a track's thickness under its path.
 */
using System.Numerics;
using Platform;

namespace Tests.Rendering;

public class MeshTests
{
    /// <summary>Every triangle of a closed convex mesh around its centre faces outward (the drawer culls by winding).</summary>
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void ConvexPrimitivesWindOutward(PrimitiveType t)
    {
        var m = Mesh.GetPrimitive(t);
        var centre = m.bounds.center;
        // At least 36 indices, the 12 triangles of a cube; without this an empty mesh would skip
        // the loop and pass.
        Assert.True(m.triangles.Length >= 36);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            // The normal follows from the vertex order, so its dot product with the direction from
            // the centre to the triangle is positive just when the triangle winds outward.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"{t} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void PrimitivesHaveTheUsualSizes(PrimitiveType t, float x, float y, float z)
    {
        var s = Mesh.GetPrimitive(t).bounds.size;
        Assert.Equal(x, s.X, 2);
        Assert.Equal(y, s.Y, 2);
        Assert.Equal(z, s.Z, 2);
    }

    [Fact]
    public void QuadFacesMinusZAndPrimitiveNamesResolve()
    {
        var q = Mesh.GetPrimitive("quad")!;
        // The quad is flat, so there is no centre to face away from; the first triangle's normal
        // gives its front.
        var n = Vector3.Cross(q.vertices[q.triangles[1]] - q.vertices[q.triangles[0]], q.vertices[q.triangles[2]] - q.vertices[q.triangles[0]]);
        Assert.True(n.Z < 0);
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cube), Mesh.GetPrimitive("Box"));
        Assert.Null(Mesh.GetPrimitive("Teapot"));
    }

    [Fact]
    public void APrimitiveByNameAllocatesNothingAfterAFullCollection()
    {
        // Mesh particles look their mesh up by name every frame; a full collection must not make that allocate.
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Sphere), Mesh.GetPrimitive("sPhErE"));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims what finalizers released after the first, so anything
        // held only weakly is gone before the measurement.
        GC.Collect();
        // The counter belongs to this thread, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Mesh.GetPrimitive("Cube");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExtrudedConcaveProfileWindsOutwardEitherWayRound(bool clockwise)
    {
        // An L-shaped (z, y) outline: concave, so the caps need real triangulation.
        var pts = new List<Vector2> { new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3) };
        // Reversing the points describes the same outline the other way round; the extrusion has
        // to wind outward for both.
        if (clockwise) pts.Reverse();
        var m = Mesh.ExtrudeProfile(pts, 2f);
        Assert.Equal(2f, m.bounds.size.X, 3);
        Assert.Equal(3f, m.bounds.size.Y, 3);
        Assert.Equal(4f, m.bounds.size.Z, 3);
        // Cap area: each cap must cover the outline's area (4 + 2 = 6) exactly once, facing ±X.
        float capArea = 0;
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The caps lie square to X, so only their normals have an X part; the sides run
            // parallel to X and have none.
            if (MathF.Abs(n.X) > 1e-4f)
            {
                // The mesh is centred on X with width 2, so its caps sit at -1 and +1 and the sign
                // of a vertex's X tells which way that cap should face.
                Assert.True(MathF.Sign(n.X) == MathF.Sign(a.X), "a cap faces inward");
                capArea += n.Length() * 0.5f;
            }
            else
            {
                // Side faces point away from the outline's inside.
                var mid = (a + b + c) / 3;
                // Steps 0.01 from the triangle's middle along its normal, back in (z, y) order. If
                // the side wound inward, the probe would land inside the L.
                var probe = new Vector2(mid.Z, mid.Y) + Vector2.Normalize(new Vector2(n.Z, n.Y)) * 0.01f;
                Assert.False(InsideL(probe), $"side face at {mid} faces inward");
            }
        }
        // Two caps of area 6 make 12; overlapping triangles would give more, and gaps less.
        Assert.Equal(12f, capArea, 2);
    }

    /// <summary>
    /// The L as two overlapping rectangles, 4 by 1 and 1 by 3. The comparisons are strict, so a
    /// point on the outline counts as outside.
    /// </summary>
    private static bool InsideL(Vector2 p) => (p.X > 0 && p.X < 4 && p.Y > 0 && p.Y < 1) || (p.X > 0 && p.X < 1 && p.Y > 0 && p.Y < 3);

    [Fact]
    public void TrackHangsItsThicknessBelowThePath()
    {
        var path = new[] { new Vector2(0, 3), new Vector2(2, 2), new Vector2(4, 1.5f) };
        var m = Mesh.Track(path, 0.5f, 2f);
        Assert.Equal(3f, m.bounds.max.Y, 3);
        // The path's lowest point is 1.5 and the thickness 0.5; the bottom need only pass 1.1,
        // since thickness measured square to a slope reaches less far straight down.
        Assert.True(m.bounds.min.Y < 1.5f - 0.4f);
        // The riding surface is the path itself.
        foreach (var p in path) Assert.Contains(m.vertices, v => Vector3.Distance(v, new Vector3(1, p.Y, p.X)) < 1e-4f);
        // The end faces may lean past the path's ends, but by no more than the thickness.
        Assert.InRange(m.bounds.min.Z, -0.5f, 0f);
        Assert.InRange(m.bounds.max.Z, 4f, 4.5f);
    }
}
