/*
 * Evaluate finds the first key at or after the time and blends from the key before it. Keys must
 * be in ascending time order, since nothing here sorts them; a curve without keys gives 1.
 */
namespace Platform;

/// <summary>A value over time from keys, linearly interpolated and held at both ends. In templates: {"keys": [{"time": 0, "value": 1}, ...]}.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { this.keys = keys; }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));
    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public int length => keys.Length;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // With keys (0, 1) and (2, 3), t = 0.5 is a quarter of the span and gives 1.5.
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return span > 0 ? Mathf.Lerp(k[i - 1].value, k[i].value, (t - k[i - 1].time) / span) : k[i].value;
            }
        // A NaN t fails every comparison above and ends here.
        return k[^1].value;
    }
}
