using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles with positions, normals and texture coordinates, kept on the CPU (headless runs and tests read
/// them); the drawing layer uploads a mesh on first use and again when its <see cref="version"/> changes.
/// Front faces wind so that cross(b - a, c - a) points outward.
/// </summary>
public sealed class Mesh : Object
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public Bounds bounds;
    public int version { get; private set; }
    /// <summary>Drawing layer's handle, set on upload.</summary>
    public object? gpuHandle;

    public int vertexCount => vertices.Length;

    /// <summary>Marks the mesh changed (the drawing layer re-uploads it) and recomputes its bounds.</summary>
    public void UploadMeshData() { RecalculateBounds(); version++; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var mn = vertices[0];
        var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        bounds = new Bounds((mn + mx) * 0.5f, mx - mn);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();

    /// <summary>The shared mesh of a built-in primitive (Unity sizes: unit cube, sphere of diameter 1, cylinder and capsule 2 high, plane 10×10, quad 1×1).</summary>
    public static Mesh GetPrimitive(PrimitiveType t)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(t, out var m)) Primitives[t] = m = MeshBuilder.Build(t);
            return m;
        }
    }

    /// <summary>A primitive by name ("Cube" or "Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad"; any case), or null.</summary>
    public static Mesh? GetPrimitive(string name)
    {
        if (name != null && PrimitiveNames.TryGetValue(name, out var t)) return GetPrimitive(t);
        return Enum.TryParse(name, true, out t) ? GetPrimitive(t) : null;
    }

    // The drawer asks by name every frame (mesh particles). Enum.TryParse rebuilds its name table after a full
    // collection drops the type's cache, so the names are kept here.
    private static readonly Dictionary<string, PrimitiveType> PrimitiveNames = BuildPrimitiveNames();

    private static Dictionary<string, PrimitiveType> BuildPrimitiveNames()
    {
        var names = new Dictionary<string, PrimitiveType>(StringComparer.OrdinalIgnoreCase) { ["Box"] = PrimitiveType.Cube };
        foreach (var t in Enum.GetValues<PrimitiveType>()) names[t.ToString()] = t;
        return names;
    }

    /// <summary>
    /// A closed profile in the plane of play, given as (z, y) points counter-clockwise or clockwise, extruded along X
    /// from -width/2 to +width/2: ramps, wedges and curved pieces.
    /// </summary>
    public static Mesh ExtrudeProfile(IReadOnlyList<Vector2> profileZY, float width = 1f) => MeshBuilder.Extrude(profileZY, width);

    /// <summary>
    /// A track: a path of (z, y) points given as the riding surface, with a solid of the given thickness below it,
    /// extruded along X by width. Smooth curves come from many points.
    /// </summary>
    public static Mesh Track(IReadOnlyList<Vector2> pathZY, float thickness, float width = 1f) => MeshBuilder.Track(pathZY, thickness, width);
}
