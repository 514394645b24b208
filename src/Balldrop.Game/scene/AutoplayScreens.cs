using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The reward screens the autoplay visits with <c>--autoplay-screens</c>, between drops, as a player who comes back
/// for what is offered: each screen is opened when it has something to claim, its claim pressed after a second's
/// read, the reward dialog collected, and the screen closed. <see cref="Visits"/> holds one visit per screen;
/// adding a screen is one line there. The report counts, per screen, how often it was opened, the claims pressed
/// and the claims the server paid.
/// </summary>
public sealed class AutoplayScreens
{
    /// <summary>The visits, in the order they are tried.</summary>
    public readonly AutoplayScreen[] Visits =
    [
        new WheelVisit(),
        new ChargeVisit(),
        new KeyLotteryVisit(),
        new SignInVisit(),
        new MissionVisit(),
        new SevenDayVisit(),
        new FruitVisit(),
        new RedeemVisit(),
    ];

    AutoplayScreen? mActive;

    /// <summary>The visit under way, whose claim the reward dialog pays.</summary>
    public AutoplayScreen? Active => mActive;

    /// <summary>Goes on with the visit under way or, when the board is free, starts the first one that is due; true while busy.</summary>
    public bool Busy(StateMachine machine, bool mayStart)
    {
        // A dialog the game opened itself (the piggy bank a sync or a login found claimable, the sign-in the board
        // offers) is answered as a visit.
        if (mActive == null)
        {
            foreach (var visit in Visits)
            {
                if (!visit.OpenedByGame || !IsOpenPanel(visit.Name)) continue;
                Adopt(visit);
                break;
            }
        }
        if (mActive != null)
        {
            if (mActive.Step(machine)) return true;
            mActive = null;
            return false;
        }
        if (!mayStart || UIPanelManager.Instance.IsShowUI()) return false;
        foreach (var visit in Visits)
        {
            if (!visit.Due(machine)) continue;
            Adopt(visit);
            visit.Open();
            return true;
        }
        return false;
    }

    void Adopt(AutoplayScreen visit)
    {
        mActive = visit;
        visit.Opened++;
        visit.Begin();
    }

    static bool IsOpenPanel(string name) =>
        UIPanelManager.Instance.uiPanels.TryGetValue(name, out var p) && p.Node.ActiveSelf;

    /// <summary>The report's "screens": {screen: {opened, claims, paid}}.</summary>
    public JsonObject Report()
    {
        var screens = new JsonObject();
        foreach (var v in Visits)
            screens[v.Name] = new JsonObject { ["opened"] = v.Opened, ["claims"] = v.Claims, ["paid"] = v.Paid };
        return screens;
    }
}

/// <summary>One screen of the autoplay's visits: when it is worth opening, how it is opened, and its steps while open.</summary>
public abstract class AutoplayScreen
{
    public int Opened, Claims, Paid;
    float mReadFor;

    /// <summary>The screen's panel name, its key in the report.</summary>
    public abstract string Name { get; }

    /// <summary>Whether the game opens the screen by itself, to be answered like a visit.</summary>
    public virtual bool OpenedByGame => false;

    /// <summary>Whether the screen has something to claim now.</summary>
    public abstract bool Due(StateMachine machine);

    /// <summary>A visit starts: what the last one left is forgotten.</summary>
    public virtual void Begin() { }

    public void Open() => UIPanelManager.Instance.ShowUI(Name);

    /// <summary>One frame of the visit; false once it is over and the screen closed.</summary>
    public abstract bool Step(StateMachine machine);

    /// <summary>True once a second has passed since the last action, so each press follows a read.</summary>
    protected bool Read()
    {
        mReadFor += Scene.Current.Clock.UnscaledDeltaTime;
        if (mReadFor < AutoplayOfferController.ReadSeconds) return false;
        mReadFor = 0f;
        return true;
    }

    protected static bool IsOpen(string name) =>
        UIPanelManager.Instance.uiPanels.TryGetValue(name, out var p) && p.Node.ActiveSelf;

    /// <summary>Requests of the screen or the reward dialog on their way.</summary>
    protected static bool Waiting =>
        IsOpen(UIPanelName.UI_PANEL_LOADING) || IsOpen(UIPanelName.UI_PANEL_REWARD) || AdsManager.Shared().IsRewardPlaying;
}

