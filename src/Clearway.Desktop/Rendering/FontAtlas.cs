using Raylib_cs;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The game's font, rasterised once into one texture (with mipmaps, so small and distant text stays smooth) and
/// laid out here rather than by raylib, so drawing text allocates nothing and 3D text can be batched.
/// All metrics are in atlas pixels at <see cref="BaseSize"/>.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>The bundled font file, relative to the program's folder.</summary>
    public const string FontFile = "assets/fonts/LeagueSpartan-Black.otf";

    private const int LoadSize = 128;
    private const int Padding = 4;
    private const int DirectLookup = 0x2200;

    private static readonly int[] ExtraCodepoints = [0xD7, 0xB0, 0xA9, 0x2022, 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x20AC];

    private readonly Font font;
    private readonly short[] direct = new short[DirectLookup];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;

    private FontAtlas(Font font)
    {
        this.font = font;
        Array.Fill(direct, (short)-1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = Glyph(i).Value;
            if ((uint)cp < DirectLookup)
            {
                direct[cp] = (short)i;
            }
            else
            {
                others[cp] = i;
            }
        }

        fallback = IndexOrMinus('?') is var q and >= 0 ? q : 0;
        var h = IndexOrMinus('H') is var hi and >= 0 ? hi : fallback;
        CapHeight = Source(h).Height - (2 * font.GlyphPadding);
        Baseline = Glyph(h).OffsetY + CapHeight;
        LineHeight = font.BaseSize * 1.05f;
    }

    /// <summary>The atlas texture.</summary>
    public Texture2D Texture => font.Texture;

    /// <summary>The size the glyphs were rasterised at.</summary>
    public float BaseSize => font.BaseSize;

    /// <summary>Height of a capital letter.</summary>
    public float CapHeight { get; }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Baseline { get; }

    /// <summary>Distance from one line to the next.</summary>
    public float LineHeight { get; }

    /// <summary>
    /// Reads the bundled font from the program's folder and rasterises and packs its glyphs. CPU work only, so it
    /// can run on a helper thread while the window opens; <see cref="Upload"/> finishes on the window's thread.
    /// Fails loudly if the file is missing or unreadable.
    /// </summary>
    public static unsafe RasterizedFont Rasterize()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"the game's font is missing: {path}", path);
        }

        var bytes = File.ReadAllBytes(path);
        var codepoints = new int[95 + ExtraCodepoints.Length];
        for (var i = 0; i < 95; i++)
        {
            codepoints[i] = 32 + i;
        }

        ExtraCodepoints.CopyTo(codepoints, 95);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            throw new InvalidOperationException($"the game's font could not be read: {path}");
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);

        // The mipmaps too are made here, off the window's thread: under software OpenGL the driver's own cost
        // the start about a tenth of a second.
        Raylib.ImageMipmaps(&atlas);
        return new RasterizedFont(glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>Puts rasterised glyphs on the GPU (window thread) and makes the atlas.</summary>
    public static unsafe FontAtlas Upload(RasterizedFont raster)
    {
        var texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        return new FontAtlas(font);
    }

    /// <summary>The glyph index for a character; characters the font lacks show as "?".</summary>
    public int Index(int codepoint)
    {
        if ((uint)codepoint < DirectLookup)
        {
            var i = direct[codepoint];
            return i >= 0 ? i : fallback;
        }

        return others.TryGetValue(codepoint, out var j) ? j : fallback;
    }

    /// <summary>How far the pen moves after a glyph.</summary>
    public unsafe float Advance(int index)
    {
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>The glyph's rectangle in the atlas, padding included.</summary>
    public unsafe Rectangle Source(int index)
    {
        var r = font.Recs[index];
        var p = font.GlyphPadding;
        return new Rectangle(r.X - p, r.Y - p, r.Width + (2 * p), r.Height + (2 * p));
    }

    /// <summary>Where the glyph's rectangle sits from the pen: right of it and down from the top of the line.</summary>
    public unsafe Vec2 Offset(int index)
    {
        var g = font.Glyphs[index];
        return new Vec2(g.OffsetX - font.GlyphPadding, g.OffsetY - font.GlyphPadding);
    }

    /// <summary>Width of one line of text (up to a line break or the end).</summary>
    public float LineWidth(ReadOnlySpan<char> line, float tracking)
    {
        var w = 0f;
        var n = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '\n')
            {
                break;
            }

            if (char.IsHighSurrogate(c))
            {
                continue;
            }

            w += Advance(Index(c));
            n++;
        }

        return n > 0 ? w + ((n - 1) * tracking) : 0f;
    }

    /// <summary>Number of lines in a text.</summary>
    public static int LineCount(ReadOnlySpan<char> text)
    {
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    /// <summary>Height of a block of lines from the top of the first capital to the last baseline.</summary>
    public float BlockHeight(int lines) => CapHeight + ((Math.Max(1, lines) - 1) * LineHeight);

    /// <summary>The width of the widest line.</summary>
    public float BlockWidth(ReadOnlySpan<char> text, float tracking)
    {
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, LineWidth(text[start..i], tracking));
                start = i + 1;
            }
        }

        return widest;
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.UnloadFont(font);

    private unsafe GlyphInfo Glyph(int index) => font.Glyphs[index];

    private int IndexOrMinus(char c) => direct[c];
}

