using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>Textures the window makes for itself: the default wave pattern and the soft particle dot.</summary>
internal static unsafe class GeneratedTextures
{
    /// <summary>Edge length of the wave pattern.</summary>
    public const int WaveSize = 256;

    /// <summary>
    /// A seamless grey wave pattern: three octaves of tiling value noise, sharpened into crests, followed by its
    /// smaller mipmap levels. CPU work only (a helper thread makes it while the window opens; under software
    /// OpenGL the driver's own mipmaps would cost the window's thread tens of milliseconds at start);
    /// <see cref="UploadWaves"/> puts it on the GPU.
    /// </summary>
    public static byte[] WavePixels(int seed = 7)
    {
        const int size = WaveSize;
        var pixels = new byte[MipChain.Bytes(size, size)];
        var rng = new Random(seed);
        var octaves = new[] { (Cells: 6, Weight: 0.55f), (Cells: 12, Weight: 0.3f), (Cells: 24, Weight: 0.15f) };
        var lattices = octaves.Select(o => Enumerable.Range(0, o.Cells * o.Cells).Select(_ => (float)rng.NextDouble()).ToArray()).ToArray();
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var v = 0f;
                for (var o = 0; o < octaves.Length; o++)
                {
                    v += octaves[o].Weight * Sample(lattices[o], octaves[o].Cells, (float)x / size, (float)y / size);
                }

                // Ridges: bright thin crests over broad troughs, like chop seen from above.
                var ridge = 1f - MathF.Abs((v * 2f) - 1f);
                var value = Math.Clamp((ridge * ridge * 1.1f) - 0.05f, 0f, 1f);
                var b = (byte)(value * 255f);
                var i = ((y * size) + x) * 4;
                pixels[i] = b;
                pixels[i + 1] = b;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }

        MipChain.Fill(pixels, size, size);
        return pixels;
    }

    /// <summary>
    /// The wave pattern on the GPU, repeating and mipmapped, since the far water shows it very small. Each sample
    /// reads the nearer mipmap level only (bilinear, not trilinear): the water is the largest surface in the
    /// picture and samples the pattern twice a pixel, and under software OpenGL the blend between two levels
    /// costs about half a millisecond a frame at 1080 x 1920, while the far water, where levels change, is hazed
    /// toward the horizon colour and shows no seam.
    /// </summary>
    public static Texture2D UploadWaves(byte[] pixels)
    {
        var texture = Upload(pixels, WaveSize, WaveSize, repeat: true, mipmaps: true);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A white dot that fades to clear at its rim.</summary>
    public static Texture2D Dot(int size = 64)
    {
        var pixels = new byte[MipChain.Bytes(size, size)];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }

        MipChain.Fill(pixels, size, size);
        return Upload(pixels, size, size, repeat: false, mipmaps: true);
    }

    private static float Sample(float[] lattice, int cells, float u, float v)
    {
        var fx = u * cells;
        var fy = v * cells;
        var x0 = (int)fx;
        var y0 = (int)fy;
        var sx = Smooth(fx - x0);
        var sy = Smooth(fy - y0);
        float At(int cx, int cy) => lattice[((cy % cells) * cells) + (cx % cells)];
        var top = At(x0, y0) + ((At(x0 + 1, y0) - At(x0, y0)) * sx);
        var bottom = At(x0, y0 + 1) + ((At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * sx);
        return top + ((bottom - top) * sy);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    // With mipmaps the pixels hold the whole chain (see MipChain), which goes up in one upload.
    private static Texture2D Upload(byte[] pixels, int width, int height, bool repeat, bool mipmaps)
    {
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = mipmaps ? MipChain.Levels(width, height) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }
}
