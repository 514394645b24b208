using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The ad-skill widget beside the board. It offers the next skill of the server's skill queue for 60 s; a tap
/// opens the skill dialog, whose video starts the skill (state 2), which then runs for its buff time (state 1)
/// and ends. An offer left alone is ignored (state 4): the widget slides away and 30 s later offers the next
/// skill; after two ignored offers the next one opens the dialog by itself. States: 0 offer, 1 running,
/// 2 starting, 3 hidden until refresh, 4 ignored. Its timers run on game time.
/// </summary>
public class AdSkillUIController : Component
{
    /// <summary>
    /// RingFill's slope is fitted to this value: at 60 the fill ends at 0.86 - 0.72 = 0.14, whereas
    /// 90 would take it below zero.
    /// </summary>
    public const int OfferSeconds = 60;
    /// <summary>
    /// Counted from the moment the offer is ignored, so it includes the 0.8 s slide away.
    /// </summary>
    public const int ComeBackSeconds = 30;

    /// <summary>Title image sizes, banner icon, offer title, running title and icon of each skill kind.</summary>
    public static readonly Dictionary<ITEM_ID, (Vector2 size, string tip, string title, string golden, string icon)> Presentation = new()
    {
        [ITEM_ID.BALL_FALL_FOLLOW] = (new(144f, 48f), "skill_tips_10balls", "skill_10balls", "skill_10balls_golden", "skill_ic_10balls"),
        [ITEM_ID.TOKEN_DOUBLE] = (new(216f, 48f), "skill_tips_2x", "skill_reward2x", "skill_reward2x_golden", "skill_ic_2x"),
        [ITEM_ID.STONE_VOID_FILL] = (new(108f, 48f), "skill_tips_fulfill", "skill_fulfill", "skill_fulfill_golden", "skill_ic_fulfill"),
        [ITEM_ID.SLOTS] = (new(183f, 48f), "skill_tips_slots", "skill_spin_now", "skill_spin_now_golden", "skill_ic_spin"),
        [ITEM_ID.SLOTS_SLOW] = (new(210f, 48f), "skill_tips_slow", "skill_slow", "skill_slow_golden", "skill_ic_slow"),
        [ITEM_ID.BALL_JUMP] = (new(126f, 48f), "skill_tips_pinball", "skill_pinball", "skill_pinball_golden", "skill_ic_pinball"),
        [ITEM_ID.NONE_STONE] = (new(224f, 48f), "skill_tips_unstoppable", "skill_unstop", "skill_unstop_golden", "skill_ic_unstop"),
        [ITEM_ID.STONE_BOMB] = (new(183f, 48f), "skill_tips_bomb", "skill_bomb", "skill_bomb_golden", "skill_ic_bomb"),
        [ITEM_ID.ELASTIC_PLATE] = (new(183f, 48f), "skill_tips_blocker", "skill_blocker", "skill_blocker_golden", "skill_ic_blocker"),
    };

    /// <summary>The widest a title plate is drawn, in its own units (the plate shows at 0.85).</summary>
    public const float MaxTitleWidth = 190f;

    public static AdSkillUIController? mInstance;

    public Node? mTip;
    public Node? mPreStateObj;
    public Node? mUsingStateObj;
    public Button? btn_use;
    public Node? use_tip;
    public Node? point;
    public Image? ring;
    public Node? ring_marker;
    Coroutine? mRingTween;
    public int mState = -1;
    public float curPercent;
    public int mCountDown;
    public int mWaitingUseCount = OfferSeconds;

    /// <summary>
    /// Both timers are started only after StopTimers, so the two counts don't run side by side.
    /// </summary>
    Coroutine? mWaitTimer;
    Coroutine? mCountTimer;
    /// <summary>
    /// The resting position, read once in Awake. Slides are worked out from it and not from the
    /// current position, so repeated ones don't drift.
    /// </summary>
    Vector2 mHome;

