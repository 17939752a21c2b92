/*
 * Turns JSON text into the immutable-looking asset objects that the animation players run.
 * Register hooks both parsers into the AssetStore, which then calls them with the path and file of
 * a requested asset. ParseClip builds one TransformCurve per animated property of a child.
 * ParseController resolves names to array indices, so it reads parameters first, then states, then
 * the transitions that refer to both; it also loads each state's clip through the AssetStore,
 * which relies on the clip loader being registered.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Reads animation clips and animator controllers from JSON (format in docs/animation.md) and
/// registers them with the asset store, so templates can name them as {"asset": "Animations/..."}.
/// </summary>
public static class AnimationAssets
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static int _registered;

    public static void Register()
    {
        // The atomic exchange lets the first caller through and turns later or concurrent calls
        // into no-ops.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        AssetStore.RegisterLoader<AnimationClip>(".json", (path, file) => ParseClip(path, File.ReadAllText(file)));
        AssetStore.RegisterLoader<AnimatorController>(".json", (path, file) => ParseController(path, File.ReadAllText(file)));
        AssetTypes.Register(typeof(AnimationClip));
        AssetTypes.Register(typeof(AnimatorController));
    }

    /// <summary>Parses a clip; malformed input throws InvalidDataException naming what is wrong.</summary>
    public static AnimationClip ParseClip(string path, string json)
    {
        var root = JsonNode.Parse(json, documentOptions: Options) as JsonObject ?? throw new InvalidDataException("a clip is a JSON object");
        // Interpolation is inherited: a curve's own setting wins, then the clip's, then Smooth.
        var interpolation = ParseInterpolation(root["interpolation"], KeyInterpolation.Smooth);
        var curves = new List<TransformCurve>();
        float lastKey = 0f;
        if (root["curves"] is not JsonArray list) throw new InvalidDataException("a clip needs \"curves\"");
        foreach (var node in list)
        {
            if (node is not JsonObject c) throw new InvalidDataException("each curve is an object");
            string childPath = c["path"]?.GetValue<string>() ?? "";
            var curveInterpolation = ParseInterpolation(c["interpolation"], interpolation);
            // One JSON curve can hold up to three key lists and yields a separate TransformCurve
            // for each; a property without an array is skipped.
            foreach (var (key, property) in new[] { ("position", TransformProperty.Position), ("rotation", TransformProperty.Rotation), ("scale", TransformProperty.Scale) })
            {
                if (c[key] is not JsonArray keys) continue;
                var times = new float[keys.Count];
                var values = new Vector3[keys.Count];
                for (int i = 0; i < keys.Count; i++)
                {
                    if (keys[i] is not JsonArray k || k.Count != 4)
                        throw new InvalidDataException($"curve \"{childPath}\" {key}: a key is [time, x, y, z]");
                    times[i] = k[0]!.GetValue<float>();
                    values[i] = new Vector3(k[1]!.GetValue<float>(), k[2]!.GetValue<float>(), k[3]!.GetValue<float>());
                    // Tracks the latest key over all curves, not just this one, as the fallback
                    // clip length.
                    lastKey = MathF.Max(lastKey, times[i]);
                }
                // TransformCurve rejects bad keys with ArgumentException, which is rethrown as the
                // exception type this parser reports.
                try { curves.Add(new TransformCurve(childPath, property, curveInterpolation, times, values)); }
                catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
            }
        }
        // Without "length" the clip ends at its last key: keys at 0, 0.5 and 1.2 give 1.2.
        // AnimationClip raises a zero length to 0.001, so dividing by it stays possible.
        float length = root["length"]?.GetValue<float>() ?? lastKey;
        bool loop = root["loop"]?.GetValue<bool>() ?? false;
        return new AnimationClip(Path.GetFileName(path), length, loop, curves) { path = path };
    }

    /// <summary>
    /// Parses a controller and loads its clips. A state whose clip is missing is kept without one
    /// (logged); an unknown state named by a transition or as the entry is an error.
    /// </summary>
    public static AnimatorController ParseController(string path, string json)
    {
        var root = JsonNode.Parse(json, documentOptions: Options) as JsonObject ?? throw new InvalidDataException("a controller is a JSON object");
        string layer = root["layer"]?.GetValue<string>() ?? "Base Layer";

        var parameters = new List<AnimatorControllerParameter>();
        if (root["parameters"] is JsonArray ps)
            foreach (var p in ps.OfType<JsonObject>())
            {
                var type = Enum.Parse<AnimatorControllerParameterType>(p["type"]?.GetValue<string>() ?? "Int", true);
                parameters.Add(new AnimatorControllerParameter(p["name"]!.GetValue<string>(), type, Number(p["default"])));
            }

        var states = new List<AnimatorState>();
        if (root["states"] is not JsonArray ss || ss.Count == 0) throw new InvalidDataException("a controller needs \"states\"");
        // Entries that are not objects are skipped, so state indices count only the states kept
        // here, in file order.
        foreach (var s in ss.OfType<JsonObject>())
        {
            string name = s["name"]?.GetValue<string>() ?? throw new InvalidDataException("a state needs a \"name\"");
            string? clipPath = s["clip"]?.GetValue<string>();
            AnimationClip? clip = null;
            if (clipPath != null)
            {
                clip = AssetStore.Load<AnimationClip>(clipPath);
                if (clip == null) Debug.Log($"ERROR: animator controller \"{path}\": state \"{name}\" has no clip \"{clipPath}\"");
            }
            float speed = s["speed"]?.GetValue<float>() ?? 1f;
            // Stays null when absent, which keeps "not given" distinct from an explicit false.
            bool? loop = s["loop"]?.GetValue<bool>();
            states.Add(new AnimatorState(layer, name, clip, speed, loop));
        }

        int StateIndex(string name)
        {
            // Accepts the short name or the full path, such as "Walk" or "Base Layer.Walk"; if
            // several states match, the first wins.
            int i = states.FindIndex(x => x.name == name || x.fullPath == name);
            if (i < 0) throw new InvalidDataException($"no state \"{name}\"");
            return i;
        }

        // Without "defaultState" the first state in the list is the entry.
        int entry = root["defaultState"] is JsonNode d ? StateIndex(d.GetValue<string>()) : 0;

        // File order is priority: Animator takes the first transition whose exit time and
        // conditions are met.
        var transitions = new List<AnimatorStateTransition>();
        if (root["transitions"] is JsonArray ts)
            foreach (var t in ts.OfType<JsonObject>())
            {
                string fromName = t["from"]?.GetValue<string>() ?? "Any";
                // -1 stands for any state; Animator tests such a transition from every state
                // except its own target.
                int from = fromName is "Any" or "*" ? -1 : StateIndex(fromName);
                int to = StateIndex(t["to"]?.GetValue<string>() ?? throw new InvalidDataException("a transition needs \"to\""));
                var conditions = new List<AnimatorCondition>();
                if (t["conditions"] is JsonArray cs)
                    foreach (var c in cs.OfType<JsonObject>())
                    {
                        string pname = c["parameter"]?.GetValue<string>() ?? throw new InvalidDataException("a condition needs \"parameter\"");
                        int pi = parameters.FindIndex(p => p.name == pname);
                        // An undeclared parameter is added as an Int starting at 0, so later
                        // conditions find it and Animator reserves a value slot for it. Indices
                        // already handed out stay valid because the list only grows at the end.
                        if (pi < 0) { parameters.Add(new AnimatorControllerParameter(pname, AnimatorControllerParameterType.Int, 0f)); pi = parameters.Count - 1; }
                        var ptype = parameters[pi].type;
                        // For a Bool or Trigger, naming the parameter is enough to test that it is
                        // set; other types are compared for equality with "value", or with 0 if
                        // that is missing.
                        var defaultMode = ptype is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger
                            ? AnimatorConditionMode.If : AnimatorConditionMode.Equals;
                        var mode = c["mode"] is JsonNode m ? Enum.Parse<AnimatorConditionMode>(m.GetValue<string>(), true) : defaultMode;
                        conditions.Add(new AnimatorCondition(pi, mode, Number(c["value"])));
                    }
                bool hasExit = t["exitTime"] != null;
                // With neither a condition nor an exit time, nothing would hold the transition
                // back and it would fire as soon as its source state was playing.
                if (!hasExit && conditions.Count == 0) throw new InvalidDataException($"transition to \"{states[to].name}\" needs conditions or an exit time");
                // The exit time is measured in lengths of the state's clip: 0.5 on a 2 s clip
                // allows leaving from 1 s on.
                transitions.Add(new AnimatorStateTransition(from, to, t["duration"]?.GetValue<float>() ?? 0.1f, hasExit,
                    hasExit ? t["exitTime"]!.GetValue<float>() : 0f, conditions.ToArray()));
            }

        return new AnimatorController(Path.GetFileName(path), layer, states.ToArray(), entry, parameters.ToArray(), transitions.ToArray()) { path = path };
    }

    /// <summary>
    /// Parameter values are stored as floats whatever their type, so true becomes 1, false 0 and a
    /// missing node 0.
    /// </summary>
    private static float Number(JsonNode? n)
    {
        if (n == null) return 0f;
        return n.GetValueKind() switch
        {
            JsonValueKind.True => 1f,
            JsonValueKind.False => 0f,
            _ => n.GetValue<float>(),
        };
    }

    /// <summary>
    /// Names match regardless of case.
    /// </summary>
    private static KeyInterpolation ParseInterpolation(JsonNode? n, KeyInterpolation fallback) =>
        n == null ? fallback : Enum.Parse<KeyInterpolation>(n.GetValue<string>(), true);
}
