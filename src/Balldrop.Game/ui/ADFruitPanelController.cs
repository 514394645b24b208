using System.Globalization;
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The fruit collection "panel_ad_fruits": the 25 fruits with their counts, and today's exchange offer. A video at
/// "1007" tops today's fruit up to the number the exchange needs (journaled, then the server's own reward for it
/// once a sync has carried the fruit); a video at "1008" trades the fruits for the exchange's tokens. With no
/// exchange left today the panel shows tomorrow's offer instead.
/// </summary>
public class ADFruitPanelController : UIPanelBase
{
    public const string MissingToast = "你还缺少{0}种水果";
    public const string NotEnoughToast = "您当前的水果数量不足";
    public const string ExchangeFailedToast = "兑换奖励失败，请重试";
    public const string FreeRewardFailedToast = "红包奖励领取失败";
    public const string CollectionFormat = "水果：{0}/25";

    /// <summary>The server's answer to a reward claim of a video whose reward it has paid already.</summary>
    public const long AlreadyPaidCode = 4006;

    /// <summary>The look of a fruit not collected yet: its picture and count greyed.</summary>
    public static readonly Color GreyTint = new(0.588f, 0.556f, 0.752f, 0.55f);

    public OnTriggerEvent? mbtnBack;
    public Button? btn_redeem;
    public Label? txt_totalfruit;
    public Label? effect_fruit_plusone;
    public Button? today_btn_redeem;
    public Button? today_btn_free;
    public Node? today_panel;
    public Image? today_img_fruit;
    public Label? today_img_amount;
    public Image? today_current_img_fruit;
    public Label? today_current_need_fruit;
    public Image? today_tips_txt_fruit;
    public Label? today_tips_txt_Amount;
    public Node? tomorrow_panel;
    public Image? tomorrow_img_fruit;
    public Label? tomorrow_fruit_amount;
    /// <summary>A free-fruit video was completed; its server reward is claimed after the next completed sync.</summary>
    public bool HasReward;
    /// <summary>The exchange's video was completed; it is claimed once the server holds every fruit journaled.</summary>
    public bool HasClaim;
    /// <summary>1 the free fruit, 2 the exchange claim.</summary>
    public int CurrentAdsType;
    public Vector2 mOriginPos;
    public readonly Node?[] fruitItems = new Node?[FruitCodec.Count];

    /// <summary>The last answer of an exchange or a free fruit's reward, as the server gave it.</summary>
    public ECPMRewardResponce? LastReward;

    bool mWired;

    public override void Init()
    {
        base.Init();
        if (mWired) return;
        mWired = true;
        mbtnBack = GetTrigger("btn_back");
        mbtnBack?.onPointerClick.Add(OnBackClick);
        btn_redeem = Find<Button>("btn_redeem");
        txt_totalfruit = Find<Label>("total_fruits");
        effect_fruit_plusone = Find<Label>("grid/fruit_101/txt_fruit+1");
        if (effect_fruit_plusone != null)
        {
            mOriginPos = effect_fruit_plusone.Node.LocalPosition;
            effect_fruit_plusone.Node.SetActive(false);
        }
        today_panel = Node.Find("mask_today");
        today_btn_redeem = Find<Button>("mask_today/btn_redeem_token");
        today_btn_redeem?.Node.SetActive(false);
        today_btn_free = Find<Button>("mask_today/btn_free_fruit");
        today_img_fruit = Find<Image>("mask_today/todayRewardGrid/img_fruit");
        today_img_amount = Find<Label>("mask_today/todayRewardGrid/txt_fruitAmount");
        today_current_img_fruit = Find<Image>("mask_today/btn_free_fruit/currentFruitGrid/img_fruit");
        today_current_need_fruit = Find<Label>("mask_today/btn_free_fruit/currentFruitGrid/txt_fruitAmount");
        today_tips_txt_fruit = Find<Image>("mask_today/btn_free_fruit/tips_freefruit/img_fruit");
        today_tips_txt_Amount = Find<Label>("mask_today/btn_free_fruit/tips_freefruit/txt_fruitAmount");
        tomorrow_panel = Node.Find("mask_tomorrow");
        tomorrow_panel?.SetActive(false);
        tomorrow_img_fruit = Find<Image>("mask_tomorrow/tomorrowRewardGrid/img_fruit");
        tomorrow_fruit_amount = Find<Label>("mask_tomorrow/tomorrowRewardGrid/txt_fruitAmount");
        btn_redeem?.OnClick.AddListener(OnRedeemClick);
        today_btn_free?.OnClick.AddListener(OnFreeFruitClick);
        today_btn_redeem?.OnClick.AddListener(OnClaimClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnRewardedVideoClosed, NotificationExtension.MSGT_OnSyncCompleted);
    }

