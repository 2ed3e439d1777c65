/*
 * Starts the built program as a child process for each combination of size, level and run, then
 * turns the text it prints into figures. Run checks that there is a program and a display, and
 * calls RunOnce for each combination. RunOnce prepares a throw-away save, starts the child and
 * hands its standard output to Stats.Parse. Spread then reduces the samples of one size to a table
 * cell. A figure missing from the output travels as NaN from the parser to Spread, which drops it.
 * The exit code is 2 when a prerequisite is missing and otherwise 0, whatever the figures are.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Clearway.Bench;

/// <summary>
/// The window itself: the release build of the program autoplays the busiest levels at a phone's half and
/// full size, three runs each in fresh processes with their own save, and the figures of its <c>--stats</c>
/// are put in one table (min / median / max over the runs). Needs a display (DISPLAY) and a release build of
/// the program; <c>--program PATH</c> measures another build of it (an older one, to compare).
/// </summary>
internal static partial class FrameBenchmark
{
    /// <summary>
    /// Level numbers as a player counts them, from 1; RunOnce subtracts one for the save.
    /// </summary>
    private static readonly int[] Levels = [17, 20];
    private static readonly string[] Sizes = ["540x960", "1080x1920"];

    public static int Run(string[] options)
    {
        var runs = Measure.Option(options, "--runs", 3);
        var frames = Measure.Option(options, "--frames", 1500);
        var given = Array.IndexOf(options, "--program");
        // A path given by the user is taken relative to the current directory; without one,
        // ProgramPath searches for the release build and may return null.
        var program = given >= 0 && given + 1 < options.Length ? Path.GetFullPath(options[given + 1]) : ProgramPath();
        if (program is null)
        {
            Console.Error.WriteLine("frame: build the program first: dotnet build src/Clearway.Desktop -c Release");
            return 2;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame: no DISPLAY; start an X server (Xvfb) and set DISPLAY");
            return 2;
        }

        Console.WriteLine($"frame: the program autoplays levels {string.Join(" and ", Levels)}, {frames} frames, {runs} runs per size (min / median / max)");
        // Rows are held back until every run is over, because RunOnce prints a progress line per
        // run that would otherwise break up the table.
        var table = new List<string[]>();
        foreach (var size in Sizes)
        {
            // Both levels share one list, so each cell spreads over levels as well as runs: with
            // the defaults, 2 levels x 3 runs give 6 samples per size.
            var samples = new List<Stats>();
            foreach (var level in Levels)
            {
                for (var r = 0; r < runs; r++)
                {
                    samples.Add(RunOnce(program, level, size, frames));
                }
            }

            table.Add([$"Frames per second, {size}", Spread(samples, s => s.Fps, 1)]);
            table.Add([$"Frame time p99, {size}", Spread(samples, s => s.P99, 1) + " ms"]);
            table.Add([$"Work per frame (median), {size}", Spread(samples, s => s.Work, 2) + " ms"]);
            table.Add([$"Bytes allocated in steady play, {size}", Spread(samples, s => s.SteadyBytes, 0) + " B"]);
            table.Add([$"Frames allocating, {size}", Spread(samples, s => s.AllocatingFrames, 0) + $" of {samples[0].SteadyFrames:F0}"]);
            table.Add([$"First load of the game scene, {size}", Spread(samples, s => s.FirstLoad, 1) + " ms"]);
            table.Add([$"Next-level load, {size}", Spread(samples, s => s.NextLoad, 1) + " ms"]);
            table.Add([$"Start of the program to first frame, {size}", Spread(samples, s => s.StartToFirstFrame, 0) + " ms"]);
        }

        Console.WriteLine();
        Console.WriteLine("| Figure | min / median / max |");
        Console.WriteLine("|---|---|");
        foreach (var row in table)
        {
            Console.WriteLine($"| {row[0]} | {row[1]} |");
        }

        return 0;
    }

    private static string Spread(List<Stats> samples, Func<Stats, double> pick, int decimals)
    {
        // NaN sorts before every number, so leaving it in would make it the minimum and shift the
        // median. The sort also lets the first and last values serve as min and max.
        var values = samples.Select(pick).Where(v => !double.IsNaN(v)).Order().ToArray();
        return values.Length == 0
            ? "n/a"
            : $"{Measure.F(values[0], decimals)} / {Measure.F(Measure.MedianOf(values), decimals)} / {Measure.F(values[^1], decimals)}";
    }

    /// <summary>The program's release build, found from this benchmark's own build folder up to the repository.</summary>
    private static string? ProgramPath()
    {
        // The first folder upwards that holds the solution file decides: if the build is missing
        // there, the result is null and the search goes no higher.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Clearway.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "src", "Clearway.Desktop", "bin", "Release", "net10.0", "clearway.dll");
                return File.Exists(dll) ? dll : null;
            }
        }

        return null;
    }

    private static Stats RunOnce(string program, int level, string size, int frames)
    {
        // A fresh folder per run keeps saves from carrying over between runs and away from the
        // user's own; the finally block removes it even when the start or the parsing throws.
        var home = Directory.CreateTempSubdirectory("clearway-frame-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(home.FullName, "data", "clearway"));
            // The save must exist before the child starts. Its currentLevel counts from zero, so
            // level 17 is written as 16.
            File.WriteAllText(
                Path.Combine(data.FullName, "save.json"),
                "{\"formatVersion\":1,\"ints\":{\"tut\":7,\"sound_on\":0,\"vibration_on\":1,\"currentLevel\":"
                + (level - 1).ToString(CultureInfo.InvariantCulture) + "},\"strings\":{}}");
            // The program is passed to dotnet as its first argument, so it has to be a managed
            // assembly such as clearway.dll; the arguments after it go to the program.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { program, "--autoplay", "--stats", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", size })
            {
                start.ArgumentList.Add(a);
            }

            // This names the parent of the clearway folder that holds the save written above, so
            // the two paths must change together.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home.FullName, "data");
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home.FullName, "state");
            using var child = Process.Start(start)!;
            // Both pipes must be drained at the same time: if standard error were left unread, a
            // child that filled its buffer would block, and the read of standard output below
            // would never end.
            var stderr = child.StandardError.ReadToEndAsync();
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            _ = stderr.GetAwaiter().GetResult();
            var s = Stats.Parse(output);
            Console.WriteLine($"  level {level} at {size}: {Measure.F(s.Fps, 1)} fps, p99 {Measure.F(s.P99, 2)} ms, work {Measure.F(s.Work, 2)} ms, {s.SteadyBytes:F0} B steady, first load {Measure.F(s.FirstLoad, 1)} ms, next {Measure.F(s.NextLoad, 1)} ms, first frame {s.StartToFirstFrame:F0} ms");
            return s;
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    /// <summary>
    /// These patterns are tied to the wording of the program's printed statistics; if a line there
    /// changes, its figure turns into NaN and the table shows n/a.
    /// </summary>
    [GeneratedRegex(@"start to first frame: (\d+) ms")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"([\d.]+) frames per second")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"frame time: median [\d.]+ ms, 99th percentile ([\d.]+) ms")]
    private static partial Regex FrameLine();

    [GeneratedRegex(@"work per frame \(simulation and drawing\): median ([\d.]+) ms")]
    private static partial Regex WorkLine();

    /// <summary>
    /// Groups in order: bytes, frames that allocated, steady frames. Parse picks them by number.
    /// </summary>
    [GeneratedRegex(@"allocated in steady frames: (\d+) bytes \((\d+) of (\d+) frames allocated\)")]
    private static partial Regex AllocLine();

    [GeneratedRegex(@"scene (\d+) ([\d.]+)")]
    private static partial Regex LoadEntry();

    /// <summary>
    /// Counts are doubles too, so that NaN can mark any figure as absent.
    /// </summary>
    private sealed record Stats(double Fps, double P99, double Work, double SteadyBytes, double AllocatingFrames, double SteadyFrames, double FirstLoad, double NextLoad, double StartToFirstFrame)
    {
        public static Stats Parse(string output)
        {
            // Uses the first match in the text, and parses with the invariant culture because the
            // patterns expect a decimal point.
            static double Get(Regex r, string text, int group = 1)
            {
                var m = r.Match(text);
                return m.Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;
            }

            // Loads of the game scene (scene 1) in order: the first is cold, the later ones are next levels.
            var loadsLine = output.Split('\n').FirstOrDefault(l => l.StartsWith("scene loads:", StringComparison.Ordinal)) ?? string.Empty;
            // Scene loads with another number are skipped. Game-scene entries of 80, 9 and 11 give
            // a first load of 80 and a next load of 10, the median of the rest; a single entry
            // leaves the next load NaN.
            var gameLoads = LoadEntry().Matches(loadsLine)
                .Where(m => m.Groups[1].Value == "1")
                .Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
                .ToArray();
            return new Stats(
                Get(FpsLine(), output),
                Get(FrameLine(), output),
                Get(WorkLine(), output),
                Get(AllocLine(), output),
                Get(AllocLine(), output, 2),
                Get(AllocLine(), output, 3),
                gameLoads.Length > 0 ? gameLoads[0] : double.NaN,
                gameLoads.Length > 1 ? Measure.MedianOf(gameLoads[1..]) : double.NaN,
                Get(StartLine(), output));
        }
    }
}
