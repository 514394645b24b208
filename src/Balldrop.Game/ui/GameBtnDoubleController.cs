/*
 * Keeps the multiplier button in step with the machine and the player. Awake looks up the parts,
 * subscribes and paints once through RefreshUI. Login and sync repaint the whole button, while the
 * narrower messages reach UpdateMultipleTimes for the countdown and ChangeMultiple for the sprite
 * and badge. A tap changes no multiplier here; it logs the event and opens the tip dialog.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The multiplier button: its sprite shows the multiple on offer, a badge marks the free use, a label counts the running multiplier down.</summary>
public class GameBtnDoubleController : Component
{
    public Label? Timerdown;
    public Node? image;
    public Node? paryicle;
    public Button? btnDouble;
    Image? mSprite;

    public override void Awake()
    {
        btnDouble = GetComponent<Button>();
        mSprite = GetComponent<Image>();
        Timerdown = Node.FindChild("timer")?.GetComponent<Label>();
        image = Node.FindChild("free");
        paryicle = Node.FindChild("particle");
        btnDouble?.OnClick.AddListener(OnClick);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateMultipleTimes, NotificationExtension.MSGT_ChangeMultiple,
            NotificationExtension.MSGT_OnLoginCompleted, NotificationExtension.MSGT_OnSyncCompleted);
        RefreshUI();
    }

    void OnClick()
    {
        FunnelTool.Send(FunnelTool.Multiply_click_open);
        UIPanelManager.Instance.ShowUI("panel_ad_multiple_tip");
    }

    public void OnLoginCompleted() => RefreshUI();

    public void OnSyncCompleted() => RefreshUI();

    public void RefreshUI()
    {
        Node.SetActive(true);
        var machine = GameCanvasController.Machine;
        // Without a machine the countdown is left as it was too, because both updates come after
        // this return.
        if (machine == null) return;
        image?.SetActive(machine.GetMultipleFreeCount() <= 0);
        UpdateMultipleTimes();
        ChangeMultiple();
    }

    public void UpdateMultipleTimes()
    {
        var player = PlayerManager.Shared();
        // At zero or below, the label is emptied and the particles stop, so no stale time stays on
        // the button.
        if (player.GetMultipleTime() <= 0)
        {
            if (Timerdown != null) Timerdown.Text = "";
            paryicle?.SetActive(false);
            return;
        }
        paryicle?.SetActive(true);
        if (Timerdown != null) Timerdown.Text = player.GetMuitipleTimeDesc();
    }

    public void ChangeMultiple()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null) return;
        // The badge is up at a count of 0 and down from 1 on.
        image?.SetActive(machine.GetMultipleFreeCount() <= 0);
        if (mSprite != null) mSprite.SpriteName = MultipleSprite(machine.GetSkillMultiple(true));
    }

    /// <summary>
    /// Only exact multiples match below 5: 3 gives the 3.0x sprite, 7 the 5.0x one, and 1 or 2.5
    /// fall through to 2.0x.
    /// </summary>
    public static string MultipleSprite(decimal multiple) => multiple switch
    {
        2m => "home_reward_2.0x",
        3m => "home_reward_3.0x",
        4m => "home_reward_4.0x",
        >= 5m => "home_reward_5.0x",
        _ => "home_reward_2.0x",
    };
}
