using Clearway.Desktop;

namespace Clearway.Tests.Desktop;

public class DesktopOptionsTests
{
    /// <summary>
    /// The columns follow the parameters of TheOptions_AreRead. Null means the option was not
    /// given, and 540 by 960 is the size without --size. "800X700" shows that a capital X separates
    /// the numbers too.
    /// </summary>
    public static TheoryData<string, int?, string?, int, int, bool, bool, bool, string?> GoodLines => new()
    {
        { "", null, null, 540, 960, false, false, false, null },
        { "--frames 120", 120, null, 540, 960, false, false, false, null },
        { "--frames 120 --screenshot out/shot.png --stats", 120, "out/shot.png", 540, 960, true, false, false, null },
        { "--size 1080x1920", null, null, 1080, 1920, false, false, false, null },
        { "--size 800X700 --stats", null, null, 800, 700, true, false, false, null },
        { "--help", null, null, 540, 960, false, true, false, null },
        { "--autoplay --frames 600 --stats", 600, null, 540, 960, true, false, true, null },
        { "--write-icons out/icons", null, null, 540, 960, false, false, false, "out/icons" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void TheOptions_AreRead(string line, int? frames, string? shot, int width, int height, bool stats, bool help, bool autoplay, string? icons)
    {
        // The parser's error is passed as the assertion message, so a refused line shows its
        // reason in the test report.
        Assert.True(DesktopOptions.TryParse(Split(line), out var o, out var error), error);

        Assert.Equal((frames, shot, width, height, stats, help, autoplay, icons), (o.Frames, o.ScreenshotPath, o.Width, o.Height, o.Stats, o.Help, o.Autoplay, o.IconsFolder));
    }

    /// <summary>
    /// Each expected text is only a fragment of the error. In "--write-icons --stats" the second
    /// option must not be swallowed as the folder name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--frames -5", "whole number")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--write-icons --stats", "--write-icons needs a value")]
    [InlineData("--size 540", "WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "between 64 and 8192")]
    [InlineData("--size x960", "WIDTHxHEIGHT")]
    [InlineData("--fullscreen", "unknown option \"--fullscreen\"")]
    [InlineData("--frames 60 extra", "unknown option \"extra\"")]
    public void AWrongLine_IsRefusedNamingTheProblem(string line, string expected)
    {
        Assert.False(DesktopOptions.TryParse(Split(line), out _, out var error));

        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--deliver-notifications", true)]
    [InlineData("--autoplay", false)]
    public void TheDeliveryCommand_IsReadOnlyWhenAskedFor(string line, bool deliver)
    {
        Assert.True(DesktopOptions.TryParse(Split(line), out var o, out var error), error);

        Assert.Equal(deliver, o.DeliverNotifications);
    }

    [Fact]
    public void TheHelpText_ListsEveryOption()
    {
        foreach (var option in new[] { "--frames <N>", "--screenshot <PATH>", "--size <WxH>", "--stats", "--autoplay", "--deliver-notifications", "--write-icons <DIR>", "--help" })
        {
            Assert.Contains(option, DesktopOptions.Usage, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--help", 0, "Usage:", "")]
    [InlineData("-h --stats", 0, "--write-icons <DIR>", "")]
    [InlineData("--frames 0", 2, "", "clearway: --frames needs a whole number of at least 1")]
    [InlineData("--fullscreen", 2, "", "Usage:")]
    [InlineData("--write-icons UNWRITABLE", 1, "", "clearway: cannot write the icons")]
    [InlineData("--frames 30 --autoplay", 7, "", "")]
    public void TheProgram_EndsWithItsExitCode_AndPlaysOnlyForAGoodLine(string line, int code, string output, string errors)
    {
        using var dir = new Engine.Storage.TempDirectory();
        // The marker is replaced before the line is split, so the path must hold no spaces or it
        // would become several arguments.
        var args = Split(line.Replace("UNWRITABLE", dir.Unwritable(), StringComparison.Ordinal));
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        DesktopOptions? played = null;

        var exit = Program.Run(args, stdout, stderr, o =>
        {
            // Keeps the options as proof that play was reached. No other case expects 7, so that
            // exit code also shows that Run hands back the result of playing.
            played = o;
            return 7;
        });

        Assert.Equal(code, exit);
        Assert.Equal(code == 7, played is not null);
        Assert.Contains(output, stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains(errors, stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Removing empty entries turns the empty line into no arguments at all instead of one empty
    /// argument. Quotes have no meaning here.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
