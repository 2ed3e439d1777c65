/*
 * Runs the report's command line in-process on a one-player folder and checks the exit code: 0 for
 * help or a finished report, 2 for arguments it rejects, 1 when the output cannot be written.
 */
using Clearway.Desktop.Services;
using Clearway.Report;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Report;

public class ReportCommandLineTests
{
    [Theory]
    [InlineData("--help", 0)]
    [InlineData("--seeds 0", 2)]
    [InlineData("levels --jobs many", 2)]
    [InlineData("funnel --bogus", 2)]
    [InlineData("funnel --data PLAYERS --out OUT", 0)]
    [InlineData("funnel --data PLAYERS --out UNWRITABLE", 1)]
    public void TheReport_EndsWithItsExitCode(string line, int code)
    {
        using var dir = new TempDirectory();
        var player = Directory.CreateDirectory(Path.Combine(dir.Path, "players", "player-01")).FullName;
        // The second line is cut short, and the funnel must still succeed.
        File.WriteAllText(
            Path.Combine(player, DesktopAppEvents.FileName),
            "{\"event\":\"Level Started\",\"value\":1,\"parameters\":{\"LevelIndex\":1}}\n{\"event\":\"Level Com");
        // Paths are filled in before the split on spaces, so they must hold none themselves.
        var args = line
            .Replace("PLAYERS", Path.Combine(dir.Path, "players"), StringComparison.Ordinal)
            .Replace("UNWRITABLE", dir.Unwritable(), StringComparison.Ordinal)
            .Replace("OUT", dir.File("out"), StringComparison.Ordinal)
            .Split(' ');

        Assert.Equal(code, ReportCommandLine.Run(args));
        // Only the case ending in OUT may leave a picture; the others must not create one.
        Assert.Equal(line.EndsWith("OUT", StringComparison.Ordinal), File.Exists(Path.Combine(dir.File("out"), "funnel.png")));
    }
}
