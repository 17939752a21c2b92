using System.Numerics;
using Platform;
using static Tests.PhysicsLayer.PhysicsScene;

namespace Tests.Rendering;

/// <summary>
/// Where a piece's contact shadow lands: the surface straight below it (or beside it, for the second surface of a
/// corner the ball rests in), the gap under its underside, and nothing when the drop is deeper than its reach.
/// </summary>
public class ContactShadowTests
{
    [Theory]
    // piece z, ray moved along the course, found, surface y, gap
    [InlineData(0f, 0f, true, 0f, 2f)]          // over the ledge
    [InlineData(1.8f, 0f, true, 0f, 2f)]        // near its end, still over it
    [InlineData(1.8f, 0.4f, true, -3f, 5f)]     // the ray beside it passes the end and finds the floor
    [InlineData(1.8f, -0.4f, true, 0f, 2f)]
    [InlineData(6f, 0f, false, 0f, 0f)]         // past the floor's end: nothing within reach
    public void A_contact_shadow_finds_the_surface_below_and_the_gap_under_the_piece(float z, float side, bool found, float surfaceY, float gap)
    {
        using var t = new TestHost();
        Box("Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 4f));
        Box("Floor", new Vector3(0f, -3.5f, 0f), new Vector3(2f, 1f, 10f));
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 2.5f, z);
        var cs = go.AddComponent<ContactShadow>();
        cs.bottom = 0.5f;
        cs.maxDistance = 8f;

        Assert.Equal(found, cs.FindSurface(side, out var point, out var normal, out float g));
        if (!found) return;
        Assert.Equal(surfaceY, point.Y, 3);
        Assert.Equal(z + side, point.Z, 3);
        Assert.Equal(0f, point.X, 3);
        Assert.Equal(1f, normal.Y, 3);
        Assert.Equal(gap, g, 3);
    }

    [Fact]
    public void The_cue_fades_and_widens_with_the_gap()
    {
        using var t = new TestHost();
        var cs = new GameObject("Ball").AddComponent<ContactShadow>();
        cs.radius = 0.5f;
        cs.maxDistance = 10f;
        Assert.Equal(1f, cs.Fade(0f), 4);
        Assert.InRange(cs.Fade(5f), 0.2f, 0.3f);
        Assert.Equal(0f, cs.Fade(10f), 4);
        Assert.Equal(0f, cs.Fade(50f), 4);
        Assert.True(cs.Footprint(0f) > cs.radius, "a little wider than the piece on the surface");
        Assert.True(cs.Footprint(4f) > cs.Footprint(0f), "wider the higher it flies");
    }
}
