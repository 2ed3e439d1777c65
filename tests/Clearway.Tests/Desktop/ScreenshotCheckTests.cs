/*
 * Tests the check that decides whether a screenshot shows the game in play, and the PNG reader
 * that loads such a screenshot. Scene draws a picture the check has to accept; recolouring or
 * leaving out one part of it gives a picture that has to be rejected with a message about that
 * part. Encode turns a picture into PNG bytes, so the reader can be held to the exact pixels that
 * went in. A real window's frame is judged only when an environment variable names its file; the
 * other tests build their input in memory.
 */
using System.IO.Compression;

namespace Clearway.Tests.Desktop;

public class ScreenshotCheckTests
{
    /// <summary>Set by the windowed smoke run to the PNG the window wrote; unset, the frame check has nothing to judge.</summary>
    public const string ScreenshotVariable = "CLEARWAY_SMOKE_SCREENSHOT";

    [Fact]
    public void TheWindowsLastFrame_ShowsSkyCourseWaterRunnerAndCaption()
    {
        var path = Environment.GetEnvironmentVariable(ScreenshotVariable);
        // With the variable unset or empty the test returns and counts as passed, so a run without
        // a window does not fail here.
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        Assert.True(File.Exists(path), $"the window wrote no screenshot at {path}");
        var problems = ScreenshotCheck.Problems(PngImage.Read(path));
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    [Fact]
    public void APictureOfTheGameInPlay_Passes()
    {
        Assert.Empty(ScreenshotCheck.Problems(Scene()));
    }

    [Theory]
    [InlineData("single colour", "single colour")]
    [InlineData("wrong size", "not 540x960")]
    [InlineData("flat sky", "no gradient")]
    [InlineData("no sky", "not sky")]
    [InlineData("no course", "no bright, neutral course")]
    [InlineData("no water", "no water beside")]
    [InlineData("no runner", "no runner on the course")]
    [InlineData("no caption", "no gameplay caption")]
    public void APictureMissingAPart_IsRejectedSayingWhich(string fault, string expected)
    {
        // Each picture is wrong in the named way: "flat sky" starts almost at the horizon colour,
        // "no course" paints the course nearly as blue as the water, and the default arm, which
        // serves "no water", paints the sea as pale as the course. A new fault name needs its own
        // arm, or it silently gets the "no water" picture.
        var image = fault switch
        {
            "single colour" => Fill(540, 960, (40, 90, 200)),
            "wrong size" => Fill(960, 540, (40, 90, 200)),
            "flat sky" => Scene(skyTop: (190, 220, 248)),
            "no sky" => Scene(skyTop: (250, 240, 230), skyBottom: (250, 240, 230)),
            "no course" => Scene(course: (30, 100, 190)),
            "no runner" => Scene(runner: false),
            "no caption" => Scene(caption: false),
            _ => Scene(water: (240, 240, 240)),
        };

        var problems = ScreenshotCheck.Problems(image);

        // One picture may break several rules, as the 960x540 fill is also a single colour, so the
        // expected message only has to be among the problems.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void PngRows_DecodeToThePixelsWritten_WithEveryFilter(int filter)
    {
        var original = Scene();

        var decoded = PngImage.Decode(Encode(original, filter));

        Assert.Equal(original.Width, decoded.Width);
        Assert.Equal(original.Height, decoded.Height);
        Assert.Equal(original.Rgba, decoded.Rgba);
    }

    [Fact]
    public void AFileThatIsNotAPng_IsRefused()
    {
        // Nine bytes are enough to hold the eight-byte PNG signature, so the input is not refused
        // merely for being too short to have one.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode([1, 2, 3, 4, 5, 6, 7, 8, 9]));
    }

    // A plain version of the game's composition: sky brightening to a horizon at a fifth of the height, water
    // below it, a white course narrowing toward the horizon, a dark UI pill over the sky, an outlined caption
    // under it and a yellow-shirted runner on the course.
    private static PngImage Scene(
        (int R, int G, int B)? skyTop = null,
        (int R, int G, int B)? skyBottom = null,
        (int R, int G, int B)? water = null,
        (int R, int G, int B)? course = null,
        bool runner = true,
        bool caption = true)
    {
        const int w = 540, h = 960, horizon = 190;
        var top = skyTop ?? (74, 134, 220);
        var bottom = skyBottom ?? (191, 223, 248);
        var sea = water ?? (30, 107, 192);
        var slab = course ?? (247, 247, 244);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                (int R, int G, int B) c;
                if (y < horizon)
                {
                    // Runs from 0 at the top row to just under 1 at the horizon, so with the
                    // default colours red climbs from 74 to 132 at row 95, halfway down the sky.
                    var t = (double)y / horizon;
                    c = ((int)(top.R + ((bottom.R - top.R) * t)), (int)(top.G + ((bottom.G - top.G) * t)), (int)(top.B + ((bottom.B - top.B) * t)));
                    if (y is > 40 and < 90 && x is > 40 and < 200)
                    {
                        c = (20, 34, 70);
                    }
                }
                else
                {
                    // Half the course's width in pixels: 20 at the horizon and 0.45 more with each
                    // row. It passes 270, half the picture, at row 746, so water shows only in the
                    // rows between the horizon and there.
                    var half = 20 + ((y - horizon) * 0.45);
                    // The remainders add a small ripple of 0 to 6 in red and 0 to 4 in green. A
                    // sea colour passed in has to leave that headroom below 255, because the cast
                    // to byte further down would wrap.
                    c = Math.Abs(x - (w / 2)) < half ? slab : (sea.R + (x % 7), sea.G + (y % 5), sea.B);
                }

                // Drawn after the sky and the pill, so the caption wins where it overlaps the
                // pill. The outer 10 pixels are the dark outline and the inside is white.
                if (caption && y is >= 75 and < 125 && x is >= 160 and < 380)
                {
                    c = y < 85 || y >= 115 || x < 170 || x >= 370 ? (20, 30, 60) : (255, 255, 255);
                }

                if (runner && y is >= 520 and < 610 && x is >= 245 and < 295)
                {
                    c = (240, 200, 40);
                }

                // Pixels are stored row by row, four bytes each, in the order red, green, blue,
                // alpha.
                var i = ((y * w) + x) * 4;
                rgba[i] = (byte)c.R;
                rgba[i + 1] = (byte)c.G;
                rgba[i + 2] = (byte)c.B;
                rgba[i + 3] = 255;
            }
        }

        return new PngImage(w, h, rgba);
    }

