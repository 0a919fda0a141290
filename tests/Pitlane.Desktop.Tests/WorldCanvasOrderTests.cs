/*
 * Checks that world-space draw entries are sorted by falling squared distance and that each entry
 * keeps the index it came with.
 */
using Pitlane.Desktop.UI;

namespace Pitlane.Desktop.Tests;

public sealed class WorldCanvasOrderTests
{
    [Theory]
    [InlineData(new float[] { 4f, 100f, 1f, 25f })]
    [InlineData(new float[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f })]
    [InlineData(new float[] { 9f, 9f, 0.5f, 9f })]
    [InlineData(new float[] { 3f })]
    public void Plates_and_labels_are_drawn_farthest_first_so_the_nearest_blends_last(float[] distances)
    {
        var order = new UIRenderer.WorldOrder[distances.Length];
        for (int i = 0; i < distances.Length; i++) order[i] = new UIRenderer.WorldOrder(distances[i], i);

        UIRenderer.FarthestFirst(order);

        for (int i = 1; i < order.Length; i++) Assert.True(order[i - 1].DistanceSquared >= order[i].DistanceSquared);
        Assert.All(order, o => Assert.Equal(distances[o.Index], o.DistanceSquared));
        // Put back in order, the indices must be 0 to n-1, so no entry was lost or doubled.
        // Entries at equal distance, such as the three at 9, may come in any order.
        Assert.Equal(Enumerable.Range(0, distances.Length), order.Select(o => o.Index).Order());
    }
}
