using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>
/// Where this installation talks to and which build switches it runs with. Read from "settings.json" in the
/// data folder, then from BALLDROP_* environment variables; the executable may override either before start-up.
/// A damaged file or an unusable value keeps the default and is listed in <see cref="Problems"/>.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";

    public const string DefaultServerUrl = "http://127.0.0.1:5180/api/";
    public const string DefaultReportUrl = "http://127.0.0.1:5180/report/";

    public string ServerUrl { get; set; } = DefaultServerUrl;
    public string TestServerUrl { get; set; } = DefaultServerUrl;
    public string ReportUrl { get; set; } = DefaultReportUrl;
    /// <summary>The reporting backend's application key (16 letters and digits), sent with every report.</summary>
    public string ReportAppKey { get; set; } = "";
    /// <summary>The reporting backend's signing secret (32 letters and digits); only ever used inside a signature.</summary>
    public string ReportSecret { get; set; } = "";
    public string[] RewardUnits { get; set; } = ["b5f8a6c2d41e07"];
    public string[] IntersUnits { get; set; } = ["c7e1d9a3f25b60"];
    public string CrashReportAppId { get; set; } = "3fa9c1e07b";
    public bool IsTest { get; set; }
    public bool IsDebug { get; set; }
    public bool ShowDebugTips { get; set; }
    /// <summary>The support address the settings' contact button writes to.</summary>
    public string ContactMail { get; set; } = "support@balldrop.example";
    /// <summary>The terms of service and the privacy policy; by default the game server's own pages.</summary>
    public string? TermsUrl { get; set; }
    public string? PrivacyUrl { get; set; }

    /// <summary>
    /// Filled in reading order, file before environment. Nothing in this class logs or shows the
    /// entries, so whoever calls Load has to read the list.
    /// </summary>
    public List<string> Problems { get; } = [];

    /// <summary>Defaults, then the data folder's settings file (when there is one), then the environment.</summary>
    public static DeploymentSettings Load(string? dataDir, IDictionary? environment = null)
    {
        var settings = new DeploymentSettings();
        if (dataDir is not null)
        {
            var path = Path.Combine(dataDir, FileName);
            // A missing file is a normal case and adds no problem.
            if (File.Exists(path)) settings.ApplyFile(path);
        }

        // Runs last so that a variable overrides the same key from the file. Passing a dictionary
        // keeps the process environment out of the result.
        settings.ApplyEnvironment(environment ?? Environment.GetEnvironmentVariables());
        return settings;
    }

    private void ApplyFile(string path)
    {
        JsonObject? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Returning ends only the file layer; Load still applies the environment afterwards.
            Problems.Add($"{path}: unreadable ({e.Message}); defaults kept");
            return;
        }

        if (doc is null)
        {
            // Valid JSON with another root, such as an array or a bare null, gets here because the
            // cast gives null.
            Problems.Add($"{path}: not a JSON object; defaults kept");
            return;
        }

        foreach (var (key, value) in doc)
        {
            // A JSON null counts as not set: the current value stays, and even an unknown key goes
            // unreported.
            if (value is null) continue;
            // Apply takes only text, so an array is flattened first: ["a","b"] becomes "a,b",
            // which SplitList takes apart again. A JSON true arrives as "True", which SetFlag
            // lower-cases.
            var text = value is JsonArray array ? JoinArray(array) : JsonTool.TextOf(value);
            Apply(key, text, path);
        }
    }

    private void ApplyEnvironment(IDictionary environment)
    {
        foreach (var (name, key) in EnvironmentNames)
        {
            // An empty variable counts as unset, so it cannot blank a value from the file. The
            // variable's name goes in as the source, so a problem points at the variable.
            if (environment[name] is string text && text.Length > 0) Apply(key, text, name);
        }
    }

    private static readonly (string Env, string Key)[] EnvironmentNames =
    [
        ("BALLDROP_SERVER_URL", "server_url"),
        ("BALLDROP_TEST_SERVER_URL", "test_server_url"),
        ("BALLDROP_REPORT_URL", "report_url"),
        ("BALLDROP_REPORT_APP_KEY", "report_app_key"),
        ("BALLDROP_REPORT_SECRET", "report_secret"),
        ("BALLDROP_REWARD_UNITS", "reward_units"),
        ("BALLDROP_INTERS_UNITS", "inters_units"),
        ("BALLDROP_CRASH_APP_ID", "crash_app_id"),
        ("BALLDROP_IS_TEST", "is_test"),
        ("BALLDROP_DEBUG", "is_debug"),
        ("BALLDROP_DEBUG_TIPS", "show_debug_tips"),
        ("BALLDROP_CONTACT_MAIL", "contact_mail"),
        ("BALLDROP_TERMS_URL", "terms_url"),
        ("BALLDROP_PRIVACY_URL", "privacy_url"),
    ];

    /// <summary>Sets one value by its settings-file key; an unusable value is reported and ignored.</summary>
    public void Apply(string key, string text, string source)
    {
        switch (key)
        {
            case "server_url":
                SetUrl(text, source, u => ServerUrl = u);
                break;
            case "test_server_url":
                SetUrl(text, source, u => TestServerUrl = u);
                break;
            case "report_url":
                SetUrl(text, source, u => ReportUrl = u);
                break;
            case "report_app_key":
                SetKey(text, 16, source, key, k => ReportAppKey = k);
                break;
            case "report_secret":
                SetKey(text, 32, source, key, k => ReportSecret = k);
                break;
            case "reward_units":
                RewardUnits = SplitList(text);
                break;
            case "inters_units":
                IntersUnits = SplitList(text);
                break;
            case "crash_app_id":
                CrashReportAppId = text.Trim();
                break;
            case "is_test":
                SetFlag(text, source, key, b => IsTest = b);
                break;
            case "is_debug":
                SetFlag(text, source, key, b => IsDebug = b);
                break;
            case "show_debug_tips":
                SetFlag(text, source, key, b => ShowDebugTips = b);
                break;
            case "contact_mail":
                if (NativeUtilManager.PlainMailAddress(text.Trim()) is { } mail) ContactMail = mail;
                else Problems.Add($"{source}: \"{text.Trim()}\" is not a plain mail address; default kept");
                break;
            case "terms_url":
                SetUrl(text, source, u => TermsUrl = u, folder: false);
                break;
            case "privacy_url":
                SetUrl(text, source, u => PrivacyUrl = u, folder: false);
                break;
            default:
                Problems.Add($"{source}: unknown setting \"{key}\" ignored");
                break;
        }
    }

    /// <summary>An http(s) address; a base address (<paramref name="folder"/>) always ends in "/".</summary>
    private void SetUrl(string text, string source, Action<string> set, bool folder = true)
    {
        var trimmed = text.Trim();
        if (Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            set(!folder || trimmed.EndsWith('/') ? trimmed : trimmed + "/");
        else
            Problems.Add($"{source}: \"{trimmed}\" is not an http(s) address; default kept");
    }

    /// <summary>A page the game server serves beside its API: <paramref name="page"/> under "legal/" next to "api/".</summary>
    public static string ServerPage(string apiUrl, string page) => new Uri(new Uri(apiUrl), "../legal/" + page).AbsoluteUri;

    // The value itself is never repeated in a problem: it is a secret.
    private void SetKey(string text, int length, string source, string key, Action<string> set)
    {
        var trimmed = text.Trim();
        // Measured after trimming; the loop below can only turn the result false. Empty text fails
        // on length, so a key cannot be cleared this way.
        var ok = trimmed.Length == length;
        foreach (var c in trimmed) ok &= char.IsAsciiLetterOrDigit(c);
        if (ok) set(trimmed);
        else Problems.Add($"{source}: {key} is not {length} letters and digits; ignored");
    }

    private void SetFlag(string text, string source, string key, Action<bool> set)
    {
        // Case and outer spaces do not matter, so " On " switches on. Empty text falls to the
        // default branch and leaves the flag alone.
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on":
                set(true);
                break;
            case "0" or "false" or "no" or "off":
                set(false);
                break;
            default:
                Problems.Add($"{source}: \"{text}\" is not a switch value for {key}; default kept");
                break;
        }
    }

    private static string JoinArray(JsonArray array)
    {
        var parts = new List<string>(array.Count);
        foreach (var item in array)
        {
            // Null items are dropped. An item that itself contains a comma comes out of SplitList
            // as several entries.
            if (item is not null) parts.Add(JsonTool.TextOf(item));
        }

        return string.Join(',', parts);
    }

    /// <summary>
    /// Parts are trimmed and blank ones dropped, so "a, ,b" gives "a" and "b".
    /// </summary>
    private static string[] SplitList(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
