/*
 * Pins down the window size that WindowFit.Fit picks for a monitor.
 */
namespace Balldrop.Engine.Raylib.Tests;

public class WindowFitTests
{
    // asked-for size, monitor → the size the window opens at
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(720, 1280, 1280, 1024, 549, 976)]
    [InlineData(1080, 1920, 1920, 1080, 580, 1032)]
    [InlineData(1600, 900, 1280, 1024, 1280, 720)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    public void A_size_larger_than_the_screen_shrinks_to_fit_keeping_its_shape(int w, int h, int mw, int mh, int fw, int fh)
    {
        // For 720 × 1280 on a monitor 1024 high the height is capped at 976, and the width
        // follows: 976 × 720 / 1280 = 549.
        var (width, height) = WindowFit.Fit(w, h, mw, mh);
        Assert.Equal((fw, fh), (width, height));
        Assert.InRange((double)width / height, (double)w / h * 0.99, (double)w / h * 1.01);
        if (mh > 0) Assert.True(height <= mh - WindowFit.Margin || (w, h) == (fw, fh));
    }
}
