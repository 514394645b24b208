/*
 * RecordJson matches these field names exactly, so renaming one leaves it at its default without
 * raising an error.
 */
namespace MyJsonData;

/// <summary>One entry of the cash-out history.</summary>
public class CashHistoryItem
{
    public int id;
    public int user_id;
    public int cash_id;
    public int freeze_type;
    public int status;
    public string? created_at;
    public string? updated_at;
    public string? currency;
    public string? name;
    public double out_amount;
    public double freeze_amount;
}
