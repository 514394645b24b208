/*
 * Checks the journal text format in both directions, along with what it refuses. A segment is a
 * type character followed by values, and merging types put several values in one segment, so one
 * segment can become several numbered commands. Render flattens parsed commands to
 * "index:type+value" for comparison, and the writer test feeds the parser's output back through
 * JournalWriter.
 */
using Balldrop.Protocol;

namespace Balldrop.Protocol.Tests;

public class JournalParserTests
{
    private static string Render(List<JournalCommand> commands) =>
        string.Join(" ", commands.Select(c => $"{c.ChangeIndex}:{c.Type}{c.Value}"));

    [Fact]
    public void SplitsMergedSegmentsAndNumbersFromTheBeginIndex()
    {
        // Numbering starts one past the given index: "1dE" holds the second and third commands,
        // 122:1d and 123:1E.
        var commands = JournalParser.Parse("9E,1dE,fcd,2d6,9D", 120);
        Assert.Equal("121:9E 122:1d 123:1E 124:fc 125:fd 126:2d6 127:9D", Render(commands));
    }

    /// <summary>
    /// How a run is cut depends on the type: "31b4Z" has two-character values, 1b and 4Z, while
    /// "e12" is one number. An empty text is valid and gives no commands.
    /// </summary>
    [Theory]
    [InlineData("e5,e12", "1:e5 2:e12")]
    [InlineData("l,la", "1:l 2:la")]
    [InlineData("oa,ob", "1:oa 2:ob")]
    [InlineData("j3,j25", "1:j3 2:j25")]
    [InlineData("31b4Z,a12", "1:31b 2:34Z 3:a1 4:a2")]
    [InlineData("kaWfa,4a,6W", "1:kaW 2:kfa 3:4a 4:6W")]
    [InlineData("90bE,daD", "1:90 2:9b 3:9E 4:da 5:dD")]
    [InlineData("pa5Ww,bc,ca", "1:pa5 2:pWw 3:bc 4:ca")]
    [InlineData("facdefghij", "1:fa 2:fc 3:fd 4:fe 5:ff 6:fg 7:fh 8:fi 9:fj")]
    [InlineData("", "")]
    public void ParsesEveryCommandType(string text, string expected) =>
        Assert.Equal(expected, Render(JournalParser.Parse(text, 0)));

    /// <summary>The writer gives back the text a client journals, merged runs and separate segments alike.</summary>
    [Theory]
    [InlineData("9E,1dE,fcd,2d6,9D")]
    [InlineData("e5,e12")]
    [InlineData("l,la")]
    [InlineData("31b4Z,a12")]
    [InlineData("kaWfa,4a,6W")]
    [InlineData("pa5Ww,bc,ca")]
    [InlineData("")]
    public void WritingTheParsedCommandsGivesTheTextBack(string text)
    {
        var written = new System.Text.StringBuilder();
        // None of the rows has a command of type '?', so the first command cannot pass for the
        // continuation of a run.
        char last = '?';
        foreach (var c in JournalParser.Parse(text, 0))
        {
            JournalWriter.Begin(written, ref last, c.Type);
            written.Append(c.Value);
        }
        Assert.Equal(text, written.ToString());
    }

    [Theory]
    [InlineData("1a,,1b")]
    [InlineData("x1")]
    [InlineData("1")]
    [InlineData("1X")]
    [InlineData("1#")]
    [InlineData("2a")]
    [InlineData("2a8")]
    [InlineData("ka")]
    [InlineData("kga")]
    [InlineData("fb")]
    [InlineData("90a")]
    [InlineData("9F")]
    [InlineData("dE")]
    [InlineData("e")]
    [InlineData("e1a")]
    [InlineData("j26")]
    [InlineData("j0")]
    [InlineData("lb")]
    [InlineData("o")]
    [InlineData("30b")]
    [InlineData("a0")]
    [InlineData("1a,")]
    public void RefusesMalformedText(string text)
    {
        // The list already holds a command and must still hold just that one afterwards, even for
        // "1a,,1b", where a valid segment comes before the fault.
        var commands = new List<JournalCommand> { new('1', "a", 1) };
        Assert.False(JournalParser.TryParse(text, 1, commands, out string? error));
        Assert.NotNull(error);
        Assert.Single(commands);
        Assert.Throws<FormatException>(() => JournalParser.Parse(text, 0));
    }

    [Theory]
    [InlineData('e', false)]
    [InlineData('j', false)]
    [InlineData('l', false)]
    [InlineData('o', false)]
    [InlineData('1', true)]
    [InlineData('f', true)]
    [InlineData('k', true)]
    public void MergingTypes(char type, bool merges) => Assert.Equal(merges, JournalAlphabet.IsMerge(type));

    /// <summary>
    /// Below 30 the letter is the one at index remaining + 1: 0 gives 'b' and 29 gives 'E', index
    /// 30. From 30 upwards the value is '0'.
    /// </summary>
    [Theory]
    [InlineData(30, '0')]
    [InlineData(31, '0')]
    [InlineData(0, 'b')]
    [InlineData(29, 'E')]
    public void BallsLeftValue(int remaining, char value) => Assert.Equal(value, JournalAlphabet.BallsLeftChar(remaining));
}
