/*
 * Parses command lines with LaunchOptions.Parse and checks the autoplay options, their defaults
 * and the messages of refused combinations.
 */
namespace Balldrop.Tests;

public class LaunchOptionsAutoplayTests
{
    [Fact]
    public void Autoplay_seed_and_report_are_read()
    {
        // Mixes the two accepted forms, "--name value" and "--name=value", in one command line.
        var o = LaunchOptions.Parse(["--headless", "--autoplay", "30", "--seed=7", "--report", "r.json"]);
        Assert.Equal(30, o.Autoplay);
        Assert.Equal(7, o.Seed);
        Assert.Equal("r.json", o.ReportPath);
        Assert.False(o.AutoplayScreens);
        Assert.True(LaunchOptions.Parse(["--headless", "--autoplay", "30", "--autoplay-screens"]).AutoplayScreens);
        // Without arguments autoplay is null, meaning not asked for, while the seed falls back to
        // 0.
        var plain = LaunchOptions.Parse([]);
        Assert.Null(plain.Autoplay);
        Assert.Equal(0, plain.Seed);
    }

    /// <summary>
    /// The first string of each row is the expected message; the rest become the argument list.
    /// </summary>
    [Theory]
    [InlineData("positive whole number, not '0'", "--autoplay", "0")]
    [InlineData("whole number, not '-1'", "--seed=-1")]
    [InlineData("whole number, not 'x'", "--seed", "x")]
    [InlineData("'--report' needs a non-empty value", "--report=")]
    [InlineData("--report summarises an autoplay run and needs --autoplay", "--headless", "--report", "r.json")]
    [InlineData("--report summarises an autoplay run and needs --autoplay", "--report=r.json", "--frames", "10")]
    [InlineData("--autoplay-screens visits the screens during an autoplay run and needs --autoplay", "--headless", "--autoplay-screens")]
    public void Bad_autoplay_options_are_refused(string message, params string[] args)
    {
        // Only part of the message is compared, so text around it may change.
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