/// <summary>Glyphs rasterised and packed into an atlas image on the CPU, not yet on the GPU.</summary>
internal sealed unsafe class RasterizedFont(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
{
    /// <summary>Glyph metrics and images, owned by the font once uploaded.</summary>
    public GlyphInfo* Glyphs { get; } = glyphs;

    /// <summary>Where each glyph sits in the atlas.</summary>
    public Rectangle* Recs { get; } = recs;

    /// <summary>Number of glyphs.</summary>
    public int Count { get; } = count;

    /// <summary>The packed atlas image.</summary>
    public Image Atlas { get; } = atlas;
}

/// <summary>
/// Walks the glyphs of a text block without allocating. Positions are atlas pixels from the block's top-left,
/// y down; the block's top is the top of the first line's capitals, so a centred block looks centred.
/// Each line is placed across the block by <c>alignX</c> (0 left, 0.5 centred, 1 right).
/// </summary>
internal ref struct GlyphLayout
{
    private readonly FontAtlas atlas;
    private readonly ReadOnlySpan<char> text;
    private readonly float tracking;
    private readonly float blockWidth;
    private readonly float alignX;
    private int position;
    private int line;
    private float penX;

    /// <summary>Starts a walk over a text.</summary>
    public GlyphLayout(FontAtlas atlas, ReadOnlySpan<char> text, float tracking, float alignX)
    {
        this.atlas = atlas;
        this.text = text;
        this.tracking = tracking;
        this.alignX = alignX;
        blockWidth = atlas.BlockWidth(text, tracking);
        penX = LineStart(0);
    }

    /// <summary>Width of the block (its widest line).</summary>
    public readonly float BlockWidth => blockWidth;

    /// <summary>The next glyph's place on the block and its atlas rectangle; false at the end.</summary>
    public bool Next(out Rectangle destination, out Rectangle source)
    {
        while (position < text.Length)
        {
            var c = text[position++];
            if (c == '\n')
            {
                line++;
                penX = LineStart(position);
                continue;
            }

            if (char.IsHighSurrogate(c) || c == '\r')
            {
                continue;
            }

            var index = atlas.Index(c);
            source = atlas.Source(index);
            var offset = atlas.Offset(index);
            var top = (line * atlas.LineHeight) + offset.Y - (atlas.Baseline - atlas.CapHeight);
            destination = new Rectangle(penX + offset.X, top, source.Width, source.Height);
            penX += atlas.Advance(index) + tracking;
            if (c == ' ')
            {
                continue;
            }

            return true;
        }

        destination = default;
        source = default;
        return false;
    }

    private readonly float LineStart(int from)
    {
        var w = atlas.LineWidth(text[from..], tracking);
        return (blockWidth - w) * alignX;
    }
}
