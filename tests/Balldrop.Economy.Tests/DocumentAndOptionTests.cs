/*
 * Checks that a design document survives a trip through a file, that damaged ones are refused with
 * a message saying where the trouble is, and that the economy run's arguments parse into options.
 * DesignDocument.Read takes a path, so the document tests each write to a temporary file and
 * delete it in a finally block, even when an assertion fails. The options test needs no file and
 * works on argument arrays alone.
 */
using Balldrop.Rules;

namespace Balldrop.Economy.Tests;

public class DocumentAndOptionTests
{
    [Fact]
    public void The_standard_design_reads_back_as_written()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, DesignDocument.Write(StandardDesign.Config));
            var read = DesignDocument.Read(path);
            var std = StandardDesign.Config;
            Assert.Equal((std.HitCoin, std.HitToken, std.HitBagToken, std.HitBagCoin, std.HitObstacle),
                (read.HitCoin, read.HitToken, read.HitBagToken, read.HitBagCoin, read.HitObstacle));
            Assert.Equal(std.JarReward, read.JarReward);
            Assert.Equal(std.SlotsReward, read.SlotsReward);
            Assert.Equal(std.SkillReward, read.SkillReward);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"reward_configs\":{}}", "hit_configs")]
    [InlineData("{", "")]
    public void A_damaged_design_document_is_refused_with_its_name(string text, string reason)
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text);
            var e = Assert.Throws<DesignDocumentException>(() => DesignDocument.Read(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_design_value_out_of_shape_names_its_member()
    {
        string path = Path.GetTempFileName();
        try
        {
            string standard = DesignDocument.Write(StandardDesign.Config);
            // Each row damages the standard text afresh, so one wrong value is tested at a time.
            // The member path counts from zero: the entry written with order 2 is reported as
            // jar_reward[1].
            foreach (var (from, to, member) in new[]
                     {
                         ("\"coin\": 0.01", "\"coin\": -1", "hit_configs.coin"),
                         ("\"coin\": 0.01", "\"coin\": \"x\"", "hit_configs.coin"),
                         ("\"order\": 2,", "\"order\": 5,", "reward_configs.jar_reward[1].order"),
                     })
            {
                File.WriteAllText(path, ReplaceFirst(standard, from, to));
                Assert.Contains(member, Assert.Throws<DesignDocumentException>(() => DesignDocument.Read(path)).Message);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Swaps only the first match and fails when there is none, so a change in how the document is
    /// written can't leave the text undamaged unnoticed.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        int i = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(i >= 0, from);
        return text[..i] + to + text[(i + from.Length)..];
    }

    [Fact]
    public void Options_read_ranges_lists_and_comparisons()
    {
        // A range includes both ends: 7..9 gives seeds 7, 8 and 9, one for each of the three
        // players.
        var o = EconomyOptions.Parse(["--players", "3", "--balls", "50", "--seeds", "7..9", "--clock-factor", "12.5", "--out", "x"]);
        Assert.Equal((3, 50, 12.5, "x"), (o.Players, o.Balls, o.ClockFactor, o.OutDir));
        Assert.Equal([7, 8, 9], o.Seeds);
        Assert.Equal([4, 2], EconomyOptions.Parse(["--seeds", "4,2"]).Seeds);
        Assert.Equal(200, EconomyOptions.Parse([]).Seeds.Count);
        Assert.Equal(("a", "b"), EconomyOptions.Parse(["--compare", "a", "b"]).Compare);
        // Among the refused cases, 1..3 gives three seeds for two players, 5..1 runs backwards,
        // and --compare has one of its two values.
        foreach (string[] bad in new string[][] { ["--players", "0"], ["--players", "2", "--seeds", "1..3"], ["--seeds", "5..1"], ["--clock-factor", "0.5"], ["--compare", "a"], ["--frobnicate"] })
            Assert.Throws<EconomyOptionsException>(() => EconomyOptions.Parse(bad));
    }
}
