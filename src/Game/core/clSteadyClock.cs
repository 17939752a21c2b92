using System.Diagnostics;

namespace Game;

/// <summary>
/// A local date-time that never jumps: the wall clock is read once, on the first call, and from then on the time
/// moves by a monotonic count of seconds. A clock set by hand or a daylight-saving change moves the wall clock,
/// not this.
/// </summary>
public sealed class clSteadyClock
{
    private readonly Func<DateTime> _wall;
    private readonly Func<double> _seconds;
    private bool _anchored;
    private DateTime _anchor;
    private double _anchorSeconds;

    /// <param name="wall">The local wall clock; <see cref="DateTime.Now"/> unless a test stands in.</param>
    /// <param name="seconds">Monotonic seconds from any origin; a stopwatch unless a test stands in.</param>
    public clSteadyClock(Func<DateTime>? wall = null, Func<double>? seconds = null)
    {
        _wall = wall ?? (static () => DateTime.Now);
        _seconds = seconds ?? mStopwatchSeconds;
    }

    private static readonly long sOrigin = Stopwatch.GetTimestamp();

    private static double mStopwatchSeconds() => Stopwatch.GetElapsedTime(sOrigin).TotalSeconds;

    public DateTime mNow()
    {
        double s = _seconds();
        if (!_anchored)
        {
            _anchored = true;
            _anchor = _wall();
            _anchorSeconds = s;
        }
        return _anchor.AddSeconds(s - _anchorSeconds);
    }
}
