using Clearway.Desktop.Services;

namespace Clearway.Desktop;

/// <summary>The program a player starts.</summary>
internal static class Program
{
    /// <summary>Exit code of a wrong command line.</summary>
    public const int UsageError = 2;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error, options => new DesktopApp(options).Run());

    /// <summary>
    /// Reads the command line and does what it asks: 0 after the help text or a finished run, 1 when something
    /// could not be done, <see cref="UsageError"/> for a wrong line. <paramref name="play"/> runs the game.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter errors, Func<DesktopOptions, int> play)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            errors.WriteLine($"clearway: {error}");
            errors.WriteLine(DesktopOptions.Usage);
            return UsageError;
        }

        if (options.Help)
        {
            output.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.DeliverNotifications)
        {
            return NotificationDelivery.Run();
        }

        if (options.IconsFolder is { } folder)
        {
            return WriteIcons(folder, output, errors);
        }

        return play(options);
    }

    /// <summary>Writes the icon files the desktop entry's installer puts into the icon theme.</summary>
    private static int WriteIcons(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            foreach (var path in Window.WindowIcon.Export(folder))
            {
                output.WriteLine(path);
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            errors.WriteLine($"clearway: cannot write the icons into {folder}: {e.Message}");
            return 1;
        }
    }
}
