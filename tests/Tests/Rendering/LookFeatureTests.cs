/*
 * Checks three drawing helpers by calling them directly and comparing numbers, with no picture
 * drawn. The tiled cubes are configured while inactive and then switched on, after which their
 * generated meshes are compared by UV span and by reference. The pulse is sampled as a pure
 * function of time through At, then stepped in the host to see the same value land on the
 * material. The streak test passes billboard axes by reference and reads back what Axes left in
 * them.
 */
using System.Numerics;
using Platform;

namespace Tests.Rendering;

/// <summary>The drawing pieces the look's language uses: world-sized texture tiles, pulsing materials, streaks.</summary>
public class LookFeatureTests
{
    [Fact]
    public void TiledCoordinatesMeasureEachFaceInWorldUnitsAndAreSharedBySize()
    {
        using var t = new TestHost();
        var tex = new Texture2D(4, 4);
        var mat = new Material("Lit") { mainTexture = tex };
        // The object stays inactive until scale, primitive and tile size are set, so the component
        // wakes with its final values. The three calls share one material but build separate
        // objects.
        GameObject Make(Vector3 scale)
        {
            var go = new GameObject("Bar");
            go.SetActive(false);
            go.transform.localScale = scale;
            go.AddComponent<MeshFilter>().primitive = "Cube";
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            go.AddComponent<TiledUV>().tileSize = 0.5f;
            go.SetActive(true);
            return go;
        }
        var a = Make(new Vector3(2, 0.6f, 10));
        var mesh = a.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(Mesh.GetPrimitive(PrimitiveType.Cube), mesh);
        // Each face spans its own two sides of the block, over the tile: the long side face 10 by 0.6, the top 10 by 2.
        (float u, float v) Span(Vector3 normal)
        {
            // Picks out one face by its normal, since a cube's faces carry their own normals, and
            // returns how far U and V run across it. Only the extent counts, so an offset in the
            // pattern would not fail the test.
            var uvs = Enumerable.Range(0, mesh.vertices.Length).Where(i => Vector3.Dot(mesh.normals[i], normal) > 0.99f).Select(i => mesh.uv[i]).ToArray();
            return (uvs.Max(p => p.X) - uvs.Min(p => p.X), uvs.Max(p => p.Y) - uvs.Min(p => p.Y));
        }
        // World side divided by tile size: 10 / 0.5 = 20 repeats along the block and 0.6 / 0.5 =
        // 1.2 up it.
        Assert.Equal((20f, 1.2f), Span(Vector3.UnitX));
        Assert.Equal((20f, 4f), Span(Vector3.UnitY));
        Assert.Equal((4f, 1.2f), Span(-Vector3.UnitZ));
        // The pattern repeats past 1 instead of stretching its edge.
        Assert.Equal(TextureWrapMode.Repeat, tex.wrapMode);
        // The mesh is shared by size: an equal scale gets the same instance, while a length of 4
        // instead of 10 needs other UVs and so another mesh.
        Assert.Same(mesh, Make(new Vector3(2, 0.6f, 10)).GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotSame(mesh, Make(new Vector3(2, 0.6f, 4)).GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void APulseSwingsTheSharedMaterialBetweenItsColoursOncePerPeriod()
    {
        using var t = new TestHost();
        var mat = new Material("Lit");
        var go = new GameObject("Hazard");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        var pulse = go.AddComponent<MaterialPulse>();
        pulse.colorA = Color.red;
        pulse.colorB = Color.white;
        pulse.period = 1f;
        go.SetActive(true);
        Assert.Equal(Color.red, pulse.At(0f));
        Assert.Equal(Color.white, pulse.At(0.5f));
        // Three whole periods later the swing is back at its first colour.
        Assert.Equal(Color.red, pulse.At(3f));
        var mid = pulse.At(0.25f);
        // Green is 0 in red and 1 in white, so it shows the blend directly: a quarter period is
        // halfway.
        Assert.Equal(0.5f, mid.g, 3);
        t.Step(15); // a quarter second in
        Assert.Equal(pulse.At(Time.time), mat.color);
        // A zero period must not divide by zero; it holds colorA, even at 0.5 where a period of 1
        // gave white.
        pulse.period = 0;
        Assert.Equal(Color.red, pulse.At(0.5f));
    }

    [Fact]
    public void AStreakLiesAlongTheMotionAndGrowsWithSpeed()
    {
        using var t = new TestHost();
        var ps = new GameObject("Air").AddComponent<ParticleSystem>();
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.lengthScale = 0.1f;
        var camPos = new Vector3(20, 0, 0);
        Vector3 right = Vector3.UnitZ * 0.05f, up = Vector3.UnitY * 0.05f;
        var rising = new Particle { velocity = new Vector3(0, 6, 0) };
        ParticleStreak.Axes(ps, rising, Vector3.Zero, camPos, 0.05f, ref right, ref up);
        // The half-size 0.05 grows by half the streak length: 6 units a second times 0.1 is 0.6,
        // half of it 0.3, giving 0.35.
        Assert.Equal(0.05f + 6 * 0.1f * 0.5f, up.Y, 4);
        Assert.Equal(0f, up.Z, 4);
        Assert.Equal(0.05f, MathF.Abs(right.Z), 4);   // across the motion, square to the camera
        // At rest, or coming straight at the camera, it keeps its round billboard.
        Vector3 r0 = Vector3.UnitZ, u0 = Vector3.UnitY;
        ParticleStreak.Axes(ps, new Particle(), Vector3.Zero, camPos, 0.05f, ref r0, ref u0);
        // The camera sits on +X, so motion along X has no sideways part to stretch along.
        ParticleStreak.Axes(ps, new Particle { velocity = new Vector3(3, 0, 0) }, Vector3.Zero, camPos, 0.05f, ref r0, ref u0);
        Assert.Equal((Vector3.UnitZ, Vector3.UnitY), (r0, u0));
        // A system simulating locally turns its particles' motion with it.
        ps.simulationSpace = ParticleSystemSimulationSpace.Local;
        // A quarter turn about X carries the local upward velocity onto Z, so the long axis must
        // leave Y.
        ps.transform.rotation = Euler.ToQuaternion(new Vector3(90, 0, 0));
        ParticleStreak.Axes(ps, rising, Vector3.Zero, camPos, 0.05f, ref right, ref up);
        Assert.True(MathF.Abs(up.Z) > 0.3f && MathF.Abs(up.Y) < 1e-3f, up.ToString());
    }
}
