/*
 * Parses the command line, then lists the pending payouts or decides one of them, going through
 * the same PayoutReview that other callers use. The steps run in a fixed order: arguments are
 * checked first, then the database file must exist, then the folder lock is taken, and only then
 * is the store opened. Results go to the output writer and refusals to the error writer, so a
 * script can read the one without the other. The returned number is the process exit code.
 */
using System.Globalization;

namespace Balldrop.Server;

/// <summary>
/// The payout review from a terminal, for scripts: <c>payouts list|approve ID [--reason TEXT]|reject ID --reason TEXT --data DIR</c>.
/// It works on the data folder of a stopped server (a running one holds the folder: use its operator page then),
/// and answers with exit code 0 when done, 1 when the payout is unknown or decided before, 2 for a wrong command line.
/// </summary>
public static class PayoutCommand
{
    /// <summary>
    /// Printed after the specific message whenever the arguments are refused.
    /// </summary>
    public const string Usage = "usage: Balldrop.Server payouts list|approve ID [--reason TEXT]|reject ID --reason TEXT --data DIR";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // These stay null until their argument is seen, which is how a missing command or option
        // is told apart from a given one. The id stays 0 for list, which does not use it.
        string? action = null, reason = null, data = null;
        long id = 0;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the shared index on to the next argument and returns it, so the loop does
                // not look at that argument again. In "approve 12 --data d", the call made at
                // index 0 returns "12" and the loop goes on at index 2.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
                switch (args[i])
                {
                    case "--reason": reason = Value(); break;
                    case "--data": data = Value(); break;
                    // The guard admits one command only: a second one falls to the default case
                    // and is refused as an unknown argument.
                    case "list" or "approve" or "reject" when action is null:
                        action = args[i];
                        // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are
                        // refused.
                        if (action != "list" && !long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out id))
                            throw new ArgumentException($"{action} needs a payout id");
                        break;
                    default: throw new ArgumentException($"unknown argument {args[i]}");
                }
            }
            if (action is null || data is null) throw new ArgumentException("a command and --data are needed");
            // Checked here so that a missing reason ends in the usage text and code 2; RejectAsync
            // would throw for it after the store was opened.
            if (action == "reject" && string.IsNullOrWhiteSpace(reason)) throw new ArgumentException("reject needs --reason");
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            await error.WriteLineAsync(Usage).ConfigureAwait(false);
            return 2;
        }
        string dir = Path.GetFullPath(data);
        // Tested before the lock and the store, so a mistyped folder is reported as a wrong
        // command line with code 2.
        if (!File.Exists(Path.Combine(dir, GameStore.FileName)))
        {
            await error.WriteLineAsync($"no server database in {dir}").ConfigureAwait(false);
            return 2;
        }
        DataFolderLock folderLock;
        try
        {
            // An IOException here is reported as a held folder and ends in code 1, since the
            // arguments themselves were right.
            folderLock = DataFolderLock.Take(dir);
        }
        catch (IOException e)
        {
            await error.WriteLineAsync($"{e.Message}; stop the server or decide on its operator page").ConfigureAwait(false);
            return 1;
        }
        // Usings are released in reverse order: the store closes before the lock is given up, so
        // nobody else can take the folder while this store is open.
        using (folderLock)
        using (var store = new GameStore(dir, mustHoldData: true))
        {
            var review = new PayoutReview(store, TimeProvider.System);
            if (action == "list")
            {
                // Tab-separated, one payout a line; the header names must keep the order of the
                // values joined below. PendingAsync returns at most PayoutReview.ListLimit rows.
                await output.WriteLineAsync("id\tplayer\tout\tin\tkind\tcreated\tballs\tmoney\tchips\trefused\tad_views").ConfigureAwait(false);
                foreach (var item in await review.PendingAsync().ConfigureAwait(false))
                {
                    var p = item.Payout;
                    await output.WriteLineAsync(string.Join('\t', p.Id.ToString(CultureInfo.InvariantCulture), p.PlayerId.ToString(CultureInfo.InvariantCulture),
                        ReplyRecords.Text(p.OutAmount), ReplyRecords.Text(p.InAmount), p.InType == Rules.CashOutRule.FromCash ? "cash" : "tokens",
                        CashEndpoints.Time(p.CreatedAt), item.Balls.ToString(CultureInfo.InvariantCulture), ReplyRecords.Text(item.Money),
                        ReplyRecords.Text(item.Chips), item.Refused.ToString(CultureInfo.InvariantCulture),
                        item.AdViews.ToString(CultureInfo.InvariantCulture))).ConfigureAwait(false);
                }
                return 0;
            }
            // The reason may be absent for an approval and is then kept as empty text. For a
            // rejection the argument check has already ruled out null.
            var outcome = action == "approve" ? await review.ApproveAsync(id, reason ?? "", "terminal").ConfigureAwait(false)
                : await review.RejectAsync(id, reason!, "terminal").ConfigureAwait(false);
            string said = outcome switch
            {
                PayoutOutcome.Done => $"payout {id} {(action == "approve" ? "approved" : "rejected")}",
                PayoutOutcome.NotFound => $"no payout {id}",
                _ => $"payout {id} was decided before",
            };
            // Done goes to output with code 0; an unknown or already decided payout goes to error
            // with code 1.
            await (outcome == PayoutOutcome.Done ? output : error).WriteLineAsync(said).ConfigureAwait(false);
            return outcome == PayoutOutcome.Done ? 0 : 1;
        }
    }
}
