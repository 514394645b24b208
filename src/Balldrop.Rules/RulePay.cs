namespace Balldrop.Rules;

/// <summary>What the rules applied so far pay: cash, tokens, and balls granted by results.</summary>
public struct RulePay
{
    /// <summary>Cash (yuan).</summary>
    public decimal Money;

    /// <summary>Tokens (chips).</summary>
    public decimal Chips;

    /// <summary>Balls that results granted; the client adds them to its ball clock with their own commands.</summary>
    public int Balls;
}
