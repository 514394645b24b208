/*
 * Runs the key lottery from tap to winnings. Draw checks the keys and asks the server; the success
 * handler turns the prizes into a target cell and lap and sets moving. Update then steps the light
 * cell by cell until it reaches that target, and End waits before showing the reward dialog and
 * storing the new bank state. The handler, Update and End share index, circle, the targets, reward
 * and responce, so the handler must fill them before moving is set.
 */
using System;
using System.Collections.Generic;
using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The key lottery "panel_charge_spin_tip": a ring of eight cells lit one after another. A draw of one key or of
/// twenty goes to the server ("money_box/keys"), which draws the prizes; the light then runs three or four laps
/// and slows down onto the prize's cell (for twenty, the cells collect their prizes lap by lap and the light ends
/// in the middle). Two seconds after it stops the reward dialog shows the winnings, which went into the bank.
/// </summary>
public class ChargeSpinTipController : UIPanelBase
{
    public const string NoKeysToast = "您的钥匙不够，每观看一个完整的广告都会获得一把钥匙";
    public const string DrawFailedToast = "出错了，请重试";
    public const float EndDelay = 2f;
    public static readonly Color RingColor = Color.FromBytes(0xFF, 0xF7, 0x00);
    public static readonly Color CenterColor = Color.FromBytes(0xFF, 0xFD, 0xC1);

    /// <summary>
    /// Index 0 to 7 follows the light's path round the ring; target_index and the keys of reward
    /// use the same numbering.
    /// </summary>
    public readonly ChargeSpinItemController?[] items = new ChargeSpinItemController?[8];
    public ChargeSpinItemController? center;
    public Label? changes, value, donwn;
    public Node? tips;
    public Button? btn1, btn20;
    /// <summary>
    /// Seconds between two steps of the light. A draw sets it to 0.08, and Update raises it to 0.2
    /// for the last steps.
    /// </summary>
    public float move_time = 0.8f;
    public float move_timing;
    public bool moving;
    /// <summary>
    /// The light's progress is index + 8 * circle, compared with target_index + 8 * target_circle.
    /// </summary>
    public int index, circle, circle_20, target_index, target_circle;
    public bool is_20;
    /// <summary>
    /// Prizes still to be revealed, by cell; Update counts them down as the light passes.
    /// </summary>
    public readonly Dictionary<int, int> reward = new();
    public ChargeSpinResponce? responce;

