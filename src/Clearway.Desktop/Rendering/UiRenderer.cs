using Clearway.Desktop.Window;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Raylib_cs;
using Color = Clearway.Engine.Core.Color;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// Draws the engine's canvases over the 3D view: images (sprite, colour, nine-slice borders, horizontal,
/// vertical and radial fills) and text labels in the bundled font, in the order the UI system gives,
/// through raylib's 2D batch. Screen rectangles arrive y up; the picture is drawn y down.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int RadialSegments = 48;

    private readonly FontAtlas font;
    private readonly TextureCache textures;
    private readonly List<UiDrawItem> items = [];
    private float pictureHeight;

    /// <summary>Creates the UI pass.</summary>
    public UiRenderer(FontAtlas font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    /// <summary>Draws every canvas of the world; the 2D projection over the picture must be set.</summary>
    public void Draw(GameWorld world, Letterbox box)
    {
        var system = world.GetService<UiSystem>();
        if (system is null)
        {
            return;
        }

        pictureHeight = box.Height;
        system.CollectDrawList(items);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.color.a <= 0.002f)
            {
                continue;
            }

            switch (item.graphic)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiText text:
                    DrawText(text, item);
                    break;
            }
        }
    }

    /// <summary>Makes room in the draw list for this many graphics; a scene load calls it, so play does not regrow it.</summary>
    public void Reserve(int graphics) => items.EnsureCapacity(graphics);

    /// <inheritdoc />
    public void Dispose() => items.Clear();


    // A y-up screen rectangle as a y-down picture rectangle.
    private Rectangle ToPicture(Rect r) => new(r.x, pictureHeight - r.y - r.height, r.width, r.height);

    private void DrawImage(UiImage image, in UiDrawItem item)
    {
        var engineTexture = image.sprite?.texture;
        var texture = textures.Get(engineTexture);
        var color = RaylibColors.From(item.color);
        if (image.fillMethod == ImageFillMethod.Radial360)
        {
            if (image.fillAmount > 0f)
            {
                DrawRadial(image, item, texture, color);
            }

            return;
        }

        var (screen, uv) = image.GetFilledArea(item.screenRect);
        if (screen.width <= 0f || screen.height <= 0f)
        {
            return;
        }

        var border = image.sprite?.border ?? default;
        if (engineTexture is not null && border != default)
        {
            // A bordered sprite keeps its corners and shrinks as a whole with the fill, so a bar keeps its
            // rounded ends at every amount.
            DrawSliced(texture, ToPicture(screen), border, item.scale, color);
            return;
        }

        var source = new Rectangle(
            uv.x * texture.Width,
            (1f - uv.y - uv.height) * texture.Height,
            uv.width * texture.Width,
            uv.height * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToPicture(screen), Vec2.Zero, 0f, color);
    }

    private static void DrawSliced(Texture2D texture, Rectangle dst, System.Numerics.Vector4 border, Vec2 scale, RlColor color)
    {
        // Border: x left, y bottom, z right, w top, in texels; on screen they scale with the canvas.
        var left = border.X * scale.X;
        var right = border.Z * scale.X;
        var topEdge = border.W * scale.Y;
        var bottomEdge = border.Y * scale.Y;
        var fitX = left + right > dst.Width ? dst.Width / (left + right) : 1f;
        var fitY = topEdge + bottomEdge > dst.Height ? dst.Height / (topEdge + bottomEdge) : 1f;
        var fit = MathF.Min(fitX, fitY);
        left *= fit;
        right *= fit;
        topEdge *= fit;
        bottomEdge *= fit;

        Span<float> xs = stackalloc float[] { dst.X, dst.X + left, dst.X + dst.Width - right, dst.X + dst.Width };
        Span<float> ys = stackalloc float[] { dst.Y, dst.Y + topEdge, dst.Y + dst.Height - bottomEdge, dst.Y + dst.Height };
        Span<float> us = stackalloc float[] { 0f, border.X, texture.Width - border.Z, texture.Width };
        Span<float> vs = stackalloc float[] { 0f, border.W, texture.Height - border.Y, texture.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (d.Width <= 0f || d.Height <= 0f)
                {
                    continue;
                }

                var s = new Rectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                Raylib.DrawTexturePro(texture, s, d, Vec2.Zero, 0f, color);
            }
        }
    }

    private void DrawRadial(UiImage image, in UiDrawItem item, Texture2D texture, RlColor color)
    {
        var r = ToPicture(image.GetDrawRect(item.screenRect));
        image.GetRadialSweep(out var start, out var sweep);
        var steps = Math.Max(1, (int)MathF.Ceiling(RadialSegments * MathF.Abs(sweep) / 360f));
        // Begin first: switching the batch to triangles resets its texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            var a0 = (start + (sweep * i / steps)) * (MathF.PI / 180f);
            var a1 = (start + (sweep * (i + 1) / steps)) * (MathF.PI / 180f);
            var p0 = EdgePoint(a0);
            var p1 = EdgePoint(a1);

            // Angles count counter-clockwise with y up; the picture runs y down.
            Corner(0.5f, 0.5f);
            if (sweep < 0)
            {
                Corner(p0.X, p0.Y);
                Corner(p1.X, p1.Y);
            }
            else
            {
                Corner(p1.X, p1.Y);
                Corner(p0.X, p0.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(float u, float v)
        {
            Rlgl.TexCoord2f(u, 1f - v);
            Rlgl.Vertex2f(r.X + (u * r.Width), r.Y + ((1f - v) * r.Height));
        }

        // Where a ray from the centre at an angle leaves the unit square, in 0..1 (v up).
        static Vec2 EdgePoint(float angle)
        {
            var d = new Vec2(MathF.Cos(angle), MathF.Sin(angle));
            var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vec2(0.5f + (0.5f * d.X / m), 0.5f + (0.5f * d.Y / m));
        }
    }

    private void DrawText(UiText label, in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(label.text) || label.fontSize <= 0f)
        {
            return;
        }

        var text = label.text.AsSpan();
        var k = label.fontSize * item.scale.Y / font.CapHeight;
        if (k <= 0f)
        {
            return;
        }

        var tracking = font.BaseSize * 0.02f;
        var width = font.BlockWidth(text, tracking) * k;
        var height = font.BlockHeight(FontAtlas.LineCount(text)) * k;
        var anchor = TextAnchors.Fraction(label.alignment);
        var box = ToPicture(item.screenRect);
        var left = box.X + ((box.Width - width) * anchor.X);
        var top = box.Y + ((box.Height - height) * (1f - anchor.Y));
        var color = RaylibColors.From(item.color);
        if (label.outline)
        {
            var rim = label.outlineColor;
            // Four diagonal copies read as a rim at game sizes and cost half of eight.
            var o = MathF.Max(1f, font.CapHeight * k * 0.06f);
            var rimColor = RaylibColors.From(new Color(rim.r, rim.g, rim.b, rim.a * item.color.a));
            Glyphs(text, left - o, top - o, k, tracking, anchor.X, rimColor);
            Glyphs(text, left + o, top - o, k, tracking, anchor.X, rimColor);
            Glyphs(text, left - o, top + o, k, tracking, anchor.X, rimColor);
            Glyphs(text, left + o, top + o, k, tracking, anchor.X, rimColor);
        }

        Glyphs(text, left, top, k, tracking, anchor.X, color);
    }

    private void Glyphs(ReadOnlySpan<char> text, float left, float top, float k, float tracking, float alignX, RlColor color)
    {
        var atlas = font.Texture;
        var layout = new GlyphLayout(font, text, tracking, alignX);
        while (layout.Next(out var dst, out var src))
        {
            var d = new Rectangle(left + (dst.X * k), top + (dst.Y * k), dst.Width * k, dst.Height * k);
            Raylib.DrawTexturePro(atlas, src, d, Vec2.Zero, 0f, color);
        }
    }
}
