using System.Numerics;

namespace Platform;

/// <summary>Key-framed 3-vector of one child (addressed by its path below the animated object).</summary>
public sealed class TransformCurve
{
    public string path { get; }
    public TransformProperty property { get; }
    public KeyInterpolation interpolation { get; }
    private readonly float[] _times;
    private readonly Vector3[] _values;

    public TransformCurve(string path, TransformProperty property, KeyInterpolation interpolation, float[] times, Vector3[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a curve needs matching, non-empty times and values");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"curve \"{path}\" {property}: key times must not decrease");
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        _times = times;
        _values = values;
    }

    public int keyCount => _times.Length;
    public float KeyTime(int i) => _times[i];
    public Vector3 KeyValue(int i) => _values[i];

    /// <summary>
    /// Value at time t (seconds, already wrapped or clamped into the clip). For a looping clip the
    /// tangents at the first and last key come from across the loop point, so the loop is smooth.
    /// </summary>
    public Vector3 Evaluate(float t, float clipLength, bool loop)
    {
        int n = _times.Length;
        if (n == 1 || t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        int k = Segment(t);
        float t0 = _times[k], t1 = _times[k + 1];
        float span = t1 - t0;
        if (span <= 1e-6f) return _values[k + 1];
        float u = (t - t0) / span;
        switch (interpolation)
        {
            case KeyInterpolation.Step: return _values[k];
            case KeyInterpolation.Linear: return Vector3.Lerp(_values[k], _values[k + 1], u);
        }
        Vector3 m0 = Tangent(k, clipLength, loop) * span, m1 = Tangent(k + 1, clipLength, loop) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * _values[k] + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * _values[k + 1] + (u3 - u2) * m1;
    }

    private int Segment(float t)
    {
        int lo = 0, hi = _times.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Slope at key i (units per second): central differences, wrapped for loops, zero at the ends otherwise.</summary>
    private Vector3 Tangent(int i, float clipLength, bool loop)
    {
        int n = _times.Length;
        bool wraps = loop && n > 2 && MathF.Abs(_times[0]) < 1e-4f && MathF.Abs(_times[n - 1] - clipLength) < 1e-4f;
        float tPrev, tNext;
        Vector3 vPrev, vNext;
        if (i > 0) { tPrev = _times[i - 1]; vPrev = _values[i - 1]; }
        else if (wraps) { tPrev = _times[n - 2] - clipLength; vPrev = _values[n - 2]; }
        else return Vector3.Zero;
        if (i < n - 1) { tNext = _times[i + 1]; vNext = _values[i + 1]; }
        else if (wraps) { tNext = _times[1] + clipLength; vNext = _values[1]; }
        else return Vector3.Zero;
        float dt = tNext - tPrev;
        return dt > 1e-6f ? (vNext - vPrev) / dt : Vector3.Zero;
    }
}
