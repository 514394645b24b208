/*
 * Checks which unusable JSON values make JsonTool and GameTool write to the log, and the exact
 * text of each line. The constructor turns the debug log on for each case and captures the engine
 * log through a FoundationWorld. Dispose turns the flag off before the world puts the previous log
 * sink back.
 */
using System.Text.Json.Nodes;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public sealed class JsonToolLogTests : IDisposable
{
    private readonly FoundationWorld world = new();

    public JsonToolLogTests() => DebugLog.EnableLog = true;

    public void Dispose()
    {
        DebugLog.EnableLog = false;
        world.Dispose();
    }

    [Theory]
    [InlineData("\"abc\"", "int", "JsonTool:GetInt error2:k")]
    [InlineData("\"abc\"", "long", "JsonTool:GetInt error2:k")]
    [InlineData("\"1e5\"", "float", "JsonTool:GetFloat error2:k")]
    [InlineData("\"1.2.3\"", "float", null)]
    [InlineData("\"12.9\"", "int", null)]
    [InlineData("null", "int", null)]
    [InlineData("[1]", "int", "JsonTool:GetInt error1:Array,key:k{\"k\":[1]}")]
    [InlineData("{}", "float", "JsonTool:GetInt error1:Object,key:k{\"k\":{}}")]
    public void Unusable_values_log_one_debug_line(string member, string read, string? line)
    {
        // The member is raw JSON text, so quotes in the test data make the value a string.
        var doc = JsonNode.Parse("{\"k\":" + member + "}");
        _ = read switch
        {
            "int" => JsonTool.GetInt(doc, "k", -1),
            "long" => JsonTool.GetLong(doc, "k", -1),
            _ => (object)JsonTool.GetFloat(doc, "k", -1f),
        };
        // A null line expects an empty log: "12.9" read as an int stays silent, while "abc" is
        // reported.
        Assert.Equal(line is null ? [] : [line], world.Log);
    }

    [Fact]
    public void Nothing_is_logged_while_the_debug_log_is_off()
    {
        DebugLog.EnableLog = false;
        JsonTool.GetInt(JsonNode.Parse("{\"k\":\"abc\"}"), "k");
        Assert.Null(GameTool.JsonToObject<List<int>>("{oops"));
        Assert.Empty(world.Log);
    }

    [Fact]
    public void Mapping_failures_return_nothing_with_one_error_line()
    {
        Assert.Null(GameTool.JsonToObject<List<int>>("nope"));
        Assert.Null(GameTool.JsonToObject<List<int>>("{\"a\":1}"));
        // Text that does not parse and JSON of the wrong shape get different messages, each ending
        // in the input.
        Assert.Equal(["json转model失败，不是json数据: nope", "json转model失败: {\"a\":1}"], world.Log);
        Assert.Equal([1, 2], GameTool.JsonToObject<List<int>>("[1,2]"));
    }
}
