using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Balldrop.Server;

/// <summary>
/// How a player's state is kept in its row: the state's JSON compressed with Brotli, behind a form byte and the
/// JSON's length. That is under half the JSON's bytes, so two players' states share a database page and a sync
/// writes that much less to the log. Rows written before hold the plain JSON, as bytes or as text; they read
/// the same and take the compressed form at their next save.
/// </summary>
public static class StoredStateTool
{
    /// <summary>First byte of the compressed form; plain JSON starts with '{'.</summary>
    private const byte Compressed = 1;

    private const int HeaderBytes = 5;

    // The fastest quality with a 4 KB window: within a tenth of the smallest Brotli makes of a state, in a fraction of the time.
    private const int Quality = 1, Window = 12;

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_json;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;
    [ThreadStatic] private static byte[]? t_packed;

    /// <summary>
    /// The bytes to store for <paramref name="state"/>. Done on the request's own thread, before the writer's
    /// turn, with buffers kept per thread: only the returned array is new.
    /// </summary>
    public static byte[] Encode(PlayerState state)
    {
        var json = t_json ??= new ArrayBufferWriter<byte>(8192);
        json.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(json);
        writer.Reset(json);
        JsonSerializer.Serialize(writer, state, ServerJsonContext.Default.PlayerState);
        var text = json.WrittenSpan;
        int most = HeaderBytes + BrotliEncoder.GetMaxCompressedLength(text.Length);
        var packed = t_packed is { } had && had.Length >= most ? had : t_packed = new byte[most];
        if (!BrotliEncoder.TryCompress(text, packed.AsSpan(HeaderBytes), out int written, Quality, Window))
            throw new InvalidOperationException("the player state did not compress into its buffer");
        packed[0] = Compressed;
        BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(1), text.Length);
        return packed.AsSpan(0, HeaderBytes + written).ToArray();
    }

    /// <summary>The state stored as <paramref name="stored"/>, in either form.</summary>
    public static PlayerState Decode(ReadOnlySpan<byte> stored) =>
        JsonSerializer.Deserialize(Json(stored), ServerJsonContext.Default.PlayerState) ?? throw new InvalidDataException("player state is empty");

    /// <summary>The state's JSON, whichever form <paramref name="stored"/> has.</summary>
    public static byte[] Json(ReadOnlySpan<byte> stored)
    {
        if (stored.Length > 0 && stored[0] == (byte)'{') return stored.ToArray();
        if (stored.Length < HeaderBytes || stored[0] != Compressed)
            throw new InvalidDataException("player state is neither JSON nor its compressed form");
        int length = BinaryPrimitives.ReadInt32LittleEndian(stored[1..]);
        if (length < 2) throw new InvalidDataException("player state has a damaged length");
        var json = new byte[length];
        if (!BrotliDecoder.TryDecompress(stored[HeaderBytes..], json, out int n) || n != length)
            throw new InvalidDataException("player state is damaged");
        return json;
    }
}