    public override void Awake()
    {
        mInstance = this;
        mHome = Node.LocalPosition;
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_ShowHomeUI);
    }

    /// <summary>The home screen comes after the configuration: the first one starts the offers.</summary>
    public void ShowHomeUI()
    {
        if (mState == -1) GameStart();
    }

    public override void OnDestroy()
    {
        // A newer controller may have taken the static reference already, and it must keep it.
        if (mInstance == this) mInstance = null;
    }

    /// <summary>Once the configuration has loaded: finds the views and shows the first offer.</summary>
    public void GameStart()
    {
        mWaitingUseCount = OfferSeconds;
        mTip ??= Node.Find("tip");
        mPreStateObj ??= Node.Find("pre_state");
        mUsingStateObj ??= Node.Find("using_state");
        use_tip ??= Node.Find("use_tip");
        point ??= Node.Find("using_state/point");
        ring ??= Node.Find("pre_state/waitting_progress_bg")?.GetComponent<Image>();
        ring_marker ??= Node.Find("pre_state/waitting_progress_bg/pot");
        if (btn_use == null)
        {
            btn_use = Node.Find("btn_use")?.GetComponent<Button>();
            btn_use?.OnClick.AddListener(OnUseTip);
        }
        UpdateADSkill();
    }

    static StateMachine? Machine => PlayerManager.Shared().mStateMachine;

    public void UpdateADSkill()
    {
        if (Machine?.GetAdSkill() is not { } skill || !Presentation.TryGetValue(skill.rewardType, out var look)) return;
        SetSprite("tip/icon", look.tip, null);
        SetSprite("pre_state/icon", look.icon, null);
        SetSprite("using_state/icon", look.icon, null);
        // The widest plates are narrowed to the room between the window's edge and the top row's cells.
        var plate = look.size with { X = MathF.Min(look.size.X, MaxTitleWidth) };
        SetSprite("pre_state/title", look.title, plate);
        SetSprite("using_state/title", look.golden, plate);
        string caption = ArtCaption.For(look.title) ?? "";
        SetText("pre_state/title/caption", caption);
        SetText("using_state/title/caption", caption);
        SetText("pre_state/count", mWaitingUseCount + "s");
        AnimateRing(mWaitingUseCount);
        SwtichState(0);
    }

    /// <summary>
    /// A null size leaves the node's size alone, as for the icons; only titles vary in width.
    /// </summary>
    void SetSprite(string path, string sprite, Vector2? size)
    {
        if (Node.Find(path) is not { } node) return;
        if (node.GetComponent<Image>() is { } image) image.SpriteName = sprite;
        if (size is { } s) node.Size = s;
    }

    void SetText(string path, string text)
    {
        if (Node.Find(path)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    public void SwtichState(int state)
    {
        if (state == mState) return;
        mState = state;
        switch (state)
        {
            case 0:
                Show(tip: false, offer: true, running: false);
                StopTimers();
                mWaitTimer = StartCoroutine(Every(StartWattingUseCount));
                var player = PlayerManager.Shared().mPlayerData;
                if (player.mSkillIgnoreTimes >= 2)
                {
                    player.mSkillIgnoreTimes = 0;
                    if (!UIPanelManager.Instance.IsShowUI()) OpenDialog();
                }
                break;
            case 1:
                StopTimers();
                mWaitingUseCount = OfferSeconds;
                if (Machine?.GetAdSkill() is not { } skill) break;
                if (skill.buffTime > 0)
                {
                    Show(tip: false, offer: false, running: true);
                    mCountDown = skill.buffTime;
                    mCountTimer = StartCoroutine(Every(OnSkillCountDown));
                }
                else
                {
                    Machine.SkillEnd();
                    UpdateADSkill();
                }
                break;
            case 2:
                Machine?.SkillBegin();
                Show(tip: true, offer: false, running: false);
                if (mTip != null)
                {
                    mTip.LocalPosition = new Vector2(300f, mTip.LocalPosition.Y);
                    mTip.DoLocalMove(new Vector2(120f, mTip.LocalPosition.Y), 1f);
                }
                StartCoroutine(GameTool.DelayToInvoke(() =>
                {
                    AdSkillController.Instance?.UseADSkill();
                    SwtichState(1);
                }, 2f));
                break;
            case 3:
                Show(tip: false, offer: false, running: false);
                StartCoroutine(GameTool.DelayToInvoke(UpdateADSkill, 60f));
                break;
            case 4:
                Node.DoLocalMove(OutOfView(), 0.8f);
                UIPanelManager.Instance.HideUI(UIPanelName.UI_PANEL_AD_SKILL_TIP);
                Machine?.SkillIgnored();
                StartCoroutine(GameTool.DelayToInvoke(() =>
                {
                    if (mState != 4) return;
                    Node.DoLocalMove(mHome, 0.8f);
                    UpdateADSkill();
                }, ComeBackSeconds));
                break;
        }
    }

    /// <summary>
    /// Where an ignored offer waits: beyond the nearer side edge of the window, so it leaves the board instead of
    /// sliding over it, however wide the window shows the canvas.
    /// </summary>
    public Vector2 OutOfView()
    {
        const float halfWidth = 160f;
        float edge = Scene.Canvas.VisibleSize.X / 2f + halfWidth;
        var world = Node.Parent?.TransformPoint(mHome) ?? mHome;
        var target = new Vector2(world.X < 0f ? -edge : edge, world.Y);
        return Node.Parent?.InverseTransformPoint(target) ?? target;
    }

    void Show(bool tip, bool offer, bool running)
    {
        mTip?.SetActive(tip);
        mPreStateObj?.SetActive(offer);
        mUsingStateObj?.SetActive(running);
    }

    /// <summary>
    /// Ticks first and waits afterwards, so the full number is shown before a second is taken off.
    /// The loop has no end of its own and runs until StopTimers.
    /// </summary>
    IEnumerator Every(System.Action tick)
    {
        while (true)
        {
            tick();
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Before the first offer both fields are null, so this relies on StopCoroutine accepting null.
    /// </summary>
    void StopTimers()
    {
        StopCoroutine(mWaitTimer);
        StopCoroutine(mCountTimer);
        mWaitTimer = null;
        mCountTimer = null;
    }

    /// <summary>The offer's ring shrinks with the seconds left: 0.86 full at 60 s, 0.012 less for each second gone.</summary>
    public static float RingFill(int count) => 0.86f - 0.012f * (OfferSeconds - count);

    void AnimateRing(int count)
    {
        if (ring == null) return;
        if (count >= OfferSeconds)
        {
            // A fresh offer jumps back to full; otherwise the ring would be seen refilling from
            // where the last offer left it.
            ring.FillAmount = 0.86f;
            // Close to where Ring puts the marker for a fill of 0.86, about (-55, -46).
            if (ring_marker != null) ring_marker.LocalPosition = new Vector2(-54f, -42f);
        }
        // Stopping the old animation keeps two from writing the same ring, and the new one carries
        // on from the fill reached so far.
        StopCoroutine(mRingTween);
        mRingTween = StartCoroutine(Ring(ring.FillAmount, RingFill(count)));
    }

    // Over 0.6 s in steps of 0.01 s; the marker rides the ring's end on a circle of radius 72.
    IEnumerator Ring(float from, float to)
    {
        for (int i = 1; i <= 60; i++)
        {
            float fill = from + (to - from) * i / 60f;
            ring!.FillAmount = fill;
            if (ring_marker != null)
            {
                // A fill of 0 puts the marker at (0, -72), 0.25 at (72, 0) and 0.5 at (0, 72).
                float angle = (fill * 360f + 270f) * MathF.PI / 180f;
                ring_marker.LocalPosition = new Vector2(72f * MathF.Cos(angle), 72f * MathF.Sin(angle));
            }
            yield return new WaitForSeconds(0.01f);
        }
    }

    void StartWattingUseCount()
    {
        if (!Node.ActiveInHierarchy) return;
        SetText("pre_state/count", mWaitingUseCount + "s");
        AnimateRing(mWaitingUseCount);
        if (mWaitingUseCount > 0)
        {
            mWaitingUseCount--;
            return;
        }
        if (mState != 0) return;
        StopTimers();
        mWaitingUseCount = OfferSeconds;
        SwtichState(4);
    }

    /// <summary>
    /// With a buffTime of 15 the ticks show 15 down to 0, and the one that shows 0 ends the skill.
    /// </summary>
    void OnSkillCountDown()
    {
        SetText("using_state/count_down", mCountDown + "s");
        if (mCountDown <= 0)
        {
            StopTimers();
            Machine?.SkillEnd();
            UpdateADSkill();
        }
        // Also runs after the end and leaves -1, which does no harm because state 1 sets the count
        // afresh.
        mCountDown--;
    }

    public void OnUseTip()
    {
        if (mState == 0)
        {
            OpenDialog();
            return;
        }
        if (mState == 1 && Machine?.GetAdSkill() is { buffTime: > 0 } && btn_use != null)
        {
            // Blocks taps for as long as the hint shows, so an earlier hide can't cut a later hint
            // short.
            GameTool.PreventMultipleClicks(btn_use, 1.5f);
            use_tip?.SetActive(true);
            GameTool.DelayNoUpdateAction(() => use_tip?.SetActive(false), 1.5f);
        }
    }

    /// <summary>
    /// Serves both taps and the automatic opening, so the funnel event counts the two alike.
    /// </summary>
    void OpenDialog()
    {
        UIPanelManager.Instance.ShowUI(UIPanelName.UI_PANEL_AD_SKILL_TIP);
        FunnelTool.Send(FunnelTool.Skill_click_open);
    }

    /// <summary>The skill dialog's video completed: the skill starts.</summary>
    public void OnUseADSkill() => SwtichState(2);

    public void OnStartADSkillRewardVideo()
    {
        StopTimers();
        mWaitingUseCount = OfferSeconds;
    }

    public void ResetWaitingCount() => mWaitingUseCount = OfferSeconds;

    public override void FixedUpdate()
    {
        if (mState != 1 || point == null) return;
        curPercent += 3f;
        // Starts from (0, 70) and turns towards (70, 0), reached at 25 percent; each call adds 3
        // percent, or 10.8 degrees, so a turn takes about 33 calls.
        float angle = -curPercent * 3.6f * MathF.PI / 180f + MathF.PI / 2f;
        point.LocalPosition = new Vector2(70f * MathF.Cos(angle), 70f * MathF.Sin(angle));
    }
}
