using System.Runtime.CompilerServices;

// The render benchmark draws the same meshes with the same programs in a bare raylib loop.
[assembly: InternalsVisibleTo("Bench")]

namespace Platform;

/// <summary>Registers the drawing layer's asset types with the asset store as soon as the engine layer loads.</summary>
internal static class RenderingAssets
{
#pragma warning disable CA2255 // the engine layer is loaded by the game; registering here needs no call from each host or test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetTypes.Register(typeof(Material));
        AssetTypes.Register(typeof(Mesh));
        AssetTypes.Register(typeof(Sprite));
        AssetStore.RegisterLoader<Material>(".json", (path, file) => Material.Parse(path, File.ReadAllText(file)));
        AssetStore.RegisterLoader<Mesh>(".json", (path, file) => MeshAsset.Parse(path, File.ReadAllText(file)));
        AssetStore.RegisterLoader<Texture2D>(".png", (path, file) => ImageLoader.Load(path, file));
        AssetStore.RegisterLoader<Sprite>(".png", (path, file) => ImageLoader.Load(path, file) is { } t ? Sprite.Create(t) : null);
    }
}
