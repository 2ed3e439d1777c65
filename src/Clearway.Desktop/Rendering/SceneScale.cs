using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The 3D pass of a very large picture drawn at a lower resolution and stretched over it, while the UI stays at
/// full resolution on top: the fill of the 3D pass grows with the pixels. Under software OpenGL, drawing into the
/// smaller picture and stretching it cost more than it saved at a phone's full size (1080 x 1920: 12.4 and
/// 23.0 ms of work a frame at two thirds of each side, against 9.3 and 13.6 ms at full size, run for run), so
/// only pictures beyond <see cref="PixelBudget"/> pixels are drawn smaller.
/// </summary>
internal sealed class SceneScale : IDisposable
{
    /// <summary>Most pixels the 3D pass draws: a phone's full size, 1080 x 1920; windows up to it draw at full resolution.</summary>
    public const int PixelBudget = 1080 * 1920;

    private RenderTexture2D target;

    /// <summary>Side scale for a picture: 1 up to the budget, less above it.</summary>
    public static float For(int width, int height)
    {
        var pixels = (float)width * height;
        return pixels <= PixelBudget ? 1f : MathF.Sqrt(PixelBudget / pixels);
    }

    /// <summary>
    /// Starts drawing into the reduced picture for a picture of the given size (made or remade when that size
    /// changes), cleared; returns its height in pixels.
    /// </summary>
    public int Begin(int width, int height, float scale)
    {
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            Release();
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        return h;
    }

    /// <summary>Ends the reduced picture; <see cref="Present"/> then stretches it.</summary>
    public static void End() => Raylib.EndTextureMode();

    /// <summary>Stretches the reduced picture over the picture (drawn in the picture's 2D projection).</summary>
    public void Present(int width, int height)
    {
        var texture = target.Texture;

        // Render textures are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, width, height),
            Vec2.Zero,
            0f,
            Raylib_cs.Color.White);
    }

    /// <inheritdoc />
    public void Dispose() => Release();

    private void Release()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }
}
