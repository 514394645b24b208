namespace MyJsonData;

/// <summary>Piggy-bank state.</summary>
public class ChargeInfo
{
    public int key;
    /// <summary>1 when the piggy bank may be claimed.</summary>
    public int claim;
    /// <summary>Amount in the piggy bank, decimal text.</summary>
    public string? money;
}
