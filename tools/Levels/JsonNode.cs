namespace Levels;

/// <summary>
/// An ordered JSON object as the level files hold it. Setting a key that exists replaces its value in place,
/// so a node's keys keep the order they were first written in.
/// </summary>
public sealed class JObj
{
    public readonly List<KeyValuePair<string, object?>> entries = new();

    public object? this[string key]
    {
        get { foreach (var e in entries) if (e.Key == key) return e.Value; return null; }
        set
        {
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Key == key) { entries[i] = new(key, value); return; }
            entries.Add(new(key, value));
        }
    }

    public JObj Set(string key, object? value) { this[key] = value; return this; }
    public bool Has(string key) => entries.Exists(e => e.Key == key);
}

/// <summary>A number written as a real ("3.0") rather than an integer ("3"), even when it is whole.</summary>
public readonly record struct Real(double value);
