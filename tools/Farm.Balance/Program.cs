/*
 * Plays the seeds one after another and writes each run's CSV files and chart as soon as it ends,
 * then one summary over all runs. The exit code is 0 on success or help, 2 for bad arguments and 3
 * when a run could not start.
 */
using Farm.Balance;

var options = BalanceOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Farm.Balance: {error}. Try --help.");
    return 2;
}

if (options.Help)
{
    Console.WriteLine(BalanceOptions.Usage);
    return 0;
}

Directory.CreateDirectory(options.Out);
var runs = new List<BalanceResult>();
var progress = ProgressLine.ForConsole();
foreach (int seed in options.Seeds)
{
    if (progress == null) Console.WriteLine($"seed {seed}: playing up to {options.Minutes:F0} game minutes of the {options.Scene} scene");
    var run = BalanceRun.Run(seed, options, progress);
    // Ends the bar's line before other output is printed, and resets it for the next seed.
    progress?.Done();
    runs.Add(run);
    // A run that gets going has at least its final sample, so an empty list means the scene lacked
    // its game manager or bot. Files of earlier seeds stay, but no summary is written.
    if (run.Samples.Count == 0)
    {
        Console.Error.WriteLine($"Farm.Balance: seed {seed}: {string.Join("; ", run.Problems)}");
        return 3;
    }

    string stem = Path.Combine(options.Out, $"balance-seed{seed}");
    BalanceReport.WriteTrace(run, stem + ".csv");
    BalanceReport.WriteUnlocks(run, Path.Combine(options.Out, $"unlocks-seed{seed}.csv"));
    BalanceChart.Save(run, stem + ".png");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"seed {seed}: {run.Unlocks.Count}/{run.Entries} bought, {(run.Completed ? "complete at " + ProgressLine.Clock(run.CompletedAt) : "not complete")}, first pad at {MathF.Floor(run.FirstPadAt):F0} s, {run.GameSeconds / 60f:F1} game minutes in {run.WallSeconds:F0} s"));
}

string summary = BalanceReport.Summary(runs);
File.WriteAllText(Path.Combine(options.Out, "summary.txt"), summary);
Console.WriteLine();
Console.Write(summary);
return 0;
