/*
 * Turns a CPU mesh into raylib buffers on first use and caches the result in the mesh's own
 * gpuHandle. Get returns the cached copy while its version matches the mesh's; otherwise it frees
 * the old copy, refills the arrays and uploads them. The result is null for a mesh with no
 * vertices, no full triangle or too many vertices.
 */
namespace Platform;

/// <summary>A mesh uploaded to the GPU, with the version it was uploaded at.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public int version;

    /// <summary>The GPU copy of a mesh, uploading (or re-uploading after a change) as needed.</summary>
    public static unsafe GpuMesh? Get(Mesh m)
    {
        if (m.gpuHandle is GpuMesh g && g.version == m.version) return g;
        // Indices are stored below as 16-bit values, hence the vertex limit.
        if (m.vertices.Length == 0 || m.vertices.Length > 65535 || m.triangles.Length < 3) return null;
        if (m.gpuHandle is GpuMesh old) { Raylib_cs.Raylib.UnloadMesh(old.mesh); m.gpuHandle = null; }
        int nv = m.vertices.Length;
        // Whole triangles only: 8 indices give 8 / 3 = 2 triangles, and the last two indices are
        // dropped.
        var rm = new Raylib_cs.Mesh { VertexCount = nv, TriangleCount = m.triangles.Length / 3 };
        // These arrays come from raylib's allocator because UnloadMesh later frees them together
        // with the GPU buffers.
        rm.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(nv * 2 * sizeof(float)));
        rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(rm.TriangleCount * 3 * sizeof(ushort)));
        for (int i = 0; i < nv; i++)
        {
            var v = m.vertices[i];
            rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
            var n = i < m.normals.Length ? m.normals[i] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            var uv = i < m.uv.Length ? m.uv[i] : default;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < rm.TriangleCount * 3; i++) rm.Indices[i] = (ushort)m.triangles[i];
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        g = new GpuMesh { mesh = rm, version = m.version };
        m.gpuHandle = g;
        return g;
    }
}
