/*
 * Follows GUI calls from a behaviour's OnGUI into the overlay batch attached to the world.
 * Labeller issues a label, an empty label and a texture at two depths; the test steps the host,
 * sorts the batch and reads the entries back. GUI depth and colour are static, so they are reset
 * at the end.
 */
using Platform;

namespace Tests.Rendering;

public class OverlayLabelTests
{
    private sealed class Labeller : Behaviour
    {
        protected override void OnGUI()
        {
            GUI.depth = -5;
            GUI.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            GUI.Label(new Rect(10, 20, 300, 40), "Accept", 18f, TextAnchor.MiddleLeft);
            // An empty text must add no entry, which is why three calls leave a count of 2.
            GUI.Label(new Rect(0, 0, 10, 10), "", 18f); // nothing to draw
            GUI.depth = 2;
            GUI.DrawTexture(new Rect(0, 0, 10, 10), Texture2D.whiteTexture);
        }
    }

    [Fact]
    public void Labels_join_the_overlay_in_depth_order_with_their_box_size_anchor_and_tint()
    {
        using var t = new TestHost();
        var batch = new OverlayBatch();
        t.World.Overlay = batch;
        new GameObject("L").AddComponent<Labeller>();
        try
        {
            t.Step();
            batch.Clear(); // one frame's draws only
            t.Step();
            Assert.Equal(2, batch.Count);
            batch.Sort();
            // Sorting puts depth 2 ahead of -5, although the label was issued first.
            Assert.NotNull(batch[0].texture); // the higher depth first, the label drawn over it
            var label = batch[1];
            Assert.Equal(("Accept", 18f, TextAnchor.MiddleLeft, -5), (label.text, label.size, label.anchor, label.depth));
            Assert.Equal((10f, 20f, 300f, 40f), (label.rect.x, label.rect.y, label.rect.width, label.rect.height));
            Assert.Equal(0.4f, label.tint.g);
            batch.Clear();
            Assert.Equal(0, batch.Count);
        }
        finally { GUI.color = Color.white; GUI.depth = 0; batch.Clear(); }
    }
}
