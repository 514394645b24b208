/*
 * Checks StateMachine's merges with fixed examples: each takes the present value, the one sent and
 * the one the server gave back, and carries the server's difference over.
 */
using Balldrop.Game;

namespace Balldrop.Game.Tests;

public class MergeHelperTests
{
    /// <summary>
    /// Text of fromServer past the length of last is appended: "abcdef" against "abc" adds "def" to
    /// "ab". A server text shorter than last empties the result, and a null in any place gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("ab", "abc", "abcdef", "abdef")]
    [InlineData("", "abc", "abc", "")]
    [InlineData("x", "", "pq", "xpq")]
    [InlineData("ab", "abc", "ab", "")]
    [InlineData(null, "abc", "abcd", null)]
    [InlineData("ab", null, "abcd", null)]
    [InlineData("ab", "abc", null, null)]
    public void StringApplyAdd_appends_what_the_server_added(string? now, string? last, string? fromServer, string? expected) =>
        Assert.Equal(expected, StateMachine.StringApplyAdd(now!, last!, fromServer!));

    /// <summary>
    /// The result is now + fromServer - toServer: 2 + 1 - 5 is -2 and becomes 0, while 2 + 7 - 5
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 1, 0)]
    [InlineData(2, 5, 7, 4)]
    [InlineData(3, 3, 3, 3)]
    public void IntApplyAdd_moves_by_the_server_difference_never_below_zero(int now, int toServer, int fromServer, int expected) =>
        Assert.Equal(expected, StateMachine.IntApplyAdd(now, toServer, fromServer));

    [Fact]
    public void FruitApplyAdd_merges_each_entry_and_rejects_a_wrong_length_without_changing_anything()
    {
        // Entry 0 must become 3 + 4 - 2 = 5 and entry 1 must become 1 + 0 - 1 = 0.
        var now = new int[25];
        now[0] = 3;
        now[1] = 1;
        string to = "2,1," + string.Join(",", new int[23]);
        string from = "4,0," + string.Join(",", new int[23]);
        StateMachine.FruitApplyAdd(now, to, from);
        Assert.Equal(5, now[0]);
        Assert.Equal(0, now[1]);

        int[] before = (int[])now.Clone();
        Assert.ThrowsAny<Exception>(() => StateMachine.FruitApplyAdd(now, to, "1,2,3"));
        Assert.Equal(before, now);
    }
}
