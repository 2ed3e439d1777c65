/*
 * Draws the level report's picture from the list of finished runs. Save condenses the runs into
 * one LevelSummary per level, adds four rows to a single ChartSheet and writes the PNG last, once
 * every row is filled. The row methods take bar heights from the summaries and, except for the
 * pieces row, dots from the single runs through Dots. The level number is the horizontal position
 * throughout, so a bar and its dots line up. A median is NaN when no run supplied a figure, and
 * the seconds and bonus rows turn that into an empty bar with a word on it.
 */
using System.Globalization;
using Clearway.Report.Charts;
using ScottPlot;

namespace Clearway.Report.Levels;

/// <summary>
/// The level report as one picture: per level, seconds to the finish, balls used against the allowance, pieces and
/// the bonus line, each as bars of the median run with a dot for every run.
/// </summary>
public static class LevelChart
{
    /// <summary>Width of the picture in pixels.</summary>
    public const int Width = 1400;

    /// <summary>Height of the picture in pixels.</summary>
    public const int Height = 1500;

    /// <summary>Draws the runs and writes the PNG.</summary>
    public static void Save(IReadOnlyList<LevelRun> runs, string path)
    {
        // One summary per level that has runs, sorted by level; the tick numbers below follow the
        // same order.
        var levels = LevelSummary.Of(runs);
        var numbers = levels.Select(l => l.level).ToList();
        var seeds = runs.Select(r => r.seed).Distinct().Count();
        // Lost means the finished page did not open, so a run stopped by the time limit counts as
        // well as a failed one.
        var lost = runs.Count(r => !r.won);
        var sheet = new ChartSheet(Width, "Clearway levels, played by the autoplayer")
        {
            Subtitle = string.Create(
                CultureInfo.InvariantCulture,
                $"{levels.Count} levels x {seeds} seeds: bars are the median run, dots every run; {lost} of {runs.Count} runs lost (red)"),
        };

        Seconds(sheet.AddRow(), levels, runs, numbers);
        Balls(sheet.AddRow(), levels, runs, numbers);
        Pieces(sheet.AddRow(0.7f), levels, numbers);
        Bonus(sheet.AddRow(), levels, runs, numbers);
        sheet.SavePng(path, Height);
    }

    /// <summary>
    /// The median covers just the runs that crossed the line, while the colour judges all runs of
    /// the level. With runs of 20 s, 24 s and one that never crossed, the bar is 22 high and red.
    /// </summary>
    private static void Seconds(Plot plot, IReadOnlyList<LevelSummary> levels, IReadOnlyList<LevelRun> runs, List<int> numbers)
    {
        plot.Title("Seconds from the start to the finish line");
        plot.YLabel("seconds");
        // When no run crossed the line the median is NaN, which is no bar height, so the bar gets
        // 0 and the label "never".
        var bars = levels.Select(l => new Bar
        {
            Position = l.level,
            Value = double.IsNaN(l.seconds.median) ? 0 : l.seconds.median,
            FillColor = l.wins == l.runs ? ChartSheet.Colors.Neutral : ChartSheet.Colors.Bad,
            Label = double.IsNaN(l.seconds.median) ? "never" : l.seconds.median.ToString("0", CultureInfo.InvariantCulture),
            Size = 0.7,
        }).ToList();
        Labelled(plot.Add.Bars(bars));
        // Runs without a time are dropped before the value is read, so they leave no dot; the red
        // bar is what shows them.
        Dots(plot, runs.Where(r => r.secondsToFinish is not null).Select(r => (r.level, r.secondsToFinish!.Value, r.won)));
        ChartSheet.LevelTicks(plot, numbers);
        // No gap at the bottom, so the bars stand on the axis; the space on top leaves room for
        // the labels.
        plot.Axes.Margins(bottom: 0, top: 0.15);
    }

