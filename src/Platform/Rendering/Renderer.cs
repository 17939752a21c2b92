using System.Numerics;

namespace Platform;

/// <summary>
/// Base of everything drawn in the world. Opaque renderers draw first; blended ones (sprites, particles,
/// text, lines, transparent materials) after, by <see cref="sortingLayerName"/> order, then
/// <see cref="sortingOrder"/>, then back to front.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material?[] _materials = Array.Empty<Material?>();
    private bool _ownsMaterial;

    public bool enabled { get => _enabled; set => _enabled = value; }
    public int sortingOrder;
    public string sortingLayerName = "Default";
    public bool isVisible => _enabled && gameObject.activeInHierarchy;

    /// <summary>The renderer's first material as shared with others (recolouring it recolours all of them).</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// The renderer's own material: on first read a shared material is copied, so changing it changes only
    /// this renderer. Setting it (as templates do) assigns the shared one.
    /// </summary>
    public Material? material
    {
        get
        {
            var m = sharedMaterial;
            if (m != null && !_ownsMaterial)
            {
                m = new Material(m) { name = m.name + " (Instance)" };
                _materials[0] = m;
                _ownsMaterial = true;
            }
            return m;
        }
        set => sharedMaterial = value;
    }

    public Material?[] sharedMaterials { get => _materials; set { _materials = value ?? Array.Empty<Material?>(); _ownsMaterial = false; } }
    public Material?[] materials { get => _materials; set => sharedMaterials = value; }

    /// <summary>Sorting layers in drawing order; names not listed sort with "Default".</summary>
    public static readonly List<string> sortingLayers = new() { "Background", "Default", "Foreground", "Effects", "UI" };

    public static int SortingLayerIndex(string name)
    {
        int i = sortingLayers.IndexOf(name);
        return i >= 0 ? i : sortingLayers.IndexOf("Default");
    }

    /// <summary>Whether this renderer is drawn in the blended pass.</summary>
    public virtual bool isTransparent => sharedMaterial?.isTransparent ?? false;

    /// <summary>A world point that stands for the renderer when sorting back to front.</summary>
    public virtual Vector3 sortPoint => transform.position;

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.renderers, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.renderers, this); }
}
