using Platform;

namespace Tests.Core;

/// <summary>
/// The scene's lists keep their order through any mix of adds, removals and moves: children (templates and code
/// address them by index and find the first of a name), roots (found by name, first match) and renderers
/// (blended things that tie on layer, order and distance draw in the order they came).
/// </summary>
public class SceneOrderTests
{
    [Fact]
    public void RemovalsInTheMiddleKeepTheOrderOfTheRest()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent").transform;
        var kids = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("c" + i);
            go.AddComponent<SpriteRenderer>();
            go.transform.SetParent(parent, false);
            kids.Add(go.transform);
        }
        // The first, two in the middle and the last in one frame.
        foreach (int i in new[] { 0, 3, 4, 7 }) Object.Destroy(kids[i].gameObject);
        t.Host.Step();
        Assert.Equal(new[] { "c1", "c2", "c5", "c6" }, Names(parent));
        Assert.Equal("c5", parent.GetChild(2).gameObject.name);
        Assert.Same(kids[5], parent.Find("c5"));

        var late = new GameObject("late");
        late.AddComponent<SpriteRenderer>();
        late.transform.SetParent(parent, false);
        Assert.Equal(new[] { "c1", "c2", "c5", "c6", "late" }, Names(parent));
        Assert.Equal(new[] { "c1", "c2", "c5", "c6", "late" },
            RenderScene.Of(t.World).renderers.Select(r => r.gameObject.name).ToArray());

        // Moved out to the roots: it leaves its place among the children and joins the roots at the end.
        kids[2].SetParent(null);
        Assert.Equal(new[] { "c1", "c5", "c6", "late" }, Names(parent));
        Assert.Equal(new[] { "parent", "c2" }, t.World.Roots.Select(r => r.name).ToArray());
    }

    [Fact]
    public void WalkingAListWhileItChangesIsRefusedAsAListsWalkIs()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent").transform;
        for (int i = 0; i < 3; i++) new GameObject("c" + i).transform.SetParent(parent, false);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var c in parent.Children) c.SetParent(null);
        });
    }

    /// <summary>
    /// Random objects made, moved and destroyed (several a frame, anywhere in the lists), checked after every frame
    /// against plain lists that do the same: every object's children, the roots and the renderers in order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryListMatchesAPlainListUnderRandomChanges(int seed)
    {
        using var t = new TestHost();
        var rng = new System.Random(seed);
        var live = new List<Transform>();
        var roots = new List<Transform>();
        var children = new Dictionary<Transform, List<Transform>>();
        var renderers = new List<Transform>(); // objects with a renderer, in the order the renderers came
        var parentOf = new Dictionary<Transform, Transform?>();
        int made = 0;

        List<Transform> SiblingsOf(Transform x) => parentOf[x] is { } p ? children[p] : roots;
        bool IsBelow(Transform x, Transform top)
        {
            for (Transform? p = x; p != null; p = parentOf[p]) if (p == top) return true;
            return false;
        }
        void Forget(Transform x)
        {
            foreach (var c in children[x].ToList()) Forget(c);
            live.Remove(x);
            renderers.Remove(x);
            children.Remove(x);
        }

        for (int frame = 0; frame < 60; frame++)
        {
            var doomed = new List<Transform>();
            for (int op = 0; op < 12; op++)
            {
                int kind = rng.Next(10);
                if (kind < 4 || live.Count < 3)
                {
                    var go = new GameObject("o" + made++);
                    if (rng.Next(2) == 0) { go.AddComponent<SpriteRenderer>(); renderers.Add(go.transform); }
                    live.Add(go.transform);
                    roots.Add(go.transform);
                    children[go.transform] = new();
                    parentOf[go.transform] = null;
                }
                else if (kind < 8)
                {
                    var x = live[rng.Next(live.Count)];
                    var to = rng.Next(4) == 0 ? null : live[rng.Next(live.Count)];
                    if (to != null && IsBelow(to, x)) continue; // its own child: refused, not a move
                    if (to == parentOf[x]) continue;
                    x.SetParent(to, rng.Next(2) == 0);
                    SiblingsOf(x).Remove(x);
                    parentOf[x] = to;
                    SiblingsOf(x).Add(x);
                }
                else doomed.Add(live[rng.Next(live.Count)]);
            }
            foreach (var d in doomed) Object.Destroy(d.gameObject);
            t.Host.Step();
            foreach (var d in doomed)
            {
                if (!children.ContainsKey(d)) continue; // already gone with an ancestor
                SiblingsOf(d).Remove(d);
                Forget(d);
            }

            Assert.Equal(roots.Select(r => r.gameObject), t.World.Roots);
            foreach (var x in live)
            {
                Assert.Equal(children[x], x.Children);
                for (int i = 0; i < x.childCount; i++) Assert.Same(children[x][i], x.GetChild(i));
            }
            Assert.Equal(renderers, RenderScene.Of(t.World).renderers.Select(r => r.transform));
        }
    }

    private static string[] Names(Transform t) => t.Children.Select(c => c.gameObject.name).ToArray();
}
