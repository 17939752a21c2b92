namespace Platform;

/// <summary>
/// A 3D text label, drawn as textured quads in the object's X-Y plane (facing its -Z like a quad), or facing
/// the camera when <see cref="faceCamera"/> is set. A line is fontSize × characterSize / 10 world units high
/// (fontSize 0 means 13). When the object has a <see cref="MeshRenderer"/>, the label is drawn only while
/// that renderer is enabled, so blinking and hiding work through it.
/// </summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public int fontSize;
    public float characterSize = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.UpperLeft;
    public TextAlignment alignment = TextAlignment.Left;
    public float lineSpacing = 1f;
    public float offsetZ;
    public bool faceCamera;
    public int sortingOrder;
    /// <summary>A drop shadow drawn under the text; fully transparent (the default) draws none.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0f);
    /// <summary>How far the shadow sits right of and below the text, as a share of the line height.</summary>
    public float shadowOffset = 0.06f;

    /// <summary>World height of one line.</summary>
    public float lineHeight => (fontSize > 0 ? fontSize : 13) * characterSize * 0.1f;

    private MeshRenderer? _renderer;
    private bool _rendererLooked;

    public bool isVisible
    {
        get
        {
            if (!gameObject.activeInHierarchy) return false;
            if (!_rendererLooked) { _renderer = GetComponent<MeshRenderer>(); _rendererLooked = true; }
            return _renderer == null || _renderer.enabled;
        }
    }

    internal override void OnAttachedInternal() { var s = RenderScene.For(this); s.Add(s.texts, this); }
    internal override void OnDetachedInternal() { var s = RenderScene.For(this); s.Remove(s.texts, this); }
}
