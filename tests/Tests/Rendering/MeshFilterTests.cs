/*
 * Instantiates mesh filters from JSON templates and looks at the mesh each one resolves to. Equal
 * track settings must give one shared mesh, changed settings a different one, and an unknown
 * primitive name an error in the log.
 */
using Platform;

namespace Tests.Rendering;

public class MeshFilterTests
{
    [Fact]
    public void GeneratedPiecesAreBuiltOnceAndShared()
    {
        using var t = new TestHost();
        var tpl = Template.FromJson("""
            { "components": [ { "type": "MeshFilter", "track": [[0, 2], [3, 1], [6, 0.8]], "thickness": 0.3, "width": 2 } ] }
            """);
        var a = Platform.Object.Instantiate(tpl).GetComponent<MeshFilter>()!;
        var b = Platform.Object.Instantiate(tpl).GetComponent<MeshFilter>()!;
        Assert.NotNull(a.sharedMesh);
        Assert.Same(a.sharedMesh, b.sharedMesh);
        // The width of 2 runs along X, across the track.
        Assert.Equal(2f, a.sharedMesh!.bounds.size.X, 3);
        // Changing one filter's thickness must give it another mesh and leave a's alone; the
        // taller bounds show the new value was used.
        b.thickness = 0.6f;
        Assert.NotSame(a.sharedMesh, b.sharedMesh);
        Assert.True(b.sharedMesh!.bounds.size.Y > a.sharedMesh.bounds.size.Y);
    }

    [Fact]
    public void UnknownPrimitiveLogsAnError()
    {
        using var t = new TestHost();
        t.ExpectErrors("no primitive mesh");
        Platform.Object.Instantiate(Template.FromJson("""{ "components": [ { "type": "MeshFilter", "primitive": "Teapot" } ] }"""));
        Assert.True(t.Log.Contains("no primitive mesh \"Teapot\""));
    }
}
