using Clearway.Engine;

namespace Clearway.Desktop.Showcase;

/// <summary>Colours, materials and UI pictures of the showcase, made in code.</summary>
internal static class ShowcaseArt
{
    /// <summary>Block colours, as a hyper-casual course paints them.</summary>
    public static readonly Color[] BlockColors =
    [
        Color.FromHex("#F0476E"),
        Color.FromHex("#E8B655"),
        Color.FromHex("#1DB58F"),
        Color.FromHex("#1C6E93"),
        Color.FromHex("#8C55DA"),
        Color.FromHex("#D93A4C"),
    ];

    /// <summary>Colours of the numbered bonus lines, alternating.</summary>
    public static readonly Color[] LineColors = [Color.FromHex("#FFD23F"), Color.FromHex("#FF8A3D"), Color.FromHex("#FF5C8A"), Color.FromHex("#7B6CFF")];

    /// <summary>Top of the sky.</summary>
    public static readonly Color SkyTop = Color.FromHex("#4A86DC");

    /// <summary>The sky at the horizon.</summary>
    public static readonly Color SkyBottom = Color.FromHex("#BFDFF8");

    /// <summary>The sea.</summary>
    public static readonly Color Water = Color.FromHex("#1E6BC0");

    /// <summary>The bar's fill.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC21A");

    /// <summary>The button.</summary>
    public static readonly Color ButtonRed = Color.FromHex("#F85A5A");

    /// <summary>Dark panel behind bars and counters.</summary>
    public static readonly Color Panel = new(0.06f, 0.12f, 0.25f, 0.75f);

    /// <summary>
    /// A white rounded rectangle with soft edges; as a nine-slice sprite it makes pills, bars and buttons.
    /// Not sliced, it stretches as a whole: a circle in a square.
    /// </summary>
    public static Sprite RoundedSprite(int radius = 24, bool sliced = true)
    {
        var size = (radius * 2) + 4;
        var t = new Texture(size, size, "Rounded") { repeat = false };
        var px = t.pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the inner square, measured to the corner circles.
                var dx = MathF.Max(0, MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var dy = MathF.Max(0, MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius));
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }

        t.MarkChanged();
        var b = sliced ? radius + 1 : 0;
        return new Sprite(t, sliced ? "Rounded" : "Circle", new System.Numerics.Vector4(b, b, b, b));
    }

    /// <summary>A diamond icon: a faceted gem in two blues on clear.</summary>
    public static Sprite DiamondSprite()
    {
        const int size = 64;
        var t = new Texture(size, size, "Diamond") { repeat = false };
        var px = t.pixels;
        var light = Color.FromHex("#7FE3FF");
        var dark = Color.FromHex("#2A9BE0");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Crown (top 30 %) is a trapezoid, the pavilion a triangle to the bottom point.
                var u = (x + 0.5f - (size / 2f)) / (size / 2f);
                var v = (y + 0.5f) / size;
                float half = v < 0.3f ? 0.6f + (v / 0.3f * 0.4f) : (1f - v) / 0.7f;
                var inside = v > 0.08f && MathF.Abs(u) <= half;
                var i = ((y * size) + x) * 4;
                var c = (u < 0) ^ (v < 0.3f) ? light : dark;
                px[i] = (byte)(c.r * 255);
                px[i + 1] = (byte)(c.g * 255);
                px[i + 2] = (byte)(c.b * 255);
                px[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        t.MarkChanged();
        return new Sprite(t, "Diamond");
    }

    /// <summary>A material for a colour.</summary>
    public static Material Solid(string name, Color color) => new(name, color);
}
