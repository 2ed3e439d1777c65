using System.Globalization;
using System.Text;

namespace Clearway.Report.Levels;

/// <summary>What several runs of one level came to: medians and the spread between the best and the worst run.</summary>
/// <param name="level">One-based level number.</param>
/// <param name="runs">Runs played.</param>
/// <param name="wins">Runs that reached the finished page.</param>
/// <param name="seconds">Seconds to the finish of the runs that crossed it.</param>
/// <param name="ballsUsed">Balls thrown, every run.</param>
/// <param name="allowance">Balls allowed.</param>
/// <param name="pieces">Catalogue pieces of the level.</param>
/// <param name="bonusLine">Bonus line reached by the runs that won.</param>
public sealed record LevelSummary(int level, int runs, int wins, Spread seconds, Spread ballsUsed, int allowance, int pieces, Spread bonusLine)
{
    /// <summary>Summarises the runs, one summary per level in level order.</summary>
    public static IReadOnlyList<LevelSummary> Of(IEnumerable<LevelRun> runs) =>
        runs.GroupBy(r => r.level)
            .OrderBy(g => g.Key)
            .Select(g => new LevelSummary(
                g.Key,
                g.Count(),
                g.Count(r => r.won),
                Spread.Of(g.Where(r => r.secondsToFinish is not null).Select(r => r.secondsToFinish!.Value)),
                Spread.Of(g.Select(r => (double)r.ballsUsed)),
                g.Max(r => r.allowance),
                g.Max(r => r.pieces),
                Spread.Of(g.Where(r => r.won).Select(r => (double)r.bonusLine))))
            .ToList();
}

/// <summary>Median, lowest and highest of a set of figures; all NaN when there are none.</summary>
public readonly record struct Spread(double median, double min, double max)
{
    /// <summary>The spread of <paramref name="values"/>.</summary>
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return new Spread(double.NaN, double.NaN, double.NaN);
        }

        var mid = sorted.Length / 2;
        var median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        return new Spread(median, sorted[0], sorted[^1]);
    }
}

/// <summary>The level runs as comma-separated values, one run a line, for a spreadsheet.</summary>
public static class LevelCsv
{
    /// <summary>The first line.</summary>
    public const string Header = "level,seed,won,seconds_to_finish,balls_used,allowance,margin,pieces,bonus_line";

    /// <summary>The whole file's text; a run that never crossed the finish has an empty seconds field.</summary>
    public static string Format(IEnumerable<LevelRun> runs)
    {
        var text = new StringBuilder().Append(Header).Append('\n');
        foreach (var r in runs.OrderBy(r => r.level).ThenBy(r => r.seed))
        {
            text.Append(CultureInfo.InvariantCulture, $"{r.level},{r.seed},{(r.won ? "yes" : "no")},")
                .Append(r.secondsToFinish is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) : string.Empty)
                .Append(CultureInfo.InvariantCulture, $",{r.ballsUsed},{r.allowance},{r.margin},{r.pieces},{r.bonusLine}\n");
        }

        return text.ToString();
    }
}
