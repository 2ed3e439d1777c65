using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Game.Content.World;

/// <summary>
/// The pants and shoes of every skin, painted in code. Each skin keeps its own main colour so that it can be
/// told from the others on a runner far down the course; the pattern (stripes, checks, dots, stars, a gradient)
/// is what a closer look adds. The pictures never change, so every scene load shares them.
/// </summary>
internal static class SkinTextures
{
    private const int PantsSize = 64;
    private const int ShoeSize = 32;

    private static readonly Color[] Rainbow =
    [
        Hex("#FF3030"), Hex("#FF8C1A"), Hex("#FFE01A"), Hex("#3CD23C"), Hex("#1AC8FF"), Hex("#2F6BFF"), Hex("#9B3CFF"), Hex("#FF3CC8"),
    ];

    private static readonly Lazy<Texture> CandyPants = new(() => Pants("pants2", (x, y) =>
        ((x + y) % 16) < 11 ? Hex("#E8202F") : Color.white));

    private static readonly Lazy<Texture> LimePants = new(() => Pants("pants3", (x, y) =>
        (((x / 16) + (y / 16)) & 1) == 0 ? Hex("#86E02A") : Hex("#1C6B2C")));

    private static readonly Lazy<Texture> GalaxyPants = new(MakeGalaxy);

    private static readonly Lazy<Texture> PolkaPants = new(() => Pants("pants5", (x, y) =>
    {
        // Dots on a 16-texel grid, every other row shifted by half a cell; the grid divides the picture, so it tiles.
        var row = y / 16;
        var cx = ((x + (row % 2 * 8)) % 16) - 7.5f;
        var cy = (y % 16) - 7.5f;
        return (cx * cx) + (cy * cy) <= 24f ? Color.white : Hex("#FF7A0F");
    }));

    private static readonly Lazy<Texture> SunsetPants = new(() => Pants("pants6", (_, y) =>
    {
        // Hot pink at the waist to violet at the hem, on every part the texture spans.
        var t = y / (float)(PantsSize - 1);
        return t < 0.5f ? Color.Lerp(Hex("#FF4FA3"), Hex("#E0208C"), t * 2f) : Color.Lerp(Hex("#E0208C"), Hex("#8A2BE2"), (t - 0.5f) * 2f);
    }));

    private static readonly Lazy<Texture> BeePants = new(() => Pants("pants7", (_, y) =>
        (y / 8 % 2) == 0 ? Hex("#FFD400") : Hex("#1B1B1F")));

    private static readonly Lazy<Texture> RainbowPants = new(() => Pants("pants8", (_, y) => Rainbow[y / 8 % Rainbow.Length]));

    private static readonly Lazy<Texture> ChessPants = new(() => Pants("pants9", (x, y) =>
        (((x / 16) + (y / 16)) & 1) == 0 ? Hex("#17171C") : Color.white));

    private static readonly Lazy<Texture> CandyShoes = new(() => Shoe("shoes2", Color.white, Hex("#E8202F"), Hex("#E8202F")));
    private static readonly Lazy<Texture> LimeShoes = new(() => Shoe("shoes3", Hex("#FFD21F"), Color.white, Hex("#1C6B2C")));
    private static readonly Lazy<Texture> GalaxyShoes = new(() => Shoe("shoes4", Hex("#FFC21A"), Color.white, Hex("#3A1896")));
    private static readonly Lazy<Texture> PolkaShoes = new(() => Shoe("shoes5", Color.white, Hex("#FF7A0F"), Hex("#FF7A0F")));
    private static readonly Lazy<Texture> SunsetShoes = new(() => Shoe("shoes6", Hex("#FF2E88"), Color.white, Hex("#FFD0E8")));
    private static readonly Lazy<Texture> BeeShoes = new(() => Shoe("shoes7", Hex("#1B1B1F"), Hex("#FFD400"), Hex("#FFD400")));
    private static readonly Lazy<Texture> RainbowShoes = new(() => Shoe("shoes8", Color.white, Hex("#2F6BFF"), Hex("#FF3030")));
    private static readonly Lazy<Texture> ChessShoes = new(() => Shoe("shoes9", Hex("#22D3EE"), Color.white, Hex("#17171C")));

    /// <summary>Pants and shoes of the skins after the first, in shop order (skin 2 first).</summary>
    public static IReadOnlyList<(Texture pants, Texture shoes)> Extra() =>
    [
        (CandyPants.Value, CandyShoes.Value),
        (LimePants.Value, LimeShoes.Value),
        (GalaxyPants.Value, GalaxyShoes.Value),
        (PolkaPants.Value, PolkaShoes.Value),
        (SunsetPants.Value, SunsetShoes.Value),
        (BeePants.Value, BeeShoes.Value),
        (RainbowPants.Value, RainbowShoes.Value),
        (ChessPants.Value, ChessShoes.Value),
    ];

    private static Texture MakeGalaxy()
    {
        var texture = Pants("pants4", (_, y) => Color.Lerp(Hex("#2B0F73"), Hex("#5A24C8"), y / (float)(PantsSize - 1)));

        // A few stars at fixed spots, none across an edge, so the picture still tiles.
        ReadOnlySpan<(int x, int y, int r)> stars = [(12, 10, 5), (44, 6, 3), (30, 28, 6), (54, 36, 4), (10, 46, 4), (40, 54, 5)];
        foreach (var (sx, sy, r) in stars)
        {
            for (var y = sy - r; y <= sy + r; y++)
            {
                for (var x = sx - r; x <= sx + r; x++)
                {
                    // A four-pointed sparkle: the closer to an axis, the further it reaches.
                    var dx = Math.Abs(x - sx);
                    var dy = Math.Abs(y - sy);
                    if ((dx * dy * 4) + dx + dy <= r + 1)
                    {
                        texture.SetPixel(x, y, dx + dy <= 1 ? Color.white : Hex("#FFD83A"));
                    }
                }
            }
        }

        return texture;
    }

    private static Texture Pants(string name, Func<int, int, Color> colorAt)
    {
        var texture = new Texture(PantsSize, PantsSize, name);
        for (var y = 0; y < PantsSize; y++)
        {
            for (var x = 0; x < PantsSize; x++)
            {
                texture.SetPixel(x, y, colorAt(x, y));
            }
        }

        return texture;
    }

    /// <summary>A sneaker: the upper in one colour, a sole along the bottom rows and a band above it.</summary>
    public static Texture Shoe(string name, Color upper, Color sole, Color band)
    {
        var texture = Texture.Solid(upper, ShoeSize, ShoeSize, name);
        for (var x = 0; x < ShoeSize; x++)
        {
            for (var y = ShoeSize - 8; y < ShoeSize; y++)
            {
                texture.SetPixel(x, y, sole);
            }

            texture.SetPixel(x, ShoeSize - 12, band);
            texture.SetPixel(x, ShoeSize - 13, band);
        }

        return texture;
    }

    private static Color Hex(string hex) => Color.FromHex(hex);
}
