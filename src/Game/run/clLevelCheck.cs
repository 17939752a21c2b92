using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform;

namespace Game;

/// <summary>
/// Looks over a level file before anything of it is built: every list entry present, every number finite and
/// inside its range (<see cref="clLevelLimits"/>), and no more objects, spawn nodes or mods than a course can hold.
/// A bad file is refused as a whole with the first fault found, named by object and field, so a level never
/// half builds, throws in its set-up or asks the run for a million rope links.
/// </summary>
public static class clLevelCheck
{
    /// <summary>The first fault of the level's file, or null when it may be built.</summary>
    public static string? Check(Template template)
    {
        if (template.IsScene || template.Roots.Count != 1) return "a level file holds one object";
        var walk = new Walk();
        try
        {
            walk.Node(template.Roots[0], Text(template.Roots[0]["name"]) ?? template.name, 0);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            walk.fault ??= "unreadable value (" + e.Message + ")";
        }
        return walk.fault;
    }

    /// <summary>The one log line for a refused level file.</summary>
    public static string RefusalLine(string file, string fault, string outcome) =>
        "ERROR: level \"" + file + "\": " + fault + "; " + outcome;

    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private sealed class Walk
    {
        public string? fault;
        private int _objects;

        private bool Fail(string where, string what)
        {
            fault ??= where + ": " + what;
            return false;
        }

        public bool Node(JsonObject node, string path, int depth)
        {
            string where = path;
            if (depth > clLevelLimits.cMAX_DEPTH) return Fail(where, "nested deeper than " + clLevelLimits.cMAX_DEPTH);
            if (++_objects > clLevelLimits.cMAX_OBJECTS)
                return Fail(where, "more than " + clLevelLimits.cMAX_OBJECTS + " objects in one course");
            foreach (var (key, value) in node)
            {
                switch (key)
                {
                    case "position" or "rotation" or "scale":
                        if (!Value(key, value, where + "." + key, nullable: false)) return false;
                        break;
                    case "components":
                        if (!Entries(value, where + ".components", comp => Fields(comp, where + "." + TypeOf(comp))))
                            return false;
                        break;
                    case "overrides":
                        if (!Entries(value, where + ".overrides", o => Override(o, where + ".overrides"))) return false;
                        break;
                    case "children":
                        if (!Entries(value, where + ".children",
                                c => Node(c, path + "/" + (Text(c["name"]) ?? Text(c["template"]) ?? "?"), depth + 1)))
                            return false;
                        break;
                    default:
                        // name, tag, layer, active, template: text and switches the instantiator checks itself.
                        break;
                }
            }
            return true;
        }

        private bool Override(JsonObject o, string where)
        {
            foreach (var key in new[] { "position", "rotation", "scale" })
                if (o[key] is { } v && !Value(key, v, where + "." + key, nullable: false)) return false;
            if (o["fields"] is JsonObject fields) return Fields(fields, where + "." + (Text(o["type"]) ?? "fields"));
            if (o.ContainsKey("fields") && o["fields"] is not JsonObject) return Fail(where + ".fields", "not an object");
            return true;
        }

        private static string TypeOf(JsonObject comp) => Text(comp["type"]) ?? "component";

        private bool Entries(JsonNode? list, string where, Func<JsonObject, bool> each)
        {
            if (list is not JsonArray arr) return Fail(where, "not a list");
            for (int i = 0; i < arr.Count; i++)
            {
                if (arr[i] is null) return Fail(where + "[" + i + "]", "a null entry");
                if (arr[i] is not JsonObject o) return Fail(where + "[" + i + "]", "not an object");
                if (!each(o)) return false;
            }
            return true;
        }

        private bool Fields(JsonObject obj, string where)
        {
            foreach (var (key, value) in obj)
            {
                if (key is "type" or "enabled") continue;
                if (!Value(key, value, where + "." + key, nullable: true)) return false;
            }
            return true;
        }

        // key: the field the value is bound to (its range); a list's entries and a vector's parts share it.
        private bool Value(string key, JsonNode? v, string where, bool nullable)
        {
            switch (v)
            {
                case null:
                    return nullable || Fail(where, "null");
                case JsonArray arr:
                    if (arr.Count > clLevelLimits.MaxEntries(key))
                        return Fail(where, arr.Count + " entries, more than the " + clLevelLimits.MaxEntries(key) + " a course can hold");
                    for (int i = 0; i < arr.Count; i++)
                    {
                        if (arr[i] is null) return Fail(where + "[" + i + "]", "a null entry");
                        if (!Value(key, arr[i], where + "[" + i + "]", nullable: false)) return false;
                    }
                    return true;
                case JsonObject o:
                    if (o.ContainsKey("ref") || o.ContainsKey("asset")) return true;
                    return Fields(o, where);
                default:
                    return Scalar(key, (JsonValue)v, where);
            }
        }

        private bool Scalar(string key, JsonValue v, string where)
        {
            double d;
            switch (v.GetValueKind())
            {
                case JsonValueKind.Number:
                    // A number too large for a double reads as infinite.
                    if (!v.TryGetValue(out d)) d = double.PositiveInfinity;
                    break;
                case JsonValueKind.String:
                    // The binder reads numbers written as text too, "NaN" and "Infinity" among them.
                    if (!double.TryParse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out d))
                        return true;
                    break;
                default:
                    return true;
            }
            if (!double.IsFinite(d)) return Fail(where, "not a finite number (" + v.ToJsonString() + ")");
            if (clLevelLimits.TryGet(key, out var range))
            {
                if (!range.Holds(d))
                    return Fail(where, d.ToString(CultureInfo.InvariantCulture) + " is outside "
                        + range.min.ToString(CultureInfo.InvariantCulture) + " to " + range.max.ToString(CultureInfo.InvariantCulture));
            }
            else if (Math.Abs(d) > clLevelLimits.cMAX_MAGNITUDE)
            {
                return Fail(where, d.ToString(CultureInfo.InvariantCulture) + " is larger than "
                    + clLevelLimits.cMAX_MAGNITUDE.ToString(CultureInfo.InvariantCulture));
            }
            return true;
        }

    }
}
