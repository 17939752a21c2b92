/*
 * Turns mesh JSON into a Mesh: Parse reads the object, Points converts coordinate pairs, and Mesh
 * supplies the shared primitive or builds the extrusion. The keys are tried in the order
 * primitive, profile, track, and the first usable one wins. Malformed JSON or a value of the wrong
 * type is logged and gives null.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Mesh files (assets/Meshes/Name.json): a primitive by name, a closed (z, y) profile extruded along X, or a
/// track path with a thickness:
/// <code>{ "primitive": "Cube" }   { "profile": [[0,0],[4,0],[4,1]], "width": 2 }   { "track": [[0,2],[3,1],[6,0.8]], "thickness": 0.3, "width": 2 }</code>
/// </summary>
internal static class MeshAsset
{
    public static Mesh? Parse(string path, string json)
    {
        try
        {
            var o = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
            if (o == null) { Debug.Log($"ERROR: mesh \"{path}\" is not an object"); return null; }
            float width = o["width"]?.GetValue<float>() ?? 1f;
            Mesh? m = null;
            if (o["primitive"] is JsonNode p) m = Mesh.GetPrimitive(p.GetValue<string>());
            else if (o["profile"] is JsonArray pr) m = Mesh.ExtrudeProfile(Points(pr), width);
            else if (o["track"] is JsonArray tr) m = Mesh.Track(Points(tr), o["thickness"]?.GetValue<float>() ?? 0.25f, width);
            // An unknown primitive name ends here too, because GetPrimitive returns null. A found
            // primitive is one instance shared by its users, so only generated meshes take the
            // file's name.
            if (m == null) Debug.Log($"ERROR: mesh \"{path}\" has no primitive, profile or track");
            else if (o["primitive"] == null) m.name = Path.GetFileName(path);
            return m;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Debug.Log($"ERROR: mesh \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Skips entries that are not arrays of two or more and ignores extra values:
    /// [[0,0],[4],[4,1,9]] gives (0,0) and (4,1).
    /// </summary>
    private static List<Vector2> Points(JsonArray a)
    {
        var r = new List<Vector2>(a.Count);
        foreach (var n in a)
            if (n is JsonArray { Count: >= 2 } p) r.Add(new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>()));
        return r;
    }
}
