/*
 * Turns a LevelFunnel into one PNG with two stacked charts: grouped bars for the steps of each
 * level, and a line with the share of players completing it. Save builds the sheet, fills the rows
 * from top to bottom and writes the file last, since SavePng draws whatever rows have been added
 * by then. Both charts place their data at the level number and get the same level list for their
 * ticks, so the levels line up between them.
 */
using System.Globalization;
using Clearway.Report.Charts;
using ScottPlot;

namespace Clearway.Report.Funnel;

/// <summary>The level funnel as one picture: players at each step of each level, and how many are still playing.</summary>
public static class FunnelChart
{
    /// <summary>Width of the picture in pixels.</summary>
    public const int Width = 1400;

    /// <summary>Height of the picture in pixels.</summary>
    public const int Height = 1000;

    /// <summary>
    /// The order is tied to the switch in Players, which picks each value by index, with the last
    /// entry falling to its default arm. A new or moved step has to change in both places.
    /// </summary>
    private static readonly (string name, Color color)[] Steps =
    [
        ("started", ChartSheet.Colors.Neutral),
        ("failed", ChartSheet.Colors.Bad),
        ("restarted", ChartSheet.Colors.Warm),
        ("completed", ChartSheet.Colors.Good),
        ("gem rush before it", ChartSheet.Colors.Gem),
    ];

    /// <summary>Draws the funnel and writes the PNG.</summary>
    public static void Save(LevelFunnel funnel, string path)
    {
        var sheet = new ChartSheet(Width, "Clearway level funnel, from the analytics files")
        {
            Subtitle = Summary(funnel),
        };

        var levels = funnel.rows.Select(r => r.level).ToList();
        // The shares split the height left under the headings. With four subtitle lines that is
        // 1000 - 56 - 104 = 840 pixels, of which this row gets 840 * 1.3 / 2.3, cut to 474, and
        // the next 365.
        Players(sheet.AddRow(1.3f), funnel, levels);
        StillPlaying(sheet.AddRow(), funnel, levels);
        sheet.SavePng(path, Height);
    }

    /// <summary>The line under the heading: players, and per channel the lines read and skipped.</summary>
    public static string Summary(LevelFunnel funnel)
    {
        // The line breaks matter: ChartSheet splits the subtitle at them and reserves height for
        // each line.
        var channels = string.Join("\n", funnel.channels.Select(c => string.Create(
            CultureInfo.InvariantCulture,
            $"{AnalyticsLog.FileName(c.channel)}: {c.files} files, {c.lines} lines, {c.badLines} bad lines skipped, {c.starts} starts, {c.completions} completions")));
        return string.Create(CultureInfo.InvariantCulture, $"{funnel.players} players, {funnel.gemRushes} gem rushes\n{channels}");
    }

    private static void Players(Plot plot, LevelFunnel funnel, List<int> levels)
    {
        plot.Title("Players who started, failed, restarted and completed each level");
        plot.YLabel("players");
        const double width = 0.16;
        for (var s = 0; s < Steps.Length; s++)
        {
            // Centres the group on the level number: with five steps the offsets run from -0.32 to
            // 0.32. The group is 0.8 wide, which leaves 0.2 free before the next level's bars.
            var offset = (s - ((Steps.Length - 1) / 2.0)) * width;
            var values = funnel.rows.Select(r => (double)(s switch
            {
                0 => r.started,
                1 => r.failed,
                2 => r.restarted,
                3 => r.completed,
                _ => r.gemRushes,
            })).ToList();
            var bars = plot.Add.Bars(funnel.rows.Select((r, i) => new Bar
            {
                Position = r.level + offset,
                Value = values[i],
                FillColor = Steps[s].color,
                LineWidth = 0,
                Size = width * 0.92,
            }).ToList());
            bars.LegendText = Steps[s].name;
        }

        ChartSheet.LevelTicks(plot, levels);
        plot.Axes.Margins(bottom: 0, top: 0.22);
        plot.ShowLegend(Alignment.UpperRight, Orientation.Horizontal);
    }

    private static void StillPlaying(Plot plot, LevelFunnel funnel, List<int> levels)
    {
        // Rows start at level 1, so the first row holds the base of the percentages. The floor of
        // 1 avoids a division by zero when nobody started it: 30 completions out of 40 starters
        // give 75%, and 0 out of 0 gives 0%.
        var first = funnel.rows.Count > 0 ? Math.Max(1, funnel.rows[0].started) : 1;
        plot.Title("Share of the players who started level 1 that completed each level");
        plot.YLabel("% of players");
        plot.XLabel("level");
        var xs = funnel.rows.Select(r => (double)r.level).ToArray();
        var ys = funnel.rows.Select(r => 100.0 * r.completed / first).ToArray();
        var line = plot.Add.Scatter(xs, ys, ChartSheet.Colors.Good);
        line.LineWidth = 3;
        line.MarkerSize = 9;
        foreach (var r in funnel.rows)
        {
            var text = plot.Add.Text(string.Create(CultureInfo.InvariantCulture, $"{100.0 * r.completed / first:0}%"), r.level, 100.0 * r.completed / first);
            text.LabelFontName = ChartSheet.FontName;
            text.LabelFontSize = 14;
            text.LabelFontColor = ChartSheet.Colors.Ink;
            text.LabelAlignment = Alignment.LowerCenter;
            text.OffsetY = -8;
        }

        ChartSheet.LevelTicks(plot, levels);
        // Fixed limits keep the scale equal between pictures, and the space above 100 leaves room
        // for the label over a full point.
        plot.Axes.SetLimitsY(0, 115);
    }
}
