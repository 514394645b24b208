/*
 * Checks the desktop version of the host services: the stored install id and the identifiers made
 * from it, callbacks on the global object, the event log and small flags. Each test works in its
 * own temporary folder, and a second host on the same prefs file plays the part of a restart.
 * Callback tests also need a scene whose frames they run by hand, because identifiers are
 * delivered between frames.
 */
using Balldrop.Engine;

namespace Balldrop.Game.Tests;

[Collection(FoundationSceneCollection.Name)]
public sealed class DesktopHostToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("balldrop-host-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void A_long_run_keeps_only_the_latest_events_in_memory()
    {
        var host = new DesktopHostTool(new FilePrefs(PrefsPath), null);
        for (int i = 0; i < DesktopHostTool.KeptEvents + 50; i++) host.SendRangersAppEvent("Reward_get_" + i);
        Assert.Equal(DesktopHostTool.KeptEvents, host.SentEvents.Count);
        // Events 0 to 49 have been pushed out, so the oldest kept is number 50 and the newest is
        // KeptEvents + 49.
        Assert.Equal("Reward_get_50", host.SentEvents[0]);
        Assert.Equal("Reward_get_" + (DesktopHostTool.KeptEvents + 49), host.SentEvents[^1]);
    }

    [Fact]
    public void Identifiers_survive_a_restart_and_look_like_the_real_ones()
    {
        var first = new DesktopHostTool(new FilePrefs(PrefsPath), dir);
        var ids = (first.GetIMEI(), first.GetAndroidId(), first.GetMacAddress());

        // A new FilePrefs sees only what reached the disk, so equal ids prove that the first host
        // saved them.
        var again = new DesktopHostTool(new FilePrefs(PrefsPath), dir);
        Assert.Equal(first.InstallId, again.InstallId);
        Assert.Equal(ids, (again.GetIMEI(), again.GetAndroidId(), again.GetMacAddress()));

        // Same folder but another prefs file: the identifiers must follow the stored id, not the
        // folder.
        var other = new DesktopHostTool(new FilePrefs(Path.Combine(dir, "other.json")), dir);
        Assert.NotEqual(first.GetIMEI(), other.GetIMEI());

        var imei = first.GetIMEI();
        Assert.Matches("^[0-9]{15}$", imei);
        Assert.True(LuhnValid(imei));
        Assert.Matches("^[0-9a-f]{16}$", first.GetAndroidId());
        // A first byte of 02 marks a locally administered unicast address, so it cannot pass for
        // one assigned to a manufacturer.
        Assert.Matches("^02(:[0-9a-f]{2}){5}$", first.GetMacAddress());
    }

    [Fact]
    public void A_damaged_stored_id_is_replaced_and_kept()
    {
        var prefs = new FilePrefs(PrefsPath);
        prefs.SetString(DesktopHostTool.InstallIdKey, "not an id");
        var host = new DesktopHostTool(prefs, dir);
        Assert.Matches("^[0-9a-f]{32}$", host.InstallId);
        // Read through a fresh FilePrefs, so the replacement must have been written out and not
        // just held in memory.
        Assert.Equal(host.InstallId, new FilePrefs(PrefsPath).GetString(DesktopHostTool.InstallIdKey));
    }

    /// <summary>
    /// Records each callback with its frame number, so a test can check order, value and delay
    /// together.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<(long Frame, string Method, string Value)> Got = [];

        public void OnAndroidDidDUID(string duid) => Got.Add((Clock.FrameCount, nameof(OnAndroidDidDUID), duid));

        public void OnAndroidDidALID(string alid) => Got.Add((Clock.FrameCount, nameof(OnAndroidDidALID), alid));

        public void OnAndroidOAIDUpdaterDU(string oaid) => Got.Add((Clock.FrameCount, nameof(OnAndroidOAIDUpdaterDU), oaid));
    }

    [Fact]
    public void Asynchronous_identifiers_arrive_on_Global_on_a_later_frame()
    {
        using var world = new FoundationWorld();
        var receiver = GlobalObject.Get().AddComponent<Receiver>();
        var host = new DesktopHostTool(new FilePrefs(PrefsPath), dir);
        world.Frames(2);
        var asked = world.Scene.Clock.FrameCount;
        host.GetDUID();
        host.GetALID();
        host.GetOAID();
        // Nothing may arrive inside the calls themselves; delivery waits for the next frame.
        Assert.Empty(receiver.Got);
        world.Frames(1);
        Assert.Equal(["OnAndroidDidDUID", "OnAndroidDidALID", "OnAndroidOAIDUpdaterDU"], receiver.Got.Select(g => g.Method));
        Assert.All(receiver.Got, g => Assert.True(g.Frame > asked));
        Assert.Matches("^[0-9a-f]{8}-", receiver.Got[2].Value);

        var restarted = new DesktopHostTool(new FilePrefs(PrefsPath), dir);
        restarted.GetDUID();
        world.Frames(1);
        // The last entry comes from the restarted host and must repeat the first host's DUID.
        Assert.Equal(receiver.Got[0].Value, receiver.Got[^1].Value);
    }

    [Fact]
    public void Events_are_appended_one_line_each_with_a_time_stamp()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
        var host = new DesktopHostTool(new FilePrefs(PrefsPath), dir, () => now);
        host.SendRangersAppEvent("Game_start");
        host.SendRangersAppEvent("Bad\nname");
        var lines = File.ReadAllLines(Path.Combine(dir, DesktopHostTool.EventsFileName));
        // The line break in the second name becomes a space, since otherwise one event would take
        // two lines. A tab divides time and name.
        Assert.Equal(["2026-01-02T03:04:05.678Z\tGame_start", "2026-01-02T03:04:05.678Z\tBad name"], lines);
    }

    [Fact]
    public void Splash_flag_is_recorded_and_language_is_a_bare_code()
    {
        var host = new DesktopHostTool(new MemoryPrefs(), null);
        // Null means that the flag was never set, which differs from false.
        Assert.Null(host.SplashHidden);
        host.SetIsHideSplash(true);
        Assert.True(host.SplashHidden);
        Assert.Matches("^[a-z]{2,3}$", host.GetLanguage());
    }

    /// <summary>
    /// Luhn check, counted from the right so that the check digit is position 0. Every second digit
    /// is doubled, less 9 if above 9: an 8 becomes 16, then 7. The sum must be a multiple of 10.
    /// </summary>
    private static bool LuhnValid(string digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            var d = digits[digits.Length - 1 - i] - '0';
            if (i % 2 == 1)
            {
                d *= 2;
                if (d > 9) d -= 9;
            }

            sum += d;
        }

        return sum % 10 == 0;
    }
}
