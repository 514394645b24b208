using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Replay figures added up by day, in the units <see cref="ReplayReport"/> keeps. A unit of work gathers its
/// own; those of the units a batch keeps are gathered for the batch and written with one statement a day
/// just before it commits, instead of one per sync.
/// </summary>
internal sealed class ReplayTotals
{
    private readonly List<(long Day, long Balls, long Money, long Chips)> _days = new(2);

    public bool IsEmpty => _days.Count == 0;

    public void Add(long day, long balls, long money, long chips)
    {
        for (int i = 0; i < _days.Count; i++)
        {
            var d = _days[i];
            if (d.Day != day) continue;
            _days[i] = (day, d.Balls + balls, d.Money + money, d.Chips + chips);
            return;
        }
        _days.Add((day, balls, money, chips));
    }

    /// <summary>Adds <paramref name="other"/>'s figures to these.</summary>
    public void Add(ReplayTotals other)
    {
        foreach (var d in other._days) Add(d.Day, d.Balls, d.Money, d.Chips);
    }

    /// <summary>Writes the figures into <paramref name="rows"/> and starts over empty, even when the write fails.</summary>
    public void WriteTo(ReportRows rows, SqliteTransaction tx)
    {
        try
        {
            foreach (var d in _days) rows.AddReplayDay(tx, d.Day, d.Balls, d.Money, d.Chips);
        }
        finally
        {
            _days.Clear();
        }
    }
}