/// <summary>The lucky wheel's free spin, once a run (the client's count may lag until the next sync answer).</summary>
public sealed class WheelVisit : AutoplayScreen
{
    bool mPressed;
    bool mSpun;

    public override string Name => UIPanelName.UI_PANEL_AD_SPIN;

    public override bool Due(StateMachine machine) => !mSpun && WheelRule.HasFreeSpin(machine.GetRules());

    public override void Begin() => mPressed = false;

    public override bool Step(StateMachine machine)
    {
        var wheel = UIPanelManager.Instance.GetUIPanel<ADSpinController>(Name);
        if (wheel == null || !wheel.IsOpen) return false;
        if (wheel.isSpin || Waiting || !Read()) return true;
        if (!mPressed)
        {
            mPressed = true;
            mSpun = true;
            Claims++;
            wheel.ButtonClicked();
            return true;
        }
        wheel.BackButtonClicked();
        return false;
    }
}

/// <summary>The piggy bank, on a day it may be claimed.</summary>
public sealed class ChargeVisit : AutoplayScreen
{
    bool mPressed;

    public override string Name => UIPanelName.UI_PANEL_CHARGE;

    public override bool OpenedByGame => true;

    public override bool Due(StateMachine machine) => PlayerManager.Shared().mCanClaimCharge;

    public override void Begin() => mPressed = false;

    public override bool Step(StateMachine machine)
    {
        var bank = UIPanelManager.Instance.GetUIPanel<ChargeTipController>(Name);
        if (bank == null || !bank.IsOpen) return false;
        if (Waiting || !Read()) return true;
        // A claim the server refused leaves the dialog open: it is closed, as a player gives up.
        if (!mPressed && PlayerManager.Shared().mCanClaimCharge)
        {
            mPressed = true;
            Claims++;
            bank.OnClaimClick();
            return true;
        }
        bank.OnCloseClick();
        return false;
    }
}

/// <summary>The key lottery: twenty keys at once when they are there, else a single key once a run.</summary>
public sealed class KeyLotteryVisit : AutoplayScreen
{
    bool mPressed;
    bool mSingleDone;

    public override string Name => UIPanelName.UI_PANEL_CHARGE_SPIN;

    public override bool Due(StateMachine machine)
    {
        int keys = (int)PlayerManager.Shared().GetPlayerKey();
        return keys >= KeyLotteryRule.Many || !mSingleDone && keys >= KeyLotteryRule.Single;
    }

    public override void Begin() => mPressed = false;

    public override bool Step(StateMachine machine)
    {
        var lottery = UIPanelManager.Instance.GetUIPanel<ChargeSpinTipController>(Name);
        if (lottery == null || !lottery.IsOpen) return false;
        if (lottery.moving || !lottery.CanDraw || Waiting || !Read()) return true;
        if (!mPressed)
        {
            mPressed = true;
            Claims++;
            if (PlayerManager.Shared().GetPlayerKey() >= KeyLotteryRule.Many) lottery.OnDrawTwenty();
            else
            {
                mSingleDone = true;
                lottery.OnDrawOne();
            }
            return true;
        }
        lottery.OnCloseClick();
        return false;
    }
}

/// <summary>Today's sign-in, when the board offers it or, failing that, once it is open; one try a run.</summary>
public sealed class SignInVisit : AutoplayScreen
{
    bool mPressed;
    bool mTried;

    public override string Name => UIPanelName.UI_PANEL_AD_SIGIN_TIP;

    public override bool OpenedByGame => true;

    public override bool Due(StateMachine machine) => !mTried && !PlayerManager.Shared().IsSigned();

    public override void Begin() => mPressed = false;

    public override bool Step(StateMachine machine)
    {
        var signIn = UIPanelManager.Instance.GetUIPanel<ADSiginPanelController>(Name);
        // A paid sign-in closes the calendar before its reward shows.
        if (signIn == null || !signIn.IsOpen) return false;
        if (Waiting || !Read()) return true;
        if (!mPressed && !PlayerManager.Shared().IsSigned())
        {
            mPressed = true;
            mTried = true;
            Claims++;
            signIn.OnSigninClick();
            return true;
        }
        signIn.OnClose();
        return false;
    }
}

