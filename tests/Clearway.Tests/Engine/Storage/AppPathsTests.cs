/*
 * Checks how the data and state folders are worked out from environment variables, using a
 * dictionary in place of the real environment. An absolute XDG path wins; a missing, empty or
 * relative one falls back to a folder under HOME.
 */
using Clearway.Engine.Storage;

namespace Clearway.Tests.Engine.Storage;

public class AppPathsTests
{
    [Theory]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/clearway", "/home/p/.local/state/clearway")]
    [InlineData("/xdg/data", "/xdg/state", "/home/p", "/xdg/data/clearway", "/xdg/state/clearway")]
    [InlineData("rel/data", "./state", "/home/p", "/home/p/.local/share/clearway", "/home/p/.local/state/clearway")]
    [InlineData("", "", "/home/p", "/home/p/.local/share/clearway", "/home/p/.local/state/clearway")]
    [InlineData("/xdg/data", null, null, "/xdg/data/clearway", null)]
    [InlineData(null, null, null, null, null)]
    [InlineData(null, null, "relative-home", null, null)]
    public void Resolves_folders_by_the_xdg_rules(string? xdgData, string? xdgState, string? home, string? expectedData, string? expectedState)
    {
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdgData,
            ["XDG_STATE_HOME"] = xdgState,
            ["HOME"] = home,
        };

        // The two folders resolve independently: without a usable HOME, an absolute data path
        // still gives a data folder while the state folder is null.
        var paths = AppPaths.Resolve(name => environment.GetValueOrDefault(name));

        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedState, paths.StateDirectory);
    }
}
