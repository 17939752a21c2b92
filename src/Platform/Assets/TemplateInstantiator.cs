/*
 * Turns the JSON tree of a parsed template into live objects of the current world. BuildNode
 * recurses through nodes, children and nested templates, creating objects and components at once
 * while queuing their field values in a pending list shared by the whole build. Bind then drains
 * that list, and only afterwards is the construction state cleared and the tree woken, so field
 * values are in place before Awake. Bad entries such as an unknown component or a wrong override
 * path are logged and skipped, and the rest of the tree is still built.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Builds scene objects from templates: first the whole tree (objects, components), then every field
/// (so references inside the tree resolve), then Awake/OnEnable in tree order.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// A field binding put off until the tree exists. Reserved names the keys in Values that belong
    /// to the template format, not to the target's own fields.
    /// </summary>
    private sealed record Pending(object Target, JsonObject Values, BindContext Ctx, string Label, string[] Reserved);

    private static readonly string[] ComponentReserved = { "type", "enabled" };
    private static readonly string[] OverrideReserved = { "path", "type", "index", "fields", "active", "name", "tag", "layer", "position", "rotation", "scale", "enabled" };
    /// <summary>
    /// The chain already holds the outermost template, so the check in BuildNested lets 32 levels
    /// nest below it.
    /// </summary>
    private const int MaxNesting = 32;

    /// <summary>
    /// Builds the first root only, even when the template is a scene; InstantiateScene handles
    /// several roots.
    /// </summary>
    public static GameObject Instantiate(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var w = World.Current;
        var pending = new List<Pending>();
        GameObject root;
        if (template.Roots.Count == 0)
        {
            // A scene file with no objects: the caller still gets an object to hold on to.
            Debug.Log($"ERROR: {template.path}: template has no objects");
            root = new GameObject(template.name, w, true);
        }
        else root = BuildNode(template.Roots[0], null, w, pending, new BindContext { source = template.path }, template.path, new List<string> { template.path }, template.name);
        // Placement comes before Finish, so Awake sees the final parent and pose. A position or
        // rotation given here replaces the one the root node set.
        if (parent != null) root.transform.SetParent(parent, false);
        if (position.HasValue) root.transform.position = position.Value;
        if (rotation.HasValue) root.transform.rotation = rotation.Value;
        Finish(w, root, pending);
        return root;
    }

    /// <summary>Instantiates every root of a scene file; references resolve by root name.</summary>
    public static List<GameObject> InstantiateScene(Template scene)
    {
        var w = World.Current;
        var pending = new List<Pending>();
        // One context serves every root, so a field in one root can refer to another by name.
        var ctx = new BindContext { source = scene.path, sceneRoots = new() };
        var roots = new List<GameObject>();
        foreach (var node in scene.Roots)
        {
            var go = BuildNode(node, null, w, pending, ctx, scene.path, new List<string> { scene.path }, "GameObject", isSceneRoot: true);
            // The name is read after the build because the node may have renamed the object. When
            // two roots share a name, the first keeps the entry; the second is still built and
            // returned.
            ctx.sceneRoots.TryAdd(go.name, go);
            roots.Add(go);
        }
        // Binding waits for the last root, since an early root may refer to a later one.
        Bind(pending);
        // Two separate loops: no root wakes while another is still marked as under construction.
        foreach (var r in roots) w.ClearConstruction(r);
        foreach (var r in roots) w.WakeTree(r);
        return roots;
    }

    private static void Finish(World w, GameObject root, List<Pending> pending)
    {
        Bind(pending);
        w.ClearConstruction(root);
        w.WakeTree(root);
    }

    /// <summary>
    /// Runs in queue order, so when two entries set the same field the later one wins; overrides
    /// rely on this.
    /// </summary>
    private static void Bind(List<Pending> pending)
    {
        foreach (var p in pending) FieldBinder.BindObject(p.Target, p.Values, p.Ctx, p.Label, p.Reserved);
    }

    // chain: the templates being built, outermost first; a template already in it would nest itself for ever.
    private static GameObject BuildNode(JsonObject node, Transform? parent, World w, List<Pending> pending, BindContext ctx,
        string source, List<string> chain, string defaultName, bool isSceneRoot = false)
    {
        GameObject go;
        string? nested = Str(node, "template");
        if (nested != null)
        {
            go = BuildNested(nested, parent, w, pending, source, chain);
        }
        else
        {
            go = new GameObject(Str(node, "name") ?? defaultName, w, true);
            if (parent != null) go.transform.SetParent(parent, false);
        }
        // Applied after the nested build, so the outer node's name, tag or position replaces what
        // the nested template gave its root.
        ApplyObjectValues(go, node, w, $"{source}:{go.name}");
        // The root of a template is the anchor of its relative references.
        if (ctx.root == null && !isSceneRoot && ctx.sceneRoots == null) ctx.root = go;
        // Taken once the name is final and before Instantiate attaches the outer parent, so the
        // path starts at the template's root.
        string label = $"{source}:{Path(go)}";

        // On a node that nests a template, these components are added to those the nested root
        // already has.
        if (node["components"] is JsonArray comps)
            foreach (var cn in comps.OfType<JsonObject>()) AddComponent(go, cn, pending, ctx, label);

        if (node["children"] is JsonArray kids)
            foreach (var kn in kids.OfType<JsonObject>()) BuildNode(kn, go.transform, w, pending, ctx, source, chain, "GameObject");

        // Overrides come last, so their paths can also reach children this node has just added.
        if (nested != null && node["overrides"] is JsonArray ovs)
            foreach (var ov in ovs.OfType<JsonObject>()) ApplyOverride(go, ov, w, pending, ctx, label);

        return go;
    }

    /// <summary>
    /// On failure returns an empty object named after the path, so the outer node still has
    /// something to place and attach children to.
    /// </summary>
    private static GameObject BuildNested(string path, Transform? parent, World w, List<Pending> pending, string source, List<string> chain)
    {
        bool tooDeep = chain.Count > MaxNesting;
        var t = tooDeep ? null : AssetStore.Load<Template>(path);
        // With A nesting B nesting A, the chain is [A, B] when A comes up again, and the build
        // stops there.
        bool cycle = t != null && chain.Contains(t.path, StringComparer.Ordinal);
        if (t == null || t.Roots.Count == 0 || cycle)
        {
            Debug.Log(tooDeep ? $"ERROR: {source}: templates nest too deep at \"{path}\""
                : cycle ? $"ERROR: {source}: template \"{path}\" nests itself ({string.Join(" > ", chain)} > {t!.path})"
                : t == null ? $"ERROR: {source}: template not found \"{path}\""
                : $"ERROR: {source}: template has no objects \"{path}\"");
            var empty = new GameObject(path, w, true);
            if (parent != null) empty.transform.SetParent(parent, false);
            return empty;
        }
        // A fresh context makes the nested template's references resolve from its own root, not
        // the outer one.
        var innerCtx = new BindContext { source = t.path };
        chain.Add(t.path);
        // Removing the entry even on an exception keeps the chain to ancestors only, so siblings
        // may nest the same template.
        try { return BuildNode(t.Roots[0], parent, w, pending, innerCtx, t.path, chain, t.name); }
        finally { chain.RemoveAt(chain.Count - 1); }
    }

    private static void AddComponent(GameObject go, JsonObject cn, List<Pending> pending, BindContext ctx, string label)
    {
        string? typeName = Str(cn, "type");
        var type = typeName == null ? null : ComponentTypes.Resolve(typeName);
        if (type == null)
        {
            Debug.Log($"ERROR: {label}: unknown component \"{typeName}\"");
            return;
        }
        // An object already has its Transform, so a "Transform" entry sets fields on that one.
        var c = type == typeof(Transform) ? go.transform : go.AddComponent(type);
        if (Bool(cn, "enabled", label) is bool on) SetEnabled(c, on);
        pending.Add(new Pending(c, cn, ctx, label, ComponentReserved));
    }

    /// <summary>
    /// Object values apply even if no "type" is given; the component part runs only with one.
    /// </summary>
    private static void ApplyOverride(GameObject nestedRoot, JsonObject ov, World w, List<Pending> pending, BindContext ctx, string label)
    {
        string path = Str(ov, "path") ?? "";
        var target = path.Length == 0 || path == "." ? nestedRoot : nestedRoot.transform.Find(path)?.gameObject;
        if (target == null) { Debug.Log($"ERROR: {label}: override path not found \"{path}\""); return; }
        ApplyObjectValues(target, ov, w, label);
        string? typeName = Str(ov, "type");
        if (typeName == null) return;
        var type = ComponentTypes.Resolve(typeName);
        int index = Int(ov, "index", label) ?? 0;
        Component? comp = null;
        if (type != null)
        {
            int seen = 0;
            // The index counts matching components only, derived types included. For type A and
            // index 1 over [Transform, A, B, A], the first A raises seen to 1 and the second is
            // taken.
            foreach (var c in target.components)
                if (type.IsInstanceOfType(c) && seen++ == index) { comp = c; break; }
        }
        if (comp == null) { Debug.Log($"ERROR: {label}: override of \"{path}\" has no component \"{typeName}\""); return; }
        if (Bool(ov, "enabled", label) is bool on) SetEnabled(comp, on);
        // Queued after the nested template's own values, so these win. References in them resolve
        // in the outer template's context.
        if (ov["fields"] is JsonObject fields) pending.Add(new Pending(comp, fields, ctx, $"{label}>{path}", Array.Empty<string>()));
    }

    /// <summary>Behaviours have the enabled switch; colliders are not behaviours but have one of their own.</summary>
    private static void SetEnabled(Component c, bool value)
    {
        if (c is Behaviour b) b.enabled = value;
        else if (c is Collider col) col.enabled = value;
        else if (c is Collider2D c2) c2.enabled = value;
    }

    /// <summary>
    /// Absent keys leave the object as it is, which lets overrides change one value alone.
    /// </summary>
    private static void ApplyObjectValues(GameObject go, JsonObject node, World w, string label)
    {
        if (Str(node, "name") is string n) go.name = n;
        if (Str(node, "tag") is string tag) go.tag = tag;
        if (node["layer"] is JsonNode layer)
        {
            var kind = layer.GetValueKind();
            // A fraction such as 2.5 fails the int read and ends in the error branch.
            if (kind == JsonValueKind.Number && layer.AsValue().TryGetValue<int>(out int li)) go.layer = li;
            else if (kind == JsonValueKind.String) go.layer = Layers.NameToLayer(layer.GetValue<string>());
            else Debug.Log($"ERROR: {label}: \"layer\" must be a layer name or number, not {layer.ToJsonString()}");
        }
        var ctx = new BindContext();
        if (node["position"] is JsonNode p && FieldBinder.TryConvert(p, typeof(Vector3), ctx, label + ".position", out var pv)) go.transform.localPosition = (Vector3)pv!;
        if (node["rotation"] is JsonNode r && FieldBinder.TryConvert(r, typeof(Quaternion), ctx, label + ".rotation", out var rv)) go.transform.localRotation = (Quaternion)rv!;
        if (node["scale"] is JsonNode s && FieldBinder.TryConvert(s, typeof(Vector3), ctx, label + ".scale", out var sv)) go.transform.localScale = (Vector3)sv!;
        // Set before the tree is woken, so WakeTree meets the object in its final active state.
        if (Bool(node, "active", label) is bool active) go.SetActive(active);
    }

    // The fixed keys of a node: a value of the wrong kind is a template error, logged, and the key is ignored.
    private static bool? Bool(JsonObject node, string key, string label)
    {
        // A missing key and a JSON null both come back as null without a log entry.
        if (node[key] is not JsonNode v) return null;
        var kind = v.GetValueKind();
        if (kind == JsonValueKind.True) return true;
        if (kind == JsonValueKind.False) return false;
        Debug.Log($"ERROR: {label}: \"{key}\" must be true or false, not {v.ToJsonString()}");
        return null;
    }

    private static int? Int(JsonObject node, string key, string label)
    {
        if (node[key] is not JsonNode v) return null;
        // Fractions and numbers outside the int range are logged too; the caller then falls back
        // to its default.
        if (v.GetValueKind() == JsonValueKind.Number && v.AsValue().TryGetValue<int>(out int i)) return i;
        Debug.Log($"ERROR: {label}: \"{key}\" must be a whole number, not {v.ToJsonString()}");
        return null;
    }

    /// <summary>
    /// Walks up to the top parent and reverses, giving for example "Root/Body/Arm".
    /// </summary>
    private static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Unlike Bool and Int, a value of the wrong kind counts as absent without a log entry.
    /// </summary>
    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
