using System.Globalization;
using System.Numerics;
using Game;
using Platform;

namespace ReplayBot;

/// <summary>
/// How far a flipper throws for each hold length: a ball settles in a cradle (flipper and stop), the button is
/// held for N frames, and the z where the ball comes back down through the hinge's height is printed.
///   throw [hinge|plain] FIELD=VALUE...   e.g. throw hinge flipperStrenght=150 flipperDamper=10
/// </summary>
public static class ThrowBench
{
    public static int Run(string[] args)
    {
        bool hinge = args.Length < 2 || args[1] != "plain";
        var fields = args.Skip(2).Select(a => a.Split('=')).ToArray();
        int[] holds = { 3, 4, 6, 8, 10, 12, 14, 17, 20, 24, 28, 34, 40, 60 };
        foreach (int hold in holds)
        {
            using var host = new HeadlessHost(new HostOptions());
            var (ball, flipper) = FrameRateThrow.Build(hinge ? FrameRateThrow.Piece.Hinge : FrameRateThrow.Piece.Plain);
            foreach (var f in fields)
            {
                var comp = hinge ? (object)flipper.GetComponent<clFlipperHinge>()! : flipper.GetComponent<clFlipper>()!;
                float v = float.Parse(f[1], CultureInfo.InvariantCulture);
                // "activePivotX=20": one angle of a pivot.
                if (f[0].EndsWith('X') && comp.GetType().GetField(f[0][..^1]) is { } pivot && pivot.FieldType == typeof(Vector3))
                    pivot.SetValue(comp, new Vector3(v, 0, 0));
                else comp.GetType().GetField(f[0])!.SetValue(comp, v);
            }
            var rb = ball.GetComponent<Rigidbody>()!;
            clEngine.gameIsLive = true;
            float landZ = float.NaN, peak = 0f; Vector3 launch = default;
            for (int frame = 0; frame < 900; frame++)
            {
                var input = new InputFrame();
                if (frame >= 120 && frame < 120 + hold) input.keys[(int)KeyCode.Space] = true;
                host.RunFrame(1f / 60f, input);
                var p = rb.position;
                if (frame > 120) peak = MathF.Max(peak, p.Y);
                if (frame == 120 + 20) launch = rb.velocity;
                if (frame > 125 && p.Y < 2.3f && rb.velocity.Y < 0 && peak > 3f) { landZ = p.Z; break; }
            }
            clEngine.gameIsLive = false;
            Console.WriteLine($"hold {hold,3}: launch ({launch.Z,5:0.0},{launch.Y,5:0.0}) peak y {peak,5:0.0} lands at z {landZ,6:0.0}");
        }
        return 0;
    }
}

/// <summary>A rope alone: the links' turning speeds and the chain's spread, to see that it hangs calmly.</summary>
public static class RopeBench
{
    public static int Run()
    {
        using var host = new HeadlessHost(new HostOptions());
        var rope = Platform.Object.Instantiate(AssetStore.Load<Template>("Levels/Pieces/Rope")!);
        rope.transform.position = new Vector3(0, 8, 5);
        rope.transform.localEulerAngles = new Vector3(50, 0, 0);
        var w = rope.transform.Find("Weight")!.GetComponent<clRopeAttachment>()!;
        w.unkinematicOnCollision = false;
        for (int f = 0; f < 600; f++)
        {
            host.RunFrame(1f / 60f, new InputFrame());
            // Reports once per simulated second: frames 0, 60, up to 540.
            if (f % 60 != 0) continue;
            var links = rope.GetComponentsInChildren<Rigidbody>().Where(r => r.gameObject.name.StartsWith("Link")).ToArray();
            // Max throws on an empty sequence, so a rope with no links reports 0.
            float maxW = links.Length == 0 ? 0 : links.Max(r => MathF.Abs(r.angularVelocity.X));
            var hinge = links.Length > 0 ? links[0].GetComponent<HingeJoint>() : null;
            float reach = Vector3.Distance(w.transform.position, rope.transform.position);
            Console.WriteLine($"{f,4} links {links.Length} max |w| {maxW,8:0.0} rad/s  hinge0 {hinge?.angle,8:0.0}  weight {w.transform.position.Z,6:0.00},{w.transform.position.Y,6:0.00}  reach {reach,5:0.00} (chain 4.1)");
        }
        return 0;
    }
}
