using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The desktop stand-in for the phone's host side. Device identifiers derive from one random id made at the
/// first run and kept in the prefs, so they stay the same across restarts; time zone and language come from
/// the operating system; analytics events are appended to "events.log" in the data folder and handed to
/// <see cref="EventForward"/>, which the game points at the reporting backend. Callbacks are
/// queued and delivered to the "Global" node on a later frame, as the phone's host answers asynchronously.
/// Advertisements are played by <see cref="Ads"/> (without one, none is ready); the messaging app is not
/// available on the desktop and answers false.
/// </summary>
public sealed class DesktopHostTool : IAndroilHostTool
{
    public const string InstallIdKey = "desktop_install_id";
    public const string EventsFileName = "events.log";

    private readonly string? eventsPath;
    private readonly Func<DateTime> clock;
    private readonly Queue<(long Frame, string Method, string Argument)> pending = new();
    private HostCallbackPump? pump;

    /// <param name="prefs">Where the installation id is kept.</param>
    /// <param name="dataDir">Folder for "events.log"; without one, events are only kept in <see cref="SentEvents"/>.</param>
    /// <param name="clock">Time stamps of the event log (UTC); the system clock unless given.</param>
    public DesktopHostTool(IPrefs prefs, string? dataDir, Func<DateTime>? clock = null)
    {
        this.clock = clock ?? (() => DateTime.UtcNow);
        eventsPath = dataDir is null ? null : Path.Combine(dataDir, EventsFileName);
        InstallId = prefs.GetString(InstallIdKey);
        if (!IsInstallId(InstallId))
        {
            InstallId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            prefs.SetString(InstallIdKey, InstallId);
            prefs.Save();
        }
    }

    /// <summary>The random id of this installation (32 lower-case hex characters).</summary>
    public string InstallId { get; }

    /// <summary>The last value the game gave for hiding the splash screen.</summary>
    public bool? SplashHidden { get; private set; }

    public string? RewardUnitId { get; private set; }
    public string? RewardUserId { get; private set; }
    public string? IntersUnitId { get; private set; }

    /// <summary>What plays the advertisements; null: no ad is ever ready.</summary>
    public IAdProvider? Ads { get; set; }

    /// <summary>Where each event also goes after the log (the game posts it to the reporting backend).</summary>
    public Action<string>? EventForward { get; set; }

    /// <summary>How many of the latest events <see cref="SentEvents"/> keeps: play sends events all through a run.</summary>
    public const int KeptEvents = 256;

    /// <summary>The latest analytics events sent in this run (up to <see cref="KeptEvents"/>), in order.</summary>
    public List<string> SentEvents { get; } = [];

    /// <summary>15 digits, the last one a Luhn check digit like a real IMEI.</summary>
    public string GetIMEI()
    {
        var hash = Derive("imei");
        var digits = new StringBuilder(15);
        for (var i = 0; digits.Length < 14; i++) digits.Append((char)('0' + hash[i] % 10));
        digits.Append(LuhnDigit(digits.ToString()));
        return digits.ToString();
    }

    public string GetAndroidId() => Convert.ToHexStringLower(Derive("android"), 0, 8);

    /// <summary>A locally administered unicast address, which no real network card carries.</summary>
    public string GetMacAddress()
    {
        var b = Derive("mac");
        return string.Join(':', new[] { (byte)0x02, b[0], b[1], b[2], b[3], b[4] }.Select(x => x.ToString("x2", CultureInfo.InvariantCulture)));
    }