    T? Find<T>(string path) where T : Component => Node.Find(path)?.GetComponent<T>();

    public bool IsOpen => Node.ActiveSelf;

    static StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    /// <summary>The id of the fruit at grid position <paramref name="position"/> (0-based), as the configuration's catalogue names it; 0 when it lacks it.</summary>
    public static int FruitIdAt(int position)
    {
        var (level, order) = ConfigManager.Shared().GetFruitLevelAndOrder(position + 1);
        return GameConfig.GetFruitID(level, order);
    }

    /// <summary>The picture of the fruit of 1-based <paramref name="fruitOrder"/>; none outside 1–25.</summary>
    public static string? FruitSprite(int fruitOrder) =>
        fruitOrder is >= 1 and <= FruitCodec.Count && FruitIdAt(fruitOrder - 1) is > 0 and int id ? SlotsController.FruitSprite(id) : null;

    public override void OnOpenUI()
    {
        if (Machine == null) return;
        RefreshCollection();
        RefreshGrid();
        RefreshOffer();
    }

    public void RefreshCollection()
    {
        if (Machine is { } machine && txt_totalfruit != null)
            txt_totalfruit.Text = string.Format(CultureInfo.InvariantCulture, CollectionFormat, machine.GetFruitsCount());
    }

    public void RefreshGrid()
    {
        var machine = Machine;
        if (machine == null) return;
        for (int p = 0; p < FruitCodec.Count; p++)
        {
            var item = fruitItems[p] ??= FruitIdAt(p) is > 0 and int id ? Node.Find("grid/fruit_" + id.ToString(CultureInfo.InvariantCulture)) : null;
            if (item == null) continue;
            int count = machine.GetFruitAmount(p);
            bool have = count >= 1;
            if (item.GetComponent<Image>() is { } image) image.Color = have ? Color.White : GreyTint;
            if (item.Find("Text")?.GetComponent<Label>() is { } label)
            {
                label.Color = have ? new Color(0.2f, 0.12f, 0.05f) : GreyTint;
                label.Text = count.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Today's offer while an exchange is left today, else tomorrow's.</summary>
    public void RefreshOffer()
    {
        var machine = Machine;
        var today = PlayerManager.Shared().GetTodayFruit();
        if (machine == null || today == null) return;
        if (machine.GetFruitRewardCount() <= 0)
        {
            ShowTomorrow();
            return;
        }
        today_panel?.SetActive(true);
        tomorrow_panel?.SetActive(false);
        string? sprite = FruitSprite(today.fruit_order);
        foreach (var image in (Image?[])[today_img_fruit, today_current_img_fruit, today_tips_txt_fruit])
            if (image != null) image.SpriteName = sprite;
        ShowPrize(today_panel, today);
        UpdateOffer();
    }

    public void ShowTomorrow()
    {
        today_panel?.SetActive(false);
        tomorrow_panel?.SetActive(true);
        var tomorrow = PlayerManager.Shared().GetTomorrowFruit();
        if (tomorrow == null) return;
        if (tomorrow_img_fruit != null) tomorrow_img_fruit.SpriteName = FruitSprite(tomorrow.fruit_order);
        if (tomorrow_fruit_amount != null) tomorrow_fruit_amount.Text = "X" + tomorrow.exchange.ToString(CultureInfo.InvariantCulture);
        ShowPrize(tomorrow_panel, tomorrow);
    }

    // What the offer pays, as the server names it.
    static void ShowPrize(Node? offer, FruitRedeem redeem)
    {
        if (offer?.Find("reward/amount")?.GetComponent<Label>() is { } label)
            label.Text = redeem.type == 1 ? MoneyText.Cash(redeem.amount) : MoneyText.Token(redeem.amount);
        if (offer?.Find("reward/icon")?.GetComponent<Image>() is { } icon)
            icon.SpriteName = redeem.type == 1 ? "com_dollar_l" : "com_token_l";
    }

    /// <summary>How many of today's fruit the player has, and how many the exchange takes.</summary>
    (int have, int need) TodayCounts()
    {
        var today = PlayerManager.Shared().GetTodayFruit();
        if (Machine is not { } machine || today == null) return (0, 0);
        return (machine.GetFruitAmount(today.fruit_order - 1), today.exchange);
    }

    public void UpdateOffer()
    {
        var (a, e) = TodayCounts();
        bool enough = a >= e;
        today_btn_free?.Node.SetActive(!enough);
        today_btn_redeem?.Node.SetActive(enough);
        if (!enough)
        {
            if (today_tips_txt_Amount != null) today_tips_txt_Amount.Text = "+" + (e - a).ToString(CultureInfo.InvariantCulture);
            if (today_current_need_fruit != null) today_current_need_fruit.Text = a.ToString(CultureInfo.InvariantCulture) + "/" + e.ToString(CultureInfo.InvariantCulture);
        }
        if (today_img_amount != null) today_img_amount.Text = "X" + e.ToString(CultureInfo.InvariantCulture);
    }

    public void OnRedeemClick()
    {
        int missing = FruitCodec.Count - (Machine?.GetFruitsCount() ?? 0);
        GameTool.ShowTip(string.Format(CultureInfo.InvariantCulture, MissingToast, missing), 1.5f);
    }

    public void OnFreeFruitClick()
    {
        CurrentAdsType = 1;
        if (today_btn_free != null) GameTool.PreventMultipleClicks(today_btn_free, 1.2f);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardFruit, AdPosDesc.RewardFruit);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnClaimClick()
    {
        var (a, e) = TodayCounts();
        if (a < e)
        {
            GameTool.ShowTip(NotEnoughToast, 1.5f);
            return;
        }
        CurrentAdsType = 2;
        if (today_btn_redeem != null) GameTool.PreventMultipleClicks(today_btn_redeem, 1.2f);
        AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardFruitClaim, AdPosDesc.RewardFruitClaim);
        PlayerManager.Shared().SyncStateToServer(null);
    }

    public void OnBackClick() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_FRUITS);

    public void OnRewardedVideoClosed(Notification notification)
    {
        if (notification.data is not true || !IsOpen) return;
        string position = AdsManager.Shared().RewardAdPos;
        if (CurrentAdsType == 1 && position == AdPos.RewardFruit) FreeFruitCompleted();
        else if (position == AdPos.RewardFruitClaim) ClaimWhenSynced();
    }

    void FreeFruitCompleted()
    {
        var today = PlayerManager.Shared().GetTodayFruit();
        if (Machine is not { } machine || today == null) return;
        var (a, e) = TodayCounts();
        HasReward = true;
        FloatGain(today.fruit_order, e - a);
        machine.AdAddFruit(today.fruit_order);
        UpdateOffer();
        RefreshCollection();
        PlayerManager.Shared().SyncStateToServer(null);
        GameCanvasController.PostUpdateBalance(this);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
    }

    /// <summary>The "+n" that rises from today's fruit in the grid; the grid shows the new count when it is done.</summary>
    void FloatGain(int fruitOrder, int gain)
    {
        var effect = effect_fruit_plusone;
        int p = fruitOrder - 1;
        if (effect == null || p < 0 || p >= FruitCodec.Count)
        {
            RefreshCollection();
            RefreshGrid();
            return;
        }
        var node = effect.Node;
        var fruit = fruitItems[p] ?? (FruitIdAt(p) is > 0 and int id ? Node.Find("grid/fruit_" + id.ToString(CultureInfo.InvariantCulture)) : null);
        if (fruit != null) node.SetParent(fruit);
        effect.Text = "+" + gain.ToString(CultureInfo.InvariantCulture);
        node.LocalPosition = mOriginPos;
        node.SetActive(true);
        node.DoKill();
        node.DoLocalMove(mOriginPos + new Vector2(0f, 20f), 1f).SetUnscaled().OnComplete(() =>
        {
            node.SetActive(false);
            RefreshCollection();
            RefreshGrid();
        });
    }

    // The server checks the exchange against the fruits it holds, so every fruit journaled must reach it first.
    void ClaimWhenSynced()
    {
        if (Machine is not { } machine) return;
        if (machine.mStateChange.HasChange() || PlayerManager.Shared().syncRequest != null)
        {
            HasClaim = true;
            PlayerManager.Shared().SyncStateToServer(null);
            return;
        }
        Claim();
    }

    void Claim()
    {
        var today = PlayerManager.Shared().GetTodayFruit();
        if (today == null) return;
        int fruit = today.fruit_order;
        APIRequest request = AdsManager.Shared().RequestReward(ECPMRewardType.Fruit, 0, fruit);
        request.AddSuccessedHandler(data =>
        {
            if (Answer(data) is not { } answer)
            {
                GameTool.ShowTip(ExchangeFailedToast, 1.5f);
                return;
            }
            Machine?.FruitExchanged(fruit);
            TakeReward(answer);
            Exchanged();
        });
        request.AddFailedHandler((code, content, msg) =>
        {
            // A claim resent after its answer was lost: the server made the exchange the first time, so the fruits
            // are gone there too (the tokens come with the next answer that carries the balances).
            if (code == AlreadyPaidCode)
            {
                Machine?.FruitExchanged(fruit);
                Exchanged();
                return;
            }
            GameTool.ShowTip(ExchangeFailedToast, 1.5f);
        });
    }

    void Exchanged()
    {
        RefreshOffer();
        RefreshCollection();
        RefreshGrid();
    }

    public void OnSyncCompleted()
    {
        if (HasClaim && PlayerManager.Shared().syncRequest == null && Machine?.mStateChange.HasChange() == false)
        {
            HasClaim = false;
            Claim();
        }
        if (!HasReward) return;
        HasReward = false;
        APIRequest request = AdsManager.Shared().RequestReward(ECPMRewardType.RewardFruit, 1, 1);
        request.AddSuccessedHandler(data =>
        {
            if (Answer(data) is not { } answer)
            {
                GameTool.ShowTip(FreeRewardFailedToast, 1.5f);
                return;
            }
            TakeReward(answer);
        });
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(FreeRewardFailedToast, 1.5f));
    }

    static ECPMRewardResponce? Answer(System.Text.Json.Nodes.JsonNode? data) =>
        data == null ? null : GameTool.JsonToObject<ECPMRewardResponce>(data.ToJsonString());

    /// <summary>The server's state and balances are taken over at once and the prize is named in a toast.</summary>
    void TakeReward(ECPMRewardResponce answer)
    {
        LastReward = answer;
        PlayerManager.Shared().TakeServerReward(answer);
        GameCanvasController.PostUpdateBalance(this);
        GameTool.ShowTip("恭喜获得" + AdBagTipPanelBase.AmountText(answer) + (answer.reward_type == 1 ? "" : "金币"), 1.5f);
        NotificationExtension.PostNotification(this, NotificationExtension.MSGT_ShowChargeExtraUI);
    }
}
