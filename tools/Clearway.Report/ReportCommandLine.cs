/*
 * Turns the command line into report work and an exit code. Run builds the command tree, parses
 * the arguments and stops there on a parse error; otherwise the action of the chosen command calls
 * RunLevels, RunFunnel or RunPlayers. RunLevels and RunFunnel gather their results first and then
 * write a CSV file and a picture through Write, which turns a failed file operation into exit code
 * 1. The folder that RunPlayers fills can be handed to the funnel with --data, because
 * PlayerFolders also looks one level down.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Clearway.Engine.Storage;
using Clearway.Game.Content.Levels;
using Clearway.Report.Funnel;
using Clearway.Report.Levels;
using Clearway.Report.Players;

namespace Clearway.Report;

/// <summary>
/// The report's commands: with none, both pictures; <c>levels</c> or <c>funnel</c> for one; <c>players</c> to play
/// sample players whose analytics files the funnel can read. Exit codes: 0 done, 1 a file could not be read or
/// written, 2 a wrong command line.
/// </summary>
public static class ReportCommandLine
{
    /// <summary>Exit code of a wrong command line.</summary>
    public const int UsageError = 2;

    /// <summary>The root command with its subcommands.</summary>
    public static RootCommand Build()
    {
        // This option object and those for seeds, jobs and data are shared by the root and the
        // subcommands. An action reads a value by passing the same object to GetValue, so a new
        // command must be given the objects its action reads.
        var output = new Option<string>("--out") { Description = "folder for the pictures and CSV files", DefaultValueFactory = _ => "report", HelpName = "DIR" };
        var seeds = Positive("--seeds", "runs of each level, one per seed", 3, "N");
        // Half the processors, held between 1 and 4: one processor gives 0 and so 1, six give 3,
        // sixteen give 8 and so 4.
        var jobs = Positive("--jobs", "runs played at once", Math.Clamp(Environment.ProcessorCount / 2, 1, 4), "N");
        // Each --data takes one folder, so several need the option repeated. It has no default
        // value here; RunFunnel chooses the folder when none is named.
        var data = new Option<string[]>("--data")
        {
            Description = "a player's data folder holding the analytics files, or a folder of such folders, one per player (may be repeated; default: this user's game data folder)",
            HelpName = "DIR",
            AllowMultipleArgumentsPerToken = false,
        };
        var count = Positive("--count", "sample players to play", 12, "N");
        var seed = Positive("--seed", "seed of the first sample player", 1, "N");
        // A separate option with the same name, because its default folder differs from that of
        // the reports. It belongs to the players command alone, so the two names do not clash.
        var playersOut = new Option<string>("--out") { Description = "folder to hold one data folder per player", DefaultValueFactory = _ => Path.Combine("report", "players"), HelpName = "DIR" };

        var levels = new Command("levels", "play every designed level with the autoplayer and write levels.png and levels.csv") { output, seeds, jobs };
        levels.SetAction(r => RunLevels(r.GetValue(output)!, r.GetValue(seeds), r.GetValue(jobs)));

        var funnel = new Command("funnel", "read the analytics files and write funnel.png and funnel.csv") { output, data };
        funnel.SetAction(r => RunFunnel(r.GetValue(output)!, r.GetValue(data)));

        var players = new Command("players", "play sample players of mixed skill headless, each writing the game's analytics files into its own folder")
        {
            playersOut, count, seed, jobs,
        };
        players.SetAction(r => RunPlayers(r.GetValue(playersOut)!, r.GetValue(count), r.GetValue(seed), r.GetValue(jobs)));

        var root = new RootCommand("Clearway's level report and analytics funnel, drawn as PNG pictures with CSV files beside them.")
        {
            output, seeds, jobs, data, levels, funnel, players,
        };
        root.SetAction(r =>
        {
            // The levels come first, and a failure there ends the command before the funnel is
            // read. If the funnel fails instead, the level files are already written and the exit
            // code is still the funnel's.
            var code = RunLevels(r.GetValue(output)!, r.GetValue(seeds), r.GetValue(jobs));
            return code != 0 ? code : RunFunnel(r.GetValue(output)!, r.GetValue(data));
        });
        return root;
    }

    /// <summary>Parses and runs; a wrong line prints its errors and the help and gives <see cref="UsageError"/>.</summary>
    public static int Run(string[] args)
    {
        var root = Build();
        var parsed = root.Parse(args);
        // Tested before Invoke, so no action runs on a faulty line and the exit code is
        // UsageError.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine($"clearway-report: {error.Message}");
            }

            Console.Error.WriteLine("Try 'clearway-report --help'.");
            return UsageError;
        }

        return parsed.Invoke();
    }

    /// <summary>
    /// An option for whole numbers from 1 up. The fallback is the value when the option is absent.
    /// </summary>
    private static Option<int> Positive(string name, string description, int fallback, string helpName) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => fallback,
            HelpName = helpName,

            // Parsed here rather than checked afterwards, so a word where a number belongs is an error, not a crash.
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
                // NumberStyles.None allows digits only, so "-1", "+3" and "1,000" are refused. A
                // number too large for an int fails to parse, and "0" parses but fails the lower
                // bound.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
                {
                    return n;
                }

                // The error makes Run stop before any action, so the fallback returned next is
                // never used as a setting.
                result.AddError($"{name} needs a whole number of at least 1, not \"{text}\"");
                return fallback;
            },
        };

    private static int RunLevels(string folder, int seeds, int jobs)
    {
        var data = LevelData.LoadEmbedded();
        Console.WriteLine($"levels: {data.sequences.Count} levels x {seeds} seeds, {jobs} at a time");
        var clock = Stopwatch.StartNew();
        var runs = LevelRuns.PlayAll(data, seeds, jobs);
        // Read before anything is written, so the time reported is that of the play alone.
        var played = clock.Elapsed.TotalSeconds;
        return Write(folder, "levels", () =>
        {
            File.WriteAllText(Path.Combine(folder, "levels.csv"), LevelCsv.Format(runs));
            LevelChart.Save(runs, Path.Combine(folder, "levels.png"));
            // Lost runs are a finding and not an error: they are counted in the message and the
            // exit code stays 0.
            var lost = runs.Count(r => !r.won);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"levels: {runs.Count} runs in {played:0.0} s, {lost} lost; wrote {Path.Combine(folder, "levels.png")} and levels.csv"));
        });
    }

    private static int RunFunnel(string folder, string[]? dataFolders)
    {
        // Null and an empty array both mean that no folder was named.
        var folders = dataFolders is { Length: > 0 } ? dataFolders : DefaultDataFolder();
        if (folders.Length == 0)
        {
            Console.Error.WriteLine("clearway-report: no data folder: set HOME or XDG_DATA_HOME, or name one with --data");
            return 1;
        }

        // Made into a list so that the files are read once, although the logs are used twice
        // below.
        var logs = folders.SelectMany(PlayerFolders).Select(AnalyticsLog.Read).ToList();
        // Only a folder with all three files missing is named here. It is a notice: the funnel is
        // still drawn from whatever the other logs hold, and the exit code does not change.
        foreach (var log in logs.Where(l => l.missing.Count == 3))
        {
            Console.Error.WriteLine($"clearway-report: no analytics files in {log.folder}");
        }

        var funnel = LevelFunnel.Of(logs);
        // Read problems are printed as well, and the report goes on without changing the exit
        // code.
        foreach (var problem in funnel.unreadable)
        {
            Console.Error.WriteLine($"clearway-report: cannot read {problem}");
        }

        return Write(folder, "funnel", () =>
        {
            File.WriteAllText(Path.Combine(folder, "funnel.csv"), funnel.ToCsv());
            FunnelChart.Save(funnel, Path.Combine(folder, "funnel.png"));
            Console.WriteLine(FunnelChart.Summary(funnel));
            Console.WriteLine($"funnel: wrote {Path.Combine(folder, "funnel.png")} and funnel.csv");
        });
    }

    private static int RunPlayers(string folder, int count, int seed, int jobs)
    {
        var clock = Stopwatch.StartNew();
        IReadOnlyList<SamplePlayer> players;
        try
        {
            players = SamplePlayers.PlayAll(folder, count, seed, jobs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"clearway-report: cannot write the players' folders under {folder}: {e.Message}");
            return 1;
        }

        // Listed by player number whatever order they finished in, since PlayAll stores each
        // result at the player's index.
        foreach (var p in players)
        {
            Console.WriteLine($"players: {p.folder}: {p.loads} loads, {p.completed} completed, {p.failed} failed");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"players: {count} players in {clock.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }

    /// <summary>The folder itself when it holds analytics files, else its subfolders that do (as <c>players</c> writes them).</summary>
    private static IEnumerable<string> PlayerFolders(string folder)
    {
        // One of the analytics files is enough for a folder to count as a player's.
        static bool HoldsAnalytics(string f) => Enum.GetValues<Channel>().Any(c => File.Exists(Path.Combine(f, AnalyticsLog.FileName(c))));
        // A folder that does not exist is passed on as it is, so RunFunnel can name it as having
        // no files; listing its subfolders would throw.
        if (HoldsAnalytics(folder) || !Directory.Exists(folder))
        {
            return [folder];
        }

        // The file system promises no order, so the names are sorted. The order is by character:
        // player-02 comes before player-10, but player-100 comes before player-11.
        var players = Directory.GetDirectories(folder).Where(HoldsAnalytics).Order(StringComparer.Ordinal).ToList();
        return players.Count > 0 ? players : [folder];
    }

    /// <summary>
    /// An empty array when the environment gives no data directory, which RunFunnel answers with a
    /// message and exit code 1.
    /// </summary>
    private static string[] DefaultDataFolder() =>
        AppPaths.FromEnvironment().DataDirectory is { } folder ? [folder] : [];

    /// <summary>
    /// Creates the folder if needed, then runs the given action. File and access errors become a
    /// message and exit code 1, while other exceptions pass through. Nothing is undone on failure,
    /// so a CSV file written before the picture failed stays in the folder.
    /// </summary>
    private static int Write(string folder, string what, Action write)
    {
        try
        {
            Directory.CreateDirectory(folder);
            write();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"clearway-report: cannot write the {what} report into {folder}: {e.Message}");
            return 1;
        }
    }
}
