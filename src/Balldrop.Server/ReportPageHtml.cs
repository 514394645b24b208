/*
 * Builds the operator's HTML pages as strings: the figures page, the payout review page and the
 * login page. Each public method starts a StringBuilder, has Head write everything up to the
 * opened body, appends its parts in document order and closes body and html itself, on an early
 * return too. Table and Funnel both read the same list of days, which has to come oldest first
 * because Table walks it backwards. Nothing is stored between calls; a page depends only on its
 * arguments and the constants.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Balldrop.Server;

/// <summary>
/// The operator page as one HTML document: a table of the days' figures and the funnel drawn as SVG bars,
/// both made here on the server (no script, no build step). Every text from the database is escaped.
/// </summary>
public static class ReportPageHtml
{
    /// <summary>
    /// Pixels of the funnel drawing. Labels start at x = 0, bars at 230, the longest bar ends at
    /// 230 + 420 = 650 and its count is written 6 further on, inside a total width of 720.
    /// </summary>
    private const int BarWidth = 420, BarHeight = 22, LabelWidth = 230, CountWidth = 70;

    /// <summary>
    /// Head inserts this text unescaped, since browsers don't decode entities inside a style
    /// element. The selectors rely on class names written further down (total, over, actions,
    /// reason, bar), so a rename has to happen in both places.
    /// </summary>
    private const string Style = """
        body{font-family:sans-serif;margin:24px;color:#222}
        table{border-collapse:collapse;margin-bottom:24px}
        th,td{border:1px solid #ccc;padding:4px 10px;text-align:right}
        th:first-child,td:first-child{text-align:left}
        tr.total td{font-weight:bold;background:#f3f3f3}
        tr.over td{background:#fde2e2}
        td.actions{white-space:nowrap;text-align:left}
        input.reason{width:8em}
        td.actions form{display:inline;margin-right:6px}
        .bar{fill:#e8743b}
        svg text{font-size:13px;dominant-baseline:middle}
        """;

    /// <summary>The page; with <paramref name="logout"/> (a browser's session) a logout button that posts its token to its address.</summary>
    public static string Page(IReadOnlyList<ReportDay> days, DateTimeOffset now, (string Action, string Token)? logout = null,
        string payoutsHref = OperatorPage.PayoutsPath)
    {
        var sb = new StringBuilder();
        Head(sb, "Balldrop 运营数据");
        sb.Append("<h1>Balldrop 运营数据</h1>\n");
        // The pattern matches only a non-null tuple, so without a session the whole form is left
        // out.
        if (logout is var (action, token))
        {
            sb.Append("<form method=\"post\" action=\"").Append(Escape(action))
                .Append("\"><input type=\"hidden\" name=\"").Append(OperatorPage.TokenField).Append("\" value=\"").Append(Escape(token))
                .Append("\"><button type=\"submit\" id=\"logout\">退出</button></form>\n");
        }
        sb.Append("<p><a id=\"to-payouts\" href=\"").Append(Escape(payoutsHref)).Append("\">待审核提现</a></p>\n");
        // The count is the full length of the period, including the empty days that Table leaves
        // out.
        sb.Append("<p>按 UTC 日期统计，最近 ").Append(days.Count).Append(" 天（没有数据的日子不列出）；生成于 ")
            .Append(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append(" UTC。</p>\n");
        Table(sb, days);
        Funnel(sb, days);
        sb.Append("<p>提现记录在提现功能上线后加入漏斗。</p>\n</body>\n</html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Messages by outcome code, matched case-sensitively. Payouts shows a message only for a code
    /// listed here, so a new outcome stays invisible until it gets an entry.
    /// </summary>
    private static readonly Dictionary<string, string> Outcomes = new(StringComparer.Ordinal)
    {
        ["approved"] = "已批准", ["rejected"] = "已拒绝，金额已退回", ["not-found"] = "没有这笔提现", ["decided-before"] = "这笔提现已经处理过",
        ["no-reason"] = "拒绝需要填写原因", ["long-reason"] = "原因太长", ["bad-id"] = "提现编号无效", ["bad-decision"] = "未知操作",
    };

    /// <summary>
    /// The pending payouts with each player's play: balls, what a ball paid against the bounds of honest play,
    /// refused bodies and rewarded views; with <paramref name="decide"/> (a browser's session) approve and reject forms.
    /// </summary>
    public static string Payouts(IReadOnlyList<PendingPayout> pending, string root, (string Action, string Token)? decide, string? outcome)
    {
        var sb = new StringBuilder();
        Head(sb, "Balldrop 提现审核");
        sb.Append("<h1>提现审核</h1>\n<p><a id=\"to-days\" href=\"").Append(Escape(root)).Append("\">运营数据</a></p>\n");
        if (outcome is not null && Outcomes.TryGetValue(outcome, out string? said))
            sb.Append("<p id=\"outcome\" data-outcome=\"").Append(Escape(outcome)).Append("\">").Append(Escape(said)).Append("</p>\n");
        if (pending.Count == 0)
        {
            sb.Append("<p id=\"no-payouts\">没有待审核的提现。</p>\n</body>\n</html>\n");
            return sb.ToString();
        }
        // The limits in this sentence are the same values the rows are compared with below, so the
        // explanation and the red marking can't drift apart.
        sb.Append("<p>申请时间为北京时间；被拒：被拒绝的同步次数；广告：看完的激励视频。每球收益的上限是诚实游戏的界限：现金 ").Append(Amount(Rules.PlayBounds.MoneyPerBall)).Append(" 元、代币 ")
            .Append(Amount(Rules.PlayBounds.ChipsPerBall)).Append("；超过的标红。</p>\n");
        sb.Append("<table id=\"payouts\">\n<tr><th>编号</th><th>玩家</th><th>微信</th><th>提现 (¥)</th><th>扣除</th><th>申请时间</th>")
            .Append("<th>小球</th><th>每球现金</th><th>每球代币</th><th>被拒</th><th>广告</th><th>操作</th></tr>\n");
        foreach (var item in pending)
        {
            var p = item.Payout;
            // With no balls both rates are 0, because dividing a decimal by zero throws. Otherwise
            // 12 yuan over 300 balls gives 0.04 a ball.
            decimal moneyPerBall = item.Balls == 0 ? 0 : item.Money / item.Balls, chipsPerBall = item.Balls == 0 ? 0 : item.Chips / item.Balls;
            // A rate exactly on its limit is not marked. The comparison uses the unrounded rate
            // while the cell shows four decimals: against a limit of 0.1, a rate of 0.10004 would
            // be marked yet read 0.1000.
            bool over = moneyPerBall > Rules.PlayBounds.MoneyPerBall || chipsPerBall > Rules.PlayBounds.ChipsPerBall;
            sb.Append("<tr class=\"payout").Append(over ? " over" : "").Append("\" data-id=\"").Append(p.Id).Append("\"><td>").Append(p.Id).Append("</td>");
            Cell(sb, "player", Int(p.PlayerId));
            Cell(sb, "nickname", item.Nickname);
            Cell(sb, "out", Amount(p.OutAmount));
            Cell(sb, "in", Amount(p.InAmount) + (p.InType == Rules.CashOutRule.FromCash ? " 现金" : " 代币"));
            Cell(sb, "created", CashEndpoints.Time(p.CreatedAt));
            Cell(sb, "balls", Int(item.Balls));
            Cell(sb, "money-per-ball", moneyPerBall.ToString("0.0000", CultureInfo.InvariantCulture));
            Cell(sb, "chips-per-ball", chipsPerBall.ToString("0.0", CultureInfo.InvariantCulture));
            Cell(sb, "refused", Int(item.Refused));
            Cell(sb, "ad-views", Int(item.AdViews));
            // The cell is opened and closed whether or not there are forms, so each row keeps the
            // twelve columns of the header.
            sb.Append("<td class=\"actions\">");
            if (decide is var (action, token))
            {
                // Approve and reject are separate forms, each with its own copy of the token and
                // payout id. The button pressed thus settles the decision, and the required reason
                // field can't block an approval.
                foreach (string decision in new[] { PayoutReview.Approve, PayoutReview.Reject })
                {
                    sb.Append("<form method=\"post\" action=\"").Append(Escape(action)).Append("\">")
                        .Append("<input type=\"hidden\" name=\"").Append(OperatorPage.TokenField).Append("\" value=\"").Append(Escape(token)).Append("\">")
                        .Append("<input type=\"hidden\" name=\"id\" value=\"").Append(p.Id).Append("\">")
                        .Append("<input type=\"hidden\" name=\"decision\" value=\"").Append(decision).Append("\">");
                    // The required and maxlength attributes act only in the browser; Outcomes
                    // holds the texts for a missing and an overlong reason.
                    if (decision == PayoutReview.Reject)
                        sb.Append("<input type=\"text\" name=\"reason\" class=\"reason\" maxlength=\"").Append(PayoutReview.MaxReasonLength)
                            .Append("\" placeholder=\"拒绝原因\" required> ");
                    sb.Append("<button type=\"submit\" class=\"").Append(decision).Append("\">")
                        .Append(decision == PayoutReview.Approve ? "批准" : "拒绝").Append("</button></form>");
                }
            }
            sb.Append("</td></tr>\n");
        }
        sb.Append("</table>\n</body>\n</html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The form names no action, so the browser posts the key back to the address that served the
    /// page. When both flags are set, only the lockout message appears.
    /// </summary>
    public static string Login(bool refused, bool locked = false)
    {
        var sb = new StringBuilder();
        Head(sb, "Balldrop 运营数据 - 登录");
        sb.Append("<h1>Balldrop 运营数据</h1>\n");
        if (locked) sb.Append("<p id=\"locked\">错误次数过多，请稍后再试</p>\n");
        else if (refused) sb.Append("<p id=\"refused\">密钥错误</p>\n");
        sb.Append("<form method=\"post\"><label>运营密钥 <input type=\"password\" name=\"key\" id=\"key\" autocomplete=\"off\"></label> ")
            .Append("<button type=\"submit\" id=\"enter\">进入</button></form>\n</body>\n</html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Leaves the body element open: each caller must append the closing body and html tags after
    /// its own content.
    /// </summary>
    private static void Head(StringBuilder sb, string title) =>
        sb.Append("<!DOCTYPE html>\n<html lang=\"zh-CN\">\n<head>\n<meta charset=\"utf-8\">\n<title>").Append(Escape(title))
            .Append("</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n");

    private static void Table(StringBuilder sb, IReadOnlyList<ReportDay> days)
    {
        sb.Append("<table id=\"days\">\n<tr><th>日期</th><th>新玩家</th><th>登录</th><th>小球</th><th>现金 (¥)</th><th>代币</th>")
            .Append("<th>广告观看</th><th>广告收益</th><th>广告点击</th></tr>\n");
        // Serves only as an accumulator. Its default date is never printed, as Row takes the label
        // separately, and events are not summed because the table has no column for them.
        var total = new ReportDay(default);
        foreach (var d in days)
        {
            total.NewPlayers += d.NewPlayers;
            total.Logins += d.Logins;
            total.Balls += d.Balls;
            total.Money += d.Money;
            total.Chips += d.Chips;
            total.AdViews += d.AdViews;
            total.AdRevenue += d.AdRevenue;
            total.AdClicks += d.AdClicks;
        }
        Row(sb, "total", "合计", total);
        // Newest first; a day without any figure takes no row.
        for (int i = days.Count - 1; i >= 0; i--)
        {
            if (days[i].IsEmpty) continue;
            Row(sb, "day", days[i].Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), days[i]);
        }
        sb.Append("</table>\n");
    }

    /// <summary>
    /// The order of the cells must follow the headers written in Table. The label appears twice, as
    /// the first cell and as the row's data-day value, which for the totals row is the word 合计 and
    /// not a date.
    /// </summary>
    private static void Row(StringBuilder sb, string cls, string label, ReportDay d)
    {
        sb.Append("<tr class=\"").Append(cls).Append("\" data-day=\"").Append(Escape(label)).Append("\"><td>").Append(Escape(label)).Append("</td>");
        Cell(sb, "new-players", Int(d.NewPlayers));
        Cell(sb, "logins", Int(d.Logins));
        Cell(sb, "balls", Int(d.Balls));
        Cell(sb, "money", Amount(d.Money));
        Cell(sb, "chips", Amount(d.Chips));
        Cell(sb, "ad-views", Int(d.AdViews));
        Cell(sb, "ad-revenue", Amount(d.AdRevenue));
        Cell(sb, "ad-clicks", Int(d.AdClicks));
        sb.Append("</tr>\n");
    }

    /// <summary>
    /// Takes plain text and escapes it here; text escaped beforehand would come out doubled, with
    /// &amp;amp; shown literally. The class is written as it is, so pass only literals.
    /// </summary>
    private static void Cell(StringBuilder sb, string cls, string text) =>
        sb.Append("<td class=\"").Append(cls).Append("\">").Append(Escape(text)).Append("</td>");

    /// <summary>One bar per funnel event over the days shown, the most frequent first, scaled to the largest; at most one more for the rest.</summary>
    private static void Funnel(StringBuilder sb, IReadOnlyList<ReportDay> days)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var d in days)
        {
            foreach (var (name, n) in d.Events) counts[name] = counts.GetValueOrDefault(name) + n;
        }
        // Equal counts are ordered by name, so the same figures give the same drawing each time.
        var steps = counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        // Each day keeps its own most frequent names, so over the days shown there can be more: the rest are one bar.
        if (steps.Count > ReportBackend.MaxEventNamesPerDay)
        {
            // The collective name is left out before the 50 are taken, or it could appear twice.
            // With 51 named events, the smallest at 3, and 40 already under the collective name,
            // the last bar shows 3 + 40 = 43. It stays last even when it is the largest.
            var kept = steps.Where(kv => kv.Key != ReportBackend.OtherEvents).Take(ReportBackend.MaxEventNamesPerDay).ToList();
            // Summed as long because Sum over int throws on overflow; the result is capped to int
            // on the next line.
            long rest = counts.Values.Sum(n => (long)n) - kept.Sum(kv => (long)kv.Value);
            steps = [.. kept, new(ReportBackend.OtherEvents, (int)Math.Min(rest, int.MaxValue))];
        }
        sb.Append("<h2>漏斗事件</h2>\n");
        // Has to come before Max, which throws on an empty list.
        if (steps.Count == 0)
        {
            sb.Append("<p id=\"no-funnel\">还没有事件。</p>\n");
            return;
        }
        // Taken after the merge, since the collective bar may be the longest.
        int max = steps.Max(kv => kv.Value);
        int width = LabelWidth + BarWidth + CountWidth, height = steps.Count * (BarHeight + 6);
        sb.Append("<svg id=\"funnel\" xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(width).Append("\" height=\"").Append(height)
            .Append("\" role=\"img\" aria-label=\"漏斗事件\">\n");
        for (int i = 0; i < steps.Count; i++)
        {
            var (name, n) = steps[i];
            int y = i * (BarHeight + 6);
            // The cast to double avoids integer division, and the minimum of 1 keeps rare events
            // visible. With a largest count of 2000, 500 gives 105 pixels, while 1 gives 0.21,
            // which rounds to 0 and is raised to 1.
            int w = Math.Max(1, (int)Math.Round(BarWidth * (double)n / max));
            string label = Escape(name);
            sb.Append("<g class=\"step\" data-event=\"").Append(label).Append("\" data-count=\"").Append(Int(n)).Append("\">")
                .Append("<text x=\"0\" y=\"").Append(y + BarHeight / 2).Append("\">").Append(label).Append("</text>")
                .Append("<rect class=\"bar\" x=\"").Append(LabelWidth).Append("\" y=\"").Append(y).Append("\" width=\"").Append(w)
                .Append("\" height=\"").Append(BarHeight).Append("\"/>")
                .Append("<text x=\"").Append(LabelWidth + w + 6).Append("\" y=\"").Append(y + BarHeight / 2).Append("\">").Append(Int(n)).Append("</text></g>\n");
        }
        sb.Append("</svg>\n");
    }

    private static string Int(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows at least two and at most six decimals: 12.5 becomes 12.50, 0.12345678 becomes
    /// 0.123457, and 0.0000004 reads 0.00.
    /// </summary>
    private static string Amount(decimal v) => v.ToString("0.00####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and the double-quoted attributes used here.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
