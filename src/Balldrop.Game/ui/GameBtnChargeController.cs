using System.Collections;
using System.Globalization;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The piggy-bank button on the home screen. Its bubble shows the bank and when it can be claimed: always while
/// it can, otherwise for about 3 s in every 13 while the bank holds something, driven by the one-second play tick,
/// which also shakes the button every few seconds. At the end of a top-up flight it floats the video's increment
/// over itself and then offers the first-bonus dialog to a new player.
/// </summary>
public class GameBtnChargeController : Component
{
    public const string ClaimableText = "可领取";
    public const string ClaimAfterText = "后可领取";
    public const string ShowExtraKey = "show_extra";
    public const string DidShowHandsKey = "did_show_hands";

    /// <summary>Real-time delay between the increment's tip and the first-bonus offer.</summary>
    public const float ExtraDelay = 0.3f;

    public Node? tips;
    public Node? hand;
    public Node? ani;
    public Image? ani_light;
    public Label? value;
    public Label? downLabel;
    public int times;
    public int ani_times;
    public bool show_tips;
    public bool show_anis;

    Button? mButton;
    Action? mShakeEnded;
    decimal mShownValue = decimal.MinValue;
    int mValueLength;
    readonly char[] mValueChars = new char[32];
    readonly char[] mDownChars = new char[40];

