/*
 * Runs the seven-day event dialog from the event data held in PlayerManager's login data. Init
 * collects nodes and wires listeners once; opening the panel, picking a tab and an incoming update
 * all end in Refresh, which redraws the button, bar, tabs and task rows from that data. The rows
 * are rebuilt every time through the item factory, which must be set for them to appear. Days
 * count from 1 in select and in the data, while the header arrays start at index 0.
 */
using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// "panel_seven": the seven-day event. A tab per day (days to come greyed and locked, a dot on a day with a task to
/// claim), the selected day's task rows, the points bar towards the final prize and its button, which claims it
/// through "seven_days/claim" once <see cref="SevenDayRules.PrizeScore"/> points are reached.
/// </summary>
public class SevenPanelController : UIPanelBase
{
    public const string ClaimedToast = "领取成功";
    public const float BarWidth = 570f, BarHeight = 24f;
    public const float RowStep = 170f;

    public Label? propress;
    public Node? propress_trans;
    public Label? btn_text;
    public Node? btn_claim_text;
    public Button? btn_claim;
    public readonly Button?[] header_btn = new Button?[SevenDayRules.Days];
    public readonly Node?[] header_dot = new Node?[SevenDayRules.Days];
    public readonly Image?[] header_bg = new Image?[SevenDayRules.Days];
    public readonly Label?[] header_day = new Label?[SevenDayRules.Days];
    public readonly Label?[] header_day_desc = new Label?[SevenDayRules.Days];
    public Node? money;
    public Node? content;
    /// <summary>Makes one task row under the given parent (the row template).</summary>
    public Func<Node, Node>? item;
    public int select = 1;
    public readonly List<SevenItemCotroller> rows = [];
    bool mWired;

    public bool IsOpen => Node.ActiveSelf;

    public static readonly Color Blue = Hex(0x3838FF), LightBlue = Hex(0xB8CFFF), Grey = Hex(0xC6D1E7);

