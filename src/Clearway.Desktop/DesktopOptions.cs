using System.Globalization;

namespace Clearway.Desktop;

/// <summary>The program's command-line options; there are no others, and no settings come from the environment.</summary>
internal sealed record DesktopOptions
{
    /// <summary>The default window size: a portrait phone picture.</summary>
    public const int DefaultWidth = 540;

    /// <summary>The default window height.</summary>
    public const int DefaultHeight = 960;

    /// <summary>The text printed by <c>--help</c>.</summary>
    public const string Usage =
        """
        Usage: clearway [options]

          --frames N         run N frames with a fixed 1/60 s frame time, then exit
          --screenshot PATH  write the last frame drawn as a PNG file
          --size WxH         open the window at W x H pixels (default 540x960)
          --stats            print frame time (median, 99th percentile), frames per second,
                             start-up time and steady-frame allocations at exit
          --autoplay         let the built-in player play level after level (a demo)
          --deliver-notifications
                             show the retention notifications that are due, then exit
                             (no window; for a user timer)
          --write-icons DIR  write the game's icon as PNG files in the usual sizes into DIR, then exit
          --help             print this text
        """;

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

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says which one is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--stats":
                    options = options with { Stats = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--deliver-notifications":
                    options = options with { DeliverNotifications = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames, ref error)
                        || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = error.Length > 0 ? error : $"--frames needs a whole number of at least 1, not \"{frames}\"";
                        return false;
                    }

                    options = options with { Frames = n };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path, ref error))
                    {
                        return false;
                    }

                    options = options with { ScreenshotPath = path };
                    break;
                case "--write-icons":
                    if (!TryValue(args, ref i, out var folder, ref error))
                    {
                        return false;
                    }

                    options = options with { IconsFolder = folder };
                    break;
                case "--size":
                    if (!TryValue(args, ref i, out var size, ref error) || !TryParseSize(size, out var w, out var h))
                    {
                        error = error.Length > 0 ? error : $"--size needs WIDTHxHEIGHT between 64 and 8192, such as 540x960, not \"{size}\"";
                        return false;
                    }

                    options = options with { Width = w, Height = h };
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return false;
            }
        }

        return true;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, ref string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value";
            value = string.Empty;
            return false;
        }

        i++;
        value = args[i];
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192
            && height is >= 64 and <= 8192;
    }
}
