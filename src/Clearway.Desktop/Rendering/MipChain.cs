namespace Clearway.Desktop.Rendering;

/// <summary>
/// A texture's mipmap levels made on the CPU, each a box filter of the one above, laid out after the full-size
/// RGBA pixels the way raylib uploads a multi-level image: level after level, each half the size (at least one
/// pixel), down to 1 x 1.
/// </summary>
internal static class MipChain
{
    /// <summary>Number of levels down to 1 x 1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of an RGBA image with all its levels.</summary>
    public static int Bytes(int width, int height)
    {
        var bytes = 0;
        var levels = Levels(width, height);
        for (var level = 0; level < levels; level++)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return bytes;
    }

    /// <summary>Fills the levels after the first from the first, which must already be in place.</summary>
    public static void Fill(byte[] pixels, int width, int height)
    {
        var source = 0;
        var levels = Levels(width, height);
        for (var level = 1; level < levels; level++)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var target = source + (width * height * 4);
            for (var y = 0; y < h; y++)
            {
                var y0 = Math.Min(y * 2, height - 1);
                var y1 = Math.Min((y * 2) + 1, height - 1);
                for (var x = 0; x < w; x++)
                {
                    var x0 = Math.Min(x * 2, width - 1);
                    var x1 = Math.Min((x * 2) + 1, width - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = pixels[source + (((y0 * width) + x0) * 4) + c]
                            + pixels[source + (((y0 * width) + x1) * 4) + c]
                            + pixels[source + (((y1 * width) + x0) * 4) + c]
                            + pixels[source + (((y1 * width) + x1) * 4) + c];
                        pixels[target + (((y * w) + x) * 4) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }

            source = target;
            width = w;
            height = h;
        }
    }
}
