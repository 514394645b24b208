/*
 * Shows one task of the event and handles its button. Awake collects the child nodes,
 * SevenPanelController then sets the panel field and calls SetContent, and the day, task id and
 * points stored there are what OnClick later uses. A successful claim writes the server's new
 * event data to PlayerManager and has the panel animate the points.
 */
using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// One task row of the seven-day event: icon and title by task, the progress with the points it gives, and a button
/// that claims a finished task through "seven_days/finish" or, for one in progress, leads to where it is done.
/// </summary>
public class SevenItemCotroller : Component
{
    public const string FailedToast = "领取失败，请稍后重试";

    public Image? icon;
    public Label? title;
    /// <summary>"{real}/{need}"; the points beside it are <see cref="score_text"/>, in their own colour.</summary>
    public Label? progress;
    public Label? score_text;
    public Label? text_btn;
    public Button? go;
    public Node? claimed;
    public bool is_go;
    public int day;
    public int task_id;
    public int number;
    public SevenPanelController? panel;

    public static readonly Color ScoreColor = new(0xE6 / 255f, 0x2E / 255f, 0x6B / 255f);

    public override void Awake()
    {
        // Fields that are already set are kept; only empty ones are looked up by name.
        icon ??= Node.Find("icon")?.GetComponent<Image>();
        title ??= Node.Find("title")?.GetComponent<Label>();
        progress ??= Node.Find("progress")?.GetComponent<Label>();
        score_text ??= Node.Find("score")?.GetComponent<Label>();
        go ??= Node.Find("go")?.GetComponent<Button>();
        text_btn ??= Node.Find("go/text")?.GetComponent<Label>();
        claimed ??= Node.Find("claimed");
        go?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// An unknown task gives null, which makes SetContent hide the icon instead of leaving a wrong
    /// picture.
    /// </summary>
    public static string? IconOf(int taskId) => taskId switch
    {
        SevenDayRules.Broken => "seven_money",
        SevenDayRules.Tokens => "seven_coin",
        SevenDayRules.Spins => "seven_spin",
        SevenDayRules.Videos => "seven_video",
        _ => null,
    };

    public static string TitleOf(int taskId, int need) => taskId switch
    {
        SevenDayRules.Broken => string.Format("累计碰撞消除{0}个红包阻挡", need),
        SevenDayRules.Tokens => string.Format("累计获得{0}金币", need),
        SevenDayRules.Spins => string.Format("累计转{0}次转盘", need),
        SevenDayRules.Videos => string.Format("累计观看{0}个视频", need),
        _ => "",
    };

    public void SetContent(SevenDaysTaskInfoItem item, int day)
    {
        this.day = day;
        number = item.score;
        task_id = item.task_id;
        if (icon != null)
        {
            string? sprite = IconOf(item.task_id);
            icon.Node.SetActive(sprite != null);
            if (sprite != null) icon.SpriteName = sprite;
        }
        if (title != null) title.Text = TitleOf(item.task_id, item.need_num);
        // The cast drops the fraction, so progress of 12.9 out of 20 reads "12/20" and is not
        // rounded up.
        if (progress != null) progress.Text = ((long)item.real_num).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + item.need_num;
        if (score_text != null) score_text.Text = "贡献+" + item.score;
        bool done = item.task_status == ClaimStatus.Claimed;
        go?.Node.SetActive(!done);
        claimed?.SetActive(done);
        // True for a claimed task as well, but its button is hidden by then. In practice a
        // finished task offers the claim and an unfinished one the way to it.
        is_go = item.task_status != ClaimStatus.Finished;
        if (text_btn != null)
        {
            text_btn.Text = is_go ? "前往" : "领取";
            text_btn.Color = is_go ? DailySceneTool.OnPurple : AdSceneTool.OnYellow;
        }
        if (go?.Node.GetComponent<Image>() is { } image) image.SpriteName = is_go ? "com_btn_purple" : "com_btn_yellow";
    }

    public void OnClick()
    {
        if (go == null) return;
        if (is_go)
        {
            // Closing comes first, as the spin screen opened next would otherwise be closed too.
            // For other tasks the player just ends up with all screens closed.
            UIPanelManager.Instance.CloseAllUI();
            if (task_id == SevenDayRules.Spins) UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SPIN);
            return;
        }
        GameTool.PreventMultipleClicks(go, 1.2f);
        // Copied before the request, because SetContent may give the row another task's number
        // before the answer arrives.
        int points = number;
        var request = APIManager.Shared().GetSevenDayReward(day, task_id);
        request.AddSuccessedHandler(data =>
        {
            var info = data?["seven_days_task_info"];
            SevenDaysTaskInfo? seven = info == null ? null : GameTool.JsonToObject<SevenDaysTaskInfo>(info.ToJsonString());
            // An answer without usable event data counts as a failure, so the stored data stays as
            // it was and no points are animated.
            if (seven == null)
            {
                GameTool.ShowTip(FailedToast, 1.5f);
                return;
            }
            PlayerManager.Shared().SetSevenData(seven);
            panel?.ShowAnimation(points);
        });
        // The server's own message is preferred, and the fixed text steps in when it is null or
        // empty.
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(string.IsNullOrEmpty(msg) ? FailedToast : msg, 3f));
    }
}
