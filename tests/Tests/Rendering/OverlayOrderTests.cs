/*
 * Checks the order in which overlay entries are drawn, and how they get into the batch. The first
 * test fills a batch by hand and sorts it; the second lets Painter draw from OnGUI with the batch
 * attached to the world. The last leaves the world without an overlay and draws anyway.
 */
using Platform;

namespace Tests.Rendering;

public class OverlayOrderTests
{
    private sealed class Painter : Behaviour
    {
        /// <summary>
        /// Empty until a test assigns it, so a new Painter draws nothing by default.
        /// </summary>
        public int[] depths = Array.Empty<int>();
        public Texture2D tex = Texture2D.whiteTexture;
        protected override void OnGUI()
        {
            foreach (var d in depths)
            {
                GUI.depth = d;
                GUI.DrawTexture(new Rect(0, 0, 10, 10), tex);
            }
        }
    }

    [Fact]
    public void LowerDepthsAreDrawnLastSoTheyEndUpOnTop()
    {
        var batch = new OverlayBatch();
        var a = new Texture2D(1, 1) { name = "a" };
        var b = new Texture2D(1, 1) { name = "b" };
        var c = new Texture2D(1, 1) { name = "c" };
        var d = new Texture2D(1, 1) { name = "d" };
        batch.DrawTexture(new Rect(), a, Color.white, 0);
        batch.DrawTexture(new Rect(), b, Color.white, -10);
        batch.DrawTexture(new Rect(), c, Color.white, 5);
        batch.DrawTexture(new Rect(), d, Color.white, 0);
        batch.Sort();
        var order = Enumerable.Range(0, batch.Count).Select(i => batch[i].texture.name).ToArray();
        // Depth falls from 5 to -10, and a stays ahead of d because entries of equal depth keep
        // the order they were added in.
        Assert.Equal(new[] { "c", "a", "d", "b" }, order);
    }

    [Fact]
    public void OnGuiDrawsReachTheOverlayWithTheirDepthAndTint()
    {
        using var t = new TestHost();
        var batch = new OverlayBatch();
        t.World.Overlay = batch;
        var p = new GameObject("P").AddComponent<Painter>();
        p.depths = new[] { -10, 3 };
        // Painter sets only the depth, so a tint set out here before stepping carries into its
        // draws.
        GUI.color = new Color(1, 1, 1, 0.5f);
        try
        {
            t.Step();
            t.Step();
            // The batch is not cleared between the two steps and may hold draws from both, hence a
            // lower bound; the checks below read only its two ends.
            Assert.True(batch.Count >= 2);
            batch.Sort();
            Assert.Equal(3, batch[0].depth);
            Assert.Equal(-10, batch[batch.Count - 1].depth);
            Assert.Equal(0.5f, batch[0].tint.a);
        }
        finally { GUI.color = Color.white; GUI.depth = 0; batch.Clear(); }
    }

    [Fact]
    public void HeadlessHostHasNoOverlayAndOnGuiDrawsAreDropped()
    {
        using var t = new TestHost();
        Assert.Null(t.World.Overlay);
        new GameObject("P").AddComponent<Painter>().depths = new[] { 1 };
        // There is nothing to assert afterwards: the test passes if drawing without an overlay
        // throws no exception.
        t.Step(3);
    }
}