    readonly Random mRandom = new();
    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        // Cell i comes from the node numbered i + 1, while the unnumbered "Image" is the middle.
        // Cells assigned beforehand are kept.
        for (int i = 0; i < items.Length; i++) items[i] ??= Node.Find("content/Image (" + (i + 1) + ")")?.GetComponent<ChargeSpinItemController>();
        center ??= Node.Find("content/Image")?.GetComponent<ChargeSpinItemController>();
        changes ??= Node.Find("bottom/Changes")?.GetComponent<Label>();
        tips ??= Node.Find("bottom/tips");
        value ??= Node.Find("bottom/tips/value")?.GetComponent<Label>();
        donwn ??= Node.Find("bottom/tips/time")?.GetComponent<Label>();
        btn1 ??= Node.Find("bottom/Button1")?.GetComponent<Button>();
        btn20 ??= Node.Find("bottom/Button20")?.GetComponent<Button>();
        tips?.SetActive(false);
        GetTrigger("Button1")?.onPointerClick.Add(OnDrawOne);
        GetTrigger("Button20")?.onPointerClick.Add(OnDrawTwenty);
        GetTrigger("btn_close")?.onPointerClick.Add(OnCloseClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateChargeTimes, NotificationExtension.MSGT_UpdateCharge);
    }

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>Whether the draw buttons take taps: not from the server's answer until the winnings are shown.</summary>
    public bool CanDraw => btn1?.Interactable ?? true;

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        ShowChanges();
        UpdateCharge();
        UpdateChargeTimes();
        // Only with all eight cells present does one random cell start out lit.
        if (Array.TrueForAll(items, i => i != null)) InitOrClearSpinItem(mRandom.Next(8));
    }

    void ShowChanges()
    {
        if (changes != null) changes.Text = "当前抽奖机会：" + PlayerManager.Shared().GetPlayerKey();
    }

    /// <summary>Every cell without prizes, <paramref name="select"/> (when it is a cell) lit with one.</summary>
    public void InitOrClearSpinItem(int select)
    {
        center?.Reset(0, CenterColor);
        for (int i = 0; i < items.Length; i++)
        {
            items[i]?.SetMask(false);
            // A select of -1 matches no cell, so the whole ring is cleared; a draw uses this
            // before it starts.
            items[i]?.Reset(i == select ? 1 : 0, i == select ? RingColor : Color.White);
        }
    }

    public void OnDrawOne() => Draw(KeyLotteryRule.Single);

    public void OnDrawTwenty() => Draw(KeyLotteryRule.Many);

    void Draw(int keys)
    {
        if (moving || !CanDraw) return;
        if (!KeyLotteryRule.MayDraw((int)PlayerManager.Shared().GetPlayerKey(), keys))
        {
            GameTool.ShowTip(NoKeysToast, 1.5f);
            return;
        }
        // Set before the request, since the success handler and Update both branch on it.
        is_20 = keys == KeyLotteryRule.Many;
        UIPanelManager.Instance.ShowLoadUI();
        var request = APIManager.Shared().GetKeysReward(keys);
        request.AddSuccessedHandler(data =>
        {
            UIPanelManager.Instance.HideLoadUI();
            var answer = data == null ? null : GameTool.JsonToObject<ChargeSpinResponce>(data.ToJsonString());
            // Without prizes there is no spin. The buttons have not been switched off yet, so the
            // player can draw again.
            if (answer?.this_time_reward is not { Count: > 0 } prizes) return;
            responce = answer;
            InitOrClearSpinItem(-1);
            // Only the lap count restarts; index stays where the light last stopped, and the new
            // run goes on from there.
            circle = 0;
            if (is_20)
            {
                reward.Clear();
                foreach (var prize in prizes)
                {
                    int cell = KeyLotteryRule.GetIndex(prize.order);
                    // Counts the prizes per cell: three prizes for cell 2 give reward[2] = 3.
                    // Orders that map to no cell are left out.
                    if (cell >= 0) reward[cell] = reward.GetValueOrDefault(cell) + 1;
                }
                circle_20 = 0;
                // A cell reveals one prize per pass, so the fullest cell decides how many
                // revealing laps are needed.
                foreach (int n in reward.Values) circle_20 = Math.Max(circle_20, n);
                // Leaves one or two laps before the revealing starts. With circle_20 = 3 the
                // target lap is 4 or 5, and the three full laps before it reveal everything.
                target_circle = circle_20 + 1 + mRandom.Next(2);
                target_index = mRandom.Next(8);
            }
            else
            {
                target_circle = 3 + mRandom.Next(2);
                // A single draw uses the first prize only; an order without a cell lands on cell
                // 0.
                target_index = Math.Max(0, KeyLotteryRule.GetIndex(prizes[0].order));
            }
            move_time = 0.08f;
            move_timing = 0;
            moving = true;
            SetButtons(false);
        });
        request.AddFailedHandler((code, content, msg) =>
        {
            UIPanelManager.Instance.HideLoadUI();
            // The server's own message stays for 3 s, the built-in text for 1.5 s.
            GameTool.ShowTip(string.IsNullOrEmpty(msg) ? DrawFailedToast : msg, string.IsNullOrEmpty(msg) ? 1.5f : 3f);
        });
    }

    void SetButtons(bool on)
    {
        if (btn1 != null) btn1.Interactable = on;
        if (btn20 != null) btn20.Interactable = on;
    }

    public override void Update()
    {
        if (!moving) return;
        move_timing += Clock.UnscaledDeltaTime;
        if (move_timing < move_time) return;
        // Starts again from zero instead of carrying the excess over, so a slow frame still moves
        // the light by one step only.
        move_timing = 0;
        index++;
        if (index > 7)
        {
            index = 0;
            circle++;
        }
        // For target lap 4 and circle_20 = 3, revealing begins with lap 1. A cell with nothing
        // left is passed without effect.
        bool reveals = is_20 && circle >= target_circle - circle_20 && reward.GetValueOrDefault(index) > 0;
        if (reveals)
        {
            reward[index]--;
            items[index]?.AddPrize(true, RingColor);
        }
        for (int i = 0; i < items.Length; i++) items[i]?.SetMask(i == index);
        // Target cell 5 in lap 3 gives a = 29; the light stops when b reaches the same number.
        int a = target_index + 8 * target_circle, b = index + 8 * circle;
        if (a == b)
        {
            items[index]?.SetMask(false);
            // After twenty keys the prizes already lie on their cells, so the middle gets the
            // closing pulse; a single prize lands on the cell itself.
            if (is_20) center?.AddPrize(false, CenterColor);
            else items[index]?.AddPrize(false, RingColor);
            End();
        }
        else if (a < b)
        {
            circle = 0;
        }
        else
        {
            // Fewer than seven steps left means slow steps: for a = 29 the slowing starts at b =
            // 23, and the last six steps take 0.2 s each.
            move_time = a - b < 7 ? 0.2f : 0.08f;
        }
    }

    void End()
    {
        moving = false;
        // The delayed action works on the answer held at the moment the light stopped.
        var answer = responce;
        GameTool.DelayAction(() =>
        {
            if (answer == null) return;
            UIPanelManager.Instance.GetUIPanel<RewardTipController>(UIPanelName.UI_PANEL_REWARD)?.ShowCharge((decimal)answer.total_money, ShowWinTip);
            SetButtons(true);
            // Must come before ShowChanges, which reads the key count back from the player.
            PlayerManager.Shared().SetCharge(answer.info);
            ShowChanges();
        }, EndDelay);
    }

    // After the winnings dialog: the bank's bubble comes up with its new amount for 4 s.
    void ShowWinTip()
    {
        UpdateCharge();
        tips?.SetActive(true);
        GameTool.DelayAction(() => tips?.SetActive(false), 4f);
    }

    public void UpdateCharge()
    {
        if (value != null) value.Text = RewardTipController.BankText(PlayerManager.Shared().GetPlayerCharge());
    }

    public void UpdateChargeTimes()
    {
        if (donwn == null) return;
        donwn.Text = PlayerManager.Shared().mCanClaimCharge
            ? GameBtnChargeController.ClaimableText
            : GameTool.TimeFormat_HMS(Math.Max(0, ConfigManager.Shared().GetTimesPassDay())) + GameBtnChargeController.ClaimAfterText;
    }

    public void OnCloseClick()
    {
        // The panel cannot be closed while the light is running.
        if (moving) return;
        UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_CHARGE_SPIN);
        // The lottery may have changed the bank and the keys, so the piggy-bank dialog is redrawn.
        UIPanelManager.Instance.GetUIPanel<ChargeTipController>(UIPanelName.UI_PANEL_CHARGE)?.RefreshUI();
    }
}
