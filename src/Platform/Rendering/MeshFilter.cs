using System.Numerics;

namespace Platform;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. In templates: "primitive": "Cube"
/// (or Sphere, Cylinder, Capsule, Plane, Quad), "mesh": {"asset": "Meshes/Ramp"}, or a generated piece with
/// "profile" (closed (z, y) points) or "track" (a (z, y) path, with "thickness"), both extruded by "width".
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private string _primitive = "";
    private Vector2[]? _profile, _track;
    private float _width = 1f, _thickness = 0.25f;

    public Mesh? sharedMesh { get => _mesh; set => _mesh = value; }
    public Mesh? mesh { get => _mesh; set => _mesh = value; }

    public string primitive
    {
        get => _primitive;
        set
        {
            _primitive = value ?? "";
            if (_primitive.Length == 0) return;
            _mesh = Mesh.GetPrimitive(_primitive);
            if (_mesh == null) Debug.Log($"ERROR: {name}: no primitive mesh \"{_primitive}\"");
        }
    }

    public Vector2[]? profile { get => _profile; set { _profile = value; Rebuild(); } }
    public Vector2[]? track { get => _track; set { _track = value; Rebuild(); } }
    public float width { get => _width; set { _width = value; Rebuild(); } }
    public float thickness { get => _thickness; set { _thickness = value; Rebuild(); } }

    private void Rebuild()
    {
        if (_profile is { Length: >= 3 }) _mesh = Mesh.ExtrudeProfile(_profile, _width);
        else if (_track is { Length: >= 2 }) _mesh = Mesh.Track(_track, _thickness, _width);
    }
}
