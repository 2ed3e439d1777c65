namespace Clearway.Engine.Services;

/// <summary>Opens web addresses (privacy pages, store pages) with the system's handler.</summary>
public interface IWebBrowser
{
    /// <summary>Opens an address; returns whether a handler was started. Anything but an absolute web address is refused.</summary>
    bool Open(string address);
}
