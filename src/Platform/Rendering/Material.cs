using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// A shader with named colour, float and texture properties ("_Color", "_MainColor", "_RimColor", "_FogColor",
/// "_TopColor", "_BottomColor", "_Ratio"...). Materials loaded from the asset store are shared: recolouring one
/// recolours every renderer that uses it, which is how themes work. <see cref="Renderer.material"/> hands out a
/// renderer's own copy instead.
///
/// Asset form (assets/Materials/Name.json):
/// <code>{ "shader": "Lit", "color": "#ffffff", "colors": { "_RimColor": [1,1,1,0.3] }, "floats": { "_Ratio": 0.5 },
///   "texture": "Textures/Name", "renderQueue": 2000 }</code>
/// </summary>
public sealed class Material : Object
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainColorId = Shader.PropertyToID("_MainColor");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    private Shader _shader;
    private int _mainColorId = -1;

    /// <summary>Changes whenever a property or the shader changes.</summary>
    public int version { get; private set; }
    /// <summary>Opaque below 2500, blended from 2500 up (Unity's queues: 2000 geometry, 3000 transparent).</summary>
    public int renderQueue = -1;

    public Material(Shader shader)
    {
        _shader = shader;
        name = shader.name;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        _mainColorId = source._mainColorId;
        renderQueue = source.renderQueue;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public Shader shader { get => _shader; set { _shader = value; version++; } }

    public bool isTransparent => renderQueue >= 0 ? renderQueue >= 2500 : _shader.isTransparent;

    /// <summary>"_Color", or "_MainColor" when the material only has that (the lit walls).</summary>
    public Color color
    {
        get => _vectors.ContainsKey(ColorId) || !_vectors.ContainsKey(MainColorId) ? GetColor(ColorId) : GetColor(MainColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>
    /// The colour the lit program draws with: "_Color" or "_MainColor", whichever was set last (materials may carry
    /// both, and a theme recolours only one of them); white when neither is set.
    /// </summary>
    public Vector4 drawColor =>
        _mainColorId >= 0 && _vectors.TryGetValue(_mainColorId, out var v) ? v : Vector4.One;

    public Texture2D? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c)
    {
        _vectors[id] = new Vector4(c.r, c.g, c.b, c.a);
        if (id == ColorId || id == MainColorId) _mainColorId = id;
        version++;
    }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : id == ColorId ? Color.white : Color.clear;

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) { _vectors[id] = v; version++; }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;

    public void SetFloat(string name, float f) => SetFloat(Shader.PropertyToID(name), f);
    public void SetFloat(int id, float f) { _floats[id] = f; version++; }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;

    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture2D? t) { _textures[id] = t; version++; }
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);

    public bool TryGetVector(int id, out Vector4 v) => _vectors.TryGetValue(id, out v);
    public bool TryGetFloat(int id, out float f) => _floats.TryGetValue(id, out f);

    /// <summary>Copies every property of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material m)
    {
        if (m._mainColorId >= 0) _mainColorId = m._mainColorId;
        foreach (var kv in m._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in m._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in m._textures) _textures[kv.Key] = kv.Value;
        version++;
    }

    /// <summary>Reads the asset form; a bad file logs an ERROR line and gives a plain lit material.</summary>
    public static Material Parse(string path, string json)
    {
        var m = new Material("Lit") { name = Path.GetFileName(path) };
        try
        {
            var o = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
            if (o == null) { Debug.Log($"ERROR: material \"{path}\" is not an object"); return m; }
            var ctx = new BindContext { source = path };
            if (o["shader"] is JsonNode s) m._shader = Shader.Find(s.GetValue<string>());
            if (o["renderQueue"] is JsonNode rq) m.renderQueue = rq.GetValue<int>();
            if (o["color"] is JsonNode c && FieldBinder.TryConvert(c, typeof(Color), ctx, path + ".color", out var cv)) m.SetColor(ColorId, (Color)cv!);
            if (o["colors"] is JsonObject cs)
                foreach (var (k, v) in cs)
                    if (FieldBinder.TryConvert(v, typeof(Color), ctx, path + "." + k, out var col)) m.SetColor(k, (Color)col!);
            if (o["floats"] is JsonObject fs)
                foreach (var (k, v) in fs)
                    if (v != null) m.SetFloat(k, v.GetValue<float>());
            if (o["texture"] is JsonNode tx)
            {
                var t = AssetStore.Load<Texture2D>(tx.GetValue<string>());
                if (t == null) Debug.Log($"ERROR: material \"{path}\": texture not found \"{tx.GetValue<string>()}\"");
                else m.mainTexture = t;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Debug.Log($"ERROR: material \"{path}\" could not be read: {e.Message}");
        }
        return m;
    }
}
