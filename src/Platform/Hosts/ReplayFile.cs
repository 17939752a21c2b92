using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>One recorded frame: the time step and what was held.</summary>
public struct ReplayFrame : IEquatable<ReplayFrame>
{
    public float dt;
    /// <summary>Mouse buttons held, bit 0 = left.</summary>
    public byte mouse;
    /// <summary>Keys held, bit n = (KeyCode)n.</summary>
    public ulong keys;
    public float mx, my;
    /// <summary>Fingers on the screen (all at the pointer's position).</summary>
    public byte touches;
    /// <summary>The mouse wheel's turn in this frame.</summary>
    public float scroll;

    public readonly bool Equals(ReplayFrame o) => dt == o.dt && mouse == o.mouse && keys == o.keys && mx == o.mx && my == o.my && touches == o.touches && scroll == o.scroll;
    public override readonly bool Equals(object? obj) => obj is ReplayFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(dt, mouse, keys, mx, my, touches, scroll);

    public static ReplayFrame From(float dt, InputFrame? input)
    {
        var f = new ReplayFrame { dt = dt };
        if (input == null) return f;
        for (int b = 0; b < 3; b++) if (input.mouseButtons[b]) f.mouse |= (byte)(1 << b);
        for (int k = 0; k < input.keys.Length && k < 64; k++) if (input.keys[k]) f.keys |= 1UL << k;
        f.mx = input.mousePosition.X;
        f.my = input.mousePosition.Y;
        f.touches = (byte)Math.Min(input.touches.Count, 255);
        f.scroll = input.scrollDelta;
        return f;
    }

    /// <summary>Writes this frame into a reused input frame.</summary>
    public readonly void ApplyTo(InputFrame input)
    {
        input.Clear();
        for (int b = 0; b < 3; b++) input.mouseButtons[b] = (mouse & (1 << b)) != 0;
        for (int k = 0; k < input.keys.Length && k < 64; k++) input.keys[k] = (keys & (1UL << k)) != 0;
        input.mousePosition = new System.Numerics.Vector2(mx, my);
        input.scrollDelta = scroll;
        for (int t = 0; t < touches; t++) input.touches.Add(new Touch { fingerId = t, position = input.mousePosition, phase = TouchPhase.Stationary });
    }
}

