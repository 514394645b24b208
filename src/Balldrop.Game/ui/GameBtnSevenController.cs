using Balldrop.Engine;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The seven-day button on the home screen: shown while the login data carries the event, with a badge while a task
/// of today or an earlier day can be claimed (tasks the panel does not list count too). Its glow ("MovieClip")
/// pulses three times, rests 3 s, and plays again while the button shows.
/// </summary>
public class GameBtnSevenController : Component
{
    public const int Plays = 3;
    public const float PlaySeconds = 0.6f, RestSeconds = 3f;

    public Node? freeImage;
    public Node? seven_ani;
    float mClip;

    public override void Awake()
    {
        freeImage ??= Node.FindChild("badge");
        seven_ani ??= Node.FindChild("MovieClip");
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnLoginCompleted, NotificationExtension.MSGT_UpdateSevenData);
        Refresh();
    }

    public void OnLoginCompleted() => Refresh();

    public void UpdateSevenData() => Refresh();

    /// <summary>Whether some day up to today has a task to claim.</summary>
    public static bool HasClaimable(SevenDaysTaskInfo? info)
    {
        if (info == null) return false;
        for (int day = 1; day <= SevenDayRules.Days && day <= info.now_days; day++)
        {
            if (SevenPanelController.HasClaimable(info, day)) return true;
        }
        return false;
    }

    public void Refresh()
    {
        var info = PlayerManager.Shared().mLoginData?.game_info?.seven_days_task_info;
        bool shown = info?.day_1 != null;
        // The button's own node stays active, so that it hears when the event arrives; its look is its children.
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(shown);
        if (GetComponent<Image>() is { } image) image.Enabled = shown;
        if (GetComponent<Button>() is { } button) button.Interactable = shown;
        freeImage?.SetActive(shown && HasClaimable(info));
    }

    public void OnClick() => UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_SEVEN);

    public override void Update()
    {
        if (seven_ani == null || !seven_ani.ActiveSelf) return;
        mClip = (mClip + Clock.UnscaledDeltaTime) % (Plays * PlaySeconds + RestSeconds);
        float pulse = mClip < Plays * PlaySeconds ? MathF.Sin(MathF.PI * (mClip % PlaySeconds) / PlaySeconds) : 0f;
        seven_ani.LocalScale = new System.Numerics.Vector2(0.8f + 0.4f * pulse);
    }
}
