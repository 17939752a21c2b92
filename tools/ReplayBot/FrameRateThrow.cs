using System.Globalization;
using System.Numerics;
using Game;
using Platform;

namespace ReplayBot;

/// <summary>
/// The same throw at different frame rates: a ball settles on a flipper, a hold of a given length in seconds,
/// and the ball's peak rise and where it is 1.2 s after the release. A fair game gives the same numbers at
/// every rate (up to the frame a press falls in).
///   fps [plain|hinge|drawbridge] [HOLD_SECONDS]
/// </summary>
public static class FrameRateThrow
{
    public enum Piece { Plain, Hinge, Drawbridge }

    /// <summary>A frame-time pattern: one frame time, or alternating ones (a jittery machine).</summary>
    public sealed record Rate(string name, float[] frameTimes)
    {
        public static Rate Fps(int fps) => new(fps.ToString(CultureInfo.InvariantCulture) + " fps", new[] { 1f / fps });
        public static readonly Rate Jitter = new("jitter 25/100", new[] { 1f / 25f, 1f / 100f });
        public float At(int frame) => frameTimes[frame % frameTimes.Length];
    }

    public readonly record struct Result(float peakRise, Vector3 after, float heldSeconds);

    /// <summary>The settled time before the press, long enough for the ball to come to rest on every piece.</summary>
    public const float cSETTLE_SECONDS = 2f;
    /// <summary>How long after the release the ball's place is compared.</summary>
    public const float cAFTER_RELEASE_SECONDS = 1.2f;

    public static Result Throw(Piece piece, float holdSeconds, Rate rate)
    {
        using var host = new HeadlessHost(new HostOptions());
        return Throw(host, piece, holdSeconds, (input, frame) => { float dt = rate.At(frame); host.RunFrame(dt, input); return dt; });
    }

    /// <summary>The throw in a window paced at fps frames a second, its frame times the real ones.</summary>
    public static Result ThrowInWindow(Piece piece, float holdSeconds, int fps)
    {
        using var host = new WindowHost(new HostOptions { FrameRate = fps, Width = 540, Height = 960 });
        if (host.Failed) throw new InvalidOperationException("no window");
        float seen = 0f;
        InputFrame? scripted = null;
        // The window measures each frame's time; the hold is put in place of the devices' input.
        host.InputFilter = (int _, ref float dt, ref InputFrame? input) => { seen = MathF.Min(dt, 1f / 3f); input = scripted; };
        return Throw(host, piece, holdSeconds, (input, frame) => { scripted = input; host.Frame(); return seen; });
    }

    private static Result Throw(GameHost host, Piece piece, float holdSeconds, Func<InputFrame, int, float> frameStep)
    {
        var ball = Build(piece).ball;
        var rb = ball.GetComponent<Rigidbody>()!;
        clEngine.gameIsLive = true;
        try
        {
            // The clock in double with a small tolerance, so 60 frames of 1/30 s make exactly 2 s.
            double t = 0;
            float restY = float.NaN, peak = float.MinValue, held = 0f;
            double released = double.NaN;
            const double eps = 1e-4;
            for (int frame = 0; frame < 100000; frame++)
            {
                // The hold covers the frames that begin inside it, as a player's button is seen at a frame's start.
                bool hold = t >= cSETTLE_SECONDS - eps && t < cSETTLE_SECONDS + holdSeconds - eps;
                var input = new InputFrame();
                if (hold) input.keys[(int)KeyCode.Space] = true;
                if (float.IsNaN(restY) && t >= cSETTLE_SECONDS - eps) restY = rb.position.Y;
                if (!hold && t >= cSETTLE_SECONDS - eps && double.IsNaN(released)) released = t;
                float dt = frameStep(input, frame);
                if (hold) held += dt;
                t += dt;
                if (!float.IsNaN(restY)) peak = MathF.Max(peak, rb.position.Y);
                if (!double.IsNaN(released) && t >= released + cAFTER_RELEASE_SECONDS - eps) return new Result(peak - restY, rb.position, held);
            }
            throw new InvalidOperationException("the throw never ended");
        }
        finally { clEngine.gameIsLive = false; }
    }

