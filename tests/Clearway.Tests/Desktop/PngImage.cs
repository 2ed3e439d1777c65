/*
 * Decodes PNG bytes into RGBA pixels for checking screenshots. Decode verifies the signature and
 * walks the chunks: IHDR sets the size and channel count, IDAT data is collected, and IEND
 * triggers Inflate and then Unfilter, which rebuilds the rows and returns the image. Unsupported
 * formats, short pixel data and a missing IEND raise InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Clearway.Tests.Desktop;

/// <summary>
/// A decoded PNG: 8-bit RGB or RGBA, not interlaced, which is what the window's screenshots are.
/// Small on purpose, so the windowed check needs nothing beyond the runtime.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Creates an image from RGBA bytes, row 0 at the top.</summary>
    public PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Pixels as r, g, b, a bytes, row-major, row 0 at the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>The red, green and blue of one pixel.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // Four bytes per pixel: at width 540, pixel (2, 1) starts at (540 + 2) * 4 = 2168.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Reads a PNG file; throws <see cref="InvalidDataException"/> for anything it cannot read.</summary>
    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes PNG bytes.</summary>
    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk header needs eight bytes, four for the length and four for the type; with fewer
        // left the loop ends and the missing IEND is reported.
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var depth = body[8];
                    var colorType = body[9];
                    // Bytes 8, 9 and 12 of IHDR hold bit depth, colour type and interlace method.
                    // Types 2 and 6 are RGB and RGBA.
                    if (depth != 8 || body[12] != 0 || colorType is not (2 or 6))
                    {
                        throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colorType}, interlace {body[12]}");
                    }

                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT chunks are slices of one zlib stream and can be cut anywhere, so
                    // they are joined before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    return Unfilter(width, height, channels, Inflate(compressed.ToArray()));
            }

            // Steps over length, type and checksum, four bytes each, plus the body. Chunks of
            // other types are skipped this way.
            at += 12 + length;
        }

        throw new InvalidDataException("PNG ends without IEND");
    }

    private static byte[] Inflate(byte[] zlib)
    {
        using var input = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    private static PngImage Unfilter(int width, int height, int channels, byte[] raw)
    {
        var stride = width * channels;
        // Each row is one filter byte followed by its pixels: 540 RGB pixels take 1620 + 1 bytes.
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException("PNG pixel data is short");
        }

        // The row above the first counts as zeros, which a new array already holds. The buffers
        // swap after each row; stale bytes in current do no harm, as each is overwritten before it
        // is read as left.
        var current = new byte[stride];
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var i = 0; i < stride; i++)
            {
                // Filters work on bytes, so left is the same channel one pixel back, and 0 for the
                // first pixel.
                var left = i >= channels ? current[i - channels] : 0;
                var up = previous[i];
                var upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps modulo 256, as PNG filtering requires: 200 + 100 = 300 is stored
                // as 44.
                current[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[(x * channels) + 1];
                rgba[o + 2] = current[(x * channels) + 2];
                // RGB files carry no alpha, so their pixels become opaque.
                rgba[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20. Changing the tie
    /// order would corrupt decoded rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
