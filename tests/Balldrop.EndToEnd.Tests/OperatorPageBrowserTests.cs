/*
 * Runs one long scenario across the server, the client and a browser. A GameServer starts in this
 * process, RunClient plays the client as a child process until it exits, and then the client's
 * event log, the server's SQLite file and the operator page are compared with each other. After
 * that the same player binds an account and asks for a payout through CallAsync, and the browser
 * decides on it. The steps depend on their order: the login token comes from the client's data
 * folder, and the payout must exist before the page can list it. Both sides keep their files under
 * one temporary folder, deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Balldrop.Engine;
using Balldrop.Protocol;
using Balldrop.Server;
using Microsoft.Data.Sqlite;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// A seeded autoplay of 300 balls against a server of its own: its reports and funnel events reach the
/// reporting backend, and the operator page, opened in headless Chromium with the operator key, shows them.
/// </summary>
public class OperatorPageBrowserTests
{
    /// <summary>
    /// These values go to both sides: the server gets them as options, the client as arguments or
    /// environment variables, and CallAsync signs with AuthKey. Changing one in a single place
    /// breaks the match.
    /// </summary>
    const string AuthKey = "E2eAuthKey0123456789abcdefghijkl";
    const string AppKey = "E2eSqiBff7286026";
    const string Secret = "E2eSecret0123456789abcdefghijklm";
    const string OperatorKey = "E2eOperator0123456789abcdefghijk";
    const string Chromium = "/usr/bin/chromium";
    const string ChromeDriver = "/usr/bin/chromedriver";

    /// <summary>Set to a folder to keep the page's screenshot there (the one in docs/ was made so).</summary>
    const string ScreenshotVariable = "BALLDROP_OPERATOR_SCREENSHOT";

    /// <summary>
    /// Blocks until the client has exited with code 0. A run longer than 180 seconds is killed with
    /// its child processes and raises a TimeoutException; another exit code fails the test with the
    /// client's error output.
    /// </summary>
    static void RunClient(string serverUrl, string data)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the client runs
        // on the same installation as the tests; without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "exec", typeof(Balldrop.Program).Assembly.Location, "--headless", "--data", data, "--server", serverUrl,
                     "--auth-key", AuthKey, "--autoplay", "300", "--seed", "7" })
            info.ArgumentList.Add(a);
        info.Environment["BALLDROP_REPORT_APP_KEY"] = AppKey;
        info.Environment["BALLDROP_REPORT_SECRET"] = Secret;
        using var process = Process.Start(info)!;
        // Both redirected pipes are drained while the client runs. If one filled up, the client
        // would block on writing and the wait below would end in the timeout. Only the error text
        // is kept.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            process.Kill(true);
            throw new TimeoutException("the autoplay did not finish");
        }
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + stderr.Result);
    }

    /// <summary>
    /// Rows come back in order of their id. The fields column must be a flat JSON object of
    /// strings; a number or nested object in it would make the deserializer throw.
    /// </summary>
    static List<(string Kind, Dictionary<string, string> Fields)> Reports(string serverDir)
    {
        // Read-only mode keeps this reader from changing the file the running server uses, and
        // without pooling the file handle is released as soon as the connection is disposed.
        using var conn = new SqliteConnection($"Data Source={Path.Combine(serverDir, GameStore.FileName)};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT kind, fields FROM reports ORDER BY id";
        using var rows = cmd.ExecuteReader();
        var list = new List<(string, Dictionary<string, string>)>();
        while (rows.Read()) list.Add((rows.GetString(0), JsonSerializer.Deserialize<Dictionary<string, string>>(rows.GetString(1))!));
        return list;
    }

    /// <summary>The balls, money and tokens the server's replays brought, over all days.</summary>
    static (long Balls, decimal Money, decimal Chips) ReplayTotals(string serverDir)
    {
        using var conn = new SqliteConnection($"Data Source={Path.Combine(serverDir, GameStore.FileName)};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // An aggregate without GROUP BY returns one row even for an empty table, but its sums are
        // then NULL and GetInt64 throws, so a run that left no replays fails here rather than
        // giving zeros.
        cmd.CommandText = "SELECT SUM(balls), SUM(money_units), SUM(chips_units) FROM replay_days";
        using var rows = cmd.ExecuteReader();
        rows.Read();
        // Money and chips are stored as whole numbers of a small unit; multiplying by the unit
        // gives the amounts that the page's cells are compared with.
        return (rows.GetInt64(0), rows.GetInt64(1) * ReplayReport.MoneyUnit, rows.GetInt64(2) * ReplayReport.ChipsUnit);
    }

    /// <summary>
    /// Counts occurrences by name: a, b, a gives a = 2 and b = 1. A name that never occurs has no
    /// entry, so indexing it throws instead of giving 0.
    /// </summary>
    static Dictionary<string, int> Count(IEnumerable<string> names) =>
        names.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>A request signed as the game signs its own, with the player's login token.</summary>
    static async Task<JsonNode> CallAsync(HttpClient http, string baseUrl, string method, string path, string token, params (string, string)[] extra)
    {
        var ps = new List<KeyValuePair<string, string>>
        {
            new("udid", "e2e-device"), new("bundle_id", "com.balldrop.game"), new("version", "7"),
            new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)),
        };
        ps.AddRange(extra.Select(e => new KeyValuePair<string, string>(e.Item1, e.Item2)));
        // The signature covers the method, the path without host or query, the parameters and the
        // token. The base address must end in a slash, as the path is simply appended: a base
        // ending in /x/ with user/bind/wechat signs /x/user/bind/wechat.
        string signature = RequestSigner.Sign(method, new Uri(baseUrl + path).AbsolutePath, ps, AuthKey, token);
        HttpRequestMessage req;
        if (method == "POST")
        {
            var body = new JsonObject();
            // The same parameters that were signed go into the body, all as strings; the signature
            // is added afterwards and is not part of what it signs.
            foreach (var p in ps) body[p.Key] = p.Value;
            body["signature"] = signature;
            req = new HttpRequestMessage(HttpMethod.Post, baseUrl + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        }
        else
        {
            // Values are escaped only for transport; the signature was made over the raw ones.
            string query = string.Join("&", ps.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))) + "&signature=" + signature;
            req = new HttpRequestMessage(HttpMethod.Get, baseUrl + path + "?" + query);
        }
        req.Headers.TryAddWithoutValidation("authorization", token);
        using var res = await http.SendAsync(req);
        var reply = JsonNode.Parse(await res.Content.ReadAsStringAsync())!;
        // Success is judged by the reply's own code field, not by the HTTP status; on failure the
        // message carries the path and the whole reply.
        Assert.True(reply["code"]!.GetValue<int>() == 0, path + ": " + reply.ToJsonString());
        return reply["data"]!;
    }

    /// <summary>Serves, on its own port (another origin), a page whose form posts a payout decision to the operator page at once.</summary>
    static HttpListener ForgingSite(string action, long payoutId, out string url)
    {
        int port;
        // Binding to port 0 lets the system choose a free port, which HttpListener needs spelled
        // out in its prefix. The probe is disposed before the listener starts, as both cannot hold
        // the port.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        url = $"http://127.0.0.1:{port}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(url);
        listener.Start();
        // With two dollar signs only double braces are filled in. The form submits itself on load,
        // so opening the page is enough to send the post.
        string page = $$"""
            <!DOCTYPE html><html><body onload="document.forms[0].submit()">
            <form method="post" action="{{action}}"><input name="csrf" value="{{new string('0', 64)}}"><input name="id" value="{{payoutId}}">
            <input name="decision" value="approve"><input name="reason" value="forged"></form></body></html>
            """;
        // Answers every request with the same page, in the background. The caller ends the loop by
        // disposing the listener: the pending GetContextAsync then throws and the catch returns.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                byte[] bytes = Encoding.UTF8.GetBytes(page);
                ctx.Response.ContentType = "text/html; charset=utf-8";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        });
        return listener;
    }

    [Fact]
    public async Task A_run_of_300_balls_reaches_the_backend_and_the_operator_page_shows_it_in_a_browser()
    {
        // A missing browser fails the test with this message; it is not skipped.
        Assert.True(File.Exists(Chromium) && File.Exists(ChromeDriver), "the browser test needs Debian's chromium and chromium-driver (.ci/run installs them)");
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-operator-" + Guid.NewGuid().ToString("N"));
        string serverDir = Path.Combine(dir, "server"), clientDir = Path.Combine(dir, "client");
        try
        {
            await using var server = await GameServer.StartAsync(new GameServerOptions
            {
                DataDir = serverDir, AuthKey = AuthKey, Seed = 7, StartBalls = 300,
                ReportAppKey = AppKey, ReportSecret = Secret, OperatorKey = OperatorKey,
            });
            // Returns only after the client has exited, so its log and its reports are read below
            // when it can add no more.
            RunClient(server.BaseUrl, clientDir);

            var reports = Reports(serverDir);
            Assert.Single(reports, r => r.Kind == "login");
            Assert.Single(reports, r => r.Kind == "device");
            // The autoplay takes ad offers: each video watched to the end is reported once, at its position, with
            // the network the server's ad service served; nothing is clicked.
            var worth = reports.Where(r => r.Kind == "ad_worth").Select(r => r.Fields).ToList();
            Assert.NotEmpty(worth);
            Assert.All(worth, f => Assert.True(Balldrop.Rules.AdPlacement.IsRewarded(f["type"]) || Balldrop.Rules.AdPlacement.IsInterstitial(f["type"]), f["type"]));
            Assert.All(worth, f => Assert.DoesNotContain("UNKONWN_", f["ad_source"]));
            Assert.DoesNotContain(reports, r => r.Kind == "ad_click");
            // Each log line is split at tabs and the second column is the event name.
            var logged = File.ReadAllLines(Path.Combine(clientDir, "events.log")).Select(l => l.Split('\t')[1]).ToList();
            var events = Count(reports.Where(r => r.Kind == "event").Select(r => r.Fields["event"]));
            // Sorting by key makes the comparison independent of dictionary order. Names and
            // counts must both agree, so an event lost on the way, or stored twice, shows up here.
            Assert.Equal(Count(logged).OrderBy(kv => kv.Key), events.OrderBy(kv => kv.Key));
            Assert.Equal(300, events["Ball_consume"]);
            Assert.Equal(1, events["Ball_consume_300"]);
            var (balls, money, chips) = ReplayTotals(serverDir);
            Assert.Equal(300, balls);

            var options = new ChromeOptions { BinaryLocation = Chromium };
            // Chromium will not start as root with its sandbox on, and containers often have a
            // small /dev/shm; these switches let it run there too.
            options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1100,1500");
            // Naming the driver's folder and file makes Selenium use the installed one instead of
            // searching for a driver itself.
            using var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromeDriver)!, Path.GetFileName(ChromeDriver));
            service.SuppressInitialDiagnosticInformation = true;
            using var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
            driver.Navigate().GoToUrl(server.ReportUrl);
            Assert.Empty(driver.FindElements(By.Id("days")));
            driver.FindElement(By.Id("key")).SendKeys(OperatorKey);
            driver.FindElement(By.Id("enter")).Click();
            // FindElements gives an empty list where FindElement would throw, so it can be polled
            // until the page behind the login has loaded.
            new WebDriverWait(driver, TimeSpan.FromSeconds(20)).Until(d => d.FindElements(By.Id("days")).Count > 0);

            // The row is looked up by the current UTC day, while the totals above cover all days;
            // the two agree when the whole run falls within one UTC day.
            string day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            IWebElement row = driver.FindElement(By.CssSelector($"tr.day[data-day='{day}']"));
            string Cell(string cls) => row.FindElement(By.CssSelector("td." + cls)).Text;
            Assert.Equal(("1", "1", "300", worth.Count.ToString(CultureInfo.InvariantCulture), "0"),
                (Cell("new-players"), Cell("logins"), Cell("balls"), Cell("ad-views"), Cell("ad-clicks")));
            // Parsed before comparing, so trailing zeros do not matter: 1.50 equals 1.5.
            Assert.Equal(money, decimal.Parse(Cell("money"), CultureInfo.InvariantCulture));
            Assert.Equal(chips, decimal.Parse(Cell("chips"), CultureInfo.InvariantCulture));
            Assert.True(money > 0 && chips > 0);
            var steps = driver.FindElements(By.CssSelector("#funnel g.step"))
                .ToDictionary(g => g.GetAttribute("data-event")!, g => int.Parse(g.GetAttribute("data-count")!, CultureInfo.InvariantCulture));
            // Closes the chain: the client's log equalled the stored reports above, and the funnel
            // on the page must equal them too.
            Assert.Equal(events.OrderBy(kv => kv.Key), steps.OrderBy(kv => kv.Key));
            // A width over 100 pixels shows that the first bar is really drawn, not just present
            // in the markup.
            Assert.True(driver.FindElement(By.CssSelector("#funnel rect.bar")).Size.Width > 100);

            if (Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } shots)
                ((ITakesScreenshot)driver).GetScreenshot().SaveAsFile(Path.Combine(shots, "operator_page.png"));

            // The run's player binds an account through the account provider and asks for a payout over HTTP.
            using var http = new HttpClient();
            // The token saved by the client makes the calls below act as the player who dropped
            // the 300 balls.
            string token = new FilePrefs(Path.Combine(clientDir, "prefs.json")).GetString("authorization");
            // Binding takes two steps: the account provider hands out a code, which the game's
            // server then exchanges for the bind.
            var code = await CallAsync(http, server.AccountUrl, "POST", "authorize", token, ("account", "e2e_player"), ("password", "e2e password"));
            Assert.Equal(1, (await CallAsync(http, server.ApiUrl, "POST", "user/bind/wechat", token, ("code", code["code"]!.GetValue<string>())))["bind"]!.GetValue<int>());
            decimal before = decimal.Parse((await CallAsync(http, server.ApiUrl, "POST", "user/auto_login", token, ("timezone", "UTC"), ("language", "zh"),
                ("device_info", "{}")))["balance"]!["money"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            var applied = await CallAsync(http, server.ApiUrl, "POST", "cash/apply/cashApplyChina", token, ("cash_id", "1"));
            // The 0.3 leaves the balance when the payout is requested, before anyone has decided
            // on it: 5.00 would become 4.70.
            Assert.Equal(before - 0.3m, decimal.Parse(applied["balance"]!["money"]!.GetValue<string>(), CultureInfo.InvariantCulture));
            long payoutId = (await CallAsync(http, server.ApiUrl, "GET", "cash/history", token)).AsArray().Single()!["id"]!.GetValue<long>();

            driver.FindElement(By.Id("to-payouts")).Click();
            new WebDriverWait(driver, TimeSpan.FromSeconds(20)).Until(d => d.FindElements(By.Id("payouts")).Count > 0);
            IWebElement payout = driver.FindElement(By.CssSelector($"tr.payout[data-id='{payoutId}']"));
            Assert.Equal(("300", "e2e_player", "0.30"), (payout.FindElement(By.CssSelector("td.balls")).Text,
                payout.FindElement(By.CssSelector("td.nickname")).Text, payout.FindElement(By.CssSelector("td.out")).Text));
            Assert.Equal("0", payout.FindElement(By.CssSelector("td.refused")).Text);

            // A page of another origin makes the operator's browser post an approval: refused, nothing changes.
            string decide = server.ReportUrl + OperatorPage.DecidePath;
            using (ForgingSite(decide, payoutId, out string forger))
            {
                driver.Navigate().GoToUrl(forger);
                // Waiting for the decision address shows that the form was really posted. Without
                // it, an unchanged status could just mean that nothing had been sent yet.
                new WebDriverWait(driver, TimeSpan.FromSeconds(20)).Until(d => d.Url.StartsWith(decide, StringComparison.Ordinal));
            }
            // Status 1 is the undecided state as the player's history reports it; the rejection
            // below turns it into 4.
            Assert.Equal(1, (await CallAsync(http, server.ApiUrl, "GET", "cash/history", token)).AsArray().Single()!["status"]!.GetValue<int>());

            driver.Navigate().GoToUrl(server.ReportUrl + OperatorPage.PayoutsPath);
            // The row has to be found again, because the element held from before belongs to a
            // page the browser has left and would be stale.
            payout = driver.FindElement(By.CssSelector($"tr.payout[data-id='{payoutId}']"));
            payout.FindElement(By.CssSelector("input.reason")).SendKeys("实名信息不符");
            if (Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } payoutShots)
                ((ITakesScreenshot)driver).GetScreenshot().SaveAsFile(Path.Combine(payoutShots, "operator_payouts.png"));
            payout.FindElement(By.CssSelector("button.reject")).Click();
            new WebDriverWait(driver, TimeSpan.FromSeconds(20)).Until(d => d.FindElements(By.Id("outcome")).Count > 0);
            Assert.Equal("rejected", driver.FindElement(By.Id("outcome")).GetAttribute("data-outcome"));
            Assert.Empty(driver.FindElements(By.CssSelector($"tr.payout[data-id='{payoutId}']")));

            var history = (await CallAsync(http, server.ApiUrl, "GET", "cash/history", token)).AsArray().Single()!;
            Assert.Equal(4, history["status"]!.GetValue<int>());
            // The player learns of the refusal through a message; Single requires exactly one of
            // this type, and it must carry the reason the operator typed.
            var message = (await CallAsync(http, server.ApiUrl, "GET", "message/list", token)).AsArray().Single(m => m!["type"]!.GetValue<string>() == "wechat_cash_fail")!;
            Assert.Contains("实名信息不符", message["text"]!.GetValue<string>());
            // The reply to marking the message shows the balance back at its value before the
            // request: the 0.3 taken has been returned.
            var marked = await CallAsync(http, server.ApiUrl, "POST", "message/mark", token, ("message_id", message["id"]!.ToString()));
            Assert.Equal(before, decimal.Parse(marked["balance"]!["money"]!.GetValue<string>(), CultureInfo.InvariantCulture));
        }
        finally
        {
            // Pooled connections can keep the database file open, so they are cleared before the
            // folder is deleted. The server is already disposed here, since its scope ends with
            // the try block.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
