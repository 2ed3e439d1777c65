using Raylib_cs;

namespace Clearway.Desktop.Window;

/// <summary>The window icon, drawn in code: a runway over water under the sky, with a ball on it.</summary>
internal static class WindowIcon
{
    /// <summary>Edge length of the icon in pixels.</summary>
    public const int Size = 64;

    /// <summary>Draws the icon; the caller unloads the image.</summary>
    public static Image Create()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        const int corner = 12;

        // A rounded tile: sky above, water below.
        var sky = new Color(86, 160, 235, 255);
        var water = new Color(24, 104, 190, 255);
        Raylib.ImageDrawRectangle(ref image, corner, 0, Size - (2 * corner), Size, sky);
        Raylib.ImageDrawRectangle(ref image, 0, corner, Size, Size - (2 * corner), sky);
        foreach (var (cx, cy) in new[] { (corner, corner), (Size - corner - 1, corner), (corner, Size - corner - 1), (Size - corner - 1, Size - corner - 1) })
        {
            Raylib.ImageDrawCircle(ref image, cx, cy, corner, sky);
        }

        Raylib.ImageDrawRectangle(ref image, 0, 30, Size, Size - 30 - corner, water);
        Raylib.ImageDrawRectangle(ref image, corner, Size - corner, Size - (2 * corner), corner, water);
        Raylib.ImageDrawCircle(ref image, corner, Size - corner - 1, corner, water);
        Raylib.ImageDrawCircle(ref image, Size - corner - 1, Size - corner - 1, corner, water);

        // The runway narrows toward the horizon.
        var runway = new Color(245, 245, 240, 255);
        Raylib.ImageDrawTriangle(ref image, new Vec2(27, 30), new Vec2(10, 63), new Vec2(54, 63), runway);
        Raylib.ImageDrawTriangle(ref image, new Vec2(27, 30), new Vec2(54, 63), new Vec2(37, 30), runway);

        // Blocks ahead and the thrown ball.
        Raylib.ImageDrawRectangle(ref image, 26, 36, 6, 6, new Color(240, 84, 110, 255));
        Raylib.ImageDrawRectangle(ref image, 33, 40, 7, 7, new Color(250, 200, 70, 255));
        Raylib.ImageDrawCircle(ref image, 42, 52, 7, new Color(225, 30, 45, 255));
        Raylib.ImageDrawCircle(ref image, 40, 50, 2, new Color(255, 150, 150, 255));
        return image;
    }
}
