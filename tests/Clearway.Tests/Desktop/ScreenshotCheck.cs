namespace Clearway.Tests.Desktop;

/// <summary>
/// Judges a frame from the window the way a person glancing at it would: portrait size, a real picture rather
/// than one colour, a sky at the top that brightens toward the horizon, and the bright course in the lower middle
/// with water beside it. UI on top is allowed for: rows are judged by their sky-like pixels, not by all of them.
/// </summary>
public static class ScreenshotCheck
{
    /// <summary>Width of the game's picture.</summary>
    public const int ExpectedWidth = 540;

    /// <summary>Height of the game's picture.</summary>
    public const int ExpectedHeight = 960;

    /// <summary>What is wrong with the frame; empty when it passes.</summary>
    public static List<string> Problems(PngImage image)
    {
        var problems = new List<string>();
        if (image.Width != ExpectedWidth || image.Height != ExpectedHeight)
        {
            problems.Add($"the picture is {image.Width}x{image.Height}, not {ExpectedWidth}x{ExpectedHeight}");
            return problems;
        }

        if (DistinctColors(image, 16) < 16)
        {
            problems.Add("the picture is (nearly) a single colour");
            return problems;
        }

        CheckSky(image, problems);
        CheckCourse(image, problems);
        CheckRunner(image, problems);
        CheckCaption(image, problems);
        return problems;
    }

    // Blue clearly ahead of red, not behind green, and not dark: sky, or the water near it.
    private static bool SkyLike(int r, int g, int b) => b >= r + 15 && b + 8 >= g && Luma(r, g, b) >= 90;

    private static bool WaterLike(int r, int g, int b) => b >= r + 40 && b >= g;

    private static bool CourseLike(int r, int g, int b) => Luma(r, g, b) >= 200 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 30;

    private static double Luma(int r, int g, int b) => (0.299 * r) + (0.587 * g) + (0.114 * b);

    private static int DistinctColors(PngImage image, int enough)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var (r, g, b) = image.At(x, y);
                seen.Add((r << 16) | (g << 8) | b);
                if (seen.Count >= enough)
                {
                    return seen.Count;
                }
            }
        }

        return seen.Count;
    }

    // A row of sky is one colour across, whatever UI covers part of it: the row's most common sky-like colour gives
    // the row's brightness, and its share of the row says how much of the row is sky.
    private static (double Luma, double Share) SkyRow(PngImage image, int y)
    {
        var counts = new Dictionary<int, int>();
        var best = 0;
        var bestCount = 0;
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b) = image.At(x, y);
            if (!SkyLike(r, g, b))
            {
                continue;
            }

            var key = (r << 16) | (g << 8) | b;
            var n = counts[key] = counts.GetValueOrDefault(key) + 1;
            if (n > bestCount)
            {
                best = key;
                bestCount = n;
            }
        }

        return bestCount == 0 ? (0, 0) : (Luma(best >> 16, (best >> 8) & 255, best & 255), (double)bestCount / image.Width);
    }

    private static void CheckSky(PngImage image, List<string> problems)
    {
        const int topRows = 4;
        double top = 0;
        for (var y = 0; y < topRows; y++)
        {
            var (luma, share) = SkyRow(image, y);
            if (share < 0.5)
            {
                problems.Add($"row {y} at the top is not sky: {share:P0} of it is sky-coloured");
                return;
            }

            top += luma / topRows;
        }

        // The sky runs down to the horizon: where sky-like pixels thin out or the colour turns darker (water).
        var horizon = topRows;
        var brightest = top;
        while (horizon < image.Height / 2)
        {
            var (luma, share) = SkyRow(image, horizon);
            if (share < 0.25 || luma < brightest - 12)
            {
                break;
            }

            brightest = Math.Max(brightest, luma);
            horizon++;
        }

        if (horizon < image.Height * 6 / 100)
        {
            problems.Add($"the sky ends at row {horizon}, too close to the top");
            return;
        }

        double low = 0;
        var from = horizon * 6 / 10;
        var to = horizon * 9 / 10;
        for (var y = from; y < to; y++)
        {
            low += SkyRow(image, y).Luma / (to - from);
        }

        if (low < top + 8)
        {
            problems.Add($"the sky shows no gradient: luma {top:F0} at the top and {low:F0} near the horizon (row {horizon})");
        }
    }

    private static void CheckCourse(PngImage image, List<string> problems)
    {
        var course = Share(image, 35, 65, 66, 80, CourseLike);
        if (course < 0.8)
        {
            problems.Add($"no bright, neutral course in the lower middle: {course:P0} of it looks like one");
        }

        var water = (Share(image, 0, 12, 40, 60, WaterLike) + Share(image, 88, 100, 40, 60, WaterLike)) / 2;
        if (water < 0.5)
        {
            problems.Add($"no water beside the course: {water:P0} of the sides looks like water");
        }
    }

    // The runner stands in the middle of the course, a little above the lower middle: a patch of colours that are
    // neither course, water nor sky.
    private static void CheckRunner(PngImage image, List<string> problems)
    {
        var figure = Share(image, 43, 57, 53, 64, static (r, g, b) => !CourseLike(r, g, b) && !WaterLike(r, g, b) && !SkyLike(r, g, b));
        if (figure < 0.12)
        {
            problems.Add($"no runner on the course: {figure:P0} of the middle looks like a figure");
        }
    }

    // The gameplay caption ("LEVEL n") sits under the top counters: white letters with a dark outline.
    private static void CheckCaption(PngImage image, List<string> problems)
    {
        var white = Share(image, 28, 72, 7, 14, static (r, g, b) => Luma(r, g, b) >= 235);
        var outline = Share(image, 28, 72, 7, 14, static (r, g, b) => Luma(r, g, b) < 110);
        if (white < 0.12 || outline < 0.08)
        {
            problems.Add($"no gameplay caption under the counters: {white:P0} white and {outline:P0} outline");
        }
    }

    // The share of pixels in a box (percent of width and height) that pass a test.
    private static double Share(PngImage image, int x0, int x1, int y0, int y1, Func<int, int, int, bool> test)
    {
        var n = 0;
        var hits = 0;
        for (var y = image.Height * y0 / 100; y < image.Height * y1 / 100; y++)
        {
            for (var x = image.Width * x0 / 100; x < image.Width * x1 / 100; x++)
            {
                var (r, g, b) = image.At(x, y);
                n++;
                if (test(r, g, b))
                {
                    hits++;
                }
            }
        }

        return n == 0 ? 0 : (double)hits / n;
    }
}
