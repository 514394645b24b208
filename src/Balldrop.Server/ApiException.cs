namespace Balldrop.Server;

/// <summary>A refusal with an envelope code and a text for "errors"; the request's transaction is rolled back.</summary>
public sealed class ApiException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}
