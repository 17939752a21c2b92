using System.Numerics;

namespace Platform;

/// <summary>
/// Gives the mesh of the object's <see cref="MeshFilter"/> texture coordinates measured in world units: each face
/// is mapped from the two axes it lies along, scaled by the object's size, so a pattern (a hazard's stripes) keeps
/// one width on a short block and a long one instead of stretching with the scale. Done once, when the object
/// wakes; meshes are shared by every object of the same shape, size and tile.
/// </summary>
public sealed class TiledUV : Behaviour
{
    private static readonly Dictionary<(Mesh, Vector3, float), Mesh> Made = new();

    /// <summary>World units one repeat of the texture covers.</summary>
    public float tileSize = 1f;

    protected internal override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter?.sharedMesh is not { } mesh || tileSize <= 0) return;
        var s = transform.lossyScale;
        var size = new Vector3(MathF.Round(MathF.Abs(s.X), 3), MathF.Round(MathF.Abs(s.Y), 3), MathF.Round(MathF.Abs(s.Z), 3));
        var key = (mesh, size, tileSize);
        Mesh? tiled;
        lock (Made)
            if (!Made.TryGetValue(key, out tiled))
                Made[key] = tiled = Build(mesh, size, tileSize);
        filter.sharedMesh = tiled;
        // Coordinates now run past 1: the pattern repeats instead of stretching its edge.
        if (GetComponent<Renderer>()?.sharedMaterial?.mainTexture is { } tex) tex.wrapMode = TextureWrapMode.Repeat;
    }

    /// <summary>A copy of the mesh whose coordinates are its vertices' positions, in world units over tile.</summary>
    public static Mesh Build(Mesh source, Vector3 size, float tile)
    {
        var uv = new Vector2[source.vertices.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = source.vertices[i] * size / tile;
            var n = i < source.normals.Length ? Vector3.Abs(source.normals[i]) : Vector3.UnitX;
            // The face's own plane: facing along X it spans (z, y), along Y (z, x), along Z (x, y).
            uv[i] = n.X >= n.Y && n.X >= n.Z ? new Vector2(p.Z, p.Y) : n.Y >= n.Z ? new Vector2(p.Z, p.X) : new Vector2(p.X, p.Y);
        }
        var m = new Mesh
        {
            name = source.name + " (tiled)",
            vertices = source.vertices, normals = source.normals, triangles = source.triangles, uv = uv,
        };
        m.UploadMeshData();
        return m;
    }
}
