using System.Globalization;
using System.Text;

namespace Clearway.Report.Funnel;

/// <summary>One level of the funnel: how many players reached each step, and how often it happened in all.</summary>
/// <param name="level">One-based level number.</param>
/// <param name="started">Players who started the level.</param>
/// <param name="failed">Players who failed it at least once.</param>
/// <param name="restarted">Players who played it again after failing.</param>
/// <param name="completed">Players who finished it.</param>
/// <param name="gemRushes">Gem rushes played just before it (a gem rush reports the level that follows it).</param>
/// <param name="starts">Starts of the level in all (gem rushes left out).</param>
/// <param name="failures">Failures in all.</param>
/// <param name="restarts">Restarts in all.</param>
/// <param name="completions">Completions in all.</param>
public sealed record FunnelRow(int level, int started, int failed, int restarted, int completed, int gemRushes, int starts, int failures, int restarts, int completions);

/// <summary>Lines read and skipped, and starts and completions counted, in one channel over every player.</summary>
public sealed record ChannelTotals(Channel channel, int files, int lines, int badLines, int starts, int completions);

/// <summary>
/// The level funnel of a set of players, one data folder each: started, failed, restarted, completed and gem rushes
/// per level. Failures and restarts are only on the app-events channel, so the steps come from it; the other two
/// channels are totalled beside it, so a channel that drops events shows.
/// </summary>
/// <remarks>
/// A gem rush reports the start of the level that follows it and nothing else, so it shows as a start that neither
/// fails nor completes and is followed by another start of the same level. A player who quits a level and later
/// comes back to it leaves the same trace; the files hold nothing else to tell them apart.
/// </remarks>
public sealed class LevelFunnel
{
    /// <summary>Players (data folders) read.</summary>
    public required int players { get; init; }

    /// <summary>One row per level from 1 to the highest level seen.</summary>
    public required IReadOnlyList<FunnelRow> rows { get; init; }

    /// <summary>Totals of each channel.</summary>
    public required IReadOnlyList<ChannelTotals> channels { get; init; }

    /// <summary>Files that were there but could not be read.</summary>
    public required IReadOnlyList<string> unreadable { get; init; }

    /// <summary>Gem rushes played in all.</summary>
    public int gemRushes => rows.Sum(r => r.gemRushes);

    /// <summary>Bad or truncated lines skipped in all.</summary>
    public int badLines => channels.Sum(c => c.badLines);

    /// <summary>Builds the funnel of the players' logs.</summary>
    public static LevelFunnel Of(IReadOnlyList<AnalyticsLog> logs)
    {
        var perLevel = new SortedDictionary<int, Counts>();
        Counts At(int level) => perLevel.TryGetValue(level, out var c) ? c : perLevel[level] = new Counts();

        foreach (var log in logs)
        {
            var reached = new HashSet<(int level, Step step)>();
            void Count(int level, Step step)
            {
                var c = At(level);
                c.events[(int)step]++;
                if (reached.Add((level, step)))
                {
                    c.players[(int)step]++;
                }
            }

            // The start in play and whether anything has ended it yet.
            (int level, bool ended)? open = null;
            void CloseStart(int nextLevel)
            {
                if (open is { ended: false } o && o.level == nextLevel)
                {
                    Count(o.level, Step.GemRush);
                }
                else if (open is { } started)
                {
                    Count(started.level, Step.Started);
                }
            }

            foreach (var e in log.events.Where(e => e.channel == Channel.AppEvents))
            {
                switch (e.kind)
                {
                    case LevelEventKind.Started:
                        CloseStart(e.level);
                        open = (e.level, false);
                        break;
                    case LevelEventKind.Failed:
                        Count(e.level, Step.Failed);
                        open = open is { } f && f.level == e.level ? (f.level, true) : open;
                        break;
                    case LevelEventKind.Completed:
                        Count(e.level, Step.Completed);
                        open = open is { } c && c.level == e.level ? (c.level, true) : open;
                        break;
                    case LevelEventKind.Restarted:
                        Count(e.level, Step.Restarted);
                        break;
                }
            }

            // A start still open at the end of the file is a level being played, or left, not a gem rush.
            CloseStart(0);
        }

        var last = perLevel.Count == 0 ? 0 : perLevel.Keys.Max();
        var rows = Enumerable.Range(1, last).Select(level =>
        {
            var c = perLevel.GetValueOrDefault(level) ?? new Counts();
            return new FunnelRow(
                level,
                c.players[(int)Step.Started],
                c.players[(int)Step.Failed],
                c.players[(int)Step.Restarted],
                c.players[(int)Step.Completed],
                c.events[(int)Step.GemRush],
                c.events[(int)Step.Started],
                c.events[(int)Step.Failed],
                c.events[(int)Step.Restarted],
                c.events[(int)Step.Completed]);
        }).ToList();

        var channels = Enum.GetValues<Channel>().Select(channel => new ChannelTotals(
            channel,
            logs.Count(l => !l.missing.Contains(channel)),
            logs.Sum(l => l.Lines(channel)),
            logs.Sum(l => l.BadLines(channel)),
            logs.Sum(l => l.events.Count(e => e.channel == channel && e.kind == LevelEventKind.Started)),
            logs.Sum(l => l.events.Count(e => e.channel == channel && e.kind == LevelEventKind.Completed)))).ToList();

        return new LevelFunnel
        {
            players = logs.Count,
            rows = rows,
            channels = channels,
            unreadable = logs.SelectMany(l => l.unreadable).ToList(),
        };
    }

    /// <summary>The rows as comma-separated values, one level a line.</summary>
    public string ToCsv()
    {
        var text = new StringBuilder("level,players_started,players_failed,players_restarted,players_completed,gem_rushes,starts,failures,restarts,completions\n");
        foreach (var r in rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"{r.level},{r.started},{r.failed},{r.restarted},{r.completed},{r.gemRushes},{r.starts},{r.failures},{r.restarts},{r.completions}\n");
        }

        return text.ToString();
    }

    private enum Step
    {
        Started,
        Failed,
        Restarted,
        Completed,
        GemRush,
    }

    private sealed class Counts
    {
        public readonly int[] players = new int[5];
        public readonly int[] events = new int[5];
    }
}
