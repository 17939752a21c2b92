namespace Platform;

/// <summary>A light; the lit shader uses the first enabled directional light (along the object's forward).</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The light's type under a name templates can use ("type" names the component there).</summary>
    public LightType lightType { get => type; set => type = value; }

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.lights, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.lights, this); }
}
