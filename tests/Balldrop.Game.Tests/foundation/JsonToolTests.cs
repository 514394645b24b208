/*
 * Pins down how JsonTool turns JSON members into int, long, float and text, and which kind it
 * reports for them. Most tests wrap a piece of JSON text as member k with Doc and then read it
 * back. Reads that find nothing usable return the caller's default, so the tests pass recognisable
 * defaults such as -1, 9 or d.
 */
using System.Text.Json.Nodes;
using Balldrop.Game;

namespace Balldrop.Game.Tests;

public class JsonToolTests
{
    /// <summary>
    /// The member is inserted as raw JSON text, so callers must quote strings themselves, and
    /// numbers keep the form they were written in.
    /// </summary>
    private static JsonNode Doc(string memberJson) => JsonNode.Parse("{\"k\":" + memberJson + ",\"other\":1}")!;

    /// <summary>
    /// A result of -1 means the default was used, except where the member itself says otherwise.
    /// 4294967301 is 2^32 + 5, so GetInt keeps 5. The same size of number as text is parsed instead
    /// of cut down, so there GetInt gives the default.
    /// </summary>
    [Theory]
    // kind of the member     GetInt   GetLong       GetFloat
    [InlineData("7", 7, 7L, 7f)]
    [InlineData("-7", -7, -7L, -7f)]
    [InlineData("4294967301", 5, 4294967301L, 4294967301f)] // long: low 32 bits for GetInt
    [InlineData("2.5", 2, 2L, 2.5f)] // double: halves to even
    [InlineData("3.5", 4, 4L, 3.5f)]
    [InlineData("-2.5", -2, -2L, -2.5f)]
    [InlineData("2.0", 2, 2L, 2f)]
    [InlineData("true", 1, 1L, 1f)]
    [InlineData("false", 0, 0L, 0f)]
    [InlineData("\"12.9\"", 12, 12L, 12.9f)] // integer parse stops at the point
    [InlineData("\"-7\"", -7, -7L, -7f)]
    [InlineData("\"\"", 0, 0L, -1f)] // empty text: 0 for integers, unparsable decimal
    [InlineData("\"-\"", 0, 0L, -1f)]
    [InlineData("\"abc\"", -1, -1L, -1f)]
    [InlineData("\"1-2\"", -1, -1L, -1f)]
    [InlineData("\"+3\"", -1, -1L, -1f)]
    [InlineData("\" 3\"", -1, -1L, -1f)]
    [InlineData("\"1.2.3\"", 1, 1L, -1f)]
    [InlineData("\"1e5\"", -1, -1L, -1f)]
    [InlineData("\"99999999999\"", -1, 99999999999L, 99999999999f)] // beyond 32 bits: unusable for GetInt, no wrap-around
    [InlineData("{}", -1, -1L, -1f)]
    [InlineData("[1]", -1, -1L, -1f)]
    [InlineData("null", -1, -1L, -1f)]
    public void Typed_reads_convert_by_kind(string member, int asInt, long asLong, float asFloat)
    {
        var doc = Doc(member);
        Assert.Equal(asInt, JsonTool.GetInt(doc, "k", -1));
        Assert.Equal(asLong, JsonTool.GetLong(doc, "k", -1));
        // Reading through the parent and converting the node directly must agree, also when the
        // node is null.
        Assert.Equal(asLong, JsonTool.ToLong(doc["k"], -1));
        Assert.Equal(asFloat, JsonTool.GetFloat(doc, "k", -1f));
    }

    /// <summary>
    /// 2147483648 is one above the largest int and so the first Long. A point or an exponent makes
    /// a Double even when the value is whole, and JSON null is parsed to a null node, reported as
    /// None.
    /// </summary>
    [Theory]
    [InlineData("5", JsonKind.Int)]
    [InlineData("2147483648", JsonKind.Long)]
    [InlineData("5.0", JsonKind.Double)]
    [InlineData("1e3", JsonKind.Double)]
    [InlineData("\"5\"", JsonKind.String)]
    [InlineData("true", JsonKind.Boolean)]
    [InlineData("{}", JsonKind.Object)]
    [InlineData("[]", JsonKind.Array)]
    [InlineData("null", JsonKind.None)]
    public void Parsed_numbers_keep_their_width(string member, JsonKind kind) =>
        Assert.Equal(kind, JsonTool.GetKind(Doc(member)["k"]));

    [Fact]
    public void Values_built_in_code_keep_their_width()
    {
        var obj = new JsonObject { ["i"] = 3, ["l"] = 1L << 40, ["d"] = 3.5, ["f"] = 2.5f };
        Assert.Equal(JsonKind.Int, JsonTool.GetKind(obj["i"]));
        Assert.Equal(JsonKind.Long, JsonTool.GetKind(obj["l"]));
        Assert.Equal(JsonKind.Double, JsonTool.GetKind(obj["d"]));
        // 1 << 40 has no bits set in its low 32, so cutting it to an int leaves 0.
        Assert.Equal(0, JsonTool.GetInt(obj, "l"));
        // Halves go to the even neighbour for numbers built in code too: 3.5 gives 4 and 2.5 gives
        // 2.
        Assert.Equal(4, JsonTool.GetInt(obj, "d"));
        Assert.Equal(2, JsonTool.GetInt(obj, "f"));
    }

    [Fact]
    public void Missing_members_and_non_objects_give_the_default()
    {
        var doc = Doc("1");
        Assert.Equal(9, JsonTool.GetInt(doc, "absent", 9));
        Assert.Equal("d", JsonTool.GetString(doc, "absent", "d"));
        // An array root has no members, so the read falls back to the default instead of throwing.
        Assert.Equal(9, JsonTool.GetInt(JsonNode.Parse("[1,2]"), "k", 9));
        Assert.Equal(9, JsonTool.GetInt(null, "k", 9));
        // A member that holds null is treated like an absent one.
        Assert.Equal("d", JsonTool.GetString(Doc("null"), "k", "d"));
    }

    /// <summary>
    /// Numbers and booleans are formatted from their value, not copied from the source: 12.50 loses
    /// its last zero and true takes .NET's capital letter.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("12", "12")]
    [InlineData("12.50", "12.5")]
    [InlineData("true", "True")]
    public void GetString_gives_the_text_form(string member, string expected) =>
        Assert.Equal(expected, JsonTool.GetString(Doc(member), "k"));

    [Fact]
    public void ContainsKey_needs_an_object_with_that_member()
    {
        Assert.False(JsonTool.ContainsKey(new JsonObject(), "k"));
        // An array element equal to the key does not count as a member.
        Assert.False(JsonTool.ContainsKey(JsonNode.Parse("[\"k\"]"), "k"));
        // A member holding null is present here, although GetString would return its default for
        // it.
        Assert.True(JsonTool.ContainsKey(Doc("null"), "k"));
        Assert.False(JsonTool.ContainsKey(Doc("1"), "K"));
    }
}
