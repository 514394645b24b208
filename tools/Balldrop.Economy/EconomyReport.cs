namespace Balldrop.Economy;

/// <summary>One player's run: the client's report beside what the server's replays of its syncs paid.</summary>
public sealed class PlayerFigures
{
    public int Seed { get; init; }
    public long PlayerId { get; init; }
    public int Balls { get; init; }
    /// <summary>The server's balances after the player's last sync.</summary>
    public decimal Money { get; init; }
    public decimal Chips { get; init; }
    /// <summary>What the replays of the journal paid; the rest of the balances was paid outside it (ad claims, sign-in).</summary>
    public decimal JournalMoney { get; init; }
    public decimal JournalChips { get; init; }
    /// <summary>The journal's pay by <see cref="Balldrop.Server.PaySource"/>.</summary>
    public decimal[] JournalMoneyBySource { get; init; } = [];
    public decimal[] JournalChipsBySource { get; init; } = [];
    public int AdsRewarded { get; init; }
    public int AdsInterstitial { get; init; }
    public int Syncs { get; init; }
    public int PartyTimes { get; init; }
    /// <summary>Client and server agree: the client's balances, the server's read back and its replays, and the balls.</summary>
    public bool Agrees { get; init; }
    public string? Disagreement { get; init; }
    /// <summary>Balls dropped when the balance first reached each cash-out option (<see cref="EconomyReport.Tiers"/>); null: never.</summary>
    public int?[] BallsToTier { get; init; } = [];
}

/// <summary>A cash-out option of the configuration document: what it takes from the balance.</summary>
public sealed record CashTier(string Name, bool IsMoney, decimal Amount);

/// <summary>A player whose run did not finish.</summary>
public sealed record PlayerFailure(int Seed, int ExitCode, string Message);

/// <summary>Everything a run found, as report.json keeps it; <see cref="Figures"/> are what reports are compared and checked by.</summary>
public sealed class EconomyReport
{
    public int Players { get; init; }
    public int BallsPerPlayer { get; init; }
    public string Design { get; init; } = "standard";
    public ulong ServerSeed { get; init; }
    public double ClockFactor { get; init; }
    public int Parallel { get; init; }
    public double WallSeconds { get; init; }
    public DateTimeOffset ServerClockStart { get; init; }
    public DateTimeOffset ServerClockEnd { get; init; }
    public List<CashTier> Tiers { get; init; } = [];
    public List<PlayerFigures> Results { get; init; } = [];
    public List<PlayerFailure> Failures { get; init; } = [];
    /// <summary>The median, 10th and 90th percentile player's cash after each step of <see cref="CurveStep"/> balls.</summary>
    public int CurveStep { get; init; }
    public double[] CashP10 { get; init; } = [];
    public double[] CashP50 { get; init; } = [];
    public double[] CashP90 { get; init; } = [];
    /// <summary>Each accepted sync's replay time in milliseconds, over the whole population.</summary>
    public double[] ReplayMilliseconds { get; init; } = [];
    public SortedDictionary<string, double> Figures { get; init; } = [];
}
