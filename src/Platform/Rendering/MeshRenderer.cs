namespace Platform;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The filter on the same object (looked up once).</summary>
    public MeshFilter? filter => _filter ??= GetComponent<MeshFilter>();
}