/// <summary>The daily missions: each finished one is claimed with its video, once a run.</summary>
public sealed class MissionVisit : AutoplayScreen
{
    readonly HashSet<int> mTried = [];

    public override string Name => UIPanelName.UI_PANEL_AD_MISSION;

    MyJsonData.MissionData? Next()
    {
        foreach (var m in ADMissionController.Ordered(PlayerManager.Shared().mLoginData?.game_info?.daily_task_info))
        {
            if (m.task_status == ClaimStatus.Finished && !mTried.Contains(m.task_id)) return m;
        }
        return null;
    }

    public override bool Due(StateMachine machine) => AdsManager.Shared().IsRewardReaday() && Next() != null;

    public override bool Step(StateMachine machine)
    {
        var missions = UIPanelManager.Instance.GetUIPanel<ADMissionController>(Name);
        if (missions == null || !missions.IsOpen) return false;
        if (Waiting || !Read()) return true;
        if (Next() is { } mission)
        {
            mTried.Add(mission.task_id);
            Claims++;
            missions.Cliamed(mission);
            return true;
        }
        missions.OnClose();
        return false;
    }
}

/// <summary>The seven-day event: every finished task of today or an earlier day is claimed for its points, once a run.</summary>
public sealed class SevenDayVisit : AutoplayScreen
{
    readonly HashSet<(int Day, int Task)> mTried = [];
    int mScore = -1;

    public override string Name => UIPanelName.UI_PANEL_SEVEN;

    static MyJsonData.SevenDaysTaskInfo? Data => PlayerManager.Shared().mLoginData?.game_info?.seven_days_task_info;

    (int Day, int Task)? Next()
    {
        var info = Data;
        if (info == null) return null;
        for (int day = 1; day <= Math.Min(info.now_days, SevenDayRules.Days); day++)
        {
            foreach (var t in SevenDayRules.DayList(info, day) ?? [])
            {
                if (t.task_status == ClaimStatus.Finished && t.task_id <= 4 && !mTried.Contains((day, t.task_id))) return (day, t.task_id);
            }
        }
        return null;
    }

    public override bool Due(StateMachine machine) => Next() != null;

    public override void Begin() => mScore = Data?.score ?? 0;

    public override bool Step(StateMachine machine)
    {
        var seven = UIPanelManager.Instance.GetUIPanel<SevenPanelController>(Name);
        if (seven == null || !seven.IsOpen) return false;
        // The points a claim gave show in the score the answer brings.
        int score = Data?.score ?? 0;
        if (score > mScore)
        {
            Paid++;
            mScore = score;
        }
        if (Waiting || !Read()) return true;
        if (Next() is var (day, task))
        {
            mTried.Add((day, task));
            seven.Select(day);
            if (seven.rows.Find(r => r.task_id == task) is { } row)
            {
                Claims++;
                row.OnClick();
            }
            return true;
        }
        seven.OnClose();
        return false;
    }
}

/// <summary>
/// Fruit redeem, once a run while a fruit chance is left: today's fruit filled with its video, then the exchange
/// claimed with another. Its prizes show in a toast, so each server answer the screen took counts as paid.
/// </summary>
public sealed class FruitVisit : AutoplayScreen
{
    const int Patience = 10;
    bool mDone, mFilled, mTraded;
    int mWaited;
    MyJsonData.ECPMRewardResponce? mSeen;

    public override string Name => UIPanelName.UI_PANEL_AD_FRUITS;

    public override bool Due(StateMachine machine) =>
        !mDone && machine.GetRules().OpportunityEcpmFruit > 0 && AdsManager.Shared().IsRewardReaday();

    public override void Begin()
    {
        mFilled = mTraded = false;
        mWaited = 0;
    }

