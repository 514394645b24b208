namespace Balldrop.Server;

/// <summary>One player row: account, balances, daily bookkeeping and the authoritative game state.</summary>
public sealed class PlayerRecord
{
    public long Id { get; set; }
    public string Udid { get; set; } = "";
    public long CreatedAt { get; set; }
    public int LoginDays { get; set; }
    /// <summary>Server day (China time) of the last login; daily counters renew when it changes.</summary>
    public long LastLoginDay { get; set; }
    public int IsOrganic { get; set; } = -1;
    public string OrganicMediaSource { get; set; } = "";
    public decimal Money { get; set; }
    public decimal Chips { get; set; }
    public decimal BoxMoney { get; set; }
    public int BoxKey { get; set; }
    public int DailyVideoTimes { get; set; }
    public int SignDays { get; set; }
    public long LastSignDay { get; set; } = -1;
    public PlayerState State { get; set; } = new();
    /// <summary>Server day the piggy bank first received money since its last claim (<see cref="Rules.PiggyBankClaim.NoDay"/>: none).</summary>
    public long BoxFilledDay { get; set; } = Rules.PiggyBankClaim.NoDay;
    /// <summary>Server day of the piggy bank's last claim (<see cref="Rules.PiggyBankClaim.NoDay"/>: never).</summary>
    public long BoxClaimedDay { get; set; } = Rules.PiggyBankClaim.NoDay;

    public PlayerRecord Clone()
    {
        var copy = (PlayerRecord)MemberwiseClone();
        copy.State = State.Clone();
        return copy;
    }
}
