using MyJsonData;

namespace Balldrop.Rules;

/// <summary>One task of a day of the seven-day event and the points its claim gives.</summary>
public readonly record struct SevenDayTask(int TaskId, int Score, int Need);

/// <summary>What the server saw of a player since the event began, which its tasks count.</summary>
public readonly record struct SevenDayCounts(long ItemsBroken, decimal TokensEarned, int WheelSpins, int VideosWatched);

/// <summary>
/// The seven-day event, from the player's first day: each day has four tasks over totals since the event began
/// (items broken, tokens earned on the board, wheel spins, rewarded videos), each needing more on a later day.
/// A finished task of today or an earlier day is claimed once for its points; <see cref="PrizeScore"/> points
/// unlock one final prize. Nothing can be claimed once the seventh day is over.
/// </summary>
public static class SevenDayRules
{
    public const int Days = 7;
    public const int PrizeScore = 100;
    public const int Broken = 1, Tokens = 2, Spins = 3, Videos = 4;

    /// <summary>The final prize: tokens worth 0.3 yuan, once per player.</summary>
    public static readonly int PrizeKind = RewardKind.Token;
    public const decimal PrizeAmount = 30000m;

    /// <summary>Day <paramref name="day"/>'s tasks (1-7), in list order.</summary>
    public static SevenDayTask[] TasksOf(int day) =>
    [
        new(Broken, 5, 30 * day),
        new(Tokens, 5, 20000 * day),
        new(Spins, 5, 2 * day),
        new(Videos, 5, 3 * day),
    ];

    public static SevenDayTask? Task(int day, int taskId)
    {
        if (day < 1 || day > Days) return null;
        foreach (var t in TasksOf(day))
        {
            if (t.TaskId == taskId) return t;
        }
        return null;
    }

    /// <summary>The event's day (1-based) on server day <paramref name="today"/> for a player whose first day was <paramref name="firstDay"/>.</summary>
    public static int DayOfEvent(long firstDay, long today) => (int)Math.Clamp(today - firstDay + 1, 1, Days + 1);

    public static bool IsOver(long firstDay, long today) => today - firstDay >= Days;

    public static double Progress(in SevenDayTask t, in SevenDayCounts c) => Math.Min(t.Need, t.TaskId switch
    {
        Broken => c.ItemsBroken,
        Tokens => (double)c.TokensEarned,
        Spins => c.WheelSpins,
        Videos => c.VideosWatched,
        _ => 0,
    });

    /// <summary>Why the task cannot be finished now, or null when its claim gives its points.</summary>
    public static string? Refusal(int day, int taskId, long firstDay, long today, in SevenDayCounts c, bool claimed)
    {
        if (Task(day, taskId) is not { } t) return "no such task";
        if (IsOver(firstDay, today)) return "the event is over";
        if (day > DayOfEvent(firstDay, today)) return "that day has not come";
        if (claimed) return "claimed before";
        return Progress(t, c) < t.Need ? "not finished" : null;
    }

    /// <summary>Points of the claimed tasks.</summary>
    public static int Score(Func<int, int, bool> claimed)
    {
        int score = 0;
        for (int day = 1; day <= Days; day++)
        {
            foreach (var t in TasksOf(day))
            {
                if (claimed(day, t.TaskId)) score += t.Score;
            }
        }
        return score;
    }

    /// <summary>Why the final prize cannot be claimed, or null when it pays.</summary>
    public static string? PrizeRefusal(int score, bool prizeClaimed, long firstDay, long today)
    {
        if (prizeClaimed) return "claimed before";
        if (IsOver(firstDay, today)) return "the event is over";
        return score < PrizeScore ? "not enough points" : null;
    }

    /// <summary>The event as the client reads it; <paramref name="endTimestamp"/> is when its last day ends.</summary>
    public static SevenDaysTaskInfo Record(long firstDay, long today, long endTimestamp, in SevenDayCounts c, Func<int, int, bool> claimed)
    {
        var info = new SevenDaysTaskInfo
        {
            score = Score(claimed), now_days = Math.Min(DayOfEvent(firstDay, today), Days), end_timestamp = endTimestamp,
        };
        for (int day = 1; day <= Days; day++)
        {
            var list = new List<SevenDaysTaskInfoItem>(4);
            foreach (var t in TasksOf(day))
            {
                double progress = Progress(t, c);
                list.Add(new SevenDaysTaskInfoItem
                {
                    task_id = t.TaskId, score = t.Score, need_num = t.Need, real_num = progress,
                    task_status = ClaimStatus.Of(progress, t.Need, claimed(day, t.TaskId)),
                });
            }
            switch (day)
            {
                case 1: info.day_1 = list; break;
                case 2: info.day_2 = list; break;
                case 3: info.day_3 = list; break;
                case 4: info.day_4 = list; break;
                case 5: info.day_5 = list; break;
                case 6: info.day_6 = list; break;
                default: info.day_7 = list; break;
            }
        }
        return info;
    }

    /// <summary>Day <paramref name="day"/>'s list of <paramref name="info"/>, or null.</summary>
    public static List<SevenDaysTaskInfoItem>? DayList(SevenDaysTaskInfo? info, int day) => day switch
    {
        1 => info?.day_1, 2 => info?.day_2, 3 => info?.day_3, 4 => info?.day_4,
        5 => info?.day_5, 6 => info?.day_6, 7 => info?.day_7, _ => null,
    };
}
