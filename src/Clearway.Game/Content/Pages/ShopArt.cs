using System.Collections.Concurrent;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Game.Core;
using static Clearway.Game.Content.Pages.PageShapes;

namespace Clearway.Game.Content.Pages;

/// <summary>
/// The shop's pictures, made in code: each skin's button picture (its pants and shoes painted from the very
/// textures the runner wears), the lock, the tick, the highlight glow, the badge and the shop and close glyphs.
/// </summary>
internal static class ShopArt
{
    /// <summary>The shop's own colour: its button on the start page and its panel's title.</summary>
    public static readonly Color Shop = Color.FromHex("#9B5CFF");

    /// <summary>The highlight of the unlock run and the glow of a fresh unlock.</summary>
    public static readonly Color Glow = Color.FromHex("#FFD23A");

    /// <summary>The face of a skin button.</summary>
    public static readonly Color Tile = Color.FromHex("#3A5096");

    /// <summary>The unlock control while the balance is below the price.</summary>
    public static readonly Color Unaffordable = Color.FromHex("#7C8498");

    private const int PictureSize = 192;

    private static readonly ConcurrentDictionary<Texture, Sprite> Pictures = new();
    private static readonly Lazy<Sprite> LockIcon = new(MakeLock);
    private static readonly Lazy<Sprite> TickIcon = new(MakeTick);
    private static readonly Lazy<Sprite> GlowFrame = new(MakeGlow);
    private static readonly Lazy<Sprite> BadgeIcon = new(MakeBadge);
    private static readonly Lazy<Sprite> ShopIcon = new(MakeShopGlyph);
    private static readonly Lazy<Sprite> CloseIcon = new(MakeCloseGlyph);

    /// <summary>A padlock: gold body, steel shackle.</summary>
    public static Sprite Lock => LockIcon.Value;

    /// <summary>A white tick on a green disc.</summary>
    public static Sprite Tick => TickIcon.Value;

    /// <summary>A white rounded frame with a soft halo, nine-sliced; tinted for the highlight.</summary>
    public static Sprite GlowRim => GlowFrame.Value;

    /// <summary>A red disc with a white exclamation mark.</summary>
    public static Sprite Badge => BadgeIcon.Value;

    /// <summary>A pair of trousers on a hanger, white.</summary>
    public static Sprite ShopGlyph => ShopIcon.Value;

    /// <summary>A white cross.</summary>
    public static Sprite CloseGlyph => CloseIcon.Value;

    /// <summary>The button picture of a skin: its pants and shoes, painted from the textures the runner wears.</summary>
    public static Sprite SkinPicture(_Manager.Skin skin) =>
        Pictures.GetOrAdd(skin.pant, _ => MakePicture(skin.pant, skin.shoe, "skin" + skin.id));

    private static Sprite MakePicture(Texture pants, Texture shoes, string name)
    {
        var waist = RoundBox(96, 32, 56, 13, 5);
        var legs = Polygon(new(42, 40), new(150, 40), new(160, 150), new(110, 150), new(96, 84), new(82, 150), new(32, 150));
        var leftShoe = RoundBox(58, 163, 32, 14, 9);
        var rightShoe = RoundBox(134, 163, 32, 14, 9);
        var whole = Union(waist, legs, leftShoe, rightShoe);

        // The texture runs once across the pants, as it runs once round the runner's hips.
        Color PantsAt(float x, float y, float shade)
        {
            var c = Sample(pants, (x - 32f) / 128f, (y - 20f) / 130f);
            return new Color(c.r * shade, c.g * shade, c.b * shade);
        }

        Color ShoeAt(float x, float y, float left) => Sample(shoes, (x - left) / 64f, (y - 149f) / 28f);

        var raster = new PageRaster(PictureSize, PictureSize)
            .Paint(Grow(whole, 6f), PageArt.Ink)
            .Paint(legs, (x, y) => PantsAt(x, y, 1f))
            .Paint(waist, (x, y) => PantsAt(x, y, 0.78f))
            .Paint(Capsule(96, 84, 96, 60, 1.5f), PageArt.Ink.WithAlpha(0.45f))
            .Paint(leftShoe, (x, y) => ShoeAt(x, y, 26f))
            .Paint(rightShoe, (x, y) => ShoeAt(x, y, 102f))
            .Paint(RoundBox(70, 70, 6, 26, 6), new Color(1f, 1f, 1f, 0.18f));
        return new Sprite(raster.ToTexture(name), name);
    }

