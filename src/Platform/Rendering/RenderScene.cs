using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// What one world holds for drawing: its cameras, renderers and lights, registered as they are attached.
/// The drawing system reads these lists every frame, so they are kept as ordered lists that add and remove without a search.
/// </summary>
public sealed class RenderScene
{
    private static readonly ConditionalWeakTable<World, RenderScene> Scenes = new();
    private static World? _lastWorld;
    private static RenderScene? _lastScene;

    public readonly SceneList<Camera> cameras = new();
    public readonly SceneList<Renderer> renderers = new();
    public readonly SceneList<Light> lights = new();
    public readonly SceneList<TextMesh> texts = new();
    public readonly SceneList<ParticleSystem> particleSystems = new();
    public readonly SceneList<ContactShadow> contactShadows = new();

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

    // Ordered lists: blended things that tie on layer, order and distance draw in the order they came.
    internal void Add<T>(SceneList<T> list, T item) where T : Object => list.Add(item);

    internal void Remove<T>(SceneList<T> list, T item) where T : Object => list.Remove(item);
}
