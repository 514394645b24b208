/*
 * Pins down how LaunchOptions.Parse turns a command line into options, and which inputs it
 * refuses. Accepted lines are checked through the properties of the result; refused ones must
 * throw LaunchOptionsException with a message that names the option or quotes the bad value. Each
 * test calls the static parser afresh, so no state is shared and order does not matter.
 */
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
        Assert.Null(options.WindowSize);
    }

    /// <summary>
    /// Columns are the arguments, then the expected Headless, Frames, ScreenshotPath and DataDir.
    /// Only the first '=' separates name from value, so "--data=/tmp/a=b" yields "/tmp/a=b". A
    /// repeated option keeps its last value: 5 then 7 gives 7.
    /// </summary>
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

    /// <summary>
    /// The expected text comes first so that params can gather the remaining values as the command
    /// line. "--frames" followed by "--headless" counts as a missing value, whereas "--frames=-3"
    /// delivers -3 to the number check. 99999999999 is above the int maximum of 2147483647 and must
    /// give the same message as 'ten', not an overflow exception.
    /// </summary>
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
        // Assert.Throws matches the exact type, so a FormatException or OverflowException escaping
        // from the parser fails the test.
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));

        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("180x320", 180, 320)]
    public void WindowTakesWidthThenHeight(string value, int width, int height)
    {
        // Both spellings, separate argument and '=', must give the same tuple. The 180x320 row
        // shows that the minimum itself is accepted.
        Assert.Equal((width, height), LaunchOptions.Parse(["--window", value]).WindowSize);
        Assert.Equal((width, height), LaunchOptions.Parse(["--window=" + value]).WindowSize);
    }

    /// <summary>
    /// 179x960 and 540x319 each miss the minimum by one in a single dimension, and 540x99999 shows
    /// there is an upper limit too. The separator must be a lowercase x without spaces. "-720x1280"
    /// arrives as a separate argument, yet is reported as a bad size rather than a missing value.
    /// </summary>
    [Theory]
    [InlineData("720")]
    [InlineData("720x")]
    [InlineData("x1280")]
    [InlineData("720X1280")]
    [InlineData("720x1280x2")]
    [InlineData("-720x1280")]
    [InlineData("179x960")]
    [InlineData("540x319")]
    [InlineData("540x99999")]
    [InlineData("540 x 960")]
    public void WindowRefusesWhatIsNotAUsableSize(string value)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--window", value]));

        Assert.Contains($"'--window' needs a size WxH of at least 180x320", error.Message);
        Assert.Contains($"not '{value}'", error.Message);
    }

    /// <summary>
    /// The empty array fixes the default: without --ads the mode is Normal.
    /// </summary>
    [Theory]
    [InlineData(new string[0], Game.AdProviderMode.Normal)]
    [InlineData(new[] { "--ads", "normal" }, Game.AdProviderMode.Normal)]
    [InlineData(new[] { "--ads", "instant" }, Game.AdProviderMode.Instant)]
    [InlineData(new[] { "--ads=off" }, Game.AdProviderMode.Off)]
    public void AdsNameHowAdvertisementsPlay(string[] args, Game.AdProviderMode mode) =>
        Assert.Equal(mode, LaunchOptions.Parse(args).Ads);

    /// <summary>
    /// Mode names are case-sensitive, so "Off" fails although "off" is valid. An empty value gets
    /// this same message, unlike "--data=", which has its own.
    /// </summary>
    [Theory]
    [InlineData("Off")]
    [InlineData("on")]
    [InlineData("")]
    public void AdsRefusesAnUnknownMode(string value)
    {
        var error = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--ads=" + value]));

        Assert.Contains($"'--ads' needs off, instant or normal, not '{value}'", error.Message);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var usage = LaunchOptions.Usage();

        // This list is kept by hand, so a new option needs an entry here before its help text is
        // checked.
        foreach (var name in new[] { "--headless", "--frames N", "--screenshot PATH", "--data DIR", "--window WxH", "--ads MODE", "--help" })
            Assert.Contains(name, usage);
        Assert.True(LaunchOptions.Parse(["--help"]).Help);
    }
}
