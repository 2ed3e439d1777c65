using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Clearway.Desktop;

/// <summary>The program's command-line options; there are no others, and no settings come from the environment.</summary>
internal sealed record DesktopOptions
{
    /// <summary>The default window size: a portrait phone picture.</summary>
    public const int DefaultWidth = 540;

    /// <summary>The default window height.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Frames to run before exiting, or null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write the last frame as a PNG, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Window width in screen units.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Window height in screen units.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether to print frame statistics at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>The built-in player taps for the user: a demo for screenshots and frame statistics.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Whether to deliver due notifications and exit, without a window.</summary>
    public bool DeliverNotifications { get; init; }

    /// <summary>Where to write the icon files instead of playing, or null.</summary>
    public string? IconsFolder { get; init; }

    /// <summary>Whether only the usage text was asked for.</summary>
    public bool Help { get; init; }

    /// <summary>The text printed by <c>--help</c>, as the command line describes its options.</summary>
    public static string Usage
    {
        get
        {
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            new DesktopCommandLine().root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says which one is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error) =>
        new DesktopCommandLine().TryParse(args, out options, out error);
}

/// <summary>
/// The options as <see cref="System.CommandLine"/> symbols: each one's name, value name, help line and check are
/// declared here together, and the help text is made from them.
/// </summary>
internal sealed class DesktopCommandLine
{
    private readonly Option<int?> frames = Valued<int?>("--frames", "N", "run N frames with a fixed 1/60 s frame time, then exit", ParseFrames);
    private readonly Option<string?> screenshot = Valued<string?>("--screenshot", "PATH", "write the last frame drawn as a PNG file", value => value);
    private readonly Option<(int width, int height)?> size = Valued<(int width, int height)?>(
        "--size",
        "WxH",
        $"open the window at W x H pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})",
        ParseSize);

    private readonly Option<bool> stats = new("--stats")
    {
        Description = "print frame time (median, 99th percentile), frames per second, start-up time and steady-frame allocations at exit",
    };

    private readonly Option<bool> autoplay = new("--autoplay") { Description = "let the built-in player play level after level (a demo)" };
    private readonly Option<bool> deliverNotifications = new("--deliver-notifications")
    {
        Description = "show the retention notifications that are due, then exit (no window; for a user timer)",
    };

    private readonly Option<string?> icons = Valued<string?>("--write-icons", "DIR", "write the game's icon as PNG files in the usual sizes into DIR, then exit", value => value);

    public DesktopCommandLine()
    {
        root = new RootCommand("Clearway: a runner over the water, and the balls you throw to clear its way.")
        {
            frames, screenshot, size, stats, autoplay, deliverNotifications, icons,
        };

        // The program has no version of its own to report.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        var help = root.Options.OfType<HelpOption>().Single();
        help.Description = "print this text";
    }

    /// <summary>The program's command, with every option.</summary>
    public RootCommand root { get; }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says which one is wrong.</summary>
    public bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        var parsed = root.Parse(args);

        // A stray word is named in this program's own words rather than the parser's.
        if (parsed.UnmatchedTokens.Count > 0)
        {
            error = $"unknown option \"{parsed.UnmatchedTokens[0]}\"";
            return false;
        }

        if (parsed.Errors.Count > 0)
        {
            error = parsed.Errors[0].Message;
            return false;
        }

        error = string.Empty;
        var (width, height) = parsed.GetValue(size) ?? (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
        options = new DesktopOptions
        {
            Frames = parsed.GetValue(frames),
            ScreenshotPath = parsed.GetValue(screenshot),
            Width = width,
            Height = height,
            Stats = parsed.GetValue(stats),
            Autoplay = parsed.GetValue(autoplay),
            DeliverNotifications = parsed.GetValue(deliverNotifications),
            IconsFolder = parsed.GetValue(icons),
            Help = parsed.Action is HelpAction,
        };
        return true;
    }

    /// <summary>
    /// An option that takes one value, checked by <paramref name="parse"/> (null with an error added when it is
    /// wrong). It accepts no value at the parser's level so that a missing one gets this program's own message.
    /// </summary>
    private static Option<T> Valued<T>(string name, string valueName, string description, Func<string, T?> parse) =>
        Valued(name, valueName, description, (string value, out string problem) =>
        {
            problem = string.Empty;
            return parse(value);
        });

    private static Option<T> Valued<T>(string name, string valueName, string description, ValueParser<T> parse)
    {
        var option = new Option<T>(name) { HelpName = valueName, Description = description, Arity = ArgumentArity.ZeroOrOne };
        option.CustomParser = result =>
        {
            // The last one given counts, as when a later option overrides an earlier one on a shell line.
            if (result.Tokens.Count == 0)
            {
                result.AddError($"{name} needs a value");
                return default;
            }

            var value = parse(result.Tokens[^1].Value, out var problem);
            if (problem.Length > 0)
            {
                result.AddError(problem);
            }

            return value;
        };
        return option;
    }

    private static int? ParseFrames(string text, out string problem)
    {
        problem = string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            return n;
        }

        problem = $"--frames needs a whole number of at least 1, not \"{text}\"";
        return null;
    }

    private static (int width, int height)? ParseSize(string text, out string problem)
    {
        problem = string.Empty;
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 8192
            && height is >= 64 and <= 8192)
        {
            return (width, height);
        }

        problem = $"--size needs WIDTHxHEIGHT between 64 and 8192, such as 540x960, not \"{text}\"";
        return null;
    }

    private delegate T? ValueParser<T>(string value, out string problem);
}
