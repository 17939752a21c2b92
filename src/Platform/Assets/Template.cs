using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// An object template loaded from JSON: a tree of objects with components and their field values.
/// A scene file is a template with several roots ({"objects": [...]}). The format is described in
/// docs/templates.md.
/// </summary>
public sealed class Template
{
    public string path { get; }
    public string name { get; }
    /// <summary>One node for an object template, several for a scene.</summary>
    public IReadOnlyList<JsonObject> Roots { get; }
    public bool IsScene { get; }

    private Template(string path, IReadOnlyList<JsonObject> roots, bool isScene)
    {
        this.path = path;
        name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        Roots = roots;
        IsScene = isScene;
    }

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static Template Parse(string path, string json)
    {
        var node = JsonNode.Parse(json, documentOptions: Options) ?? throw new InvalidDataException("empty template");
        Validate(node, "");
        if (node is JsonObject o && o["objects"] is JsonArray arr)
            return new Template(path, arr.OfType<JsonObject>().ToList(), true);
        if (node is JsonObject single) return new Template(path, new[] { single }, false);
        throw new InvalidDataException("a template is a JSON object");
    }

    // JsonObject builds its table lazily and throws on a repeated key at first use, deep inside instantiation;
    // touching every object here turns that into a read error of the file, which the asset store logs.
    private static void Validate(JsonNode? node, string where)
    {
        switch (node)
        {
            case JsonObject o:
                try { _ = o.Count; }
                catch (ArgumentException) { throw new InvalidDataException($"a key is repeated in the object at \"{where}\""); }
                foreach (var kv in o) Validate(kv.Value, where + "/" + kv.Key);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Validate(a[i], where + "/" + i);
                break;
        }
    }

    /// <summary>Builds a template from JSON text in code (tests, tools).</summary>
    public static Template FromJson(string json, string path = "inline") => Parse(path, json);
}
