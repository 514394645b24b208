/*
 * Pins down GameTool's pure helpers for time text, day starts, Unix stamps, token amounts, MD5
 * text and JSON detection, with fixed inputs and no scene.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests;

public class GameToolTests
{
    /// <summary>
    /// Hours run past 24 instead of turning into days: 90061 is 25 * 3600 + 60 + 1, hence 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(90061L, "25:01:01")]
    [InlineData(360000L, "100:00:00")]
    public void TimeFormat_HMS_does_not_wrap_hours(long seconds, string expected) =>
        Assert.Equal(expected, GameTool.TimeFormat_HMS(seconds));

    /// <summary>
    /// Stamps before 1970 round down as well: -1 belongs to the day starting at -86400, where
    /// division that truncates toward zero would give 0.
    /// </summary>
    [Theory]
    [InlineData(1700006399L, 1699920000L)] // 23:59:59 UTC
    [InlineData(1699920000L, 1699920000L)]
    [InlineData(-1L, -86400L)]
    public void GetDayStartStamp_gives_midnight_of_the_same_day(long stamp, long midnight) =>
        Assert.Equal(midnight, GameTool.GetDayStartStamp(stamp));

    [Fact]
    public void Stamps_round_trip_through_date_times()
    {
        foreach (var stamp in new[] { 0L, 1L, 1699999999L, 4102444800L })
            Assert.Equal(stamp, GameTool.GetUnixTimeStamp(GameTool.GetUnixDateTime(stamp)));
        var local = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // A local time and the same clock reading marked UTC give one stamp, so the kind is
        // ignored and no zone offset is applied.
        Assert.Equal(GameTool.GetUnixTimeStamp(DateTime.SpecifyKind(local, DateTimeKind.Utc)), GameTool.GetUnixTimeStamp(local));
        // Half seconds round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        Assert.Equal(2L, GameTool.GetUnixTimeStamp(new DateTime(1970, 1, 1, 0, 0, 2, 500)));
        Assert.Equal(4L, GameTool.GetUnixTimeStamp(new DateTime(1970, 1, 1, 0, 0, 3, 500)));
    }

    [Fact]
    public void RedeemToken_is_exact() => Assert.Equal(0.12345m, GameTool.RedeemToken(12345m));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void EncryptString_is_lower_case_md5(string text, string expected) =>
        Assert.Equal(expected, GameTool.EncryptString(text));

    /// <summary>
    /// Valid JSON is not enough: a leading space or a bare string is refused because the first
    /// character must open an object or array.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("[1,2]", true)]
    [InlineData("{abc", false)]
    [InlineData(" {}", false)]
    [InlineData("\"x\"", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsJson_needs_a_leading_brace_and_valid_text(string? text, bool expected) =>
        Assert.Equal(expected, GameTool.IsJson(text));
}