    private static PngImage Fill(int w, int h, (int R, int G, int B) c)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)c.R;
            rgba[i + 1] = (byte)c.G;
            rgba[i + 2] = (byte)c.B;
            rgba[i + 3] = 255;
        }

        return new PngImage(w, h, rgba);
    }

    // An RGBA PNG with one filter on every row, to prove the reader undoes each of them.
    private static byte[] Encode(PngImage image, int filter)
    {
        var stride = image.Width * 4;
        // Each row takes one byte more than its pixels, for the filter number in front: 2161 bytes
        // for a width of 540.
        var raw = new byte[image.Height * (stride + 1)];
        for (var y = 0; y < image.Height; y++)
        {
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours above the first row or left of the first pixel count as 0, as the PNG
                // format lays down. Predictions use the original bytes, not the filtered ones,
                // because the reader has restored those neighbours by the time it needs them.
                int Px(int row, int col) => row < 0 || col < 0 ? 0 : image.Rgba[(row * stride) + col];
                var value = Px(y, i);
                var left = Px(y, i - 4);
                var up = Px(y - 1, i);
                var upLeft = Px(y - 1, i - 4);
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256: value 10 with prediction 20 is stored as 246,
                // and the reader's 246 + 20 = 266 wraps back to 10.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(value - predicted);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The three bytes left
        // at zero select the standard compression and filter methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var deflated = new MemoryStream())
        {
            // The compressor has to be disposed before the bytes are copied, since disposing it
            // writes the end of the zlib data.
            using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", deflated.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();

        static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            // Ties go to left, then up, then upper left, as in the PNG format; another order would
            // predict differently from the reader.
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }

    // The reader does not check CRCs, so the chunks carry zeros there.
    private static void Chunk(Stream png, string type, byte[] body)
    {
        // The length counts the body alone, not the type or the checksum, so the empty IEND chunk
        // carries 0.
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(body);
        png.Write(new byte[4]);
    }
}
