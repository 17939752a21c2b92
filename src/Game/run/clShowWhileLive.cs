using Platform;

namespace Game;

/// <summary>
/// Keeps a world text of the run (the first level's instructions) out of sight while the main screen is over the
/// course, and fades it in once the ball is launched: behind the menus it only crowded the play button.
/// </summary>
public class clShowWhileLive : Behaviour
{
    public TextMesh? text;
    public float fadeTime = 0.5f;

    private float _alpha = -1f, _textAlpha, _shadowAlpha;

    protected override void Awake()
    {
        if (text == null) text = GetComponent<TextMesh>();
        if (text == null) { Debug.Log("WARNING: clShowWhileLive has no text on " + name); return; }
        _textAlpha = text.color.a;
        _shadowAlpha = text.shadowColor.a;
        Apply(0f);
    }

    protected override void Update()
    {
        if (text == null) return;
        float target = clEngine.gameIsLive ? 1f : 0f;
        float step = fadeTime > 0f ? Time.deltaTime / fadeTime : 1f;
        float a = target > _alpha ? MathF.Min(target, _alpha + step) : target;   // in by a fade, out at once
        if (a != _alpha) Apply(a);
    }

    private void Apply(float a)
    {
        _alpha = a;
        var c = text!.color; c.a = _textAlpha * a; text.color = c;
        var s = text.shadowColor; s.a = _shadowAlpha * a; text.shadowColor = s;
    }
}
