using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// One piece of a course in the editor: its kind, its name in the level file, where it stands in the plane of
/// play (z ahead, y up), its turn about X, and its settings by name (their ranges are <see cref="clLevelLimits"/>'s).
/// </summary>
public sealed class clEditorPiece
{
    public enEditorPiece kind;
    public string name = "";
    public float z, y;
    /// <summary>Degrees about X; a positive turn tilts the piece down ahead.</summary>
    public float rotation;
    public readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    /// <summary>A group's inner names (a mover's or float's piece, a mover's rail), kept as the file had them.</summary>
    public string? innerName, railName;
    /// <summary>The node as read, for a piece the editor does not know (written back unchanged, moved only).</summary>
    public JsonObject? raw;

    public float Get(string key) => values.TryGetValue(key, out var v) ? v : clEditorPalette.Default(kind, key);

    public clEditorPiece Clone()
    {
        var c = new clEditorPiece
        {
            kind = kind, name = name, z = z, y = y, rotation = rotation, raw = (JsonObject?)raw?.DeepClone(),
            innerName = innerName, railName = railName,
        };
        foreach (var (k, v) in values) c.values[k] = v;
        return c;
    }
}
