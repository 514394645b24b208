using System;
using System.Collections.Generic;
using System.Numerics;
using Balldrop.Engine;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The floating bag on the home screen: at the earliest 120 s after start-up (or after it last left) and while
/// today's floating bags last, a badge in one of three looks floats along a smooth path through the scene's path
/// points. Tapping it plays a video at "1012"; the server's reward for it ("ecpm/reward" type 6) is shown by the
/// reward dialog, which puts it into the balances. Any open panel freezes it; the end of its path or a completed
/// video hides it.
/// </summary>
public class ADBagFloatController : Component
{
    public const float ShowEvery = 120f;
    public const string RewardFailedToast = "领取奖励失败";

    public Node?[] Target = new Node?[16];
    public Node? bag_float;
    public Node? go1, go2, go3;
    public int smooth_sens = 20;
    public float speed = 140f;
    public Vector2 move_ended_position;
    public int target_lenght;
    public int index;
    public bool is_show_bag;
    public float bag_tm;

    /// <summary>The sampled path the badge follows, in its parent's space.</summary>
    public readonly List<Vector2> line_renderer = new List<Vector2>();

    readonly Random mLook = new Random();
    Button? mButton;
    bool mSampled;

    public static ADBagFloatController? Instance;

    public override void Awake()
    {
        Instance = this;
        // Without points set on it, the children of "path" are the path.
        if (Target[0] == null && Node.Find("path") is { } path)
        {
            for (int i = 0; i < path.ChildCount && i < Target.Length; i++) Target[i] = path.GetChild(i);
        }
        target_lenght = 0;
        foreach (var t in Target) if (t != null) target_lenght++;
        bag_tm = (float)Clock.Time + ShowEvery;
        bag_float ??= Node.Find("bag_float");
        go1 ??= Node.Find("bag_float/go1");
        go2 ??= Node.Find("bag_float/go2");
        go3 ??= Node.Find("bag_float/go3");
        mButton = bag_float?.GetComponent<Button>();
        mButton?.OnClick.AddListener(OnWatchClick);
        bag_float?.SetActive(false);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnRewardedVideoClosed, NotificationExtension.MSGT_BeginBagFloat);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnEnable()
    {
        if (mSampled || bag_float == null || target_lenght < 2) return;
        mSampled = true;
        bag_float.LocalPosition = Target[0]!.LocalPosition;
        move_ended_position = bag_float.LocalPosition;
        var points = new List<Vector2>(target_lenght);
        for (int i = 0; i < target_lenght; i++) points.Add(Target[i]!.LocalPosition);
        SamplePath(points, target_lenght * smooth_sens, line_renderer);
    }

    /// <summary>
    /// <paramref name="n"/> + 1 samples of a Catmull-Rom spline through <paramref name="points"/> from the first to
    /// the last, with one point extrapolated at each end, or wrapped around when the path is a closed loop.
    /// </summary>
    public static void SamplePath(List<Vector2> points, int n, List<Vector2> samples)
    {
        samples.Clear();
        int m = points.Count;
        var p = new Vector2[m + 2];
        for (int i = 0; i < m; i++) p[i + 1] = points[i];
        bool loop = points[0] == points[m - 1];
        p[0] = loop ? points[m - 2] : points[0] - (points[1] - points[0]);
        p[m + 1] = loop ? points[1] : points[m - 1] + (points[m - 1] - points[m - 2]);
        int segments = m - 1;
        for (int j = 0; j <= n; j++)
        {
            float t = (float)j / n * segments;
            int k = Math.Min((int)t, segments - 1);
            float u = t - k;
            Vector2 a = p[k], b = p[k + 1], c = p[k + 2], d = p[k + 3];
            samples.Add(0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u) + (2f * a - 5f * b + 4f * c - d) * (u * u) + (-a + c) * u + 2f * b));
        }
    }

    public void BeginBagFloat() => bag_tm = 0f;

    public bool IsShown => is_show_bag;

    public override void Update()
    {
        if (bag_float == null || line_renderer.Count == 0) return;
        if (!is_show_bag)
        {
            var machine = PlayerManager.Shared().mStateMachine;
            if (machine == null || machine.GetTodayBagFloatCount() <= 0 || Clock.Time <= bag_tm) return;
            int a = mLook.Next(100);
            go1?.SetActive(a <= 32);
            go2?.SetActive(a >= 33 && a <= 65);
            go3?.SetActive(a > 65);
            index = 0;
            is_show_bag = true;
            bag_float.SetActive(true);
            return;
        }
        if (UIPanelManager.Instance.IsShowUI()) return;
        if (index >= line_renderer.Count)
        {
            Hide();
            return;
        }
        Vector2 sample = line_renderer[index];
        Vector2 at = bag_float.LocalPosition;
        if (at == move_ended_position)
        {
            move_ended_position = sample;
            index++;
        }
        float step = speed * Clock.DeltaTime;
        Vector2 to = move_ended_position - at;
        bag_float.LocalPosition = to.Length() <= step ? move_ended_position : at + Vector2.Normalize(to) * step;
        if (go2 is { ActiveSelf: true }) go2.LocalScale = new Vector2(sample.X >= at.X ? 1f : -1f, 1f);
    }

    public void Hide()
    {
        is_show_bag = false;
        bag_tm = (float)Clock.Time + ShowEvery;
        bag_float?.SetActive(false);
        if (bag_float != null && Target[0] != null)
        {
            bag_float.LocalPosition = Target[0]!.LocalPosition;
            move_ended_position = bag_float.LocalPosition;
        }
    }

    public void OnWatchClick()
    {
        if (mButton != null) GameTool.PreventMultipleClicks(mButton, 1.2f);
        switch (AdsManager.Shared().ShowRewardVideoWithADPos(AdPos.RewardBagFloat, AdPosDesc.RewardBagFloat))
        {
            case 1:
                PlayerManager.Shared().SyncStateToServer(null);
                FunnelTool.Send(FunnelTool.Float_AD_watch);
                break;
            case 2:
                FunnelTool.Send(FunnelTool.Float_AD_fail);
                break;
        }
    }

    public void OnRewardedVideoClosed(Notification notification)
    {
        if (notification.data is not true || AdsManager.Shared().RewardAdPos != AdPos.RewardBagFloat) return;
        Hide();
        APIRequest request = AdsManager.Shared().RequestReward(ECPMRewardType.BagFloat, 1, 1);
        request.AddSuccessedHandler(data =>
        {
            ECPMRewardResponce? answer = data == null ? null : GameTool.JsonToObject<ECPMRewardResponce>(data.ToJsonString());
            if (answer == null)
            {
                GameTool.ShowTip(RewardFailedToast, 1.5f);
                return;
            }
            Collect(answer);
        });
        request.AddFailedHandler((code, content, msg) => GameTool.ShowTip(RewardFailedToast, 1.5f));
    }

    // The reward dialog shows the server's answer and takes it over; when the reward has reached its counter the
    // video's piggy-bank increment flies to the piggy bank.
    static void Collect(ECPMRewardResponce answer) =>
        UIPanelManager.Instance.ShowRewardTips(answer, Vector2.Zero, AdPos.IntersBagFloat, true, () => GameTool.ShowChargeAnimation(false, true));
}
