using Clearway.Engine.Core;
using Clearway.Engine.Rendering;

namespace Clearway.Game.Content.World;

/// <summary>
/// The procedural pictures of the world. They never change once drawn, so every scene load shares them; only
/// materials (which themes recolour) are made fresh per load.
/// </summary>
internal static class WorldTextures
{
    private static readonly Lazy<Texture> BlockGrain = new(MakeBlockGrain);
    private static readonly Lazy<Texture> CrateFace = new(MakeCrateFace);
    private static readonly Lazy<Texture> FinishChecker = new(() => MakeChecker());
    private static readonly Lazy<Texture> DefaultPants = new(MakeDenim);
    private static readonly Lazy<Texture> DefaultShoes = new(() => SkinTextures.Shoe("shoes1", new Color(0.92f, 0.18f, 0.22f), Color.white, Color.white));

    /// <summary>Soft vertical bands: a random texture shift makes every block of a stack look a little different.</summary>
    public static Texture blockGrain => BlockGrain.Value;

    /// <summary>A crate face: dark frame, diagonal brace and a warning band.</summary>
    public static Texture crateFace => CrateFace.Value;

    /// <summary>The chequered strip of the finish line: 10 by 2 squares.</summary>
    public static Texture finishChecker => FinishChecker.Value;

    /// <summary>The default skin's trousers.</summary>
    public static Texture defaultPants => DefaultPants.Value;

    /// <summary>The default skin's shoes.</summary>
    public static Texture defaultShoes => DefaultShoes.Value;

    private static Texture MakeBlockGrain()
    {
        const int size = 64;
        var t = new Texture(size, size, "blockGrain");
        var bands = new float[size];
        var rng = new Random(5);
        var level = 0.93f;
        for (var x = 0; x < size; x++)
        {
            // A slow random walk keeps the bands soft; the ends meet so the picture tiles.
            level = Math.Clamp(level + (((float)rng.NextDouble() - 0.5f) * 0.04f), 0.86f, 1f);
            bands[x] = level;
        }

        for (var x = 0; x < size; x++)
        {
            var edge = Math.Min(x, size - 1 - x);
            var v = edge < 8 ? bands[x] + ((bands[size - 1 - x] - bands[x]) * 0.5f * (1f - (edge / 8f))) : bands[x];
            for (var y = 0; y < size; y++)
            {
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }

        return t;
    }

    private static Texture MakeCrateFace()
    {
        const int size = 64;
        var wood = new Color(0.86f, 0.33f, 0.18f);
        var dark = new Color(0.42f, 0.13f, 0.07f);
        var band = new Color(1f, 0.82f, 0.2f);
        var t = new Texture(size, size, "crateFace") { filter = TextureFilter.Point };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var frame = x < 6 || y < 6 || x >= size - 6 || y >= size - 6;
                var brace = Math.Abs(x - y) < 4 || Math.Abs(x - (size - 1 - y)) < 4;
                var warning = y is >= 26 and < 38;
                var c = frame ? dark : warning ? (((x / 6) & 1) == 0 ? band : dark) : brace ? dark : wood;
                t.SetPixel(x, y, c);
            }
        }

        return t;
    }

    private static Texture MakeChecker() =>
        Texture.Checker(80, 16, 8, new Color(0.1f, 0.1f, 0.12f), Color.white, "finishChecker");

    private static Texture MakeDenim()
    {
        const int size = 32;
        var t = Texture.Noise(size, size, new Color(0.16f, 0.3f, 0.62f), new Color(0.24f, 0.42f, 0.8f), seed: 17, cells: 8, name: "pants1");
        for (var y = 0; y < size; y++)
        {
            // A light seam down each side of the leg.
            t.SetPixel(3, y, new Color(0.85f, 0.7f, 0.35f));
            t.SetPixel(size - 4, y, new Color(0.85f, 0.7f, 0.35f));
        }

        return t;
    }
}
