/*
 * Checks the board's pure calculations against tables of worked values: countdown text, launch
 * positions, canvas size and the triangle walls' meter. Only static methods are called, so no
 * scene is built and the class needs no Scene collection.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests.Board;

public class BoardRulesTests
{
    [Theory]
    [InlineData(9, "下一个球:00:09")]
    [InlineData(75, "下一个球:01:15")]
    [InlineData(599, "下一个球:09:59")]
    [InlineData(600, "下一个球:10:00")]
    public void Next_ball_countdown_text(int t, string text)
    {
        Assert.Equal(text, GameCanvasController.FormatNextBallTime(t));
    }

    /// <summary>
    /// The positions follow -450 + i * 1800 / count: three balls lie 600 apart, at -450, 150 and
    /// 750.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { -450 })]
    [InlineData(2, new[] { -450, 450 })]
    [InlineData(3, new[] { -450, 150, 750 })]
    [InlineData(4, new[] { -450, 0, 450, 900 })]
    public void Spread_launch_positions(int count, int[] xs)
    {
        for (int i = 0; i < count; i++)
            Assert.Equal(xs[i], GameCanvasController.MultiBallX(i, count));
    }

    [Theory]
    [InlineData(1080, 1920, 1920f)]
    [InlineData(1080, 1600, 1920f)]
    [InlineData(1080, 2340, 2340f)]
    [InlineData(540, 1170, 2340f)]
    public void Canvas_matches_the_width_only_below_9_16(int w, int h, float referenceHeight)
    {
        var reference = UICanvasController.ReferenceFor(w, h);
        Assert.Equal(1080f, reference.X);
        Assert.Equal(referenceHeight, reference.Y, 1);
        // The scale under the height-scaled canvas then matches the width on narrow windows.
        float scale = h / reference.Y;
        // For 540 x 1170 the reference height is 2340, so the scale is 0.5, the same as 540 /
        // 1080. For 1080 x 1600 the height decides, with 1600 / 1920.
        Assert.Equal(Math.Min(h / 1920f, w / 1080f), scale, 3);
    }

    [Theory]
    [InlineData(1, 1f, 15)]
    [InlineData(2, 5f / 15f, 5)]
    [InlineData(3, 0f, 0)]
    [InlineData(4, 0f, 0)]
    public void Triangle_wall_shows_its_quarter_of_the_meter(int wall, float fill, int press)
    {
        // Each wall holds 15 at level 0, so a meter of 20 fills wall 1, leaves 5 for wall 2 and
        // nothing for the rest.
        var (f, p) = TriangleWallController.Segment(20f, TriangleWallController.GetMaxEngine(0), wall);
        Assert.Equal(fill, f, 4);
        Assert.Equal(press, p);
    }

    [Fact]
    public void Triangle_wall_capacity_and_tip()
    {
        // Level 9 gives the same 50 as level 3, so higher levels are capped.
        Assert.Equal(new[] { 15, 25, 40, 50, 50 }, new[] { 0, 1, 2, 3, 9 }.Select(TriangleWallController.GetMaxEngine));
        Assert.Equal("欢乐时刻，即将到来（7/25）", TriangleWallController.TipText(7, 25));
    }
}