    private static void Balls(Plot plot, IReadOnlyList<LevelSummary> levels, IReadOnlyList<LevelRun> runs, List<int> numbers)
    {
        plot.Title("Balls used (blue; red when a run used every ball) against the allowance (grey); the figure is the balls left over");
        plot.YLabel("balls");
        // Added before the used bars, at the same positions but wider, so the narrower bars are
        // drawn on top and the allowance shows behind them.
        var allowance = plot.Add.Bars(levels.Select(l => new Bar
        {
            Position = l.level,
            Value = l.allowance,
            FillColor = ChartSheet.Colors.Light,
            Size = 0.8,
        }).ToList());
        allowance.LegendText = "allowance";
        // Height is the median but colour follows the worst run: with an allowance of 20 and runs
        // using 12, 14 and 20 balls, the bar is 14 high and red.
        var used = plot.Add.Bars(levels.Select(l => new Bar
        {
            Position = l.level,
            Value = l.ballsUsed.median,
            FillColor = l.ballsUsed.max >= l.allowance ? ChartSheet.Colors.Bad : ChartSheet.Colors.Neutral,
            Size = 0.5,
        }).ToList());
        used.LegendText = "used (median)";
        foreach (var l in levels)
        {
            // Taken from the median, so an even number of runs can give a half: 10 and 11 balls
            // used of 12 leave 1.5, written as "+2" but not coloured red, because the colour tests
            // the unrounded figure.
            var margin = l.allowance - l.ballsUsed.median;
            // The three format parts serve positive, negative and zero margins: "+3", "-1", "0".
            // The text is anchored by its lower edge to the top of the allowance bar.
            var text = plot.Add.Text(string.Create(CultureInfo.InvariantCulture, $"{margin:+0;-0;0}"), l.level, l.allowance);
            text.LabelFontName = ChartSheet.FontName;
            text.LabelFontSize = 15;
            text.LabelFontColor = margin <= 1 ? ChartSheet.Colors.Bad : ChartSheet.Colors.Ink;
            text.LabelAlignment = Alignment.LowerCenter;
        }

        Dots(plot, runs.Select(r => (r.level, (double)r.ballsUsed, r.won)));
        ChartSheet.LevelTicks(plot, numbers);
        plot.Axes.Margins(bottom: 0, top: 0.18);
        plot.HideLegend();
    }

    /// <summary>
    /// The piece count comes from the level's plan and not from how a run went, so this row needs
    /// no runs and no dots.
    /// </summary>
    private static void Pieces(Plot plot, IReadOnlyList<LevelSummary> levels, List<int> numbers)
    {
        plot.Title("Pieces the level is built from");
        plot.YLabel("pieces");
        Labelled(plot.Add.Bars(levels.Select(l => new Bar
        {
            Position = l.level,
            Value = l.pieces,
            FillColor = ChartSheet.Colors.Warm,
            Label = l.pieces.ToString(CultureInfo.InvariantCulture),
            Size = 0.7,
        }).ToList()));
        ChartSheet.LevelTicks(plot, numbers);
        plot.Axes.Margins(bottom: 0, top: 0.25);
    }

    private static void Bonus(Plot plot, IReadOnlyList<LevelSummary> levels, IReadOnlyList<LevelRun> runs, List<int> numbers)
    {
        plot.Title("Bonus line reached (of 350) by the runs that won");
        plot.YLabel("bonus line");
        plot.XLabel("level");
        // A level that no run won has a NaN median and gets an empty bar labelled "none".
        Labelled(plot.Add.Bars(levels.Select(l => new Bar
        {
            Position = l.level,
            Value = double.IsNaN(l.bonusLine.median) ? 0 : l.bonusLine.median,
            FillColor = ChartSheet.Colors.Good,
            Label = double.IsNaN(l.bonusLine.median) ? "none" : l.bonusLine.median.ToString("0", CultureInfo.InvariantCulture),
            Size = 0.7,
        }).ToList()));
        // Lost runs carry a bonus line of 0, which is no result, so they are left out as they are
        // from the median. The flag is therefore a constant true.
        Dots(plot, runs.Where(r => r.won).Select(r => (r.level, (double)r.bonusLine, true)));
        ChartSheet.LevelTicks(plot, numbers);
        plot.Axes.Margins(bottom: 0, top: 0.15);
    }

    /// <summary>
    /// Styles the text that each Bar carries in its Label. The balls row does not use it, since it
    /// places its own texts.
    /// </summary>
    private static void Labelled(ScottPlot.Plottables.BarPlot bars)
    {
        bars.ValueLabelStyle.FontName = ChartSheet.FontName;
        bars.ValueLabelStyle.FontSize = 15;
        bars.ValueLabelStyle.ForeColor = ChartSheet.Colors.Ink;
    }

    /// <summary>A dot for every run, red for a lost one, so the spread and the losses show beside the median.</summary>
    private static void Dots(Plot plot, IEnumerable<(int level, double value, bool won)> points)
    {
        // Listed once, because the sequence is gone through again for each of the two groups.
        var all = points.ToList();
        // Won runs go first, so the larger red crosses of lost runs are drawn over them.
        foreach (var (won, color) in new[] { (true, ChartSheet.Colors.Ink), (false, ChartSheet.Colors.Bad) })
        {
            var group = all.Where(p => p.won == won).ToList();
            if (group.Count == 0)
            {
                continue;
            }

            // Points of one level share the same horizontal position, so runs with equal values
            // fall on one spot.
            var markers = plot.Add.Markers(
                group.Select(p => (double)p.level).ToArray(),
                group.Select(p => p.value).ToArray(),
                won ? MarkerShape.FilledCircle : MarkerShape.Cross,
                won ? 6 : 12,
                color);
            markers.MarkerStyle.LineWidth = 2;
        }
    }
}
