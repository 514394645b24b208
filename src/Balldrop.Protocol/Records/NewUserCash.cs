namespace MyJsonData;

/// <summary>Cash-outs left today for one cash-out option.</summary>
public class NewUserCash
{
    /// <summary>Cash-out option id, compared with <see cref="CashItem.id"/>.</summary>
    public int id;
    public bool is_cash;
    public int times;
}
