using ScottPlot;
using SkiaSharp;

namespace Clearway.Report.Charts;

/// <summary>
/// A picture of several charts stacked top to bottom, drawn without a window or a display, in the game's own font
/// so it looks the same on a machine with no fonts installed.
/// </summary>
internal sealed class ChartSheet
{
    /// <summary>The font every chart uses, as ScottPlot names it.</summary>
    public const string FontName = "Clearway";

    private static readonly Lock FontGate = new();
    private static bool fontAdded;

    private readonly List<(Plot plot, float share)> rows = [];

    /// <summary>A sheet <paramref name="width"/> pixels wide.</summary>
    public ChartSheet(int width, string title)
    {
        Width = width;
        Title = title;
        AddFont();
    }

    /// <summary>Width of the picture in pixels.</summary>
    public int Width { get; }

    /// <summary>The heading across the top.</summary>
    public string Title { get; }

    /// <summary>Lines under the heading (split at line breaks), or empty.</summary>
    public string Subtitle { get; set; } = string.Empty;

    /// <summary>Palette shared by the charts, so one meaning keeps one colour across pictures.</summary>
    public static class Colors
    {
        public static readonly Color Good = Color.FromHex("#2E9E5B");
        public static readonly Color Bad = Color.FromHex("#D64545");
        public static readonly Color Neutral = Color.FromHex("#3A7BD5");
        public static readonly Color Light = Color.FromHex("#C9D3DF");
        public static readonly Color Warm = Color.FromHex("#F0A030");
        public static readonly Color Gem = Color.FromHex("#9B59B6");
        public static readonly Color Ink = Color.FromHex("#222831");
    }

    /// <summary>Adds a chart below the others, taking <paramref name="share"/> of the height relative to the rest.</summary>
    public Plot AddRow(float share = 1f)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Axes.Title.Label.FontName = FontName;
        plot.Axes.Title.Label.FontSize = 20;
        plot.Axes.Left.Label.FontSize = 16;
        plot.Axes.Bottom.Label.FontSize = 16;
        plot.Axes.Left.TickLabelStyle.FontSize = 14;
        plot.Axes.Bottom.TickLabelStyle.FontSize = 14;
        plot.Legend.FontName = FontName;
        plot.Legend.FontSize = 14;
        rows.Add((plot, share));
        return plot;
    }

    /// <summary>Puts one tick per level number under a chart, so a designer reads levels, not coordinates.</summary>
    public static void LevelTicks(Plot plot, IReadOnlyList<int> levels)
    {
        var positions = levels.Select(l => (double)l).ToArray();
        var labels = levels.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        plot.Axes.Bottom.SetTicks(positions, labels);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.HideGrid();
        plot.Grid.YAxisStyle.IsVisible = true;
        if (levels.Count > 0)
        {
            plot.Axes.SetLimitsX(levels.Min() - 0.6, levels.Max() + 0.6);
        }
    }

    /// <summary>Draws the sheet at <paramref name="height"/> pixels and writes it as a PNG file.</summary>
    public void SavePng(string path, int height)
    {
        const float titleHeight = 56f;
        var subtitles = Subtitle.Length > 0 ? Subtitle.Split('\n') : [];
        var subtitleHeight = 26f * subtitles.Length;
        var info = new SKImageInfo(Width, height);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot draw a {Width}x{height} picture");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);

        // ScottPlot keeps this typeface for its own use, so it is not disposed here.
        var typeface = Fonts.GetTypeface(FontName, bold: false, italic: false);
        using var titleFont = new SKFont(typeface, 30);
        using var subtitleFont = new SKFont(typeface, 18);
        using var ink = new SKPaint { Color = new SKColor(0x22, 0x28, 0x31), IsAntialias = true };
        using var grey = new SKPaint { Color = new SKColor(0x55, 0x5C, 0x66), IsAntialias = true };
        canvas.DrawText(Title, 24, 42, SKTextAlign.Left, titleFont, ink);
        for (var i = 0; i < subtitles.Length; i++)
        {
            canvas.DrawText(subtitles[i], 24, titleHeight + 12 + (26 * i), SKTextAlign.Left, subtitleFont, grey);
        }

        var top = titleHeight + subtitleHeight;
        var total = rows.Sum(r => r.share);
        foreach (var (plot, share) in rows)
        {
            // Each chart draws on its own surface: a chart clears whatever surface it is drawn on.
            var rowHeight = (int)((height - titleHeight - subtitleHeight) * share / total);
            using var row = SKSurface.Create(new SKImageInfo(Width, rowHeight)) ?? throw new InvalidOperationException($"cannot draw a {Width}x{rowHeight} chart");
            plot.Render(row);
            using var picture = row.Snapshot();
            canvas.DrawImage(picture, 0, top);
            top += rowHeight;
        }

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static void AddFont()
    {
        lock (FontGate)
        {
            if (fontAdded)
            {
                return;
            }

            // The game's own font, which comes along with the game's program, so the charts look the same on a
            // machine with no fonts installed.
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "LeagueSpartan-Black.otf");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"the charts' font is missing: {path}", path);
            }

            Fonts.AddFontFile(FontName, path, bold: false, italic: false);
            Fonts.AddFontFile(FontName, path, bold: true, italic: false);
            fontAdded = true;
        }
    }
}
