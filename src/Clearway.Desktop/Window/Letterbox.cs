namespace Clearway.Desktop.Window;

/// <summary>
/// Where the 9:16 picture sits inside the window: centred, as large as fits, with bars on the two spare sides.
/// The pointer maps through the same placement, so a click lands where it was drawn.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height, float PixelsPerScreenUnit)
{
    /// <summary>Width over height of the game's picture.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>Size of the picture in framebuffer pixels; the game's screen size.</summary>
    public Vec2 Size => new(Width, Height);

    /// <summary>
    /// Fits the picture into a framebuffer of the given size. <paramref name="pixelsPerScreenUnit"/> is how many
    /// framebuffer pixels one window (mouse) unit covers; above 1 on high-density displays.
    /// </summary>
    public static Letterbox Fit(int framebufferWidth, int framebufferHeight, float pixelsPerScreenUnit = 1f)
    {
        var fw = Math.Max(1, framebufferWidth);
        var fh = Math.Max(1, framebufferHeight);
        int w, h;
        if (fw >= fh * Aspect)
        {
            // Wider than 9:16: bars left and right.
            h = fh;
            w = Math.Max(1, (int)MathF.Round(fh * Aspect));
        }
        else
        {
            w = fw;
            h = Math.Max(1, (int)MathF.Round(fw / Aspect));
        }

        return new Letterbox((fw - w) / 2, (fh - h) / 2, Math.Min(w, fw), Math.Min(h, fh), pixelsPerScreenUnit > 0 ? pixelsPerScreenUnit : 1f);
    }

    /// <summary>
    /// Maps a window point (screen units, y down from the top) to the game's screen (picture pixels, y up from the
    /// bottom). Returns false when the point lies on a bar, outside the picture.
    /// </summary>
    public bool TryMapPointer(Vec2 windowPoint, out Vec2 screenPoint)
    {
        var px = (windowPoint.X * PixelsPerScreenUnit) - X;
        var py = (windowPoint.Y * PixelsPerScreenUnit) - Y;
        screenPoint = new Vec2(px, Height - py);
        return px >= 0 && px < Width && py >= 0 && py < Height;
    }
}
