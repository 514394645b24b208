using System.Globalization;
using System.Text.Json;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>What became of an operator's decision.</summary>
public enum PayoutOutcome
{
    Done,
    NotFound,
    /// <summary>Decided before: a decision is taken once, whoever tries again.</summary>
    NotPending,
}

/// <summary>
/// The operator's review of payouts, for the operator page and the terminal alike. A decision moves a pending
/// payout to paid or rejected and is kept with its time, reason and who took it, in one transaction inside the
/// player's turn (so no request of the player's works from the balance it changes). A rejection puts the amount
/// back on the balance it came from and leaves the player a "wechat_cash_fail" message with the reason.
/// </summary>
public sealed class PayoutReview(GameStore store, TimeProvider time)
{
    public const int MaxReasonLength = 200;
    public const int ListLimit = 500;
    public const string Approve = "approve", Reject = "reject";

    public Task<List<PendingPayout>> PendingAsync() => store.RunAsync(s => s.PendingPayouts(ListLimit));

    public Task<(Payout? Payout, List<PayoutDecision> Decisions)> FindAsync(long id) =>
        store.RunAsync(s => (s.GetPayout(id), s.PayoutDecisions(id)));

    public Task<PayoutOutcome> ApproveAsync(long id, string reason, string by) => DecideAsync(id, Approve, reason, by);

    public Task<PayoutOutcome> RejectAsync(long id, string reason, string by)
    {
        if (string.IsNullOrWhiteSpace(reason)) throw new ArgumentException("a rejection needs a reason", nameof(reason));
        return DecideAsync(id, Reject, reason, by);
    }

    private async Task<PayoutOutcome> DecideAsync(long id, string decision, string reason, string by)
    {
        reason = reason.Trim();
        if (reason.Length > MaxReasonLength) throw new ArgumentException($"the reason is longer than {MaxReasonLength} characters", nameof(reason));
        var payout = await store.RunAsync(s => s.GetPayout(id)).ConfigureAwait(false);
        if (payout is null) return PayoutOutcome.NotFound;
        using (await store.LockPlayerAsync(payout.PlayerId).ConfigureAwait(false))
        {
            return await store.RunAsync(s =>
            {
                long now = time.GetUtcNow().ToUnixTimeSeconds();
                if (!s.DecidePayout(id, decision == Approve ? PayoutRows.Paid : PayoutRows.Rejected, now)) return PayoutOutcome.NotPending;
                s.AddPayoutDecision(id, decision, reason, by, now);
                if (decision == Reject)
                {
                    var p = s.LoadPlayer(payout.PlayerId)!;
                    if (payout.InType == Rules.CashOutRule.FromCash) p.Money += payout.InAmount;
                    else p.Chips += payout.InAmount;
                    s.SavePlayer(p);
                    string items = JsonSerializer.Serialize(
                        new[]
                        {
                            new Dictionary<string, string>
                            {
                                ["type"] = "refund", ["payout_id"] = id.ToString(CultureInfo.InvariantCulture),
                                ["in_type"] = payout.InType.ToString(CultureInfo.InvariantCulture), ["amount"] = ReplyRecords.Text(payout.InAmount),
                            },
                        },
                        ServerJsonContext.Default.DictionaryStringStringArray);
                    // The amount is back on the balance already; marking the message credits nothing more.
                    s.AddMessage(p.Id, RewardItem.wechat_cash_fail, $"提现{ReplyRecords.Text(payout.OutAmount)}元未通过审核：{reason}", items, 0m);
                }
                return PayoutOutcome.Done;
            }).ConfigureAwait(false);
        }
    }
}
