using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// The asset store: data files under the assets folder, loaded by path without extension
/// ("Scenes/Main" → assets/Scenes/Main.json, "Sounds/Click" → assets/Sounds/Click.wav).
/// Each asset type has loaders keyed by file extension; other layers register theirs (images, OGG).
/// </summary>
public static class AssetStore
{
    private static readonly ConcurrentDictionary<(Type, string), object?> Cache = new();
    private static readonly Dictionary<Type, List<(string ext, Func<string, string, object?> load)>> Loaders = new();
    private static string? _root;

    static AssetStore()
    {
        RegisterLoader<Template>(".json", (path, file) => Template.Parse(path, File.ReadAllText(file)));
        RegisterLoader<AudioClip>(".wav", (path, file) => WavReader.Read(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)).WithPath(path));
        RegisterLoader<AudioClip>(".ogg", (path, file) => AudioClipLoader.FromFile(file, path));
        RegisterLoader<AudioClip>(".qoa", (path, file) => AudioClipLoader.FromFile(file, path));
        AnimationAssets.Register();
        RegisterLoader<TextAsset>(".txt", (path, file) => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
        RegisterLoader<TextAsset>(".json", (path, file) => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
        RegisterLoader<TextAsset>(".bytes", (path, file) => new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)));
    }

    /// <summary>
    /// The assets folder: the folder named by <see cref="rootVariable"/>, else the nearest "assets" folder above the
    /// program or the working directory.
    /// </summary>
    public static string Root
    {
        get => _root ??= FindAssetsRoot() ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set { _root = value; Cache.Clear(); }
    }

    /// <summary>An environment variable that names the assets folder; none when null. The game names it at start.</summary>
    public static string? rootVariable { get; set; }

    public static string? FindAssetsRoot()
    {
        var env = rootVariable == null ? null : Environment.GetEnvironmentVariable(rootVariable);
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
            }
        }
        return null;
    }

    public static void RegisterLoader<T>(string extension, Func<string, string, T?> load) where T : class
    {
        lock (Loaders)
        {
            if (!Loaders.TryGetValue(typeof(T), out var list)) Loaders[typeof(T)] = list = new();
            list.RemoveAll(l => l.ext == extension);
            list.Add((extension, (p, f) => load(p, f)));
        }
    }

    private static List<(string ext, Func<string, string, object?> load)> LoadersFor(Type t)
    {
        lock (Loaders)
        {
            for (var cur = t; cur != null; cur = cur.BaseType)
                if (Loaders.TryGetValue(cur, out var l)) return l;
            return new();
        }
    }

    /// <summary>Loads (once, then cached) the asset of that path and type; null when absent or unreadable (logged).</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public static object? Load(Type t, string path)
    {
        path = Normalize(path);
        return Cache.GetOrAdd((t, path), static k => LoadUncached(k.Item1, k.Item2));
    }

    private static object? LoadUncached(Type t, string path)
    {
        foreach (var (ext, load) in LoadersFor(t))
        {
            var file = Path.Combine(Root, path + ext);
            var kind = FileKinds.Of(file);
            if (kind is FileKind.Missing or FileKind.Directory) continue;
            if (Refused(path, file, kind)) return null;
            try { return load(path, file); }
            catch (Exception e)
            {
                Debug.Log($"ERROR: asset \"{path}\" could not be read: {e.Message}");
                return null;
            }
        }
        return null;
    }

    public static bool Exists<T>(string path) where T : class
    {
        path = Normalize(path);
        // One already loaded exists; only a new path goes to the disk (and has its real path checked).
        if (Cache.TryGetValue((typeof(T), path), out var loaded) && loaded != null) return true;
        foreach (var (ext, _) in LoadersFor(typeof(T)))
        {
            var file = Path.Combine(Root, path + ext);
            if (FileKinds.Of(file) == FileKind.Regular && RealPath.IsInside(file, Root)) return true;
        }
        return false;
    }

    /// <summary>
    /// Only a regular file inside the assets folder is read: a FIFO or a device would block the frame on open, and
    /// a link may lead anywhere (the check is on the real path, not on how the name reads). Logged once: the
    /// refusal is cached like any load.
    /// </summary>
    private static bool Refused(string path, string file, FileKind kind)
    {
        if (kind != FileKind.Regular)
        {
            Debug.Log($"ERROR: asset \"{path}\" is not a regular file (a FIFO, a device or a socket); it is not read");
            return true;
        }
        if (!RealPath.IsInside(file, Root))
        {
            Debug.Log($"ERROR: asset \"{path}\" leads outside the assets folder ({RealPath.Of(file) ?? "a loop of links"}); it is not read");
            return true;
        }
        return false;
    }

    /// <summary>Asset paths in a folder (not recursive) that load as T, in ordinal order of their file names.</summary>
    public static string[] List<T>(string folder) where T : class
    {
        folder = Normalize(folder).TrimEnd('/');
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var exts = LoadersFor(typeof(T)).Select(l => l.ext).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var names = Directory.GetFiles(dir)
            .Where(f => exts.Contains(Path.GetExtension(f)))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct()
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => folder.Length == 0 ? n : folder + "/" + n)
            .ToArray();
        return names;
    }

    /// <summary>Every asset of a folder that loads as T, in the order of <see cref="List{T}"/>.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (var p in List<T>(folder))
        {
            var a = Load<T>(p);
            if (a != null) result.Add(a);
        }
        return result.ToArray();
    }

    public static void ClearCache() => Cache.Clear();

    private static string Normalize(string p) => p.Replace('\\', '/').TrimStart('/');
}

/// <summary>Static entry matching how game code loads assets.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => AssetStore.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => AssetStore.LoadAll<T>(folder);
}

/// <summary>A raw data file.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;
    public byte[] bytes { get; } = bytes;
    public string text => System.Text.Encoding.UTF8.GetString(bytes);
}
