/*
 * Serves test pictures from a small ASP.NET Core application on a free loopback port. `Start`
 * brings the application up and learns its address; after that `HandleAsync` counts every request
 * and answers it from a table of byte arrays, with an endless or silent response, or with 404. The
 * pictures are put together chunk by chunk in `Png`, `Rows` and `Chunk`, without checking the
 * header against the data, which is what lets a picture lie about its size. `Dispose` first
 * releases the waiting responses and then stops the application.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.IO.Hashing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Balldrop.Game.Tests;

/// <summary>
/// Pictures on loopback: good ones, broken ones, one that claims a huge size, one cut short, one that never ends
/// and one that never answers. Counts the requests per path.
/// </summary>
public sealed class ImageServer : IDisposable
{
    readonly WebApplication _app;
    /// <summary>
    /// Ends the responses that would otherwise wait without limit; cancelled in `Dispose`.
    /// </summary>
    readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Concurrent, because requests are handled on pool threads while the test's thread reads the
    /// counts.
    /// </summary>
    readonly ConcurrentDictionary<string, int> _hits = new();

    public string BaseUrl { get; }

    /// <summary>A 3 × 2 RGBA picture whose top-left pixel is red.</summary>
    public static readonly byte[] Good = Png(3, 2, 6, 8, Rows(3, 2, 4, (x, y) => x == 0 && y == 0 ? [255, 0, 0, 255] : [0, 128, 255, 200]));

    ImageServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public static ImageServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one, so the real address can be read only after the
        // application has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        ImageServer? server = null;
        // The lambda captures the variable, not its value at this point. It is assigned after the
        // start, once the address is known, and no test has that address before `Start` returns.
        app.Run(ctx => server!.HandleAsync(ctx));
        app.StartAsync().GetAwaiter().GetResult();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Ends in exactly one slash, as callers append the bare file name.
        server = new ImageServer(app, address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>
    /// Gives 0 for a path that was never requested.
    /// </summary>
    public int Hits(string path) => _hits.GetValueOrDefault(path);

    async Task HandleAsync(HttpContext ctx)
    {
        string path = (ctx.Request.Path.Value ?? "").TrimStart('/');
        // Counted before the answer is chosen, so requests that time out or end in 404 count as
        // well.
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        ctx.Response.ContentType = "image/png";
        // huge.png claims 100,000 pixels a side but holds the 5 bytes of a single-pixel row.
        // sixteen-bit.png needs 9 bytes for its one pixel: a filter byte and four channels of two
        // bytes. bomb.png is 50,000,000 zeros, which compress to very little. A null leads on to
        // the streaming cases and the 404.
        byte[]? body = path switch
        {
            "good.png" or "other.png" => Good,
            "palette.png" => Png(2, 2, 3, 8, Rows(2, 2, 1, (x, y) => [(byte)((x + y) % 2)]), plte: [10, 20, 30, 200, 100, 50], trns: [0]),
            "broken.png" => "<html>not a picture</html>"u8.ToArray(),
            "huge.png" => Png(100_000, 100_000, 6, 8, Rows(1, 1, 4, (_, _) => [0, 0, 0, 0])),
            "truncated.png" => Good[..(Good.Length / 2)],
            "bomb.png" => Png(16, 16, 0, 8, new byte[50_000_000]),
            "sixteen-bit.png" => Png(1, 1, 6, 16, new byte[9]),
            _ => null,
        };
        if (body is not null)
        {
            await ctx.Response.Body.WriteAsync(body);
            return;
        }
        try
        {
            switch (path)
            {
                case "endless.png":
                    // Sends the eight-byte PNG signature first, so the reader sees the start of a
                    // picture; blocks of 64 KiB of zeros follow until the client breaks off.
                    await ctx.Response.Body.WriteAsync(Good.AsMemory(0, 8), _stopping.Token);
                    var chunk = new byte[65536];
                    while (!ctx.RequestAborted.IsCancellationRequested) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                    return;
                case "slow.png":
                    // Ends when the client gives up or the server stops. Either way the delay
                    // throws an OperationCanceledException, which the catch below takes as the
                    // normal end.
                    await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token, ctx.RequestAborted).Token);
                    return;
                default:
                    ctx.Response.StatusCode = 404;
                    return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }

    /// <summary>Filterless rows of <paramref name="bytesPerPixel"/>-byte pixels.</summary>
    static byte[] Rows(int width, int height, int bytesPerPixel, Func<int, int, byte[]> pixel)
    {
        using var rows = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // In PNG a filter type byte precedes every row, and 0 means no filter. The 3 × 2 RGBA
            // picture therefore takes 2 × (1 + 12) = 26 bytes.
            rows.WriteByte(0);
            for (int x = 0; x < width; x++) rows.Write(pixel(x, y));
        }
        return rows.ToArray();
    }

    /// <summary>A PNG of the given header whose pixel data inflates to <paramref name="raw"/>.</summary>
    public static byte[] Png(int width, int height, byte colorType, byte depth, byte[] raw, byte[]? plte = null, byte[]? trns = null)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, depth and colour type fill bytes 0 to 9. The last three, for compression,
        // filter method and interlace, stay 0, the standard methods without interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        Chunk(png, "IHDR", header);
        // The format wants the palette before its transparency entries, and both before the pixel
        // data.
        if (plte is not null) Chunk(png, "PLTE", plte);
        if (trns is not null) Chunk(png, "tRNS", trns);
        using (var data = new MemoryStream())
        {
            // Must be disposed before the bytes are taken, because closing writes the last block
            // and the checksum; `leaveOpen` keeps the memory stream itself open.
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var word = new byte[4];
        // The length covers the data alone, without the type name or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        // The checksum runs over the type name and the data but not the length, and is stored
        // big-endian like the other numbers.
        var crc = new Crc32();
        crc.Append(name);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        s.Write(word);
    }

    public void Dispose()
    {
        // Comes first, so that a response still waiting in slow.png ends and does not hold up the
        // stop.
        _stopping.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
