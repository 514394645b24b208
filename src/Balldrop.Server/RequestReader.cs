/*
 * Turns a request's parameters into one dictionary of texts with case-sensitive names, whether
 * they come from a query or a JSON body. Both JSON entry points build their reader with the same
 * options and pass it to Read, which alone decides what an acceptable object is. Repeated names
 * are refused on either path, and refused input surfaces as an ApiException with BadRequest.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Balldrop.Server;

/// <summary>Reads the parameters of a request: the query of a GET, the JSON object of texts of a POST.</summary>
public static class RequestReader
{
    public const int MaxBodyBytes = 1 << 20;

    public static Dictionary<string, string> FromQuery(IQueryCollection query)
    {
        var d = new Dictionary<string, string>(query.Count, StringComparer.Ordinal);
        foreach (var kv in query)
        {
            // A key without any value is refused here too, so index 0 below exists.
            if (kv.Value.Count != 1) throw new ApiException(ApiCode.BadRequest, $"参数 {kv.Key} 重复");
            d[kv.Key] = kv.Value[0] ?? "";
        }
        return d;
    }

    /// <summary>Reads the body from Kestrel's own buffers, without copying it out first.</summary>
    public static async Task<Dictionary<string, string>> FromJsonBodyAsync(HttpRequest request)
    {
        // ContentLength is null for a chunked body and the comparison is then false; the check on
        // the buffered length in the loop bounds that case.
        if (request.ContentLength > MaxBodyBytes) throw new ApiException(ApiCode.BadRequest, "请求体过大");
        var pipe = request.BodyReader;
        while (true)
        {
            var read = await pipe.ReadAsync().ConfigureAwait(false);
            var body = read.Buffer;
            if (body.Length > MaxBodyBytes)
            {
                pipe.AdvanceTo(body.End);
                throw new ApiException(ApiCode.BadRequest, "请求体过大");
            }
            if (read.IsCompleted)
            {
                try
                {
                    var reader = new Utf8JsonReader(body, ReaderOptions);
                    return Read(ref reader);
                }
                finally
                {
                    // The reader works directly on the pipe's buffers, so they are given back only
                    // after Read has copied the texts out or thrown.
                    pipe.AdvanceTo(body.End);
                }
            }
            // Consumes nothing but marks all of it examined: the next read waits for more bytes
            // and returns the body from its start, so 300 bytes followed by 200 come back as 500.
            pipe.AdvanceTo(body.Start, body.End);
        }
    }

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 4 };

    /// <summary>A JSON object whose members are texts (numbers and booleans are taken as their JSON text).</summary>
    public static Dictionary<string, string> FromJson(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, ReaderOptions);
        return Read(ref reader);
    }

    private static Dictionary<string, string> Read(ref Utf8JsonReader reader)
    {
        var d = new Dictionary<string, string>(32, StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new ApiException(ApiCode.BadRequest, "请求体不是JSON对象");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string name = reader.GetString()!;
                reader.Read();
                // Numbers keep their spelling, so 1.50 stays "1.50"; one split across buffer
                // segments is found in ValueSequence, not ValueSpan. Null, objects and arrays are
                // refused.
                string value = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString()!,
                    JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
                    JsonTokenType.True => "true",
                    JsonTokenType.False => "false",
                    _ => throw new ApiException(ApiCode.BadRequest, $"参数 {name} 不是文本"),
                };
                if (!d.TryAdd(name, value)) throw new ApiException(ApiCode.BadRequest, $"参数 {name} 重复");
            }
            // Reading past the closing brace makes trailing content such as {}{} fail, while
            // trailing whitespace passes.
            if (reader.Read()) throw new ApiException(ApiCode.BadRequest, "请求体不是JSON对象");
        }
        catch (JsonException e)
        {
            throw new ApiException(ApiCode.BadRequest, "请求体不是有效的JSON: " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            // A text that is not Unicode: bytes that are not UTF-8, or an escaped lone surrogate ("\ud800").
            throw new ApiException(ApiCode.BadRequest, "请求体的文本不是有效的Unicode: " + e.Message);
        }
        return d;
    }
}