    /// <summary>The IANA id of the system time zone (such as "Asia/Shanghai").</summary>
    public string GetTimeZone()
    {
        var zone = TimeZoneInfo.Local;
        if (zone.HasIanaId) return zone.Id;
        return TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana) ? iana : zone.Id;
    }

    /// <summary>The two-letter language of the system's culture; "en" when the system names none.</summary>
    public string GetLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        return string.IsNullOrEmpty(culture.Name) ? "en" : culture.TwoLetterISOLanguageName;
    }

    public void GetOAID()
    {
        var b = Derive("oaid");
        var oaid = new Guid(b.AsSpan(0, 16)).ToString("D");
        Enqueue(HostCallbackName.OnAndroidOAIDUpdaterDU, oaid);
    }

    public void GetDUID() => Enqueue(HostCallbackName.OnAndroidDidDUID, Convert.ToHexStringLower(Derive("duid"), 0, 16));

    public void GetALID() => Enqueue(HostCallbackName.OnAndroidDidALID, Convert.ToHexStringLower(Derive("alid"), 0, 16));

    public void SetIsHideSplash(bool hide)
    {
        SplashHidden = hide;
        EngineLog.Info("host: splash " + (hide ? "hidden" : "shown"));
    }

    /// <summary>The desktop's account app is the game server's account provider, always at hand.</summary>
    public bool IsWXAppInstalled() => true;

    /// <summary>Opens the provider's consent step in the game's own panel; false when the scene has none.</summary>
    public bool LoginWeChat()
    {
        var panels = UIPanelManager.Instance;
        panels.ShowUI(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        return panels.uiPanels.TryGetValue(UIPanelName.UI_PANEL_ACCOUNT_CONSENT, out var consent) && consent.Node.ActiveSelf;
    }

    /// <summary>Appends "time stamp TAB event name" to the event log, then hands the event on.</summary>
    public void SendRangersAppEvent(string eventName)
    {
        var name = Sanitize(eventName);
        if (SentEvents.Count >= KeptEvents) SentEvents.RemoveAt(0);
        SentEvents.Add(name);
        WriteLine(name);
        EventForward?.Invoke(name);
    }

    private void WriteLine(string name)
    {
        if (eventsPath is null) return;
        var line = clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + "\t" + name + "\n";
        try
        {
            File.AppendAllText(eventsPath, line, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("host: could not write " + eventsPath + ": " + e.Message);
        }
    }

    public void SetRewardUnitId(string unitId, string userId)
    {
        RewardUnitId = unitId;
        RewardUserId = userId;
    }

    public void SetIntersUnitId(string unitId) => IntersUnitId = unitId;

    public bool IsRewardReaday() => Ads?.IsRewardReady() ?? false;

    /// <summary>
    /// Without a video to play the request's text goes to the log only: the ad manager's own toast tells the
    /// player, and a second strip would hide it.
    /// </summary>
    public bool ShowReward(string text)
    {
        if (Ads is not null && Ads.ShowReward(text)) return true;
        EngineLog.Info("host: no rewarded video to play: " + text);
        return false;
    }

    public void ShowInters() => Ads?.ShowInters();

    /// <summary>Sends a host callback to the "Global" node on a later frame.</summary>
    public void Post(string method, string argument) => Enqueue(method, argument);

    /// <summary>Delivers the callbacks queued before the given frame to the "Global" node.</summary>
    internal void Deliver(long frame, Node global)
    {
        while (pending.Count > 0 && pending.Peek().Frame < frame)
        {
            var (_, method, argument) = pending.Dequeue();
            HostMessenger.Send(global, method, argument);
        }
    }

    private void Enqueue(string method, string argument)
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("No current scene to deliver host callbacks in.");
        pending.Enqueue((scene.Clock.FrameCount, method, argument));
        if (pump is null || pump.IsDestroyed || pump.Node.Scene != scene)
        {
            var global = GlobalObject.Get();
            pump = global.GetComponent<HostCallbackPump>() ?? global.AddComponent<HostCallbackPump>();
        }

        pump.Host = this;
    }

    private byte[] Derive(string purpose) => SHA256.HashData(Encoding.UTF8.GetBytes(InstallId + "/" + purpose));

    private static bool IsInstallId(string s)
    {
        if (s.Length != 32) return false;
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }

        return true;
    }

    private static char LuhnDigit(string digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            var d = digits[digits.Length - 1 - i] - '0';
            if (i % 2 == 0)
            {
                d *= 2;
                if (d > 9) d -= 9;
            }

            sum += d;
        }

        return (char)('0' + (10 - sum % 10) % 10);
    }

    // One line per event: control characters in a name would break the log's layout.
    private static string Sanitize(string name)
    {
        bool clean = true;
        foreach (var c in name) clean &= !char.IsControl(c);
        if (clean) return name;
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }
}
