using Platform;

namespace Tests.Rendering;

public class BlendedOrderTests
{
    [Theory]
    // layer, order, distance of A, then of B: A drawn after (over) B?
    [InlineData(2, 0, 50f, 1, 9, 1f, true)]    // a higher sorting layer wins whatever the order or distance
    [InlineData(1, 5, 50f, 1, 0, 1f, true)]    // then the sorting order
    [InlineData(1, 0, 2f, 1, 0, 8f, true)]     // then nearer over farther
    [InlineData(1, 0, 8f, 1, 0, 2f, false)]
    [InlineData(0, 9, 1f, 1, 0, 50f, false)]
    public void LayersThenOrdersThenNearerOnTop(int la, int oa, float da, int lb, int ob, float db, bool after) =>
        Assert.Equal(after, SceneDrawer.DrawsAfter(la, oa, da, lb, ob, db));

    [Fact]
    public void SortingLayerNamesKeepTheirOrderAndUnknownNamesSortAsDefault()
    {
        Assert.True(Renderer.SortingLayerIndex("Effects") > Renderer.SortingLayerIndex("Default"));
        Assert.True(Renderer.SortingLayerIndex("Background") < Renderer.SortingLayerIndex("Default"));
        Assert.Equal(Renderer.SortingLayerIndex("Default"), Renderer.SortingLayerIndex("NoSuchLayer"));
    }
}
