/*
 * Turns the command line into GameServerOptions and runs one server until it is told to stop. Main
 * first hands a leading "payouts" argument to PayoutCommand; otherwise ParseArgs checks the
 * options before anything is started. The exit code tells the outcomes apart: 0 after a normal
 * shutdown, 1 when the server fails with an expected error, 2 for a bad command line. ParseArgs
 * reports every refusal as an ArgumentException, which is what Main relies on to print the usage.
 */
using System.Globalization;

namespace Balldrop.Server;

/// <summary>
/// Runs the game server alone: <c>--urls URL --data DIR [--auth-key KEY] [--seed S] [--start-balls N] [--cert FILE [--cert-key FILE]]
/// [--max-connections N] [--idle-timeout S] [--headers-timeout S] [--account-key KEY] [--account-url URL]</c>; or reviews payouts (<see cref="PayoutCommand"/>).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Only the first argument is compared, and exactly; the rest go to the command without the
        // word itself, and its result becomes the exit code.
        if (args.Length > 0 && args[0] == "payouts") return await PayoutCommand.RunAsync(args[1..], Console.Out, Console.Error);
        GameServerOptions options;
        try
        {
            options = ParseArgs(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Balldrop.Server --urls http://127.0.0.1:5080 --data DIR [--auth-key KEY] [--seed S] [--start-balls N] [--cert FILE [--cert-key FILE]] [--max-connections N] [--idle-timeout S] [--headers-timeout S] [--account-key KEY] [--account-url URL]");
            return 2;
        }
        // Parsing stays outside this block so that a wrong option ends with 2 and the usage text,
        // not with 1.
        try
        {
            // Disposed when the block is left, before the exit code is returned, so a listed
            // exception thrown while disposing also ends in the catch below.
            await using var server = await GameServer.StartAsync(options);
            Console.WriteLine($"Balldrop game server: {server.ApiUrl} (reports: {server.ReportUrl}), data in {server.DataDir}");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Only the message is printed for the kinds listed in the filter; any other exception
            // escapes with its stack trace.
            Console.Error.WriteLine("game server failed to start: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Accepts plain digits within min and max, both included. NumberStyles.None refuses signs,
    /// spaces and separators, so "+5", " 5" and "1,000" all throw, as does a number too large for
    /// int.
    /// </summary>
    private static int Whole(string text, string option, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n
            : throw new ArgumentException($"{option} needs an integer {min}-{max}");

    /// <summary>
    /// Reads options from left to right; one given twice keeps its last value. Rules that tie
    /// options together wait until after the loop, so "--cert-key" may come before "--cert".
    /// </summary>
    public static GameServerOptions ParseArgs(string[] args)
    {
        string? urls = null, data = null, key = null, cert = null, certKey = null, accountKey = null, accountUrl = null;
        ulong? seed = null;
        int? startBalls = null;
        // Each limit option replaces this with a changed copy, so several can be combined and the
        // shared Default stays as it is.
        var limits = ConnectionLimits.Default;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then goes to the next option. The
            // bounds test comes first, leaving i on the option's name for the message. Any text
            // counts as a value: in "--data --seed 5", "--seed" becomes the directory and "5" an
            // unknown option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            switch (args[i])
            {
                case "--urls": urls = Value(); break;
                case "--data": data = Value(); break;
                case "--auth-key": key = Value(); break;
                case "--cert": cert = Value(); break;
                case "--cert-key": certKey = Value(); break;
                case "--account-key": accountKey = Value(); break;
                case "--account-url":
                    // Ends the address with exactly one slash, so paths given as /api, /api/ and
                    // /api// all become /api/.
                    accountUrl = Uri.TryCreate(Value(), UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u.AbsoluteUri.TrimEnd('/') + "/"
                        : throw new ArgumentException("--account-url needs an http:// or https:// address");
                    break;
                case "--seed":
                    seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s
                        : throw new ArgumentException("--seed needs a non-negative integer");
                    break;
                case "--start-balls":
                    // No lower bound is tested because NumberStyles.None already refuses a minus
                    // sign; 0 is allowed.
                    startBalls = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 10_000 ? n
                        : throw new ArgumentException("--start-balls needs an integer 0-10000");
                    break;
                case "--max-connections":
                    limits = limits with { MaxConnections = Whole(Value(), "--max-connections", 1, 1_000_000) };
                    break;
                case "--idle-timeout":
                    limits = limits with { IdleTimeout = TimeSpan.FromSeconds(Whole(Value(), "--idle-timeout", 1, 3600)) };
                    break;
                case "--headers-timeout":
                    limits = limits with { HeadersTimeout = TimeSpan.FromSeconds(Whole(Value(), "--headers-timeout", 1, 3600)) };
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (certKey is not null && cert is null) throw new ArgumentException("--cert-key needs --cert");
        // Must come before the https check below: with a certificate and no --urls, the default
        // chosen here is the https one and passes it.
        urls ??= cert is null ? "http://127.0.0.1:5080" : "https://127.0.0.1:5443";
        // Looks for the scheme anywhere in the text and in any case, so one https address among
        // several is enough.
        if (cert is not null && !urls.Contains("https://", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("--cert needs an https:// address in --urls");
        data ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "balldrop", "server");
        // A null here means the option was not given. The certificate password comes from the
        // environment instead of an option, and is read only when a certificate is set.
        return new GameServerOptions
        {
            DataDir = data, Urls = urls, AuthKey = key, AccountKey = accountKey, AccountPublicUrl = accountUrl, Seed = seed, StartBalls = startBalls, ConsoleLog = true,
            StopOnConsoleSignals = true, Connections = limits, CertificatePath = cert, CertificateKeyPath = certKey,
            CertificatePassword = cert is null ? null : Environment.GetEnvironmentVariable("BALLDROP_CERT_PASSWORD"),
        };
    }
}
