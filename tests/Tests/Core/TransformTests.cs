using System.Numerics;
using Platform;

namespace Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    // The world convention: left-handed, +Y up, Euler applied Z, then X, then Y about the world axes.
    [Theory]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]     // pitch down: forward becomes down
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]      // and up becomes forward
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]      // yaw right: forward becomes right
    [InlineData(0, -90, 0, 1, 0, 0, 0, 0, 1)]     // yaw left: right becomes forward
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]      // roll: clockwise seen from +Z, right becomes up
    public void EulerAnglesTurnVectorsAsTheWorldConventionSays(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = Euler.ToQuaternion(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void TheFlyOverCameraLooksTowardMinusXTiltedDown()
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").transform;
        cam.eulerAngles = new Vector3(15, -90, 0);
        Near(new Vector3(-0.966f, -0.259f, 0), cam.forward, 2e-3f);
        Near(new Vector3(0, 0, 1), cam.right, 1e-3f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(80, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        var e = Euler.FromQuaternion(q);
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void ReparentingKeepsTheWorldOrTheLocalPlacementAsAsked()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0, 10, 5);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var keepWorld = new GameObject("w").transform;
        keepWorld.position = new Vector3(1, 2, 3);
        keepWorld.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), keepWorld.position);

        var keepLocal = new GameObject("l").transform;
        keepLocal.position = new Vector3(0, 0, 1);
        keepLocal.SetParent(parent, false);
        Near(new Vector3(0, 0, 1), keepLocal.localPosition);
        // Local (0,0,1), scaled by 2 and yawed right by 90°, lands 2 units toward +X of the parent.
        Near(new Vector3(2, 10, 5), keepLocal.position);

        // Moving the parent moves the child's world placement (the cached matrix must refresh).
        parent.position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), keepLocal.position);
        keepLocal.SetParent(null, true);
        Near(new Vector3(2, 0, 0), keepLocal.position);
    }

    [Fact]
    public void ObjectsAreFoundByNameByPathAndByTag()
    {
        using var t = new TestHost();
        var loader = new GameObject("Loader");
        var a = new GameObject("A"); a.transform.SetParent(loader.transform);
        var deep = new GameObject("Deep") { tag = "Player" }; deep.transform.SetParent(a.transform);
        var other = new GameObject("Deep");

        Assert.Same(loader, GameObject.Find("/Loader"));
        Assert.Same(deep, GameObject.Find("/Loader/A/Deep"));
        Assert.Same(deep.transform, loader.transform.Find("A/Deep"));
        Assert.Null(GameObject.Find("/Loader/B"));
        Assert.Null(GameObject.Find("/A"));   // A is not a root
        Assert.Same(deep, GameObject.FindWithTag("Player"));
        Assert.NotNull(GameObject.Find("Deep"));
        Object.Destroy(other);
        t.Step();
        Assert.Same(deep, GameObject.Find("Deep"));
    }

    [Fact]
    public void AnAncestorsMoveReachesATransformWrittenButNotReadSince()
    {
        // The physics layer's pattern: write a body's transform, remember its version, and look again later.
        using var t = new TestHost();
        var top = new GameObject("top").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(top, false);
        var body = new GameObject("body").transform;
        body.SetParent(mid, false);
        body.position = new Vector3(0, 1, 0);
        int seen = body.version;
        mid.localPosition = new Vector3(0, 0, 2);
        Assert.NotEqual(seen, body.version);
        seen = body.version;
        top.localPosition = new Vector3(0, 5, 0);
        top.localPosition = new Vector3(0, 6, 0); // twice, with nothing read in between
        Assert.NotEqual(seen, body.version);
        Near(new Vector3(0, 7, 2), body.position);
    }

    /// <summary>
    /// Random moves, turns, scalings and re-parentings of a small tree, with world placements and versions read at
    /// random: every placement read matches one composed from the local values up the chain, and a version that
    /// has not changed since it was last read means the placement has not changed either.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void CachedPlacementsAndVersionsFollowEveryChange(int seed)
    {
        using var t = new TestHost();
        var rng = new System.Random(seed);
        var nodes = Enumerable.Range(0, 10).Select(i => new GameObject("n" + i).transform).ToList();
        var lastVersion = new Dictionary<Transform, int>();
        var lastWorld = new Dictionary<Transform, Matrix4x4>();
        float R() => (float)(rng.NextDouble() * 4 - 2);

        static Matrix4x4 Composed(Transform x)
        {
            var m = Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
            return x.parent == null ? m : m * Composed(x.parent);
        }

        for (int step = 0; step < 3000; step++)
        {
            var x = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(7))
            {
                case 0: x.localPosition = new Vector3(R(), R(), R()); break;
                case 1: x.localRotation = Euler.ToQuaternion(new Vector3(R() * 90, R() * 90, R() * 90)); break;
                case 2: x.localScale = new Vector3(1 + R() * 0.2f, 1 + R() * 0.2f, 1 + R() * 0.2f); break;
                case 3:
                {
                    var to = rng.Next(5) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    if (to != null && to.IsChildOf(x)) break;
                    x.SetParent(to, rng.Next(2) == 0);
                    break;
                }
                case 4:
                case 5:
                    Assert.True(Close(Composed(x), x.localToWorldMatrix), $"step {step}: {x.gameObject.name} has a stale placement");
                    break;
                default:
                {
                    // The placement from the local values, so the check itself reads no cached placement.
                    int v = x.version;
                    var w = Composed(x);
                    if (lastVersion.TryGetValue(x, out int was) && was == v)
                        Assert.True(Close(lastWorld[x], w), $"step {step}: {x.gameObject.name} moved with its version unchanged");
                    lastVersion[x] = v;
                    lastWorld[x] = w;
                    break;
                }
            }
        }
    }

    private static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f * (1 + MathF.Abs(a[r, c]))) return false;
        return true;
    }
}
