using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// One of the four triangle walls. Each shows a quarter of the party-time meter as a gem that fills as paid
/// balls and balloon trails add to the meter; its button shows how far the quarter has come. The fourth starts
/// party time when the whole meter is full.
/// </summary>
public class TriangleWallController : Component
{
    public const string TipFormat = "欢乐时刻，即将到来（{0}/{1}）";

    public int index = 1;
    public Node? img1;
    public Image? img2;
    public Node? tips;
    public Label? tipsText;
    public Button? button;
    public Node? full;
    public Node? more;
    public bool showTips;
    public int press;
    public bool is_can_refresh = true;
    public long last_ball_count;

    Image? mImage;
    float mTipLeft = -1f;
    float mMoreLeft = -1f;
    float mFullLeft = -1f;

    public override void Start()
    {
        mImage = GetComponent<Image>();
        img1 = Node.Find("progress");
        img2 = Node.Find("progress/trunk")?.GetComponent<Image>();
        tips = Node.Find("Image");
        tipsText = Node.Find("Image/Text")?.GetComponent<Label>();
        button = Node.Find("Button")?.GetComponent<Button>();
        full = Node.Find("progress/trunk/Enchantgem");
        more = Node.Find("progress/trunk/gemdust");
        button?.OnClick.AddListener(ButtonClick);
        tips?.SetActive(false);
        more?.SetActive(false);
        full?.SetActive(false);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnLoginCompleted, NotificationExtension.MSGT_UpdatePartyTimePress);
        last_ball_count = PlayerManager.Shared().mPlayerData.mPartyTimeBall;
        OnLoginCompleted();
    }

    /// <summary>Balls per wall, by the number of party times already started.</summary>
    public static int GetMaxEngine(int partyTotalTimes) => Balldrop.Rules.BoardEventRules.WallCapacity(partyTotalTimes);

    int Capacity => GetMaxEngine(PlayerManager.Shared().mPlayerData.mPartyTotalTimes);

    public void OnLoginCompleted()
    {
        bool open = ABTestTool.IsOpenPartyTime();
        img1?.SetActive(open);
        if (img2 != null) img2.Node.SetActive(open);
        if (mImage != null) mImage.SpriteName = (open ? "home_triangle_wall" : "home_triangle_wall_") + index;
        UpdatePartyTimePress();
    }

    public void ButtonClick()
    {
        if (showTips || !ABTestTool.IsOpenPartyTime()) return;
        showTips = true;
        tips?.SetActive(true);
        mTipLeft = 1f;
        if (tipsText != null) tipsText.Text = TipText(press, Capacity);
    }

    public static string TipText(int press, int capacity) => string.Format(TipFormat, press, capacity);

    /// <summary>The gem fill (0..1) and the number shown for wall <paramref name="k"/> at meter <paramref name="m"/> and capacity <paramref name="a"/>.</summary>
    public static (float Fill, int Press) Segment(float m, int a, int k)
    {
        float start = (k - 1) * a;
        if (k >= 2 && m <= start) return (0f, 0);
        if (m > k * a) return (1f, a);
        return ((m - start) / a, (int)(m - start));
    }

    public void UpdatePartyTimePress()
    {
        if (!is_can_refresh || !ABTestTool.IsOpenPartyTime()) return;
        var data = PlayerManager.Shared().mPlayerData;
        int a = Capacity;
        float m = data.mPartyTimeBall;
        if (m >= 4 * a) StartPartyTimeSoon();
        var (fill, shown) = Segment(m, a, index);
        press = shown;
        if (img2 != null) img2.FillAmount = fill;
        bool grew = last_ball_count < data.mPartyTimeBall;
        float end = index * a;
        if (m > end)
        {
            if (last_ball_count < end) PlayFull();
        }
        else if (grew && m > (index - 1) * a)
        {
            if (GameTool.IsFloatEqual(m, end)) PlayFull();
            else PlayMore(m, a);
        }
        last_ball_count = data.mPartyTimeBall;
    }

    // A full meter: the walls stop refreshing for a second, so party time starts once, and the fourth wall starts it.
    void StartPartyTimeSoon()
    {
        is_can_refresh = false;
        if (index == 4)
            StartCoroutine(GameTool.DelayToInvoke(() =>
            {
                DebugLog.Log(">>>>>开启party time");
                GameCanvasController.Machine?.PartyTimeStarted();
                GameCanvasController.Current()?.StartPartyTime(true);
            }, 0.8f));
        StartCoroutine(GameTool.DelayToInvoke(() =>
        {
            is_can_refresh = true;
            UpdatePartyTimePress();
        }, 1f));
    }

    void PlayFull()
    {
        full?.SetActive(true);
        mFullLeft = 1f;
    }

    void PlayMore(float m, int a)
    {
        if (more == null) return;
        more.SetActive(true);
        float middle = (index - 0.5f) * a;
        more.LocalPosition = new Vector2(0f, (m - middle) * 2f);
        mMoreLeft = 1f;
    }

    public override void Update()
    {
        float dt = Clock.DeltaTime;
        if (mTipLeft >= 0f && (mTipLeft -= dt) < 0f)
        {
            tips?.SetActive(false);
            showTips = false;
        }
        if (mMoreLeft >= 0f && (mMoreLeft -= dt) < 0f) more?.SetActive(false);
        if (mFullLeft >= 0f && (mFullLeft -= dt) < 0f) full?.SetActive(false);
    }
}
