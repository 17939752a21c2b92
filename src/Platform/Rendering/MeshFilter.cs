using System.Globalization;
using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. In templates: "primitive": "Cube"
/// (or Sphere, Cylinder, Capsule, Plane, Quad), "mesh": {"asset": "Meshes/Ramp"}, or a generated piece with
/// "profile" (closed (z, y) points) or "track" (a (z, y) path, with "thickness"), both extruded by "width".
/// Generated pieces are built on first use and shared by every filter with the same shape, so a level built
/// again for the next run reuses the meshes (and their GPU copies) of the last.
/// </summary>
public sealed class MeshFilter : Component
{
    private static readonly Dictionary<string, Mesh> Generated = new();

    private Mesh? _mesh;
    private string _primitive = "";
    private Vector2[]? _profile, _track;
    private float _width = 1f, _thickness = 0.25f;
    private bool _dirty;

    public Mesh? sharedMesh
    {
        get { if (_dirty) Build(); return _mesh; }
        set { _mesh = value; _dirty = false; }
    }

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }

    public string primitive
    {
        get => _primitive;
        set
        {
            _primitive = value ?? "";
            if (_primitive.Length == 0) return;
            _mesh = Mesh.GetPrimitive(_primitive);
            _dirty = false;
            if (_mesh == null) Debug.Log($"ERROR: {name}: no primitive mesh \"{_primitive}\"");
        }
    }

    public Vector2[]? profile { get => _profile; set { _profile = value; _dirty = true; } }
    public Vector2[]? track { get => _track; set { _track = value; _dirty = true; } }
    public float width { get => _width; set { _width = value; _dirty |= _profile != null || _track != null; } }
    public float thickness { get => _thickness; set { _thickness = value; _dirty |= _track != null; } }

    private void Build()
    {
        _dirty = false;
        bool isProfile = _profile is { Length: >= 3 };
        var pts = isProfile ? _profile : _track;
        if (pts == null || pts.Length < (isProfile ? 3 : 2)) return;
        var key = new StringBuilder(isProfile ? "P" : "T");
        key.Append(CultureInfo.InvariantCulture, $"|{_width:R}|{(isProfile ? 0f : _thickness):R}");
        foreach (var p in pts) key.Append(CultureInfo.InvariantCulture, $"|{p.X:R},{p.Y:R}");
        string k = key.ToString();
        lock (Generated)
        {
            if (!Generated.TryGetValue(k, out var m))
                Generated[k] = m = isProfile ? Mesh.ExtrudeProfile(pts, _width) : Mesh.Track(pts, _thickness, _width);
            _mesh = m;
        }
    }
}
