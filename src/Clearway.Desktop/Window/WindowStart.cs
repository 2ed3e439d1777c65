using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clearway.Engine.Logging;
using Raylib_cs;

namespace Clearway.Desktop.Window;

/// <summary>
/// raylib's <c>InitWindow</c>, made safe against a display that refuses the connection. When its windowing
/// library fails to start, <c>InitWindow</c> does not return: it goes on to set up OpenGL with no context behind it
/// and the process dies in native code, so no check after the call can help. raylib's log callback hears of the
/// failure before that next step; there the window is tried again (an X server under load drops a small share
/// of new connections), and when the last try fails too the program ends at once with one error line.
/// </summary>
internal static unsafe class WindowStart
{
    /// <summary>How many times the window is tried before the program gives up.</summary>
    public const int Attempts = 4;

    private static readonly int[] PausesMs = [100, 250, 500];

    private static Log? log;
    private static int width;
    private static int height;
    private static string title = string.Empty;
    private static bool opening;
    private static int failures;
    private static string? lastProblem;

    /// <summary>
    /// Opens raylib's window (the config flags must be set before). Returns whether raylib reports it ready; when
    /// the windowing system cannot start after <see cref="Attempts"/> tries it writes one error line and ends the
    /// process with exit code 1 instead of returning, because raylib would crash on return.
    /// </summary>
    public static bool Open(int windowWidth, int windowHeight, string windowTitle, Log gameLog)
    {
        log = gameLog;
        width = windowWidth;
        height = windowHeight;
        title = windowTitle;
        failures = 0;
        lastProblem = null;

        // GLFW's errors come as warnings: the level must let them through to the callback, which keeps the rest
        // of raylib's chatter to itself as before.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        opening = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            opening = false;
        }

        var ready = Raylib.IsWindowReady();
        if (ready && failures > 0)
        {
            log.Info($"The window opened at try {failures + 1} ({lastProblem ?? "no reason given"} before)");
        }

        return ready;
    }

    /// <summary>
    /// Whether a raylib log line says the windowing system or its window did not come up, the point after which
    /// <c>InitWindow</c> would go on into OpenGL without a context.
    /// </summary>
    public static bool IsPlatformFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal);

    /// <summary>The description in a GLFW error line (<c>GLFW: Error: 65550 Description: ...</c>), or null.</summary>
    public static string? GlfwErrorDescription(string message)
    {
        const string Marker = "Description: ";
        if (!message.StartsWith("GLFW: Error:", StringComparison.Ordinal))
        {
            return null;
        }

        var at = message.IndexOf(Marker, StringComparison.Ordinal);
        return at < 0 ? message : message[(at + Marker.Length)..].Trim();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        if (GlfwErrorDescription(message) is string problem)
        {
            lastProblem = problem;
            return;
        }

        if (opening && IsPlatformFailure(message))
        {
            Retry();
            return;
        }

        if (level >= (int)TraceLogLevel.Error)
        {
            log?.Error($"raylib: {message}");
        }
    }

    private static void Retry()
    {
        failures++;
        if (failures >= Attempts)
        {
            log?.Error($"The window could not be opened ({Attempts} tries): {lastProblem ?? "the windowing system did not start"}. Is DISPLAY set to a running X display with OpenGL 3.3?");
            Environment.Exit(1);
        }

        // Tried again from inside the failed call: this nested InitWindow sets raylib up completely, and the failed
        // call then finishes its own OpenGL set-up on the context the retry created, at the cost of a second copy of
        // raylib's small default batch and font.
        Thread.Sleep(PausesMs[Math.Min(failures, PausesMs.Length) - 1]);
        Raylib.InitWindow(width, height, title);
    }
}
