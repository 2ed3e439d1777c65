using Clearway.Engine.Logging;
using Clearway.Engine.Services;

namespace Clearway.Desktop.Services;

/// <summary>The system's browser through <see cref="WebLauncher"/>: absolute http and https addresses only, never through a shell.</summary>
public sealed class DesktopWebBrowser(Log log) : IWebBrowser
{
    /// <inheritdoc />
    public bool Open(string address) => WebLauncher.Open(address, log);
}
