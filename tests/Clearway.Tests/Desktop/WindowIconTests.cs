/*
 * Exports the window icon to a temporary directory, reads each PNG back and checks its size and
 * three sample points. The points scale with the size, and `Pixel` and `Kind` turn each one into a
 * colour word the assertions can compare.
 */
using Clearway.Desktop.Window;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Desktop;

public class WindowIconTests
{
    [Fact]
    public void TheIconFiles_AreWrittenInEveryThemeSize_AsARoundedTileOfSkyAndWater()
    {
        using var dir = new TempDirectory();

        var written = WindowIcon.Export(dir.Path);

        Assert.Equal(WindowIcon.ThemeSizes.Length, written.Count);
        // `Zip` stops at the shorter list, so the count check above keeps a missing size from
        // going unnoticed.
        foreach (var (path, size) in written.Zip(WindowIcon.ThemeSizes))
        {
            var png = PngImage.Read(path);
            Assert.Equal((size, size), (png.Width, png.Height));

            // The rounded corner is see-through; sky above the middle, water below it beside the runway.
            Assert.True(Pixel(png, 0, 0)[3] < 40, $"{size}: corner not transparent");
            Assert.Equal("sky", Kind(Pixel(png, size / 2, size / 5)));
            Assert.Equal("water", Kind(Pixel(png, size / 10, size * 7 / 10)));
        }
    }

    private static byte[] Pixel(PngImage png, int x, int y) => png.Rgba.AsSpan(((y * png.Width) + x) * 4, 4).ToArray();

    /// <summary>
    /// Alpha is tested first, then blue with green: blue 220 with green 120 is "water", with green
    /// 150 "sky". Anything else returns its numbers, so a failed assertion shows the colour found.
    /// </summary>
    private static string Kind(byte[] p) =>
        p[3] < 200 ? "clear"
        : p[2] > 200 && p[1] > 130 ? "sky"
        : p[2] > 150 && p[1] < 130 ? "water"
        : $"rgb({p[0]},{p[1]},{p[2]})";
}
