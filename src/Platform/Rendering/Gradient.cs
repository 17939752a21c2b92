/*
 * Evaluates colour and alpha separately, each from its own key array, then writes the alpha into
 * the colour. Both searches take the first key at or after t and blend from the one before it, so
 * keys must be in ascending time order. Outside the keys' range the nearest end key holds.
 */
namespace Platform;

/// <summary>
/// Colour over a 0..1 parameter from colour keys and alpha keys, linearly blended. In templates:
/// {"colorKeys": [{"color": "#ffffff", "time": 0}, ...], "alphaKeys": [{"alpha": 1, "time": 0}, {"alpha": 0, "time": 1}]}.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0), new(Color.white, 1) };
    public GradientAlphaKey[] alphaKeys = { new(1, 0), new(1, 1) };

    /// <summary>
    /// Keeps the given arrays themselves, so later edits by the caller show in Evaluate.
    /// </summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas) { colorKeys = colors; alphaKeys = alphas; }

    public Color Evaluate(float t)
    {
        Color c = Color.white;
        var ck = colorKeys;
        if (ck.Length > 0)
        {
            if (t <= ck[0].time) c = ck[0].color;
            else if (t >= ck[^1].time) c = ck[^1].color;
            else
                for (int i = 1; i < ck.Length; i++)
                    if (t <= ck[i].time)
                    {
                        float span = ck[i].time - ck[i - 1].time;
                        // With keys at 0.2 and 0.6, t = 0.3 blends 0.1 / 0.4 = 0.25 of the way.
                        c = Color.Lerp(ck[i - 1].color, ck[i].color, span > 0 ? (t - ck[i - 1].time) / span : 1f);
                        break;
                    }
        }
        float a = 1f;
        var ak = alphaKeys;
        if (ak.Length > 0)
        {
            if (t <= ak[0].time) a = ak[0].alpha;
            else if (t >= ak[^1].time) a = ak[^1].alpha;
            else
                for (int i = 1; i < ak.Length; i++)
                    if (t <= ak[i].time)
                    {
                        float span = ak[i].time - ak[i - 1].time;
                        a = Mathf.Lerp(ak[i - 1].alpha, ak[i].alpha, span > 0 ? (t - ak[i - 1].time) / span : 1f);
                        break;
                    }
        }
        // Replaces whatever alpha the colour keys carried; without alpha keys it is 1.
        c.a = a;
        return c;
    }
}
