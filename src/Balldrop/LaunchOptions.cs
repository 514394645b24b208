/*
 * Turns the command-line arguments into one checked settings object, or throws a
 * LaunchOptionsException whose message says what was wrong. Parse walks the arguments left to
 * right, finds each one's table row and runs that row's delegate, which converts the text through
 * a small checking method and stores it. Rules that join two options wait until the walk is over,
 * so their order on the command line does not matter. Usage prints the same table, so a new row is
 * accepted and documented at once.
 */
using System.Globalization;
using System.Text;

namespace Balldrop;

/// <summary>A command line that cannot be run: unknown option, missing or malformed value.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);

/// <summary>
/// The executable's command-line options. Each option is one row of <see cref="Table"/>: its name,
/// the placeholder of its value (null for a flag), its help text and how it is stored.
/// Both "--name value" and "--name=value" are accepted.
/// </summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null sets no limit; Program then passes -1 to the game loop.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? AuthKey { get; private set; }
    public int? Autoplay { get; private set; }
    public bool AutoplayScreens { get; private set; }
    /// <summary>
    /// Not negative, because WholeNumber refuses a sign; GameServerLink.Connect casts it to ulong
    /// for the embedded server.
    /// </summary>
    public int Seed { get; private set; }
    public string? ReportPath { get; private set; }
    /// <summary>The window's size in pixels, width first; null for the default portrait window.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>How advertisements play; the full ad player unless told.</summary>
    public Game.AdProviderMode Ads { get; private set; } = Game.AdProviderMode.Normal;
    public bool Timings { get; private set; }

    /// <summary>
    /// A null Value makes the row a flag, whose Apply gets an empty string to ignore. The target
    /// object is passed to Apply, so the shared static rows hold no state of a particular parse.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Text, Action<LaunchOptions, string> Apply);

    /// <summary>
    /// Row order is the order of the help text. A delegate that passes an option name to a
    /// converter repeats it only for the error message, so renaming an option means changing both
    /// strings.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--headless", null, "run without a window (fixed frame time, no drawing)", (o, _) => o.Headless = true),
        new("--frames", "N", "run N frames, then exit", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--screenshot", "PATH", "write a PNG of the last frame to PATH (needs a window)", (o, v) => o.ScreenshotPath = NonEmpty("--screenshot", v)),
        new("--data", "DIR", "keep prefs and data in DIR (default $XDG_DATA_HOME/balldrop, else ~/.local/share/balldrop)", (o, v) => o.DataDir = NonEmpty("--data", v)),
        new("--server", "URL", "play against the game server at URL instead of the embedded one", (o, v) => o.ServerUrl = ServerAddress(v)),
        new("--auth-key", "KEY", "request-signing key shared with --server (else $BALLDROP_AUTH_KEY)", (o, v) => o.AuthKey = NonEmpty("--auth-key", v)),
        new("--autoplay", "N", "drop N balls at seeded random positions, let the board settle, sync and exit", (o, v) => o.Autoplay = PositiveInt("--autoplay", v)),
        new("--autoplay-screens", null, "with --autoplay, also visit the reward screens and claim what they offer", (o, _) => o.AutoplayScreens = true),
        new("--seed", "S", "seed of the autoplay's drops, the board's draws and the embedded server (default 0)", (o, v) => o.Seed = WholeNumber("--seed", v)),
        new("--report", "PATH", "with --autoplay, write a JSON summary of the run to PATH at exit", (o, v) => o.ReportPath = NonEmpty("--report", v)),
        new("--window", "WxH", "open the window at W x H pixels (default 540x960)", (o, v) => o.WindowSize = Size("--window", v)),
        new("--ads", "MODE", "advertisements: normal (the ad player, default), instant (served and completed at once) or off (never fill)", (o, v) => o.Ads = AdMode(v)),
        new("--timings", null, "print when the window, the first frame, the login and the home screen came, then the frame rate every 10 s", (o, _) => o.Timings = true),
        new("--help", null, "print this help and exit", (o, _) => o.Help = true),
    ];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Only the first '=' splits, so "--data=a=b" gives the value "a=b". Requiring an index
            // above 2 means a name must follow the dashes: "--=x" stays whole and is reported as
            // unknown.
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            var option = Find(arg) ?? throw new LaunchOptionsException(
                arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");

            if (option.Value is null)
            {
                // Tests for null, not for empty, so "--headless=" is refused too.
                if (inlineValue is not null)
                    throw new LaunchOptionsException($"option '{arg}' takes no value");
                option.Apply(options, "");
                continue;
            }

            var value = inlineValue;
            if (value is null)
            {
                // A following argument that begins with "--" counts as the next option, so "--data
                // --headless" reports a missing value. Such a value can still be given as
                // "--data=--name". A single dash passes here: "--seed -5" is turned down later, by
                // WholeNumber.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"option '{arg}' needs a value ({option.Value})");
                // Advances the loop's own index, or the value would be read again as an option.
                value = args[++i];
            }
            // A repeated option overwrites the earlier one: "--seed 1 --seed 2" leaves 2.
            option.Apply(options, value);
        }

        // With --help these combination rules are waived so that the help still prints; a
        // malformed single option has already thrown during the walk.
        if (options.Headless && options.ScreenshotPath is not null && !options.Help)
            throw new LaunchOptionsException("--screenshot needs a window and cannot be combined with --headless");
        if (options.AutoplayScreens && options.Autoplay is null && !options.Help)
            throw new LaunchOptionsException("--autoplay-screens visits the screens during an autoplay run and needs --autoplay");
        if (options.ReportPath is not null && options.Autoplay is null && !options.Help)
            throw new LaunchOptionsException("--report summarises an autoplay run and needs --autoplay");
        return options;
    }

    public static string Usage()
    {
        var text = new StringBuilder("usage: balldrop [options]\n\noptions:\n");
        foreach (var option in Table)
        {
            // PadRight never shortens. The longest entry, "--autoplay-screens", has 18 characters;
            // one of 20 or more would run into its help text.
            var left = option.Value is null ? option.Name : $"{option.Name} {option.Value}";
            text.Append("  ").Append(left.PadRight(20)).Append(option.Text).Append('\n');
        }
        return text.ToString();
    }

    private static Option? Find(string name)
    {
        foreach (var option in Table)
            if (option.Name == name)
                return option;
        return null;
    }

    private static int WholeNumber(string name, string value)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a
        // number above int.MaxValue. Zero is accepted.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return n;
        throw new LaunchOptionsException($"option '{name}' needs a whole number, not '{value}'");
    }

    private static int PositiveInt(string name, string value)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            return n;
        throw new LaunchOptionsException($"option '{name}' needs a positive whole number, not '{value}'");
    }

    // The window's own minimum, a third of the default, is the smallest size asked for.
    private const int MaxWindowSide = 16384;

    private static (int, int) Size(string name, string value)
    {
        // With the 540x960 default that the help text names, the minimum is 180x320.
        int minWidth = Engine.Raylib.RaylibBackend.DefaultWidth / 3, minHeight = Engine.Raylib.RaylibBackend.DefaultHeight / 3;
        var x = value.IndexOf('x');
        // "800x600" splits into 800 and 600. "x600" fails the index test, while "800x" and
        // "800x600x2" fail on the height, which would be empty or "600x2".
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width >= minWidth && height >= minHeight && width <= MaxWindowSide && height <= MaxWindowSide)
            return (width, height);
        throw new LaunchOptionsException(
            $"option '{name}' needs a size WxH of at least {minWidth}x{minHeight} and at most {MaxWindowSide} a side, not '{value}'");
    }

    /// <summary>An http(s) address; the game server's base path "api/" is added when it is not there.</summary>
    private static string ServerAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new LaunchOptionsException($"option '--server' needs an http or https address, not '{value}'");
        // Trimming first makes "/game" and "/game/" both end as "/game/api/", and "/api" becomes
        // "/api/". GameServerLink cuts a fixed-length tail off this address to form the report
        // address, so the ending must stay uniform.
        var text = uri.AbsoluteUri.TrimEnd('/');
        return text.EndsWith("/api", StringComparison.Ordinal) ? text + "/" : text + "/api/";
    }

    private static Game.AdProviderMode AdMode(string value) => value switch
    {
        "normal" => Game.AdProviderMode.Normal,
        "instant" => Game.AdProviderMode.Instant,
        "off" => Game.AdProviderMode.Off,
        _ => throw new LaunchOptionsException($"option '--ads' needs off, instant or normal, not '{value}'"),
    };

    /// <summary>
    /// Reached with an empty value by "--data=" or by a quoted empty argument.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new LaunchOptionsException($"option '{name}' needs a non-empty value");
}