/// <summary>
/// A recorded session: the seed, a few named values, and the time step and input of every frame. Stored as
/// text, equal consecutive frames folded into one line:
///   HEADER               (the game's own first line, <see cref="Header"/>)
///   seed 1
///   key value            (any number of these)
///   frames N
///   count dt mouse keys(hex) mx my touches [scroll]   (one line per run of equal frames; the wheel's turn
///                                                     only in frames that have one, so older files read alike)
/// Time steps are written so that they read back bit for bit.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The first line of every replay file, naming the game and the format's version. The game sets it at start.</summary>
    public static string Header { get; set; } = "REPLAY 1";
    public int seed = 1;
    public readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    public readonly List<ReplayFrame> frames = new();

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteThrough(path, Encoding.UTF8.GetBytes(ToText()));
    }

    /// <summary>The replay as the text <see cref="Save"/> writes.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(seed.ToString(inv)).Append('\n');
        foreach (var (k, v) in values) sb.Append(k).Append(' ').Append(v).Append('\n');
        sb.Append("frames ").Append(frames.Count.ToString(inv)).Append('\n');
        for (int i = 0; i < frames.Count;)
        {
            int n = 1;
            while (i + n < frames.Count && frames[i + n].Equals(frames[i])) n++;
            var f = frames[i];
            sb.Append(n.ToString(inv)).Append(' ')
              .Append(f.dt.ToString("R", inv)).Append(' ')
              .Append(f.mouse.ToString(inv)).Append(' ')
              .Append(f.keys.ToString("x", inv)).Append(' ')
              .Append(f.mx.ToString("R", inv)).Append(' ')
              .Append(f.my.ToString("R", inv)).Append(' ')
              .Append(f.touches.ToString(inv));
            if (f.scroll != 0f) sb.Append(' ').Append(f.scroll.ToString("R", inv));
            sb.Append('\n');
            i += n;
        }
        return sb.ToString();
    }

    /// <summary>Longest replay read: five hours at 60 frames a second.</summary>
    public const int MaxFrames = 5 * 60 * 60 * 60;
    /// <summary>Largest replay file read; a real one folds equal frames and stays far below this.</summary>
    public const long MaxFileBytes = 64L << 20;
    /// <summary>Longest line before the frames (a named value); a longer one is no replay of this game's.</summary>
    public const int MaxHeaderLine = 4096;
    /// <summary>Longest time step a frame may carry; a host never steps more than this in one frame.</summary>
    public const float MaxFrameTime = 1f;

    /// <summary>Reads a replay; null (and a log line) when the file is missing or not a well-formed replay.</summary>
    public static ReplayFile? Load(string path)
    {
        try
        {
            // Only a regular file: a FIFO would block here, a device would never end.
            if (FileKinds.Of(path) != FileKind.Regular) throw new IOException($"\"{path}\" is not a regular file");
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            // The lines before the frames are read one by one, each cut off at its limit, so a huge value is
            // refused after a few kilobytes rather than read whole (and copied) first.
            using var reader = new StreamReader(path, Encoding.UTF8);
            var text = new StringBuilder();
            while (ReadHeaderLine(reader) is string line)
            {
                text.Append(line).Append('\n');
                if (line.TrimStart().StartsWith("frames", StringComparison.Ordinal)) break;
            }
            text.Append(reader.ReadToEnd());
            return Parse(text.ToString(), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Debug.Log("ReplayFile::Load -> Exception: " + e.Message);
            return null;
        }
    }

    private static string? ReadHeaderLine(StreamReader reader)
    {
        var sb = new StringBuilder();
        int c;
        while ((c = reader.Read()) >= 0 && c != '\n')
        {
            if (sb.Length >= MaxHeaderLine) throw new InvalidDataException($"a line before the frames is longer than {MaxHeaderLine} characters");
            sb.Append((char)c);
        }
        return c < 0 && sb.Length == 0 ? null : sb.ToString();
    }

    /// <summary>Reads a replay from its text; null (and a log line) when it is not a well-formed replay. Never throws.</summary>
    public static ReplayFile? Parse(string text, string name = "replay")
    {
        try
        {
            var inv = CultureInfo.InvariantCulture;
            var lines = text.Split('\n');
            if (lines.Length == 0 || lines[0].Trim() != Header)
            {
                Debug.Log("ERROR: not a replay file: " + name);
                return null;
            }
            var r = new ReplayFile();
            int i = 1;
            long declared = -1;
            for (; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                if (line.Length == 0) continue;
                if (line.Length > MaxHeaderLine) throw new FormatException($"line {i + 1} is longer than {MaxHeaderLine} characters");
                int sp = line.IndexOf(' ');
                string key = sp < 0 ? line : line[..sp], val = sp < 0 ? "" : line[(sp + 1)..];
                if (key == "frames")
                {
                    declared = long.Parse(val, NumberStyles.None, inv);
                    i++;
                    break;
                }
                if (key == "seed") r.seed = int.Parse(val, NumberStyles.AllowLeadingSign, inv);
                else r.values[key] = val;
            }
            if (declared < 0) throw new FormatException("no frame count");
            if (declared > MaxFrames) throw new FormatException($"{declared} frames is more than the {MaxFrames} a replay may hold");
            // The runs of equal frames are checked and counted before a single frame is allocated.
            var runs = new List<(int n, ReplayFrame f)>();
            long held = 0;
            for (; i < lines.Length; i++)
            {
                var p = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (p.Length == 0) continue;
                if (p.Length < 7) throw new FormatException("short frame line " + (i + 1));
                int n = int.Parse(p[0], NumberStyles.None, inv);
                if (n < 1) throw new FormatException("a run of no frames on line " + (i + 1));
                held += n;
                if (held > declared) throw new FormatException($"the frame lines hold more than the {declared} frames declared");
                var f = new ReplayFrame
                {
                    dt = float.Parse(p[1], NumberStyles.Float, inv),
                    mouse = byte.Parse(p[2], NumberStyles.None, inv),
                    keys = ulong.Parse(p[3], NumberStyles.AllowHexSpecifier, inv),
                    mx = float.Parse(p[4], NumberStyles.Float, inv),
                    my = float.Parse(p[5], NumberStyles.Float, inv),
                    touches = byte.Parse(p[6], NumberStyles.None, inv),
                    scroll = p.Length > 7 ? float.Parse(p[7], NumberStyles.Float, inv) : 0f,
                };
                if (!float.IsFinite(f.dt) || f.dt < 0f || f.dt > MaxFrameTime)
                    throw new FormatException($"time step {p[1]} on line {i + 1} is not between 0 and {MaxFrameTime} s");
                if (!float.IsFinite(f.mx) || !float.IsFinite(f.my) || !float.IsFinite(f.scroll)) throw new FormatException("pointer position is not a number on line " + (i + 1));
                runs.Add((n, f));
            }
            if (held != declared) throw new FormatException($"{declared} frames declared but the frame lines hold {held}");
            r.frames.Capacity = (int)declared;
            foreach (var (n, f) in runs) for (int k = 0; k < n; k++) r.frames.Add(f);
            return r;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Debug.Log("ReplayFile::Load -> Exception: " + e.Message);
            return null;
        }
    }
}
