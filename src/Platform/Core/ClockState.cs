using System.Globalization;

namespace Platform;

/// <summary>
/// A world's clocks at one moment (see <see cref="World.CaptureClock"/>): game time, the physics steps' own clock,
/// the part of a step not yet run, unscaled and real time, the frame count and the time scale. Written as one line
/// of numbers that read back bit for bit.
/// </summary>
public readonly record struct ClockState(float time, double fixedTimeSum, float accumulator, float unscaledTime, float realtime, int frameCount, float timeScale)
{
    public override string ToString()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Join(' ', time.ToString("R", inv), fixedTimeSum.ToString("R", inv), accumulator.ToString("R", inv),
            unscaledTime.ToString("R", inv), realtime.ToString("R", inv), frameCount.ToString(inv), timeScale.ToString("R", inv));
    }

    /// <summary>The clocks from <see cref="ToString"/>'s line; false for anything else (a number missing, not finite, or negative).</summary>
    public static bool TryParse(string? text, out ClockState clock)
    {
        clock = default;
        var p = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 7) return false;
        var inv = CultureInfo.InvariantCulture;
        const NumberStyles f = NumberStyles.Float;
        if (!float.TryParse(p[0], f, inv, out float t) || !double.TryParse(p[1], f, inv, out double fs) || !float.TryParse(p[2], f, inv, out float acc)
            || !float.TryParse(p[3], f, inv, out float u) || !float.TryParse(p[4], f, inv, out float r)
            || !int.TryParse(p[5], NumberStyles.None, inv, out int n) || !float.TryParse(p[6], f, inv, out float ts)) return false;
        foreach (double v in new double[] { t, fs, acc, u, r, ts })
            if (!double.IsFinite(v) || v < 0) return false;
        // A step's remainder is less than a step; a time scale above 100 is no game's.
        if (acc > 1f || ts > 100f) return false;
        clock = new ClockState(t, fs, acc, u, r, n, ts);
        return true;
    }
}
