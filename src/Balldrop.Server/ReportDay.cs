namespace Balldrop.Server;

/// <summary>One UTC day's figures on the operator page.</summary>
public sealed class ReportDay(DateOnly date)
{
    public DateOnly Date { get; } = date;
    public int NewPlayers { get; set; }
    public int Logins { get; set; }
    public long Balls { get; set; }
    public decimal Money { get; set; }
    public decimal Chips { get; set; }
    public int AdViews { get; set; }
    public decimal AdRevenue { get; set; }
    public int AdClicks { get; set; }

    /// <summary>True when nothing at all happened that day.</summary>
    public bool IsEmpty => NewPlayers == 0 && Logins == 0 && Balls == 0 && Money == 0 && Chips == 0 && AdViews == 0 && AdClicks == 0 && Events.Count == 0;

    /// <summary>Funnel events of the day by name.</summary>
    public SortedDictionary<string, int> Events { get; } = new(StringComparer.Ordinal);
}
