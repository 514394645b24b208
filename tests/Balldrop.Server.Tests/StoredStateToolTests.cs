/*
 * Checks that StoredStateTool turns a PlayerState into bytes and back without loss, and that
 * Decode refuses damaged bytes with InvalidDataException. The round trip finds the members by
 * reflection, so a member added to PlayerState is covered with no change here unless its type is
 * new. The refusal tests feed Decode short hand-made arrays, or a good encoding with one byte
 * added.
 */
using System.Reflection;
using System.Text.Json;

namespace Balldrop.Server.Tests;

public class StoredStateToolTests
{
    [Fact]
    public void Every_member_of_a_state_comes_back_from_its_stored_form_exactly()
    {
        // Each settable member gets a value unlike its default and unlike the others': a member the stored
        // form leaves out, or reads into another's place, comes back different.
        var state = new PlayerState();
        int n = 0;
        foreach (var member in typeof(PlayerState).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Members without a public setter cannot be filled in here, so they are passed over
            // and use up no number.
            if (member.GetSetMethod() is null) continue;
            n++;
            // The running number n keeps the values apart: for n = 1 an int gets -1000007 and a
            // string "bnqa", for n = 3 they get -21 and "abcd". A type with no arm throws, so a
            // new kind of member cannot go untested unnoticed.
            object value = member.PropertyType switch
            {
                var t when t == typeof(int) => -7 * n - 1_000_000 * (n % 3),
                var t when t == typeof(long) => ((long)n << 40) + n,
                var t when t == typeof(ulong) => ulong.MaxValue - (ulong)n,
                var t when t == typeof(bool) => true,
                var t when t == typeof(decimal) => n % 2 == 0 ? -123456789012345678901234.5678m / n : 1.50000m + n,
                // Entries within 16 characters (two a byte, odd and even counts) and entries that are not.
                var t when t == typeof(string) => (n % 3) switch
                {
                    0 => "abcdefghijklmnop"[..(1 + n % 16)],
                    1 => "pbnqa"[(n % 2)..],
                    _ => "中" + n,
                },
                var t when t == typeof(int[]) => Enumerable.Range(0, 40 + n).Select(i => i * n - 20).ToArray(),
                var t when t == typeof(List<SyncMark>) => Enumerable.Range(0, PlayerState.MarksKept)
                    .Select(i => new SyncMark(i * 200 + n, 0.125m * i, -3m + i, [i, 2, 0, 0, 0, 0, 0, -1])).ToList(),
                var t => throw new InvalidOperationException($"{member.Name} is of a type ({t}) this test has no value for; the stored form must keep it too"),
            };
            member.SetValue(state, value);
        }
        var back = StoredStateTool.Decode(StoredStateTool.Encode(state));
        // Comparing JSON text compares lists and arrays by their contents, whatever equality
        // PlayerState itself defines.
        Assert.Equal(JsonSerializer.Serialize(state), JsonSerializer.Serialize(back));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 9, 0 })]
    [InlineData(new byte[] { 1, 200, 0, 0, 0, 11, 22, 33 })]
    [InlineData(new byte[] { 7, 2, 0, 0, 0, 0x7B, 0x7D })]
    public void A_damaged_stored_state_is_refused_rather_than_read_as_some_other_state(byte[] stored) =>
        Assert.Throws<InvalidDataException>(() => StoredStateTool.Decode(stored));

    [Fact]
    public void A_stored_state_with_bytes_after_its_last_member_is_refused()
    {
        // This is a real player's encoding, so the one zero byte added below is what Decode has to
        // object to.
        byte[] stored = StoredStateTool.Encode(new GameDesign().NewPlayer(3, 1_800_000_000, 30));
        Assert.Throws<InvalidDataException>(() => StoredStateTool.Decode([.. stored, 0]));
    }
}
