using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>The player's daily missions and seven-day event as the replies carry them inside "game_info".</summary>
public sealed record TaskView(List<MissionData> Missions, SevenDaysTaskInfo Seven)
{
    /// <summary>A player's tasks with nothing counted and nothing claimed (a player the store does not know yet).</summary>
    public static TaskView Fresh(PlayerRecord p, long now)
    {
        long first = GameDesign.DayOf(p.CreatedAt), today = GameDesign.DayOf(now);
        return new(MissionRules.Records(new MissionCounts(1, 0, 0, 0), _ => false),
            SevenDayRules.Record(first, today, TaskBoard.EventEnd(first), default, (_, _) => false));
    }
}
