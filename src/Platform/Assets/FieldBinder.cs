/*
 * Fills objects from JSON by reflection. BindObject hands each key to BindMember, which finds the
 * public member, has TryConvert build a value of its type and then sets it; TryConvert calls
 * itself for list elements and BindMember for nested objects. Object references resolve through
 * the BindContext at once, so the objects they name must already exist, while asset paths go to
 * AssetStore. A value that does not fit is logged under a label that grows with the nesting, and
 * binding goes on with the next key.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>Where references of one template resolve: paths relative to its root, or to the roots of a scene by name.</summary>
public sealed class BindContext
{
    public GameObject? root;
    /// <summary>
    /// When set, this takes precedence over root.
    /// </summary>
    public Dictionary<string, GameObject>? sceneRoots;
    public string source = "";

    /// <summary>
    /// A leading slash searches through GameObject.Find. With scene roots, "Canvas/Panel/Title"
    /// takes the root "Canvas" and finds "Panel/Title" below it. With a single root, an empty path
    /// or "." means the root itself. Null means nothing was found, and the caller reports it.
    /// </summary>
    public GameObject? Resolve(string path)
    {
        if (path.StartsWith('/')) return GameObject.Find(path);
        if (sceneRoots != null)
        {
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            if (!sceneRoots.TryGetValue(first, out var r)) return null;
            return slash < 0 ? r : r.transform.Find(path[(slash + 1)..])?.gameObject;
        }
        if (root == null) return null;
        if (path.Length == 0 || path == ".") return root;
        return root.transform.Find(path)?.gameObject;
    }
}

/// <summary>Sets component fields from template values, by exact member name.</summary>
public static class FieldBinder
{
    /// <summary>
    /// Misses are cached as null too, so reflection is not repeated for a name the type lacks.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>
    /// A field wins over a property. Readonly fields, properties without a setter and indexers do
    /// not count as members, so a key naming one is reported as unknown.
    /// </summary>
    public static MemberInfo? FindMember(Type t, string name) => Members.GetOrAdd((t, name), static k =>
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public;
        var field = k.Item1.GetField(k.Item2, F);
        if (field != null && !field.IsInitOnly) return field;
        var prop = k.Item1.GetProperty(k.Item2, F);
        if (prop != null && prop.CanWrite && prop.GetIndexParameters().Length == 0) return prop;
        return null;
    });

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>Binds every property of a component node except the reserved ones.</summary>
    public static void BindObject(object target, JsonObject values, BindContext ctx, string label, params string[] reserved)
    {
        foreach (var (key, value) in values)
        {
            if (Array.IndexOf(reserved, key) >= 0) continue;
            BindMember(target, key, value, ctx, label);
        }
    }

    /// <summary>
    /// Returns false, with the member keeping its earlier value, when the name is unknown or the
    /// conversion fails.
    /// </summary>
    public static bool BindMember(object target, string key, JsonNode? value, BindContext ctx, string label)
    {
        var m = FindMember(target.GetType(), key);
        if (m == null)
        {
            Debug.Log($"ERROR: {label}: {target.GetType().Name} has no field \"{key}\"");
            return false;
        }
        var t = MemberType(m);
        if (!TryConvert(value, t, ctx, label + "." + key, out var converted)) return false;
        try
        {
            if (m is FieldInfo f) f.SetValue(target, converted);
            else ((PropertyInfo)m).SetValue(target, converted);
            return true;
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by a property setter, so the inner message is
            // the useful one.
            Debug.Log($"ERROR: {label}: could not set {target.GetType().Name}.{key}: {e.InnerException?.Message ?? e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Converts one JSON value to type t. True with a null result is a valid outcome, as for a null
    /// reference or an empty asset path, so callers must test the return value and not the result.
    /// The order of the cases matters: references and assets are tested before the general object
    /// case, which would otherwise try to construct them.
    /// </summary>
    public static bool TryConvert(JsonNode? v, Type t, BindContext ctx, string label, out object? result)
    {
        result = null;
        var nullable = Nullable.GetUnderlyingType(t);
        // Null stays null for a nullable type; other values convert as the underlying type.
        if (nullable != null) { if (v == null) return true; t = nullable; }
        try
        {
            if (v == null)
            {
                // A list written as null reads as an empty one: the game walks its lists without null checks.
                if (t.IsArray) result = Array.CreateInstance(t.GetElementType()!, 0);
                else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) result = Activator.CreateInstance(t);
                else result = t.IsValueType ? Activator.CreateInstance(t) : null;
                return true;
            }
            // A value that is not a string is kept as its JSON text, so 12 becomes "12".
            if (t == typeof(string)) { result = v is JsonValue sv && sv.TryGetValue(out string? s) ? s : v.ToJsonString(); return true; }
            // Numbers count as true unless zero; a string throws and is logged below.
            if (t == typeof(bool)) { result = v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() != 0 : v.GetValue<bool>(); return true; }
            if (t.IsEnum) return ConvertEnum(v, t, label, out result);
            if (t.IsPrimitive || t == typeof(decimal))
            {
                // Numbers travel as double and are then narrowed. ChangeType rounds halves to
                // even, so 2.5 becomes 2 and 3.5 becomes 4 for an int; 300 for a byte overflows
                // and ends in the catch. Numeric strings are parsed with a point as decimal
                // separator in any locale.
                double d = v.GetValueKind() == JsonValueKind.String
                    ? double.Parse(v.GetValue<string>(), CultureInfo.InvariantCulture) : v.GetValue<double>();
                result = System.Convert.ChangeType(d, t, CultureInfo.InvariantCulture);
                return true;
            }
            if (t == typeof(Vector3)) { var f = Floats(v, "x", "y", "z"); result = new Vector3(At(f, 0), At(f, 1), At(f, 2)); return true; }
            if (t == typeof(Vector2)) { var f = Floats(v, "x", "y"); result = new Vector2(At(f, 0), At(f, 1)); return true; }
            if (t == typeof(Vector4)) { var f = Floats(v, "x", "y", "z", "w"); result = new Vector4(At(f, 0), At(f, 1), At(f, 2), At(f, 3)); return true; }
            if (t == typeof(Quaternion))
            {
                var f = Floats(v, "x", "y", "z", "w");
                // Four components given as x, y, z, w are a quaternion, normalized here. Other
                // shapes are Euler angles: [0, 90, 0] and {"x": 0, "y": 90, "z": 0} both give the
                // same turn about y.
                result = f.Length == 4 && v is JsonObject || f.Length == 4 && v is JsonArray { Count: 4 }
                    ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]))
                    : Euler.ToQuaternion(At(f, 0), At(f, 1), At(f, 2));
                return true;
            }
            if (t == typeof(Color))
            {
                if (v.GetValueKind() == JsonValueKind.String)
                {
                    if (Color.TryParseHex(v.GetValue<string>(), out var c)) { result = c; return true; }
                    Debug.Log($"ERROR: {label}: bad colour {v}");
                    return false;
                }
                var f = Floats(v, "r", "g", "b", "a");
                // Alpha is opaque unless given: [1, 0, 0] has three numbers and gets 1.
                result = new Color(At(f, 0), At(f, 1), At(f, 2), f.Length > 3 ? f[3] : 1f);
                return true;
            }
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                var items = ConvertList(v, et, ctx, label);
                var arr = Array.CreateInstance(et, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                result = arr;
                return true;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var item in ConvertList(v, et, ctx, label)) list.Add(item);
                result = list;
                return true;
            }
            if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return ConvertRef(v, t, ctx, label, out result);
            if (t == typeof(Template) || HasLoader(t)) return ConvertAsset(v, t, label, out result);
            // Reflection reports no parameterless constructor for a plain struct, hence the
            // separate value type test. A member that fails inside is logged by BindMember and
            // keeps its default; the object as a whole still succeeds.
            if (v is JsonObject obj && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            {
                object inst = Activator.CreateInstance(t)!;
                // A struct is bound in its box, which is what result hands back.
                foreach (var (key, val) in obj) BindMember(inst, key, val, ctx, label);
                result = inst;
                return true;
            }
            Debug.Log($"ERROR: {label}: cannot bind a value to {t.Name}");
            return false;
        }
        catch (Exception e) when (e is not HookException)
        {
            // Values of the wrong kind, unparsable numbers and overflows arrive here as
            // exceptions. HookException is excluded by the filter and passes on to the caller.
            Debug.Log($"ERROR: {label}: bad value {v?.ToJsonString()} for {t.Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The result has one entry per JSON element. A value that is not a list gives an empty result,
    /// which the callers still store as a successful conversion.
    /// </summary>
    private static List<object?> ConvertList(JsonNode v, Type et, BindContext ctx, string label)
    {
        var result = new List<object?>();
        if (v is not JsonArray arr) { Debug.Log($"ERROR: {label}: a list is expected"); return result; }
        // A failed element keeps its place with a default value, so later indexes do not shift:
        // [1, "x", 3] read as ints gives 1, 0, 3.
        for (int i = 0; i < arr.Count; i++)
            if (TryConvert(arr[i], et, ctx, $"{label}[{i}]", out var item)) result.Add(item);
            else result.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
        return result;
    }

    private static bool ConvertEnum(JsonNode v, Type t, string label, out object? result)
    {
        // Numbers are not checked against the defined names, so an undefined number is stored as
        // it is.
        if (v.GetValueKind() == JsonValueKind.Number) { result = Enum.ToObject(t, v.GetValue<long>()); return true; }
        var s = v.GetValue<string>();
        // Names must match in case.
        if (Enum.TryParse(t, s, false, out result)) return true;
        Debug.Log($"ERROR: {label}: {t.Name} has no value \"{s}\"");
        return false;
    }

    /// <summary>
    /// Accepts {"ref": "path"} or a bare string. For a component type, the path names the object
    /// and the member's type selects the component on it.
    /// </summary>
    private static bool ConvertRef(JsonNode v, Type t, BindContext ctx, string label, out object? result)
    {
        result = null;
        string? path = v is JsonObject o && o["ref"] is JsonNode r ? r.GetValue<string>()
            : v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (path == null) { Debug.Log($"ERROR: {label}: a reference is written {{\"ref\": \"path\"}}"); return false; }
        var go = ctx.Resolve(path);
        if (go == null) { Debug.Log($"ERROR: {label}: no object at \"{path}\""); return false; }
        if (t == typeof(GameObject)) { result = go; return true; }
        if (t == typeof(Transform)) { result = go.transform; return true; }
        var c = go.GetComponent(t);
        if (c == null) { Debug.Log($"ERROR: {label}: \"{path}\" has no {t.Name}"); return false; }
        result = c;
        return true;
    }

    private static bool ConvertAsset(JsonNode v, Type t, string label, out object? result)
    {
        result = null;
        string? path = v is JsonObject o && o["asset"] is JsonNode a ? a.GetValue<string>()
            : v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        if (path == null) { Debug.Log($"ERROR: {label}: an asset is written {{\"asset\": \"path\"}}"); return false; }
        // An empty path deliberately means no asset: it succeeds with null, which replaces the
        // member's default.
        if (path.Length == 0) return true;
        // The store caches by type and path, so members naming the same asset receive the same
        // instance; changing it through one shows in the others.
        result = AssetStore.Load(t, path);
        if (result == null) { Debug.Log($"ERROR: {label}: asset not found \"{path}\""); return false; }
        return true;
    }

    /// <summary>
    /// Types listed here are written as asset paths in JSON. One missing from the list falls
    /// through to the general object case of TryConvert.
    /// </summary>
    private static bool HasLoader(Type t) =>
        t == typeof(AudioClip) || typeof(Texture2D).IsAssignableFrom(t) || t == typeof(TextAsset) || AssetTypes.IsAsset(t);

    /// <summary>
    /// Reads an array as it stands, whatever its length, an object by the given names in their
    /// order, or a lone number as a single element. Callers therefore read through At or check the
    /// length.
    /// </summary>
    private static float[] Floats(JsonNode v, params string[] names)
    {
        if (v is JsonArray arr) return arr.Select(n => n!.GetValue<float>()).ToArray();
        if (v is JsonObject o)
        {
            var r = new float[names.Length];
            for (int i = 0; i < names.Length; i++) r[i] = o[names[i]]?.GetValue<float>() ?? (names[i] is "a" or "w" ? 1f : 0f);
            // A quaternion given as {x,y,z} without w is read as Euler angles.
            if (names.Length == 4 && names[3] == "w" && o["w"] == null) return r.Take(3).ToArray();
            return r;
        }
        return new[] { v.GetValue<float>() };
    }

    /// <summary>
    /// Pads short input with zeros: [1, 2] read as a Vector3 gives (1, 2, 0).
    /// </summary>
    private static float At(float[] f, int i) => i < f.Length ? f[i] : 0f;
}

/// <summary>Types other layers load from the asset store (materials, meshes, fonts) register here.</summary>
public static class AssetTypes
{
    /// <summary>
    /// Shared by all threads, so both methods lock it.
    /// </summary>
    private static readonly HashSet<Type> Types = new();
    /// <summary>
    /// Registering only makes FieldBinder treat the type as an asset; loading it also needs a
    /// loader in AssetStore for the type or one of its base types.
    /// </summary>
    public static void Register(Type t) { lock (Types) Types.Add(t); }
    /// <summary>
    /// Registering a base type covers the types derived from it.
    /// </summary>
    public static bool IsAsset(Type t) { lock (Types) return Types.Any(x => x.IsAssignableFrom(t)); }
}