    /// <summary>The piece with a ball resting on it, as the courses place them.</summary>
    public static (GameObject ball, GameObject piece) Build(Piece piece)
    {
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        if (piece == Piece.Drawbridge)
        {
            // A paddle lying flat back from its hinge, standing up while held (the course's drawbridge).
            var bridge = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/Flipper")!);
            bridge.transform.position = new Vector3(0, 1f, 20f);
            bridge.transform.localEulerAngles = new Vector3(180, 0, 0);
            var f = bridge.GetComponent<clFlipper>()!;
            var template = LevelFields("Level11", "Drawbridge1", "riseRate", "fallRate");
            f.idlePivot = new Vector3(180, 0, 0);
            f.activePivot = new Vector3(270, 0, 0);
            f.riseRate = template.TryGetValue("riseRate", out var rise) ? rise : 1.2f;
            f.fallRate = template.TryGetValue("fallRate", out var fall) ? fall : 0.2f;
            // A floor under the paddle's far end, so the ball rests where the paddle lifts it.
            var floor = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/Block")!);
            floor.transform.position = new Vector3(0, -0.75f, 14f);
            floor.transform.localScale = new Vector3(2, 1f, 6f);
            ball.transform.position = new Vector3(0, 1.8f, 18.2f);
            return (ball, bridge);
        }
        var flipper = Platform.Object.Instantiate(AssetStore.Load<Template>(piece == Piece.Hinge ? "Levels/Pieces/FlipperHinge" : "Levels/Pieces/Flipper")!);
        flipper.transform.position = new Vector3(0, 2.3f, 6.5f);
        // The stop past the tip, as the level tool places it: the ball settles in the cradle between them.
        double a = 40 * Math.PI / 180;
        var stop = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/Wall")!);
        stop.transform.position = new Vector3(0, (float)(2.3 - Math.Sin(a) * 3.36 + Math.Cos(a) * 0.8), (float)(6.5 + Math.Cos(a) * 3.36 + Math.Sin(a) * 0.8));
        stop.transform.localScale = new Vector3(2, 1.3f, 0.4f);
        stop.transform.localEulerAngles = new Vector3(40, 0, 0);
        ball.transform.position = new Vector3(0, 3.2f, 8.2f);
        return (ball, flipper);
    }

    /// <summary>Float fields a level's override sets on one of its objects (the drawbridge's rates, as retuned).</summary>
    private static Dictionary<string, float> LevelFields(string level, string objectName, params string[] fields)
    {
        var found = new Dictionary<string, float>();
        var path = Path.Combine(AssetStore.Root, "Levels", level + ".json");
        if (!File.Exists(path)) return found;
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), options);
        foreach (var node in doc.RootElement.GetProperty("children").EnumerateArray())
        {
            if (!node.TryGetProperty("name", out var n) || n.GetString() != objectName || !node.TryGetProperty("overrides", out var overrides)) continue;
            foreach (var o in overrides.EnumerateArray())
                if (o.TryGetProperty("fields", out var fs))
                    foreach (var name in fields)
                        if (fs.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number) found[name] = v.GetSingle();
        }
        return found;
    }

    public static readonly Rate[] Rates = { Rate.Fps(30), Rate.Fps(60), Rate.Fps(120), Rate.Fps(144), Rate.Fps(240), Rate.Jitter };

    /// <summary>fps-window PIECE HOLD FPS...: the throw in a window at each rate, one line each ("WINDOW fps peak z y").</summary>
    public static int RunWindow(string[] args)
    {
        var piece = Enum.Parse<Piece>(args[1], ignoreCase: true);
        float hold = float.Parse(args[2], CultureInfo.InvariantCulture);
        foreach (var a in args.Skip(3))
        {
            var r = ThrowInWindow(piece, hold, int.Parse(a, CultureInfo.InvariantCulture));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"WINDOW {a} {r.peakRise} {r.after.Z} {r.after.Y} {r.heldSeconds}"));
        }
        return 0;
    }

    public static int Run(string[] args)
    {
        var pieces = args.Length > 1 ? new[] { Enum.Parse<Piece>(args[1], ignoreCase: true) } : Enum.GetValues<Piece>();
        foreach (var piece in pieces)
        {
            float[] holds = args.Length > 2 ? new[] { float.Parse(args[2], CultureInfo.InvariantCulture) }
                : piece == Piece.Drawbridge ? new[] { 0.2f, 0.4f } : new[] { 0.1f, 0.2f };
            foreach (var hold in holds)
            {
                var baseline = Throw(piece, hold, Rate.Fps(60));
                foreach (var rate in Rates)
                {
                    var r = rate.name == "60 fps" ? baseline : Throw(piece, hold, rate);
                    float rise = baseline.peakRise == 0 ? 0 : 100f * (r.peakRise / baseline.peakRise - 1f);
                    if (MathF.Abs(rise) < 0.05f) rise = 0f; // printed as +0.0, not as a rounded negative
                    float off = Vector3.Distance(r.after, baseline.after);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{piece,-10} hold {hold:0.00} s {rate.name,-14} held {r.heldSeconds:0.000} s  peak rise {r.peakRise,6:0.00} ({rise,+6:+0.0;-0.0} %)  at +1.2 s ({r.after.Z,6:0.00},{r.after.Y,6:0.00}) off {off,5:0.00}"));
                }
            }
        }
        return 0;
    }
}
