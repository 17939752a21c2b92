using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// What one world holds for drawing: its cameras, renderers and lights, registered as they are attached.
/// The drawing system reads these lists every frame, so they are kept as plain lists (no per-frame scans).
/// </summary>
public sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> Scenes = new();
    private static World? _lastWorld;
    private static RenderScene? _lastScene;

    public readonly List<Camera> cameras = new();
    public readonly List<Renderer> renderers = new();
    public readonly List<Light> lights = new();
    public readonly List<TextMesh> texts = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<ContactShadow> contactShadows = new();

    public static RenderScene Of(World w)
    {
        if (ReferenceEquals(w, _lastWorld)) return _lastScene!;
        var s = Scenes.GetValue(w, static _ => new RenderScene());
        _lastWorld = w;
        _lastScene = s;
        return s;
    }

    public static RenderScene Current => Of(World.Current);

    internal static RenderScene For(Component c) => Of(c.gameObject.world);

    internal void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal void Remove<T>(List<T> list, T item)
    {
        list.Remove(item);
    }
}