    public override void Awake()
    {
        tips = Node.FindChild("tips");
        ani = Node.FindChild("Mask");
        ani_light = Node.FindChild("light")?.GetComponent<Image>();
        value = Node.Find("tips/value")?.GetComponent<Label>();
        downLabel = Node.Find("tips/time")?.GetComponent<Label>();
        hand = Node.FindChild("hand");
        tips?.SetActive(false);
        hand?.SetActive(false);
        if (ani_light != null) ani_light.Color = ani_light.Color with { A = 0f };
        mShakeEnded = ShakeEnded;
        mButton = GetComponent<Button>();
        mButton?.OnClick.AddListener(OnClickButton);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_ShowChargeExtraUI, NotificationExtension.MSGT_UpdateChargeTimes,
            NotificationExtension.MSGT_UpdateCharge, NotificationExtension.MSGT_ShowHomeUI);
        UpdateCharge();
    }

    /// <summary>The home screen is up: the guide hand points at the button until the button has been tapped once.</summary>
    public void ShowHomeUI() => hand?.SetActive(!DataManager.GetBool(DidShowHandsKey, "False"));

    /// <summary>Tapping the button puts the bubble away and opens the piggy-bank dialog when the scene has one.</summary>
    public void OnClickButton()
    {
        tips?.SetActive(false);
        times = 0;
        show_tips = false;
        if (UIPanelManager.Instance.uiPanels.ContainsKey(UIPanelName.UI_PANEL_CHARGE)) UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE);
        else DebugLog.Log(">>>>>存钱罐弹窗不存在: " + UIPanelName.UI_PANEL_CHARGE);
        DataManager.SetBool(DidShowHandsKey, true);
        hand?.SetActive(false);
    }

    /// <summary>The bank changed: its amount, and the bubble up with "可领取" when it can be claimed.</summary>
    public void UpdateCharge()
    {
        var player = PlayerManager.Shared();
        ShowValue(player.GetPlayerCharge());
        if (player.mCanClaimCharge)
        {
            downLabel?.SetText(ClaimableText);
            tips?.SetActive(true);
        }
        else
        {
            ShowCountDown();
        }
    }

    /// <summary>
    /// The one-second tick: a claimable bank keeps its bubble up; otherwise the countdown runs, a bank holding
    /// something brings the bubble up for 3 ticks after 10 down, and the button shakes every sixth tick.
    /// </summary>
    public void UpdateChargeTimes()
    {
        var player = PlayerManager.Shared();
        decimal balance = player.GetPlayerCharge();
        if (player.mCanClaimCharge)
        {
            downLabel?.SetText(ClaimableText);
            ShowValue(balance);
            tips?.SetActive(true);
            return;
        }
        ShowCountDown();
        if (balance > 0)
        {
            times++;
            if (show_tips && times > 2)
            {
                tips?.SetActive(false);
                times = 0;
                show_tips = false;
            }
            else if (!show_tips && times > 9)
            {
                ShowValue(balance);
                tips?.SetActive(true);
                show_tips = true;
                times = 0;
            }
        }
        else
        {
            tips?.SetActive(false);
        }
        if (ani_times < 5 || show_anis) ani_times++;
        else Shake();
    }

    /// <summary>
    /// The end of a top-up flight: floats the increment over the button (the first bonus for <paramref name="isExt"/>,
    /// else the last video's share, less the first bonus once it is larger than that bonus plus one), then offers
    /// the first-bonus dialog and sets when the bubble comes back.
    /// </summary>
    public void ChangeChargeValue(bool isExt)
    {
        var board = GameCanvasController.Current();
        if (board == null) return;
        decimal first = ConfigManager.Shared().GetFirstChargeValue();
        decimal amount = isExt ? first : AdsManager.Shared().network_charge;
        if (amount > first + 1) amount -= first;
        // Above the pig, not over it: the tip rises from the button's top edge.
        board.PlayMoneyTip(new Vector2(0f, Node.Size.Y * 0.7f), (double)amount, Node, 2, 0.3f, 18, Color.Clear, false);
        StartCoroutine(AfterTip(isExt));
    }

    IEnumerator AfterTip(bool isExt)
    {
        yield return new WaitForSecondsRealtime(ExtraDelay);
        bool opened = OpenChargeExtra();
        if (!opened)
        {
            // The bubble shows the new amount at the next tick.
            times = 10;
            show_tips = false;
        }
        else if (!isExt)
        {
            // The first-bonus dialog is up; its own flight brings the bubble back.
            show_tips = false;
            times = -9999;
        }
    }

    /// <summary>Offers the first-bonus dialog, once, to a player on the first day with at most one video watched.</summary>
    public void ShowChargeExtraUI() => OpenChargeExtra();

    // The flag is stored only once the dialog has really opened, so a scene without it keeps the offer for later.
    bool OpenChargeExtra()
    {
        var player = PlayerManager.Shared();
        if ((player.mLoginData?.login_days ?? 0) > 1 || (player.mStateMachine?.GetTotalAdCount() ?? 0) > 1
            || DataManager.GetBool(ShowExtraKey, "False"))
            return false;
        if (!UIPanelManager.Instance.uiPanels.ContainsKey(UIPanelName.UI_PANEL_CHARGE_EXTRA))
        {
            DebugLog.Log(">>>>>首次存钱罐弹窗不存在: " + UIPanelName.UI_PANEL_CHARGE_EXTRA);
            return false;
        }
        DataManager.SetBool(ShowExtraKey, true);
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_CHARGE_EXTRA);
        return true;
    }

    /// <summary>
    /// The bank as a whole number, with its cents when it has any (the server keeps the bank in yuan, so a young
    /// bank holds less than one); never more than it holds.
    /// </summary>
    public static int FormatValue(decimal balance, Span<char> into)
    {
        Math.Round(balance, 2, MidpointRounding.ToZero).TryFormat(into, out int written, "0.##", CultureInfo.InvariantCulture);
        return written;
    }

    void ShowValue(decimal balance)
    {
        if (value == null) return;
        if (balance != mShownValue)
        {
            mShownValue = balance;
            mValueLength = FormatValue(balance, mValueChars);
        }
        value.SetText(mValueChars.AsSpan(0, mValueLength));
    }

    // "HH:MM:SS后可领取" until the daily refresh, written without making a string.
    void ShowCountDown()
    {
        if (downLabel == null) return;
        long left = Math.Max(0, ConfigManager.Shared().GetTimesPassDay());
        Span<char> text = mDownChars;
        int n = 0;
        Two(text, ref n, left / 3600);
        text[n++] = ':';
        Two(text, ref n, left % 3600 / 60);
        text[n++] = ':';
        Two(text, ref n, left % 60);
        ClaimAfterText.AsSpan().CopyTo(text[n..]);
        downLabel.SetText(text[..(n + ClaimAfterText.Length)]);
    }

    static void Two(Span<char> into, ref int at, long number)
    {
        number.TryFormat(into[at..], out int written, "D2", CultureInfo.InvariantCulture);
        at += written;
    }

    // Twice a swell with the light flashing, then a wobble back and forth.
    void Shake()
    {
        if (ani == null) return;
        show_anis = true;
        var seq = Scene.Tweens.Sequence();
        for (int i = 0; i < 2; i++)
        {
            seq.Append(ani.DoScale(1.1f, 0.25f));
            if (ani_light != null) seq.Join(ani_light.DoFade(1f, 0.25f));
            seq.Append(ani.DoScale(1f, 0.15f));
            if (ani_light != null) seq.Join(ani_light.DoFade(0f, 0.15f));
        }
        seq.Append(ani.DoRotate(10f, 0.08f))
            .Append(ani.DoRotate(0f, 0.08f))
            .Append(ani.DoRotate(-10f, 0.08f))
            .Append(ani.DoRotate(0f, 0.08f))
            .Append(ani.DoRotate(10f, 0.08f))
            .Append(ani.DoRotate(0f, 0.08f))
            .AppendCallback(mShakeEnded!);
    }

    void ShakeEnded()
    {
        ani_times = 0;
        show_anis = false;
    }
}
