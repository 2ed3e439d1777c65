using Clearway.Desktop.Services;

namespace Clearway.Desktop;

/// <summary>The program a player starts.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"clearway: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.DeliverNotifications)
        {
            return NotificationDelivery.Run();
        }

        if (options.IconsFolder is { } folder)
        {
            return WriteIcons(folder);
        }

        return new DesktopApp(options).Run();
    }

    /// <summary>Writes the icon files the desktop entry's installer puts into the icon theme.</summary>
    private static int WriteIcons(string folder)
    {
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            foreach (var path in Window.WindowIcon.Export(folder))
            {
                Console.WriteLine(path);
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            Console.Error.WriteLine($"clearway: cannot write the icons into {folder}: {e.Message}");
            return 1;
        }
    }
}