    public override bool Step(StateMachine machine)
    {
        var panel = UIPanelManager.Instance.GetUIPanel<ADFruitPanelController>(Name);
        if (panel == null || !panel.IsOpen)
        {
            mDone = true;
            return false;
        }
        if (panel.LastReward is { } answer && !ReferenceEquals(answer, mSeen))
        {
            mSeen = answer;
            Paid++;
        }
        if (Waiting || !Read()) return true;
        if (!mFilled && panel.today_btn_free?.Node.ActiveSelf == true)
        {
            mFilled = true;
            Claims++;
            panel.OnFreeFruitClick();
            return true;
        }
        if (!mTraded && panel.today_btn_redeem?.Node.ActiveSelf == true)
        {
            mTraded = true;
            Claims++;
            panel.OnClaimClick();
            return true;
        }
        // The exchange waits for the fruit's sync before it is claimed: its answer is given a few reads to come.
        if (mTraded && panel.LastReward?.reward_amount != FruitExchange.Amount && ++mWaited <= Patience) return true;
        mDone = true;
        panel.OnBackClick();
        return false;
    }
}

/// <summary>
/// Cash-out, once a run when the tokens pay for a token option with a try left: the account is bound first (through
/// the consent step, with an account of the player's own), then the cheapest such option is paid out.
/// </summary>
public sealed class RedeemVisit : AutoplayScreen
{
    public const string Password = "autoplay-password";
    /// <summary>Reads to wait for an answer before the visit gives up, as a player would.</summary>
    const int Patience = 10;

    int mStage;
    int mWaited;
    bool mDone;

    public override string Name => UIPanelName.UI_PANEL_REDEEM;

    public override bool Due(StateMachine machine) => !mDone && Affordable() >= 0;

    /// <summary>The first (cheapest) token option the tokens pay for with a try left today; −1 when none.</summary>
    static int Affordable()
    {
        var player = PlayerManager.Shared();
        if (player.mLoginData == null) return -1;
        var options = ConfigManager.Shared().GetCashList(CashOutRule.FromTokens);
        for (int i = 0; i < options.Count && i < RedeemSceneTool.TokenButtons; i++)
        {
            int tries = player.GetUserCashTimes(options[i].id ?? "");
            if ((tries > 0 || tries == -1)
                && decimal.TryParse(options[i].in_amount, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out decimal price)
                && price <= player.GetPlayerToken())
                return i;
        }
        return -1;
    }

    public override void Begin()
    {
        mStage = 0;
        mWaited = 0;
    }

    public override bool Step(StateMachine machine)
    {
        var ui = UIPanelManager.Instance;
        var redeem = ui.GetUIPanel<RedeemPanelController>(Name);
        if (redeem == null || !redeem.IsOpen) return false;
        if (Waiting || !Read()) return true;
        var player = PlayerManager.Shared();
        var consent = ui.GetUIPanel<AccountConsentController>(UIPanelName.UI_PANEL_ACCOUNT_CONSENT);
        switch (mStage)
        {
            case 0:
                if (player.IsBindWeChat())
                {
                    mStage = 3;
                    return true;
                }
                redeem.OnClickRedeem();
                redeem.OnClickBindWeChat();
                mStage = 1;
                return true;
            case 1:
                if (consent == null || !IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT)) return Finish(ui);
                consent.account!.Text = "autoplay." + player.GetUserID();
                consent.password!.Text = Password;
                consent.OnAllow();
                mStage = 2;
                return true;
            case 2:
                // The account is this player's own: an answer that it is another's, or a refusal, ends the visit.
                if (IsOpen(UIPanelName.UI_PANEL_WECHAT_BIND)) ui.GetUIPanel<WeChatBindTipController>(UIPanelName.UI_PANEL_WECHAT_BIND)!.OnCancel();
                if (player.IsBindWeChat()) mStage = 3;
                else if (!IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT) || ++mWaited > Patience)
                {
                    if (IsOpen(UIPanelName.UI_PANEL_ACCOUNT_CONSENT)) consent!.OnRefuse();
                    return Finish(ui);
                }
                return true;
            case 3:
                int option = Affordable();
                if (option < 0) return Finish(ui);
                redeem.OnClickTokenButton(option);
                Claims++;
                redeem.OnClickRedeem();
                mWaited = 0;
                mStage = 4;
                return true;
            default:
                if (redeem.mSuccTip is { ActiveSelf: true })
                {
                    Paid++;
                    redeem.OnClickCloseSucc();
                    return Finish(ui);
                }
                return ++mWaited <= Patience || Finish(ui);
        }
    }

    bool Finish(UIPanelManager ui)
    {
        mDone = true;
        ui.HideUI(Name);
        return false;
    }
}
