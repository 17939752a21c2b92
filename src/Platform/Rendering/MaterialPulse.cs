namespace Platform;

/// <summary>
/// Makes the colour of the renderer's shared material swing between two colours, one full swing every period
/// seconds of game time: every object that shares the material pulses together (the hazards' warning beat).
/// </summary>
public sealed class MaterialPulse : Behaviour
{
    public Color colorA = Color.white;
    public Color colorB = Color.white;
    public float period = 1f;

    private Renderer? _renderer;

    protected internal override void Awake() => _renderer = GetComponent<Renderer>();

    protected internal override void LateUpdate()
    {
        var m = _renderer?.sharedMaterial;
        if (m == null) return;
        m.color = At(Time.time);
    }

    /// <summary>The colour at a time: colorA at the start of each swing, colorB half a period later.</summary>
    public Color At(float t)
    {
        if (period <= 0) return colorA;
        float k = 0.5f - 0.5f * MathF.Cos(t / period * MathF.PI * 2f);
        return Color.Lerp(colorA, colorB, k);
    }
}
