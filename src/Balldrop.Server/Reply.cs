using System.Text.Json;

namespace Balldrop.Server;

/// <summary>
/// What a handler answers: a writer of the "data" payload (run after the transaction committed, so it
/// must only read records nothing changes any more) and, for logins, the registration time for "tag".
/// </summary>
public readonly record struct Reply(Action<Utf8JsonWriter> Data, long? RegisterTime = null)
{
    /// <summary>Answers <paramref name="record"/>, a Protocol record, as the data (see <see cref="ReplyJson"/>).</summary>
    public static Reply Of<T>(T record, long? registerTime = null) where T : class =>
        new(w => ReplyJson.Write(w, record), registerTime);
}
