using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art and hard stripes.</summary>
    Point,

    /// <summary>Blend of the four nearest texels.</summary>
    Bilinear,
}

/// <summary>
/// A picture made in code: RGBA32 pixels, row-major, row 0 at the top (as the window's images are).
/// The window uploads it once and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture
{
    private bool repeatValue = true;
    private TextureFilter filterValue = TextureFilter.Bilinear;

    /// <summary>Creates an opaque white texture.</summary>
    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        }

        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string name { get; set; }

    /// <summary>Width in texels.</summary>
    public int width { get; }

    /// <summary>Height in texels.</summary>
    public int height { get; }

    /// <summary>
    /// The texels, four bytes each (r, g, b, a), row-major with row 0 at the top.
    /// Call <see cref="MarkChanged"/> after writing to it directly.
    /// </summary>
    public byte[] pixels { get; }

    /// <summary>Whether texture coordinates outside 0..1 wrap around (true) or clamp to the edge.</summary>
    public bool repeat
    {
        get => repeatValue;
        set
        {
            repeatValue = value;
            version++;
        }
    }

    /// <summary>How the texture is sampled between texels.</summary>
    public TextureFilter filter
    {
        get => filterValue;
        set
        {
            filterValue = value;
            version++;
        }
    }

    /// <summary>Bumped on every change of pixels or sampling, so the window knows to upload again.</summary>
    public ulong version { get; private set; } = 1;

    /// <summary>The colour of one texel (x to the right, y downward from the top row).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets one texel (x to the right, y downward from the top row).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        Write(Index(x, y), c);
        version++;
    }

    /// <summary>Sets every texel to one colour.</summary>
    public void Fill(Color c)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Write(i, c);
        }

        version++;
    }

    /// <summary>Tells the window that <see cref="pixels"/> was written directly.</summary>
    public void MarkChanged() => version++;

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Color c, int width = 4, int height = 4, string name = "")
    {
        var t = new Texture(width, height, name);
        t.Fill(c);
        return t;
    }

    /// <summary>A checkerboard of square cells of two colours; the top-left cell takes the first.</summary>
    public static Texture Checker(int width, int height, int cellSize, Color first, Color second, string name = "")
    {
        var cell = Math.Max(1, cellSize);
        var t = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t.Write(t.Index(x, y), (((x / cell) + (y / cell)) & 1) == 0 ? first : second);
            }
        }

        t.version++;
        return t;
    }

    /// <summary>Bands of two colours, each <paramref name="stripeWidth"/> texels wide; vertical bands run top to bottom.</summary>
    public static Texture Stripes(int width, int height, int stripeWidth, Color first, Color second, bool vertical = true, string name = "")
    {
        var band = Math.Max(1, stripeWidth);
        var t = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var along = vertical ? x : y;
                t.Write(t.Index(x, y), ((along / band) & 1) == 0 ? first : second);
            }
        }

        t.version++;
        return t;
    }

    /// <summary>
    /// Smooth value noise blended between two colours; it tiles seamlessly, so it suits repeating
    /// surfaces such as water. <paramref name="cells"/> is the number of noise cells across the texture.
    /// </summary>
    public static Texture Noise(int width, int height, Color low, Color high, int seed, int cells = 8, string name = "")
    {
        var n = Math.Max(1, cells);
        var lattice = new float[n * n];
        var rng = new Random(seed);
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = (float)rng.NextDouble();
        }

        var t = new Texture(width, height, name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var fx = (float)x / width * n;
                var fy = (float)y / height * n;
                var x0 = (int)fx;
                var y0 = (int)fy;
                var sx = Smooth(fx - x0);
                var sy = Smooth(fy - y0);
                float At(int cx, int cy) => lattice[((cy % n) * n) + (cx % n)];
                var top = At(x0, y0) + ((At(x0 + 1, y0) - At(x0, y0)) * sx);
                var bottom = At(x0, y0 + 1) + ((At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * sx);
                t.Write(t.Index(x, y), Color.Lerp(low, high, top + ((bottom - top) * sy)));
            }
        }

        t.version++;
        return t;

        static float Smooth(float v) => v * v * (3f - (2f * v));
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) lies outside {width}x{height}");
        }

        return ((y * width) + x) * 4;
    }

    private void Write(int i, Color c)
    {
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
