namespace Platform;

/// <summary>
/// The text of the window's F3 readout, renewed every half second: "frame 16.7 ms (60 fps)  work 3.1 ms, max 4.2"
/// (the average interval between frames shown and the frames shown per second, then our average work of a frame and
/// its worst, all over that half second), so 9.9 ms of work at 30 fps reads apart from a 60 fps frame. The frame rate is counted
/// here rather than asked of raylib, whose average only settles when it is asked every frame. Written by hand into
/// a fixed NUL-terminated ASCII buffer, so the readout allocates nothing.
/// </summary>
public sealed class FrameTimeReadout
{
    public const double PeriodMs = 500;

    /// <summary>The current text, NUL-terminated; empty until the first half second has passed.</summary>
    public readonly byte[] Text = new byte[96];

    private double _sumMs, _maxMs;
    private int _count;

    /// <summary>Adds one frame's work; <paramref name="elapsedMs"/> is the wall time since the text was last renewed.
    /// True when the text was renewed (the caller restarts its clock).</summary>
    public bool Record(double workMs, double elapsedMs)
    {
        _sumMs += workMs;
        _maxMs = Math.Max(_maxMs, workMs);
        _count++;
        if (elapsedMs < PeriodMs) return false;
        int n = 0;
        n = WriteAscii(Text, n, "frame ");
        n = WriteFixed(Text, n, elapsedMs / _count);
        n = WriteAscii(Text, n, " ms (");
        n = WriteInt(Text, n, (int)Math.Round(Math.Min(_count * 1000.0 / elapsedMs, 99_999)));
        n = WriteAscii(Text, n, " fps)  work ");
        n = WriteFixed(Text, n, _sumMs / _count);
        n = WriteAscii(Text, n, " ms, max ");
        n = WriteFixed(Text, n, _maxMs);
        Text[n] = 0;
        _sumMs = _maxMs = 0;
        _count = 0;
        return true;
    }

    /// <summary>The text as a string (for tests and logs; the window draws <see cref="Text"/> directly).</summary>
    public override string ToString()
    {
        int end = Array.IndexOf(Text, (byte)0);
        return System.Text.Encoding.ASCII.GetString(Text, 0, end < 0 ? Text.Length : end);
    }

    private static int WriteAscii(byte[] buf, int n, string s)
    {
        for (int i = 0; i < s.Length && n < buf.Length - 1; i++) buf[n++] = (byte)s[i];
        return n;
    }

    private static int WriteInt(byte[] buf, int n, int v)
    {
        if (v < 0) { buf[n++] = (byte)'-'; v = -v; }
        int start = n;
        do { buf[n++] = (byte)('0' + v % 10); v /= 10; } while (v > 0 && n < buf.Length - 1);
        Array.Reverse(buf, start, n - start);
        return n;
    }

    private static int WriteFixed(byte[] buf, int n, double v)
    {
        // Clamped so that a stalled frame (a debugger pause) cannot overflow the integer or the buffer.
        int tenths = (int)Math.Round(Math.Clamp(v, 0, 9_999_999) * 10);
        n = WriteInt(buf, n, tenths / 10);
        n = WriteAscii(buf, n, ".");
        buf[n++] = (byte)('0' + tenths % 10);
        return n;
    }
}
