/*
 * Checks the text codecs of the protocol: single index letters, the 49-cell stage string and the
 * comma-separated fruit counts. Most tests encode known values, compare the text, and decode it
 * again. The decoding tests start from arrays with leftover values, to show what a decoder
 * overwrites and what it leaves alone.
 */
using Balldrop.Protocol;

namespace Balldrop.Protocol.Tests;

public class CodecTests
{
    /// <summary>
    /// Lower case covers 0 to 25 and upper case 26 to 51, so 'W', 22 places after 'A', is 26 + 22 =
    /// 48.
    /// </summary>
    [Theory]
    [InlineData(0, 'a')]
    [InlineData(25, 'z')]
    [InlineData(26, 'A')]
    [InlineData(48, 'W')]
    [InlineData(51, 'Z')]
    public void IndexCharacters(int index, char c)
    {
        Assert.Equal(c, IndexCodec.IndexToChar(index));
        Assert.Equal(index, IndexCodec.CharToIndex(c));
        Assert.True(IndexCodec.IsIndexChar(c));
    }

    [Fact]
    public void EveryIndexRoundTrips()
    {
        for (int i = 0; i <= IndexCodec.MaxIndex; i++)
            Assert.Equal(i, IndexCodec.CharToIndex(IndexCodec.IndexToChar(i)));
    }

    /// <summary>
    /// A non-letter comes back as its character code, which can equal a real index: '0' gives 48,
    /// the same as 'W'. IsIndexChar is what tells them apart.
    /// </summary>
    [Theory]
    [InlineData('#', 35)]
    [InlineData('0', 48)]
    public void NonLetterDecodesToItsCode(char c, int index)
    {
        Assert.Equal(index, IndexCodec.CharToIndex(c));
        Assert.False(IndexCodec.IsIndexChar(c));
    }

    [Fact]
    public void StageRoundTripsAndPadsShortText()
    {
        int[] cells = new int[StageCodec.CellCount];
        int[] head = { 0, 5, 6, 7, 51, 70, 60 };
        head.CopyTo(cells, 0);
        string stage = StageCodec.Encode(cells);
        Assert.Equal(49, stage.Length);
        // Values up to 7 are written as digits and those from 49 as letters counted from 'a': 51
        // is 'c', 60 is 'l' and 70 is 'v'.
        Assert.StartsWith("0567cvl0", stage);

        var back = new int[StageCodec.CellCount];
        // A stale value in a cell that the text sets to 0, so the decoder has to write zeros too.
        back[10] = 99;
        StageCodec.Decode(stage, back);
        Assert.Equal(cells, back);

        StageCodec.Decode("5w", back);
        Assert.Equal(5, back[0]);
        Assert.Equal(StageCodec.BagSuper, back[1]);
        Assert.All(back[2..], v => Assert.Equal(0, v));

        // Sixty characters for 49 cells: the surplus is ignored, not refused.
        StageCodec.Decode(new string('6', 60), back);
        Assert.All(back, v => Assert.Equal(StageCodec.Coin, v));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(48, false)]
    [InlineData(49, true)]
    [InlineData(71, true)]
    [InlineData(72, false)]
    [InlineData(-1, false)]
    public void KnownCellValues(int value, bool known) => Assert.Equal(known, StageCodec.IsKnownValue(value));

    [Fact]
    public void FruitCountsRoundTripThroughTheirText()
    {
        var counts = new int[FruitCodec.Count];
        for (int i = 0; i < counts.Length; i++) counts[i] = i * 7 - 3;
        // The longest text an int can have, 11 characters with its sign.
        counts[24] = int.MinValue;
        string text = FruitCodec.Encode(counts);
        Assert.StartsWith("-3,4,11,", text);
        Assert.EndsWith("," + int.MinValue, text);

        var back = new int[FruitCodec.Count];
        Assert.True(FruitCodec.TryDecode(text, back));
        Assert.Equal(counts, back);
        Assert.Equal(text.Length, FruitCodec.Format(counts, new char[FruitCodec.MaxTextLength]));
    }

    // Anything but exactly 25 decimal ints is refused and leaves the counts as they were.
    [Theory]
    [InlineData("")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,x")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1, 1")]
    [InlineData("1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,99999999999")]
    public void FruitTextOfAnyOtherShapeIsRefused(string text)
    {
        var counts = new int[FruitCodec.Count];
        // In several rows 24 valid numbers precede the fault, so a decoder that stored while
        // reading would leave 1s among these 9s.
        Array.Fill(counts, 9);
        Assert.False(FruitCodec.TryDecode(text, counts));
        Assert.All(counts, c => Assert.Equal(9, c));
    }
}
