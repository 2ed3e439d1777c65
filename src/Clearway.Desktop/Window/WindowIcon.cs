using Raylib_cs;

namespace Clearway.Desktop.Window;

/// <summary>The game's icon, drawn in code: a runway over water under the sky, with a ball on it.</summary>
internal static class WindowIcon
{
    /// <summary>Edge length of the window's icon in pixels.</summary>
    public const int Size = 64;

    /// <summary>The edge lengths a desktop's icon theme asks for.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256];

    // The picture is laid out on a 64-pixel grid and drawn four times larger, so every size is a smooth scale-down.
    private const int Grid = 64;
    private const int Master = 256;
    private const int K = Master / Grid;

    /// <summary>Draws the icon <paramref name="size"/> pixels square; the caller unloads the image.</summary>
    public static Image Create(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var image = Raylib.GenImageColor(Master, Master, new Color(0, 0, 0, 0));
        const int corner = 12;

        // A rounded tile: sky above, water below.
        var sky = new Color(86, 160, 235, 255);
        var water = new Color(24, 104, 190, 255);
        Rectangle(ref image, corner, 0, Grid - (2 * corner), Grid, sky);
        Rectangle(ref image, 0, corner, Grid, Grid - (2 * corner), sky);
        foreach (var (cx, cy) in new[] { (corner, corner), (Grid - corner, corner), (corner, Grid - corner), (Grid - corner, Grid - corner) })
        {
            Circle(ref image, cx, cy, corner, sky);
        }

        Rectangle(ref image, 0, 30, Grid, Grid - 30 - corner, water);
        Rectangle(ref image, corner, Grid - corner, Grid - (2 * corner), corner, water);
        Circle(ref image, corner, Grid - corner, corner, water);
        Circle(ref image, Grid - corner, Grid - corner, corner, water);

        // The runway narrows toward the horizon.
        var runway = new Color(245, 245, 240, 255);
        Triangle(ref image, new Vec2(27, 30), new Vec2(10, 63), new Vec2(54, 63), runway);
        Triangle(ref image, new Vec2(27, 30), new Vec2(54, 63), new Vec2(37, 30), runway);

        // Blocks ahead and the thrown ball.
        Rectangle(ref image, 26, 36, 6, 6, new Color(240, 84, 110, 255));
        Rectangle(ref image, 33, 40, 7, 7, new Color(250, 200, 70, 255));
        Circle(ref image, 42, 52, 7, new Color(225, 30, 45, 255));
        Circle(ref image, 40, 50, 2, new Color(255, 150, 150, 255));

        if (size != Master)
        {
            Raylib.ImageResize(ref image, size, size);
        }

        return image;
    }

    /// <summary>Writes the icon as <c>clearway-N.png</c> for every theme size into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Export(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var size in ThemeSizes)
        {
            var path = Path.Combine(folder, $"clearway-{size}.png");
            var image = Create(size);
            try
            {
                if (!Raylib.ExportImage(image, path))
                {
                    throw new IOException($"cannot write {path}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            written.Add(path);
        }

        return written;
    }

    private static void Rectangle(ref Image image, int x, int y, int width, int height, Color color) =>
        Raylib.ImageDrawRectangle(ref image, x * K, y * K, width * K, height * K, color);

    private static void Circle(ref Image image, int x, int y, int radius, Color color) =>
        Raylib.ImageDrawCircle(ref image, x * K, y * K, radius * K, color);

    private static void Triangle(ref Image image, Vec2 a, Vec2 b, Vec2 c, Color color) =>
        Raylib.ImageDrawTriangle(ref image, a * K, b * K, c * K, color);
}
