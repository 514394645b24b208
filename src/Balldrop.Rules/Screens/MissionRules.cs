using MyJsonData;

namespace Balldrop.Rules;

/// <summary>One daily mission: its kind ("task_type"), how much of it the day needs, and what its video claim pays.</summary>
public readonly record struct MissionRule(int TaskId, int TaskType, int Need, int RewardKind, decimal Amount);

/// <summary>What the server saw of one player's day, which the daily missions count.</summary>
public readonly record struct MissionCounts(int Logins, int BallsSpent, int WheelSpins, int SkillsUsed);

/// <summary>
/// The daily missions: log in, spend balls, spin the wheel, use ad skills. Progress is what the server saw today
/// (the sync replay's balls, the rewarded views at the wheel's and the skills' positions); a finished mission is
/// claimed once a day with a rewarded video at <see cref="AdPlacement.RewardMission"/>, and pays about what a bag does.
/// </summary>
public static class MissionRules
{
    public const int Login = 1, Balls = 2, Spin = 3, Skill = 4;

    public static readonly MissionRule[] Table =
    [
        new(1, Login, 1, RewardKind.Token, 1000m),
        new(2, Balls, 50, RewardKind.Token, 3000m),
        new(3, Spin, 3, RewardKind.Token, 2000m),
        new(4, Skill, 2, RewardKind.Coin, 0.02m),
    ];

    public static MissionRule? Of(int taskId)
    {
        foreach (var m in Table)
        {
            if (m.TaskId == taskId) return m;
        }
        return null;
    }

    /// <summary>How far the mission is, capped at what it needs.</summary>
    public static int Progress(in MissionRule m, in MissionCounts c) => Math.Min(m.Need, m.TaskType switch
    {
        Login => c.Logins,
        Balls => c.BallsSpent,
        Spin => c.WheelSpins,
        Skill => c.SkillsUsed,
        _ => 0,
    });

    /// <summary>Why the mission cannot be claimed now, or null when its claim pays.</summary>
    public static string? Refusal(int taskId, in MissionCounts c, bool claimedToday)
    {
        if (Of(taskId) is not { } m) return "no such mission";
        if (claimedToday) return "claimed today";
        return Progress(m, c) < m.Need ? "not finished" : null;
    }

    /// <summary>The day's missions as the client reads them.</summary>
    public static List<MissionData> Records(in MissionCounts c, Func<int, bool> claimedToday)
    {
        var list = new List<MissionData>(Table.Length);
        foreach (var m in Table)
        {
            int progress = Progress(m, c);
            list.Add(new MissionData
            {
                reward_type = m.RewardKind, reward_amount = (double)m.Amount, need_num = m.Need, task_id = m.TaskId,
                task_status = ClaimStatus.Of(progress, m.Need, claimedToday(m.TaskId)), real_num = progress, task_type = m.TaskType,
            });
        }
        return list;
    }
}
