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

        return new DesktopApp(options).Run();
    }
}
