using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>One row of the daily missions: icon and title by kind, the progress bar, and the claim button by status.</summary>
public class MissionItemController : Component
{
    public const string ToClaim = "待领取", Claim = "领取奖励";

    public Node? cliemed;
    public Button? button;
    public Image? icon;
    public Node? icon_video;
    public Image? progress;
    public Image? progress_bg;
    public Label? BtnTitle;
    public Label? title;
    public Label? progress_text;
    /// <summary>Caption colours: on the purple claim button, and on the grey one or the claimed row.</summary>
    public Color color1 = DailySceneTool.OnPurple;
    public Color color2 = new(0.4f, 0.16f, 0f);
    public MissionData? mission;
    ADMissionController? mPanel;

    public override void Awake()
    {
        cliemed ??= Node.Find("Image");
        button ??= Node.Find("Button")?.GetComponent<Button>();
        icon ??= Node.Find("icon")?.GetComponent<Image>();
        icon_video ??= Node.Find("Button/Image");
        progress ??= Node.Find("desc/image_progress_bg/image_progress")?.GetComponent<Image>();
        progress_bg ??= Node.Find("desc/image_progress_bg")?.GetComponent<Image>();
        BtnTitle ??= Node.Find("Button/Text")?.GetComponent<Label>();
        title ??= Node.Find("desc/text_title")?.GetComponent<Label>();
        progress_text ??= Node.Find("desc/image_progress_bg/text")?.GetComponent<Label>();
        button?.OnClick.AddListener(OnClick);
    }

    /// <summary>The row's sprite and title for a mission kind; null for a kind without its own.</summary>
    public static (string Icon, string Title)? Look(int taskType, int need) => taskType switch
    {
        1 => ("mission_login", "每日登录"),
        2 => ("mission_balls", string.Format("消耗{0}个小球", need)),
        3 => ("mission_spin", string.Format("转{0}次转盘", need)),
        4 => ("mission_skill", string.Format("使用{0}次技能", need)),
        _ => null,
    };

    public void SetContent(MissionData data, ADMissionController panel)
    {
        mission = data;
        mPanel = panel;
        if (progress_text != null) progress_text.Text = data.real_num + "/" + data.need_num;
        if (progress != null) progress.FillAmount = data.need_num <= 0 ? 1f : Math.Clamp((float)data.real_num / data.need_num, 0f, 1f);
        if (Look(data.task_type, data.need_num) is var (sprite, text))
        {
            if (icon != null) icon.SpriteName = sprite;
            if (title != null) title.Text = text;
        }
        bool done = data.task_status == 2;
        button?.Node.SetActive(!done);
        cliemed?.SetActive(done);
        progress_text?.Node.SetActive(!done);
        Color bar = done ? Color.Clear : Color.White;
        if (progress != null) progress.Color = bar;
        if (progress_bg != null) progress_bg.Color = bar;
        if (done) return;
        bool claimable = data.task_status == 1;
        if (button != null)
        {
            button.Interactable = claimable;
            if (button.Node.GetComponent<Image>() is { } image) image.SpriteName = claimable ? "com_btn_purple" : "com_btn_gray";
        }
        if (BtnTitle != null)
        {
            BtnTitle.Text = claimable ? Claim : ToClaim;
            BtnTitle.Color = claimable ? color1 : color2;
        }
        icon_video?.SetActive(claimable);
    }

    public void OnClick()
    {
        if (button == null || mission == null || !button.Interactable) return;
        GameTool.PreventMultipleClicks(button, 1.2f);
        mPanel?.Cliamed(mission);
    }
}
