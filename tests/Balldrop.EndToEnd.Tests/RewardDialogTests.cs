/*
 * Hands made-up server answers to ShowRewardTips and works the dialog's buttons with taps inside a
 * new AdWorld per test. An answer holds the balances after the reward, so a test reads the
 * player's balances, adds the amount itself and expects that sum once the dialog is left. Leaving
 * by the OK button starts a flight of chips and calls the given action at its end; leaving by the
 * close button does neither. Player and panels are reached through shared instances, and xUnit
 * runs the tests of one collection one after another.
 */
using System.Globalization;
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Game;
using MyJsonData;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The reward dialog and the slot machines' reward list, on the logged-in home screen: what the dialog shows for
/// each kind of reward, that the balances and the game state move only when it is left, and where the reward flies.
/// </summary>
[Collection(nameof(AdWorld))]
public class RewardDialogTests
{
    /// <summary>
    /// Panels are inactive while closed, so the search has to include inactive nodes.
    /// </summary>
    static Node Find(Scene scene, string name) => scene.FindByName(name, includeInactive: true)!;

    /// <summary>
    /// The invariant culture keeps the decimal point a point whatever the machine's locale is.
    /// </summary>
    static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Here money and chips are the whole balances after the reward, not the amounts added.
    /// </summary>
    static ECPMRewardResponce Answer(int type, double amount, decimal money, decimal chips) => new()
    {
        reward_type = type,
        reward_order = 1,
        reward_amount = amount,
        balance = new BalanceData { money = Text(money), chips = Text(chips) },
        money_box_info = new ChargeInfo { key = 3, claim = 0, money = "0.02" },
    };

    [Theory]
    // Tokens: the balance after them and what it is worth, at least 0.01 yuan.
    [InlineData(2, 500.0, "+500", "当前金币 {T}≈0.01元")]
    [InlineData(2, 250000.0, "+250,000", "当前金币 {T}≈{W}元")]
    // Cash: its sign and cents, the cash balance after it.
    [InlineData(1, 0.05, "+¥0.05", "当前现金 {C}")]
    public void The_dialog_shows_the_amount_and_the_balance_after_it_and_takes_the_answer_only_when_collected(
        int type, double amount, string shown, string current)
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        decimal coin = player.GetPlayerCoin(), token = player.GetPlayerToken();
        // Just one balance moves per case: type 2 with 500 adds 500 to the tokens and leaves the
        // cash as it was.
        decimal afterToken = type == 2 ? token + (decimal)amount : token, afterCoin = type == 1 ? coin + (decimal)amount : coin;
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        int done = 0;
        UIPanelManager.Instance.ShowRewardTips(Answer(type, amount, afterCoin, afterToken), Vector2.Zero, null, true, () => done++);

        Assert.True(tip.IsOpen);
        Assert.Equal(shown, tip.AmountText);
        // {W} is the token balance divided by 100,000 with two decimals, so a balance of 250,000
        // reads 2.50.
        Assert.Equal(current.Replace("{T}", afterToken.ToString("###,###.0", CultureInfo.InvariantCulture))
            .Replace("{W}", (afterToken / 100000m).ToString("0.00", CultureInfo.InvariantCulture))
            .Replace("{C}", afterCoin.ToString("0.00", CultureInfo.InvariantCulture)), tip.CurrentText);
        Assert.Equal(type == 1 ? "com_dollar_l" : "com_token_l", tip.icon!.SpriteName);
        // Play stays paused and the balances unchanged while the dialog is open.
        Assert.Equal(0f, w.Scene.Clock.TimeScale);
        w.Frames(30);
        Assert.Equal((coin, token), (player.mPlayerData.mCoin, player.mPlayerData.mToken));

        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        Assert.False(tip.IsOpen);
        Assert.Equal((afterCoin, afterToken), (player.mPlayerData.mCoin, player.mPlayerData.mToken));
        // The action waits for the flight to reach the counter.
        Assert.Equal(0, done);
        w.RunUntil(() => done == 1, "the flight's end");
    }

    [Fact]
    public void Closing_takes_the_answer_over_without_the_flight_and_a_target_other_than_zero_is_where_it_flies()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var player = PlayerManager.Shared();
        var tip = w.Panel<RewardTipController>(UIPanelName.UI_PANEL_REWARD);
        var chips = Find(w.Scene, "chip_fly");
        int done = 0;
        UIPanelManager.Instance.ShowRewardTips(Answer(2, 800, player.GetPlayerCoin(), player.GetPlayerToken() + 800), Vector2.Zero, null, true, () => done++);
        // Read with the dialog already open: opening moves nothing, so this is still the balance
        // before the 800.
        decimal token = player.GetPlayerToken();
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.CloseButton)!);
        Assert.False(tip.IsOpen);
        Assert.Equal(token + 800, player.mPlayerData.mToken);
        w.Frames(60);
        // Sixty frames on, no chip hangs under chip_fly and the action has not been called.
        Assert.Equal((0, 0), (chips.ChildCount, done));

        var target = new Vector2(-300f, -500f);
        UIPanelManager.Instance.ShowRewardTips(Answer(2, 800, player.GetPlayerCoin(), player.GetPlayerToken() + 800), target, null, true, null);
        w.Tap(Find(w.Scene, UIPanelName.UI_PANEL_REWARD).Find(RewardTipController.OkButton)!);
        var last = new Dictionary<Node, Vector2>();
        // Chips leave chip_fly when they end, so their positions are noted on each check and the
        // last one stays. Without the Count test the wait would end at once, before the first chip
        // appears.
        w.RunUntil(() =>
        {
            foreach (var chip in chips.Children) last[chip] = chip.LocalPosition;
            return last.Count > 0 && chips.ChildCount == 0;
        }, "the flight");
        // The noted position can be from just before a chip's removal, hence the tolerance of 60
        // units.
        Assert.All(last.Values, p => Assert.True(Vector2.Distance(p, target) < 60f, $"a chip ended at {p}, not at {target}"));
    }

    [Fact]
    public void The_slot_machines_reward_list_opens_from_its_button_and_closes_only_by_its_close_button()
    {
        using var w = new AdWorld(AdProviderMode.Instant);
        var list = Find(w.Scene, UIPanelName.UI_PANEL_REWARD_LIST);
        var button = w.Scene.FindByName("btn_reward")!;
        w.Tap(button);
        Assert.True(list.ActiveSelf);
        // A tap inside the list must not count as a tap to close it.
        w.Tap(list.Find("row_0")!);
        Assert.True(list.ActiveSelf);
        w.Tap(list.Find("btn_close")!);
        Assert.False(list.ActiveSelf);
        Assert.False(UIPanelManager.Instance.IsShowUI());
    }
}
