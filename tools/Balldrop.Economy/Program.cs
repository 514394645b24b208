/*
 * Parses the command line into options and does the one job they ask for, testing them in a fixed
 * order: help, writing the standard design, comparing two reports, rendering a saved report, and
 * otherwise a full simulation. The first match returns, so with both --compare and --render just
 * the comparison runs. A simulation goes through Population.RunAsync, with or without a progress
 * bar, and its report is written before the exit status is decided. Status 2 means a command line
 * that cannot run, 1 a run that failed, was stopped or found trouble, 0 success.
 */
using Spectre.Console;

namespace Balldrop.Economy;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        EconomyOptions options;
        try
        {
            options = EconomyOptions.Parse(args);
        }
        catch (EconomyOptionsException e)
        {
            Console.Error.WriteLine($"balldrop-economy: {e.Message} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(EconomyOptions.Usage());
            return 0;
        }
        try
        {
            if (options.WriteConfigPath is { } configPath)
            {
                File.WriteAllText(configPath, DesignDocument.Write(Balldrop.Rules.StandardDesign.Config));
                Console.Out.WriteLine($"standard design written to {Path.GetFullPath(configPath)}");
                return 0;
            }
            // The pattern matches just when Compare is not null, and takes the pair apart in the
            // same step.
            if (options.Compare is var (a, b))
            {
                Console.Out.Write(ReportComparison.Text(ReportWriter.Read(a), ReportWriter.Read(b)));
                return 0;
            }
            if (options.RenderDir is { } dir)
            {
                ReportWriter.Write(ReportWriter.Read(dir), dir);
                Console.Out.WriteLine($"report written to {Path.GetFullPath(Path.Combine(dir, ReportWriter.MarkdownName))}");
                return 0;
            }
            using var cancel = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Keeps the process alive on Ctrl+C, so that the cancelled token can unwind the
                // run through its cleanup instead of the runtime ending at once.
                e.Cancel = true;
                cancel.Cancel();
            };
            var report = options.Quiet || !AnsiConsole.Profile.Capabilities.Interactive
                ? await Population.RunAsync(options, null, cancel.Token)
                : await RunWithProgressAsync(options, cancel.Token);
            ReportWriter.Write(report, options.OutDir);
            Console.Out.WriteLine($"report written to {Path.GetFullPath(Path.Combine(options.OutDir, ReportWriter.MarkdownName))}: " +
                                  $"{report.Results.Count} players finished, {report.Failures.Count} failed, " +
                                  $"{report.Results.Count(p => !p.Agrees)} disagreeing with the server");
            // A script can rely on the status: one failed player or one disagreement gives 1,
            // though the report has been written by then.
            return report.Failures.Count == 0 && report.Results.All(p => p.Agrees) ? 0 : 1;
        }
        catch (Exception e) when (e is DesignDocumentException or IOException or InvalidDataException or System.Text.Json.JsonException
                                      or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"balldrop-economy: {e.Message}");
            return 1;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("balldrop-economy: stopped");
            return 1;
        }
    }

    /// <summary>The run with a progress bar of the balls the server has replayed and an estimate of the time left.</summary>
    private static Task<EconomyReport> RunWithProgressAsync(EconomyOptions options, CancellationToken cancel) =>
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .StartAsync(async ctx =>
            {
                // Multiplied as double because the largest allowed run, 100,000 players of
                // 1,000,000 balls, overflows an int.
                var task = ctx.AddTask($"{options.Players} players × {options.Balls} balls", maxValue: (double)options.Players * options.Balls);
                // The count reported is the running total, not an increment, so it is assigned
                // rather than added.
                var report = await Population.RunAsync(options, (done, _) => task.Value = done, cancel);
                // Fills the bar even when failed players left some of the planned balls
                // unreplayed.
                task.Value = task.MaxValue;
                return report;
            });
}