    /// <summary>
    /// Takes red, green and blue from the three bytes of the number: 0x3838FF gives 56, 56 and 255,
    /// or about 0.22, 0.22 and 1.
    /// </summary>
    static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    public override void Init()
    {
        base.Init();
        // A second pass would leave the fields alone but add every listener again.
        if (mWired) return;
        mWired = true;
        propress ??= Node.Find("propress")?.GetComponent<Label>();
        propress_trans ??= Node.Find("bar/fill");
        btn_text ??= Node.Find("btn_text")?.GetComponent<Label>();
        btn_claim ??= Node.Find("btn_claim")?.GetComponent<Button>();
        btn_claim_text ??= Node.Find("btn_claim/text");
        money ??= Node.Find("money");
        content ??= Node.Find("content");
        for (int i = 0; i < SevenDayRules.Days; i++)
        {
            var tab = Node.Find("tabs/tab_" + (i + 1));
            header_btn[i] ??= tab?.GetComponent<Button>();
            header_dot[i] ??= tab?.Find("dot");
            header_bg[i] ??= tab?.GetComponent<Image>();
            header_day[i] ??= tab?.Find("day")?.GetComponent<Label>();
            header_day_desc[i] ??= tab?.Find("desc")?.GetComponent<Label>();
            // Each tab needs its own copy: a lambda over i would share the loop's single variable
            // and see its final value on every tap.
            int d = i + 1;
            header_btn[i]?.OnClick.AddListener(() => Select(d));
        }
        btn_claim?.OnClick.AddListener(OnClaimClick);
        GetTrigger("btn_back")?.onPointerClick.Add(OnClose);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateSevenData);
    }

    static SevenDaysTaskInfo? Data => PlayerManager.Shared().mLoginData?.game_info?.seven_days_task_info;

    public override void OnOpenUI()
    {
        PlayerManager.Shared().SyncStateToServer(null);
        GameCanvasController.PostUpdateBalance(this);
        // Opens on the current day, kept within the existing tabs: 0 or missing data selects day
        // 1, and a number past the end selects the last day.
        select = Math.Clamp(Data?.now_days ?? 1, 1, SevenDayRules.Days);
        // Draws what is held now without waiting for the sync requested above.
        Refresh();
    }

    /// <summary>Every sync brings the event again; a closed panel is refreshed when it opens.</summary>
    public void UpdateSevenData()
    {
        if (IsOpen) Refresh();
    }

    public void Select(int day)
    {
        select = day;
        Refresh();
    }

    /// <summary>Whether day <paramref name="day"/> (of <paramref name="info"/>) has a finished task not claimed yet.</summary>
    public static bool HasClaimable(SevenDaysTaskInfo? info, int day)
    {
        // A day without a task list has nothing to claim.
        if (SevenDayRules.DayList(info, day) is not { } list) return false;
        foreach (var t in list)
        {
            if (t.task_status == ClaimStatus.Finished) return true;
        }
        return false;
    }

    public void Refresh()
    {
        // Both are found in Init, so a call before that does nothing.
        if (propress == null || content == null) return;
        var info = Data;
        int score = info?.score ?? 0;
        int today = info?.now_days ?? 1;
        bool canClaim = info != null && score >= SevenDayRules.PrizeScore;
        btn_text?.Node.SetActive(!canClaim);
        // Once the prize is within reach this can drop to zero or below, but the label is hidden
        // in that case.
        if (btn_text != null) btn_text.Text = string.Format("还差{0}贡献值可领取", SevenDayRules.PrizeScore - score);
        btn_claim_text?.SetActive(canClaim);
        if (btn_claim != null) btn_claim.Interactable = canClaim;
        if (btn_claim?.Node.GetComponent<Image>() is { } claimImage) claimImage.SpriteName = canClaim ? "com_btn_yellow" : "com_btn_gray";
        propress.Text = string.Format("贡献值: {0}/{1}", score, SevenDayRules.PrizeScore);
        if (propress_trans != null)
        {
            // The clamp keeps the fill inside the bar when the score goes past the prize.
            float w = Math.Clamp(score / (float)SevenDayRules.PrizeScore, 0f, 1f) * BarWidth;
            propress_trans.Size = new Vector2(w, BarHeight);
            // The fill is placed by its centre, so it shifts left by half the missing width to
            // keep its left end fixed. At half the score w is 285 and x is -142.5, which spans
            // -285 to 0.
            propress_trans.LocalPosition = new Vector2((w - BarWidth) / 2f, 0f);
        }
        for (int i = 0; i < SevenDayRules.Days; i++) Tab(i, today, info);
        foreach (var row in rows)
        {
            row.Node.SetActive(false);
            row.Node.Destroy();
        }
        // Has to happen before the new rows are made, as their position is taken from rows.Count.
        // It also comes before the early return, so a day without a list shows no rows.
        rows.Clear();
        if (item == null || SevenDayRules.DayList(info, select) is not { } list) return;
        foreach (var task in list)
        {
            // Tasks with an id above 4 get no row. Since positions count rows and not tasks, a
            // skipped one leaves no gap: the rows lie at 0, -170, -340 and so on.
            if (task.task_id > 4) continue;
            var node = item(content);
            node.LocalScale = Vector2.One;
            node.LocalPosition = new Vector2(0f, -RowStep * rows.Count);
            var row = node.GetComponent<SevenItemCotroller>()!;
            row.panel = this;
            row.SetContent(task, select);
            rows.Add(row);
        }
    }

    void Tab(int i, int today, SevenDaysTaskInfo? info)
    {
        int d = i + 1;
        header_dot[i]?.SetActive(d <= today && HasClaimable(info, d));
        Color label, bg;
        // The order of the tests decides: a future day is grey first of all, and selected wins
        // over today. With today 3 and day 2 selected, tab 1 is blue on light blue, tab 2 white on
        // blue, tab 3 black on light blue and tab 4 white on grey.
        if (d > today) (label, bg) = (Color.White, Grey);
        else if (d == select) (label, bg) = (Color.White, Blue);
        else if (d == today) (label, bg) = (Color.Black, LightBlue);
        else (label, bg) = (Blue, LightBlue);
        if (header_btn[i] is { } b) b.Interactable = d <= today;
        if (header_bg[i] is { } image) image.Color = bg;
        if (header_day[i] is { } day) day.Color = label;
        if (header_day_desc[i] is { } desc) desc.Color = label;
    }

    /// <summary>Floats the points a task gave over the points bar.</summary>
    public void ShowAnimation(int number)
    {
        // Without a current board or the money node the tip is skipped; the claim itself is
        // already stored by then.
        if (GameCanvasController.Current() is not { } board || money == null) return;
        board.PlayMoneyTip(Vector2.Zero, number, money, 2, 0.4f, 42, Color.Clear, true);
    }

    public void OnClaimClick()
    {
        // Refresh makes the button interactable only when the score reaches the prize, so this
        // check also stops calls that don't come from a tap.
        if (btn_claim == null || !btn_claim.Interactable) return;
        GameTool.PreventMultipleClicks(btn_claim, 1.2f);
        var request = APIManager.Shared().GetSevenReward();
        request.AddSuccessedHandler(data =>
        {
            // The balance is replaced only if the answer carries one; the toast and the closing
            // follow either way.
            if (data?["balance"] is { } balance) PlayerManager.Shared().SetBalance(GameTool.JsonToObject<BalanceData>(balance.ToJsonString()));
            GameTool.ShowTip(ClaimedToast, 1.5f);
            OnClose();
        });
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? SevenItemCotroller.FailedToast : msg, 3f));
    }

    public void OnClose() => UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_SEVEN);
}
