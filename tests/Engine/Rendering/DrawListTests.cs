/*
 * Checks that a draw list opens a first batch by itself, at index 0; with six indices a quad, two
 * quads give 12.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

public sealed class DrawListTests
{
    [Fact]
    public void GeometryAddedBeforeAnyStateStartsTheFirstBatchAtIndexZero()
    {
        var list = new DrawList();
        var v = new DrawVertex(Vector2.Zero, Vector2.Zero, 0xFFFFFFFF);
        list.AddQuad(v, v, v, v);
        list.AddQuad(v, v, v, v);
        var batch = Assert.Single(list.Batches);
        Assert.Equal((0, 12), (batch.IndexStart, batch.IndexCount));
    }
}
