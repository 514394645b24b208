/*
 * Fills the base counter with the fruit count and sets both badges from the machine's rewards and
 * today's offer.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The fruit counter "n/25" with its two badges; shown only once the login has brought today's fruit offer.</summary>
public class HudFruitsController : HudCounterController
{
    public Button? mFruitBtn;
    public Node? redDot;
    public Node? redDot_1;

    protected override void FindChildren()
    {
        mFruitBtn = Node.FindChild("btn")?.GetComponent<Button>();
        redDot = Node.FindChild("reddot");
        redDot_1 = Node.FindChild("reddot_1");
        redDot?.SetActive(false);
        redDot_1?.SetActive(false);
    }

    protected override void OnButton() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_FRUITS);

    public override void UpdateBalance()
    {
        var machine = GameCanvasController.Machine;
        var offer = PlayerManager.Shared().GetTodayFruit();
        // Until both exist the text stays untouched and the badges stay hidden, as FindChildren
        // left them.
        if (machine == null || offer == null) return;
        machine.GetFruitsCount().TryFormat(mFormatted, out int length);
        "/25".CopyTo(mFormatted.AsSpan(length));
        // The suffix adds three characters: a count of 7 has length 1, so four are shown, "7/25".
        SetAmountText(mFormatted.AsSpan(0, length + 3));
        int rewards = machine.GetFruitRewardCount();
        // The order counts from 1 and the lookup from 0. This badge needs enough fruit and a
        // reward; the other needs only the reward.
        redDot?.SetActive(machine.GetFruitAmount(offer.fruit_order - 1) >= offer.exchange && rewards > 0);
        redDot_1?.SetActive(rewards > 0);
    }
}
