/*
 * Draws a soak report as a PNG: samples outside the game scene are dropped, the rest become
 * parallel arrays, and both curves share the time axis while each keeps its own vertical scale.
 */
using ScottPlot;
using Color = ScottPlot.Color;

namespace Farm.Proof;

/// <summary>The two curves of a soak over game hours: live scene objects on the left axis, managed heap on the right.</summary>
internal static class SoakChart
{
    public static void Save(SoakReport report, string title, string path, int width = 1400, int height = 700)
    {
        var game = report.Samples.Where(x => x.Scene == AppScenes.Game).ToList();
        var hours = game.Select(x => x.GameSeconds / 3600.0).ToArray();
        var objects = game.Select(x => (double)x.Objects).ToArray();
        var heap = game.Select(x => x.HeapBytes / 1048576.0).ToArray();

        var plot = new Plot();
        var first = plot.Add.VerticalLine(1.0);
        first.Color = Colors.Gray.WithAlpha(0.5);
        first.LinePattern = LinePattern.Dotted;
        first.LegendText = "first hour";

        var o = plot.Add.ScatterLine(hours, objects);
        o.LegendText = "live scene objects";
        o.Color = Color.FromHex("#2F9E44");
        o.LineWidth = 2;

        var h = plot.Add.ScatterLine(hours, heap);
        h.LegendText = "managed heap after a full collection (MB)";
        h.Color = Color.FromHex("#3C7DD9");
        h.LineWidth = 2;
        // Without this the heap would be plotted against the object counts' axis.
        h.Axes.YAxis = plot.Axes.Right;

        plot.Title(title);
        plot.XLabel("game time (hours)");
        plot.YLabel("live scene objects");
        plot.Axes.Right.Label.Text = "managed heap (MB)";
        // The axis spans at least one hour, so the first-hour line stays in view even when only
        // 0.5 hours were played.
        plot.Axes.SetLimitsX(0, Math.Max(1.0, hours.Length > 0 ? hours[^1] : 1.0));
        // DefaultIfEmpty keeps Max from throwing when no sample is left; a peak of 200 objects
        // puts the top at 230.
        plot.Axes.SetLimitsY(0, Math.Max(1.0, objects.DefaultIfEmpty(1).Max()) * 1.15, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(1.0, heap.DefaultIfEmpty(1).Max()) * 1.15, plot.Axes.Right);
        plot.ShowLegend(Alignment.LowerRight);
        plot.SavePng(path, width, height);
    }
}
