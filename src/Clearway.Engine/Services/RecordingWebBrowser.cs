namespace Clearway.Engine.Services;

/// <summary>Keeps the addresses it was asked to open, for tests; opens nothing.</summary>
public sealed class RecordingWebBrowser : IWebBrowser
{
    /// <summary>Every address asked for, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <inheritdoc />
    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