    /// <summary>The texel under texture coordinates (u across, v down), wrapping like the runner's materials.</summary>
    private static Color Sample(Texture texture, float u, float v)
    {
        var x = (int)MathF.Floor(u * texture.width) % texture.width;
        var y = (int)MathF.Floor(v * texture.height) % texture.height;
        return texture.GetPixel(x < 0 ? x + texture.width : x, y < 0 ? y + texture.height : y);
    }

    private static Sprite MakeLock()
    {
        var shackle = Arc(64, 54, 26, 13, 270f, 95f);
        var body = RoundBox(64, 84, 40, 32, 11);
        var keyhole = Union(Circle(64, 78, 8), RoundBox(64, 92, 3.5f, 10, 3));
        var raster = new PageRaster(128, 128)
            .Paint(Grow(Union(shackle, body), 5f), PageArt.Ink)
            .Paint(shackle, Color.FromHex("#DDE3EE"))
            .Paint(body, PageArt.Gold)
            .Paint(RoundBox(64, 70, 34, 4, 3), new Color(1f, 1f, 1f, 0.4f))
            .Paint(keyhole, PageArt.Ink);
        return new Sprite(raster.ToTexture("lock"), "lock");
    }

    private static Sprite MakeTick()
    {
        var mark = Union(Capsule(38, 66, 56, 84, 9), Capsule(56, 84, 92, 44, 9));
        var raster = new PageRaster(128, 128)
            .Paint(Circle(64, 64, 60), PageArt.Ink)
            .Paint(Circle(64, 64, 54), PageArt.Go)
            .Paint(mark, Color.white);
        return new Sprite(raster.ToTexture("tick"), "tick");
    }

    private static Sprite MakeGlow()
    {
        // A frame 10 texels thick with a halo fading out over 14 more; the corners stay round at any size.
        const int halo = 14;
        const int radius = 30;
        const int size = (2 * (radius + halo)) + 8;
        const float c = size / 2f;
        var outer = RoundBox(c, c, c - halo - 1f, c - halo - 1f, radius);
        var raster = new PageRaster(size, size);
        for (var k = halo; k > 0; k--)
        {
            raster.Paint(Grow(outer, k), new Color(1f, 1f, 1f, 0.07f));
        }

        raster.Paint(Cut(outer, Grow(outer, -10f)), Color.white);
        var border = radius + halo + 4;
        return new Sprite(raster.ToTexture("glowRim"), "glowRim", new System.Numerics.Vector4(border, border, border, border));
    }

    private static Sprite MakeBadge()
    {
        var raster = new PageRaster(96, 96)
            .Paint(Circle(48, 48, 45), Color.white)
            .Paint(Circle(48, 48, 39), Color.FromHex("#FF3B4A"))
            .Paint(Capsule(48, 24, 48, 56, 7), Color.white)
            .Paint(Circle(48, 72, 7.5f), Color.white);
        return new Sprite(raster.ToTexture("badge"), "badge");
    }

    private static Sprite MakeShopGlyph()
    {
        var hook = Arc(64, 22, 9, 6, 200f, 130f);
        var bar = Union(Capsule(64, 32, 24, 50, 5), Capsule(64, 32, 104, 50, 5), Capsule(24, 50, 104, 50, 5));
        var pants = Union(RoundBox(64, 60, 34, 7, 3), Polygon(new(30, 62), new(98, 62), new(106, 118), new(74, 118), new(64, 82), new(54, 118), new(22, 118)));
        var raster = new PageRaster(128, 128)
            .Paint(Grow(Union(hook, bar, pants), 4f), new Color(0f, 0f, 0f, 0.18f))
            .Paint(Union(hook, bar), Color.white)
            .Paint(pants, Color.white)
            .Paint(Capsule(64, 84, 64, 70, 1.5f), Shop.WithAlpha(0.8f));
        return new Sprite(raster.ToTexture("shopGlyph"), "shopGlyph");
    }

    private static Sprite MakeCloseGlyph()
    {
        var raster = new PageRaster(128, 128)
            .Paint(Union(Capsule(34, 34, 94, 94, 11), Capsule(94, 34, 34, 94, 11)), Color.white);
        return new Sprite(raster.ToTexture("closeGlyph"), "closeGlyph");
    }
}
