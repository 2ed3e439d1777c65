using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Clearway.Engine.Logging;

namespace Clearway.Desktop.Services;

/// <summary>Opens web addresses (privacy policy, store pages) in the system's browser.</summary>
public static class WebLauncher
{
    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; returns whether a handler was started.</summary>
    public static bool Open(string url, Log log) => Open(url, log, StartProcess);

    /// <summary>As <see cref="Open(string, Log)"/>, starting the handler through <paramref name="startProcess"/>.</summary>
    public static bool Open(string url, Log log, Func<ProcessStartInfo, bool> startProcess)
    {
        if (!TryParseWebAddress(url, out var address))
        {
            log.Error($"Refused to open \"{url}\": only absolute http and https addresses are opened");
            return false;
        }

        var handler = SystemHandler();
        if (handler is null)
        {
            log.Error($"Cannot open {address.AbsoluteUri}: no web handler is known on this platform");
            return false;
        }

        // No shell and the address as one argument: nothing in it can be read as a command or an option.
        var startInfo = new ProcessStartInfo(handler) { UseShellExecute = false };
        startInfo.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            if (startProcess(startInfo))
            {
                return true;
            }

            log.Error($"Cannot open {address.AbsoluteUri}: {handler} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"Cannot open {address.AbsoluteUri}: {handler} failed to start ({e.Message})");
        }

        return false;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool TryParseWebAddress(string? url, [NotNullWhen(true)] out Uri? address)
    {
        // A rooted path parses as a file: address on Unix, so the scheme check matters as much as the parse.
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            address = parsed;
            return true;
        }

        address = null;
        return false;
    }

    internal static string? SystemHandler() =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
        : null;

    private static bool StartProcess(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
        return process is not null;
    }
}
