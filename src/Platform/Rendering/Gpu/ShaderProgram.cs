using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// One GLSL program from assets/Shaders with its uniform locations looked up once. Material properties are
/// uploaded by property id; a material's values are re-sent only when another material (or a new version of
/// it) was drawn last.
/// </summary>
internal sealed class ShaderProgram
{
    public readonly string name;
    public Raylib_cs.Shader shader;
    public Raylib_cs.Material material;
    public bool valid;

    private readonly struct Prop(int id, int loc, bool isFloat, Vector4 def)
    {
        public readonly int id = id, loc = loc;
        public readonly bool isFloat = isFloat;
        public readonly Vector4 def = def;
    }

    private readonly List<Prop> _props = new();
    public int locLightDir = -1, locLightColor = -1, locAmbientSky = -1, locAmbientGround = -1, locViewPos = -1;
    private Material? _lastMaterial;
    private int _lastVersion = -1;
    private object? _lastOverride;

    public ShaderProgram(string name) { this.name = name; }

    public static unsafe ShaderProgram Load(string name, string vsFile, string fsFile)
    {
        var p = new ShaderProgram(name);
        if (!File.Exists(vsFile) || !File.Exists(fsFile))
        {
            Debug.Log($"ERROR: shader \"{name}\" not found in {Path.GetDirectoryName(vsFile)}");
            return p;
        }
        p.shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vsFile), File.ReadAllText(fsFile));
        p.valid = p.shader.Id != 0 && Raylib.IsShaderValid(p.shader);
        if (!p.valid) { Debug.Log($"ERROR: shader \"{name}\" did not compile"); return p; }
        p.material = Raylib.LoadMaterialDefault();
        p.material.Shader = p.shader;
        p.locLightDir = Raylib.GetShaderLocation(p.shader, "lightDir");
        p.locLightColor = Raylib.GetShaderLocation(p.shader, "lightColor");
        p.locAmbientSky = Raylib.GetShaderLocation(p.shader, "ambientSky");
        p.locAmbientGround = Raylib.GetShaderLocation(p.shader, "ambientGround");
        p.locViewPos = Raylib.GetShaderLocation(p.shader, "viewPos");
        return p;
    }

    /// <summary>Declares a material property the program reads, with the value used when a material lacks it.</summary>
    public void AddProperty(string prop, Vector4 def, bool isFloat = false)
    {
        if (!valid) return;
        int loc = Raylib.GetShaderLocation(shader, prop);
        if (loc >= 0) _props.Add(new Prop(Shader.PropertyToID(prop), loc, isFloat, def));
    }

    /// <summary>Overrides the default of a property (scene-wide fog colour and distances).</summary>
    public void SetDefault(string prop, Vector4 def)
    {
        int id = Shader.PropertyToID(prop);
        for (int i = 0; i < _props.Count; i++)
            if (_props[i].id == id) { _props[i] = new Prop(id, _props[i].loc, _props[i].isFloat, def); _lastMaterial = null; }
    }

    public unsafe void Vec3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3); }

    /// <summary>Uploads a material's properties (or the defaults); tint, when given, replaces "_Color".</summary>
    public unsafe void Apply(Material? m, bool hasTint = false, Vector4 tint = default)
    {
        if (!valid) return;
        if (!hasTint && m != null && ReferenceEquals(m, _lastMaterial) && m.version == _lastVersion && _lastOverride == null) return;
        _lastMaterial = m;
        _lastVersion = m?.version ?? -1;
        _lastOverride = hasTint ? this : null;
        for (int i = 0; i < _props.Count; i++)
        {
            var p = _props[i];
            if (p.isFloat)
            {
                float f = m != null && m.TryGetFloat(p.id, out var fv) ? fv : p.def.X;
                Raylib.SetShaderValue(shader, p.loc, &f, ShaderUniformDataType.Float);
            }
            else
            {
                Vector4 v = p.id == Material.ColorId ? (hasTint ? tint : m?.drawColor ?? p.def)
                    : m != null && m.TryGetVector(p.id, out var vv) ? vv : p.def;
                Raylib.SetShaderValue(shader, p.loc, &v, ShaderUniformDataType.Vec4);
            }
        }
    }

    /// <summary>Forgets what was uploaded (a new frame may have changed the defaults).</summary>
    public void Invalidate() => _lastMaterial = null;
}
