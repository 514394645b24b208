/*
 * Checks the mapping between canvas units, centred with y up, and window pixels, counted from the
 * top-left with y down, in both directions, then which pixels count as inside.
 */
using System.Numerics;
using Balldrop.Engine.Raylib;

namespace Balldrop.Engine.Raylib.Tests;

public class CanvasViewportTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>
    /// The scale follows the window height: 960 / 1920 gives 0.5, so the canvas is 540 px wide, and
    /// in a 300 px window its left edge falls at 150 - 270 = -120.
    /// </summary>
    [Theory]
    // window, canvas point, window point
    [InlineData(540, 960, 0, 0, 270, 480)]
    [InlineData(540, 960, -540, 960, 0, 0)]
    [InlineData(540, 960, 540, -960, 540, 960)]
    [InlineData(1920, 960, -540, 960, 690, 0)]     // wide: side bars of 690 px
    [InlineData(300, 960, -540, 0, -120, 480)]     // narrow: the canvas sides fall outside
    [InlineData(1080, 1920, 100, 200, 640, 760)]
    public void MapsCanvasToWindowAndBack(int width, int height, float cx, float cy, float wx, float wy)
    {
        var viewport = new CanvasViewport(Reference, width, height);

        Assert.Equal(new Vector2(wx, wy), viewport.ToWindow(new Vector2(cx, cy)));
        Assert.Equal(new Vector2(cx, cy), viewport.ToCanvas(new Vector2(wx, wy)));
    }

    [Fact]
    public void SideBarsAreOutsideTheCanvas()
    {
        var viewport = new CanvasViewport(Reference, 1920, 960);

        // The left edge is inclusive and the right one exclusive: 690 + 540 = 1230 is already
        // outside.
        Assert.Equal((690f, 0f, 540f, 960f), viewport.Area);
        Assert.False(viewport.Contains(new Vector2(689, 500)));
        Assert.True(viewport.Contains(new Vector2(690, 500)));
        Assert.True(viewport.Contains(new Vector2(1229, 500)));
        Assert.False(viewport.Contains(new Vector2(1230, 500)));
    }
}
