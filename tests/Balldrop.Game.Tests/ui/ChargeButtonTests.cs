/*
 * Drives the piggy-bank button on a real board frame by frame and checks its reward flight,
 * countdown bubble, guide hand and allocations. Each test calls World to load the shared managers
 * with a bank and a refresh time, sets something off by a notification, a tap or
 * GameTool.ShowChargeAnimation, then reads the nodes under the button. Those managers are
 * process-wide singletons, so the tests sit in one xUnit collection, which keeps them from running
 * in parallel with each other.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Game.Tests.Board;
using MyJsonData;

namespace Balldrop.Game.Tests.UI;

/// <summary>
/// The piggy-bank button on the real home board in the headless scene: the top-up flight that ends on it with
/// the video's increment, and the bubble the one-second tick brings up and down.
/// </summary>
[Collection("Scene")]
public class ChargeButtonTests
{
    /// <summary>
    /// 3725 s is 1 h 2 min 5 s, which the bubble must print as 01:02:05.
    /// </summary>
    const long RefreshIn = 3725;

    /// <summary>
    /// The refresh time is taken from the server clock at this moment, so the countdown starts at
    /// RefreshIn. The first_extra of 3 is what the isExt row of the flight test expects as "+3".
    /// </summary>
    static BoardWorld World(string bank, int claim, int width = 1080, int height = 1920)
    {
        var world = new BoardWorld(width: width, height: height);
        var doc = TestConfig.Document();
        APIManager.Shared().AppLeave();
        doc["refresh"] = new JsonObject { ["login"] = new JsonArray(APIManager.Shared().GetServerTime() + RefreshIn) };
        ConfigManager.Shared().Init(doc);
        ConfigManager.Shared().mBox![0].first_extra = 3;
        PlayerManager.Shared().SetCharge(new ChargeInfo { money = bank, claim = claim, key = 1 });
        return world;
    }

    static Node Button(BoardWorld w) => w.Board.Node.Find("buttons/btn_charge")!;

    static Label Text(BoardWorld w, string path) => Button(w).Find(path)!.GetComponent<Label>()!;

    static void Tick(int n)
    {
        for (int i = 0; i < n; i++) NotificationExtension.PostNotification(null, NotificationExtension.MSGT_UpdateChargeTimes);
    }

    /// <summary>
    /// The tip is not the raw network_charge: 5 must read "+2" while 4 reads "+4".
    /// </summary>
    [Theory]
    [InlineData(false, 5, "+2")]
    [InlineData(false, 4, "+4")]
    [InlineData(true, 0, "+3")]
    public void The_flight_lands_on_the_button_with_the_increment_then_the_bubble_shows_the_bank(bool isExt, int increment, string tip)
    {
        // A tall window lifts the HUD above the board's own top.
        var w = World("12.345", 0, 540, 1200);
        AdsManager.Shared().network_charge = increment;
        var button = Button(w);
        var chips = w.Board.Node.Find("chip_fly")!;
        var key = w.Board.key_fly!;
        var last = new Dictionary<Node, Vector2>();
        Vector2 keyLast = default;
        bool keyFlew = false;
        Node? money = null;

        GameTool.ShowChargeAnimation(isExt, true);
        w.Frames(2);
        Assert.Equal(0, chips.ChildCount);
        // No chips exist yet at this point, so the loop also waits for the tip; otherwise the
        // flight would look finished before it began.
        for (int f = 0; f < 600 && (money == null || chips.ChildCount > 0 || key.ActiveSelf); f++)
        {
            w.Frames(1);
            // Overwritten each frame, so a chip that has since been removed keeps the place where
            // it was last seen.
            foreach (var chip in chips.Children) last[chip] = chip.Position;
            if (key.ActiveSelf)
            {
                keyFlew = true;
                keyLast = key.LocalPosition;
            }
            money ??= button.FindChild("moneyTip");
        }

        Assert.NotNull(money);
        Assert.Equal(tip, money.Find("Amount")!.GetComponent<Label>()!.Text);
        Assert.NotEmpty(last);
        // Each chip was last seen on its final stretch, inside the button's 120-unit face.
        Assert.All(last.Values, p => Assert.True(Vector2.Distance(p, button.Position) < 60f, $"a chip ended at {p}, not at {button.Position}"));
        Assert.True(keyFlew);
        Assert.False(key.ActiveSelf);
        // keyLast is a local position, so the button's position is brought into the board node's
        // space before comparing.
        Assert.True(Vector2.Distance(keyLast, w.Board.Node.InverseTransformPoint(button.Position)) < 20f, $"the key ended at {keyLast}");

        Tick(1);
        Assert.True(button.FindChild("tips")!.ActiveSelf);
        Assert.Equal("12.34", Text(w, "tips/value").Text);
        Assert.Equal("01:02:05后可领取", Text(w, "tips/time").Text);
    }

    [Fact]
    public void Without_the_button_the_flight_lands_and_nothing_else_happens()
    {
        var w = World("1", 0);
        AdsManager.Shared().network_charge = 2;
        Button(w).Destroy();
        w.Frames(1);
        GameTool.ShowChargeAnimation(false, true);
        var chips = w.Board.Node.Find("chip_fly")!;
        w.Frames(30);
        // Chips must be in the air here, or the empty count below would also pass for a flight
        // that never began.
        Assert.NotEqual(0, chips.ChildCount);
        w.RunUntil(() => chips.ChildCount == 0 && !w.Board.key_fly!.ActiveSelf, 600);
        Assert.Equal(0, chips.ChildCount);
        Assert.Null(w.Scene.FindByName("moneyTip"));
    }

    [Fact]
    public void A_claimable_bank_keeps_its_bubble_up_and_takes_no_flight()
    {
        var w = World("88", 1);
        var chips = w.Board.Node.Find("chip_fly")!;
        GameTool.ShowChargeAnimation(false, true);
        int most = 0;
        for (int f = 0; f < 120; f++)
        {
            w.Frames(1);
            most = Math.Max(most, chips.ChildCount);
        }
        Assert.Equal(0, most);
        // Twenty ticks are more than a full 13-second cycle, time enough for the bubble to go down
        // if a claimable bank still followed it.
        Tick(20);
        Assert.True(Button(w).FindChild("tips")!.ActiveSelf);
        Assert.Equal("可领取", Text(w, "tips/time").Text);
        Assert.Equal("88", Text(w, "tips/value").Text);
    }

    [Fact]
    public void The_play_tick_brings_the_bubble_up_for_3_s_in_13_while_the_bank_holds_something_and_a_tap_puts_it_away()
    {
        var w = World("3.456", 0);
        var button = Button(w);
        var tips = button.FindChild("tips")!;
        // Counts the frames the bubble stays in the given state. The cap of 2000 lies above the
        // ranges asserted below, so a bubble that never changes fails the test instead of hanging
        // it.
        int FramesWhile(bool up)
        {
            int n = 0;
            while (tips.ActiveSelf == up && n < 2000)
            {
                w.Frames(1);
                n++;
            }
            return n;
        }

        Assert.InRange(FramesWhile(false), 9 * 60, 11 * 60);
        // The amount is cut, not rounded: 3.456 rounded would read 3.46.
        Assert.Equal("3.45", Text(w, "tips/value").Text);
        Assert.Equal("01:02:05后可领取", Text(w, "tips/time").Text);
        Assert.InRange(FramesWhile(true), 3 * 60 - 2, 3 * 60 + 2);
        Assert.InRange(FramesWhile(false), 10 * 60 - 2, 10 * 60 + 2);

        // The shakes in between end with the pig at rest.
        var pig = button.FindChild("Mask")!;
        var charge = button.GetComponent<GameBtnChargeController>()!;
        // Waits at most 120 of the roughly 180 frames the bubble stays up, so it is still there to
        // be tapped.
        w.RunUntil(() => !charge.show_anis, 120);
        Assert.Equal((Vector2.One, 0f), (pig.LocalScale, pig.LocalRotation));

        Assert.True(tips.ActiveSelf);
        var p = button.Position;
        // Positions count from the centre with y up, taps from the top left with y down. With
        // World's default 1080×1920 window, a button at (100, 200) is tapped at (640, 760).
        w.Backend.Tap(540f + p.X, 960f - p.Y);
        w.Frames(2);
        Assert.False(tips.ActiveSelf);

        PlayerManager.Shared().SetCharge(new ChargeInfo { money = "0", claim = 0 });
        // Fourteen seconds span a whole cycle, including the moment a filled bank would raise the
        // bubble.
        for (int f = 0; f < 14 * 60; f++)
        {
            w.Frames(1);
            Assert.False(tips.ActiveSelf);
        }
    }

    [Fact]
    public void The_guide_hand_points_at_the_pig_until_its_first_tap_and_never_again()
    {
        var w = World("0.2", 0);
        var button = Button(w);
        var hand = button.FindChild("hand")!;
        Assert.False(hand.ActiveSelf);
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_ShowHomeUI);
        Assert.True(hand.ActiveSelf);
        // Showing the hand must not store the flag; the tap does, and the next MSGT_ShowHomeUI
        // then brings no hand.
        Assert.Equal("False", DataManager.Prefs.GetString(GameBtnChargeController.DidShowHandsKey, "False"));

        var p = button.Position;
        w.Backend.Tap(540f + p.X, 960f - p.Y);
        w.Frames(2);
        Assert.False(hand.ActiveSelf);
        Assert.Equal("True", DataManager.Prefs.GetString(GameBtnChargeController.DidShowHandsKey, "False"));
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_ShowHomeUI);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void The_bubbles_tick_makes_no_garbage_once_warm()
    {
        var w = World("3.456", 0);
        var charge = Button(w).GetComponent<GameBtnChargeController>()!;
        // Thirty seconds of frames cover two full bubble cycles, so first-use allocations are over
        // before counting starts.
        w.Frames(30 * 60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) charge.UpdateChargeTimes();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
