/*
 * Tests that WebLauncher opens only absolute http and https addresses, and that it reports failure
 * by returning false and logging one error. The Open helper replaces the process starter with one
 * that notes the start info, so no browser is launched and the tests can inspect what would have
 * been run.
 */
using System.ComponentModel;
using System.Diagnostics;
using Clearway.Desktop.Services;
using Clearway.Engine.Logging;

namespace Clearway.Tests.Desktop.Services;

public class WebLauncherTests
{
    private readonly MemoryLogSink sink = new();
    private readonly List<ProcessStartInfo> started = [];

    private bool Open(string url, Func<ProcessStartInfo, bool>? starter = null) =>
        WebLauncher.Open(url, new Log(sink), starter ?? (info =>
        {
            started.Add(info);
            return true;
        }));

    /// <summary>
    /// The rows cover other schemes, relative addresses and web addresses without a host. Parsing
    /// alone is not enough to refuse them: on Unix, .NET reads "/privacy.html" as an absolute file
    /// address.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/privacy.html")]
    [InlineData("privacy.html")]
    [InlineData("//example.com/privacy")]
    [InlineData("http://")]
    [InlineData("http:///etc/passwd")]
    [InlineData("-not a url at all-")]
    [InlineData("")]
    public void Refuses_anything_but_absolute_web_addresses(string url)
    {
        Assert.False(Open(url));

        Assert.Empty(started);
        Assert.Single(sink.Errors);
    }

    [Theory]
    [InlineData("http://example.com/privacy", "http://example.com/privacy")]
    [InlineData("https://example.com/store?id=42&ref=game", "https://example.com/store?id=42&ref=game")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    public void Starts_the_system_handler_without_a_shell_and_the_address_as_one_argument(string url, string expectedArgument)
    {
        Assert.True(Open(url));

        var info = Assert.Single(started);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The argument is the normalised address: scheme and host in lower case and the space as
        // %20. With no shell in between, the & in a query is plain text.
        Assert.Equal([expectedArgument], info.ArgumentList);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_handler_that_fails_to_start_is_logged_not_thrown()
    {
        // Win32Exception is what Process.Start throws when the program cannot be found.
        Assert.False(Open("https://example.com", _ => throw new Win32Exception(2, "No such file or directory")));

        Assert.Single(sink.Errors);
    }
}
