using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// Small stateless helpers used all over the client: time stamps, formatting, hashing, JSON checks, delays on
/// the game or real clock, toasts and scene look-ups.
/// </summary>
public static class GameTool
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private const long SecondsPerDay = 86400;

    /// <summary>Now in Unix seconds, rounded to the nearest second (halves to even).</summary>
    public static long GetTimestamp() => GetUnixTimeStamp(DateTime.UtcNow);

    /// <summary>Unix seconds of a calendar value, taken as it stands (no time-zone conversion).</summary>
    public static long GetUnixTimeStamp(DateTime time) =>
        (long)Math.Round((time.Ticks - Epoch.Ticks) / (double)TimeSpan.TicksPerSecond, MidpointRounding.ToEven);

    public static DateTime GetUnixDateTime(long time) => Epoch.AddSeconds(time);

    /// <summary>Stamp of 00:00:00 (UTC) of the day holding <paramref name="time"/>.</summary>
    public static long GetDayStartStamp(long time) => time - (((time % SecondsPerDay) + SecondsPerDay) % SecondsPerDay);

    /// <summary>Seconds as hours:minutes:seconds; hours are not wrapped at 24.</summary>
    public static string TimeFormat_HMS(long dt)
    {
        var hours = dt / 3600;
        var minutes = dt % 3600 / 60;
        var seconds = dt % 60;
        return QString.Format("{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }

    /// <summary>Tokens shown as currency: 100000 tokens make one yuan.</summary>
    public static decimal RedeemToken(decimal token) => token / 100000m;

    public static bool IsFloatEqual(float f1, float f2) => Math.Abs(f1 - f2) < 0.00001f;

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string EncryptString(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>True for text that starts with '{' or '[' and parses as JSON.</summary>
    public static bool IsJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || (json[0] != '{' && json[0] != '[')) return false;
        try
        {
            using var _ = JsonDocument.Parse(json);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool JsonHasKey(JsonNode? data, string key) => data is JsonObject obj && obj.ContainsKey(key);

    /// <summary>Maps JSON text onto a record by member name (the server records' rules); logs one error line and returns nothing when that fails.</summary>
    public static T? JsonToObject<T>(string? json) where T : class
    {
        if (!IsJson(json))
        {
            DebugLog.LogError("json转model失败，不是json数据: " + json);
            return null;
        }

        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(json!, RecordJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            result = null;
        }

        if (result is null) DebugLog.LogError("json转model失败: " + json);
        return result;
    }

    public const string BundleId = "com.balldrop.game";

    /// <summary>The text of the debug toast that precedes the detail.</summary>
    public const string DebugTipPrefix = "该弹窗仅在Debug模式出现，见到请截图，上报禅道Bug，";

    /// <summary>Shows a toast for a number of seconds; the panel framework installs it when it starts.</summary>
    public static Action<string, float>? TipPresenter { get; set; }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else logs and gives white.</summary>
    public static Color colorHex(string hex)
    {
        var digits = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if ((digits.Length == 6 || digits.Length == 8) && uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            if (digits.Length == 6) v = (v << 8) | 0xFF;
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }

        DebugLog.LogError("colorHex: not a colour: " + hex);
        return Color.White;
    }

    public static Vector2 Polar(float rx, float ry, float rad, float dis) =>
        new(rx + MathF.Cos(rad) * dis, ry + MathF.Sin(rad) * dis);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of real time (runs while paused).</summary>
    public static void DelayAction(Action action, float delay) =>
        DelayRunner.Get().StartCoroutine(Delayed(new WaitForSecondsRealtime(delay), action));

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time (stops while paused).</summary>
    public static void DelayNoUpdateAction(Action action, float delay) =>
        DelayRunner.Get().StartCoroutine(Delayed(new WaitForSeconds(delay), action));

    /// <summary>A routine that waits on game time and then calls <paramref name="action"/>; the caller starts it on a component it owns.</summary>
    public static IEnumerator DelayToInvoke(Action action, float delaySeconds) => Delayed(new WaitForSeconds(delaySeconds), action);

    private static IEnumerator Delayed(YieldInstruction wait, Action action)
    {
        yield return wait;
        action();
    }

    public static void PauseGame() => CurrentScene().Clock.TimeScale = 0f;

    public static void RestartGame() => CurrentScene().Clock.TimeScale = 1f;

    /// <summary>Makes the button non-interactive now and interactive again after <paramref name="dealy"/> seconds of real time.</summary>
    public static void PreventMultipleClicks(Button button, float dealy)
    {
        button.Interactable = false;
        DelayAction(() => button.Interactable = true, dealy);
    }

    public static void ShowTip(string tip, float delay) => TipPresenter?.Invoke(tip, delay);

    /// <summary>A 30-second toast with the debug prefix, only when debug tips are switched on.</summary>
    public static void ShowDebugTip(string tip)
    {
        if (ConstantsTool.isShowDebugTips) ShowTip(DebugTipPrefix + tip, 30f);
    }

    /// <summary>The component of type <typeparamref name="T"/> on the live node named <paramref name="nodeName"/>, or nothing.</summary>
    public static T? GetComponentOnNode<T>(string nodeName) where T : class =>
        Scene.Current?.FindByName(nodeName, includeInactive: true)?.GetComponent<T>();

    /// <summary>The board controller on the node "GameCanvas", or nothing.</summary>
    public static GameCanvasController? GetGameCanvasController() => GetComponentOnNode<GameCanvasController>("GameCanvas");

    /// <summary>The scene controller on the node "GameSceneNode", or nothing.</summary>
    public static GameSceneController? GetGameSceneController() => GetComponentOnNode<GameSceneController>("GameSceneNode");

    public static string GetBundleId() => BundleId;

    /// <summary>
    /// The piggy-bank top-up flight: unless the bank is already claimable, 0.3 s of real time later chips burst
    /// from the screen centre to the piggy-bank button (the key follows when <paramref name="isKey"/>), and on
    /// arrival the button shows the increment (the first bonus when <paramref name="isExt"/>).
    /// </summary>
    public static void ShowChargeAnimation(bool isExt, bool isKey)
    {
        if (PlayerManager.Shared().mCanClaimCharge || GetGameCanvasController() == null) return;
        DelayAction(() =>
        {
            var board = GetGameCanvasController();
            board?.PlayFloatMoneyAnimation(2, board.GetHudChargeWorldPos(), isKey, () => board.ChangeCharges(isExt));
        }, 0.3f);
    }

    /// <summary>Forwards an analytics event name to the host.</summary>
    public static void SendEvent(string name) => AndroilHostTool.Current.SendRangersAppEvent(name);

    private static Scene CurrentScene() => Scene.Current ?? throw new InvalidOperationException("No current scene.");
}
