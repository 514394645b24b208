namespace Balldrop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArgumentsMeansAWindowRunUntilClosed()
    {
        var options = LaunchOptions.Parse([]);

        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.DataDir);
        Assert.False(options.Help);
    }

    public static TheoryData<string[], bool, int?, string?, string?> Valid => new()
    {
        { ["--headless", "--frames", "600"], true, 600, null, null },
        { ["--frames=180", "--screenshot", "out/shot.png"], false, 180, "out/shot.png", null },
        { ["--data", "/tmp/d", "--frames", "1"], false, 1, null, "/tmp/d" },
        { ["--data=/tmp/a=b"], false, null, null, "/tmp/a=b" },
        { ["--frames", "5", "--frames", "7"], false, 7, null, null },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void ParsesValidCommandLines(string[] args, bool headless, int? frames, string? screenshot, string? data)
    {
        var options = LaunchOptions.Parse(args);

        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(data, options.DataDir);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option '-h'", "-h")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("'--frames' needs a value", "--frames")]
    [InlineData("'--frames' needs a value", "--frames", "--headless")]
    [InlineData("positive whole number, not 'ten'", "--frames", "ten")]
    [InlineData("positive whole number, not '0'", "--frames", "0")]
    [InlineData("positive whole number, not '-3'", "--frames=-3")]
    [InlineData("positive whole number, not '99999999999'", "--frames", "99999999999")]
    [InlineData("'--headless' takes no value", "--headless=yes")]
    [InlineData("'--data' needs a non-empty value", "--data=")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "x.png")]
    public void RejectsBadCommandLinesWithAClearMessage(string message, params string[] args)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var usage = LaunchOptions.Usage();

        foreach (var name in new[] { "--headless", "--frames N", "--screenshot PATH", "--data DIR", "--help" })
            Assert.Contains(name, usage);
        Assert.True(LaunchOptions.Parse(["--help"]).Help);
    }
}
