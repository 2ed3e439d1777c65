using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Clearway.Desktop.Window;

/// <summary>
/// What happens when the X server goes away mid-run. Xlib then calls one process-wide handler and exits when it
/// returns; without one of ours it prints its own line and exits at once, before the progress is written out.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private static Action? onLost;

    /// <summary>Runs <paramref name="handler"/> (on the thread that noticed) just before the process ends for a lost display.</summary>
    public static void Install(Action handler)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        onLost = handler;
        try
        {
            _ = XSetIOErrorHandler(&OnFatalIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib, no X display to lose.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnFatalIOError(nint display)
    {
        try
        {
            onLost?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must not cross back into Xlib; the process ends either way.
            Console.Error.WriteLine($"ERROR {e.Message}");
        }

        // Xlib ends the process with status 1 once this returns.
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
}
