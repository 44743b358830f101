/*
 * Turns the samples and unlock events of a finished run into one PNG with ScottPlot. Save first
 * copies the samples into parallel arrays, one slot per sample, since the three curves share the
 * same minutes array. It then adds the unlock lines, the money curve on the left axis and the two
 * counts on the right one, and sets the axis limits from the largest values before it writes the
 * image.
 */
using ScottPlot;
using Color = ScottPlot.Color;

namespace Farm.Balance;

/// <summary>
/// The chart of one run: money on the left axis; level and the number of bought entries on the right axis; a dotted
/// vertical line at every unlock, over game minutes.
/// </summary>
internal static class BalanceChart
{
    public static void Save(BalanceResult run, string path, int width = 1400, int height = 800)
    {
        int n = run.Samples.Count;
        var minutes = new double[n];
        var money = new double[n];
        var level = new double[n];
        var unlocks = new double[n];
        for (int i = 0; i < n; i++)
        {
            var s = run.Samples[i];
            minutes[i] = s.Time / 60.0;
            money[i] = s.Money;
            level[i] = s.Level;
            unlocks[i] = s.Unlocks;
        }

        var plot = new Plot();
        foreach (var u in run.Unlocks)
        {
            var line = plot.Add.VerticalLine(u.Time / 60.0);
            line.Color = Colors.Gray.WithAlpha(0.35);
            line.LinePattern = LinePattern.Dotted;
            line.LineWidth = 1;
        }

        var m = plot.Add.ScatterLine(minutes, money);
        m.LegendText = "money";
        m.Color = Color.FromHex("#E0A100");
        m.LineWidth = 2;

        var l = plot.Add.ScatterLine(minutes, level);
        l.LegendText = "level";
        l.Color = Color.FromHex("#3C7DD9");
        l.LineWidth = 2;
        l.Axes.YAxis = plot.Axes.Right;

        var u2 = plot.Add.ScatterLine(minutes, unlocks);
        u2.LegendText = "unlock index (entries bought)";
        u2.Color = Color.FromHex("#2F9E44");
        u2.LineWidth = 2;
        // The count holds its value up to the next sample and then jumps, so no sloping line
        // suggests a fraction of an entry.
        u2.ConnectStyle = ConnectStyle.StepHorizontal;
        u2.Axes.YAxis = plot.Axes.Right;

        string done = run.Completed ? $"order complete at {ProgressLine.Clock(run.CompletedAt)}" : $"{run.Unlocks.Count}/{run.Entries} bought";
        plot.Title($"{run.Scene}, seed {run.Seed}: {done}");
        plot.XLabel("game time (minutes)");
        plot.YLabel("money");
        plot.Axes.Right.Label.Text = "level / entries bought";
        // The lower bound of one minute keeps the axis from collapsing to zero width when a run is
        // very short.
        plot.Axes.SetLimitsX(0, Math.Max(1.0, run.GameSeconds / 60.0));
        // Level and unlock count share the right axis, so the larger of the two sets its height.
        // Starting at 1 keeps the range above zero when nothing was bought; with a top level of 12
        // and 25 entries the axis ends at 25 * 1.08 = 27.
        double top = 1;
        for (int i = 0; i < n; i++) top = Math.Max(top, Math.Max(level[i], unlocks[i]));
        plot.Axes.SetLimitsY(0, top * 1.08, plot.Axes.Right);
        double most = 1;
        for (int i = 0; i < n; i++) most = Math.Max(most, money[i]);
        plot.Axes.SetLimitsY(0, most * 1.08, plot.Axes.Left);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, width, height);
    }
}
