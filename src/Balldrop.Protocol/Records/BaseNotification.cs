using System.Text.Json.Nodes;

namespace MyJsonData;

/// <summary>A bus message named by the server, with an untyped payload.</summary>
public class BaseNotification
{
    public string? name;
    public JsonNode? value;
}
