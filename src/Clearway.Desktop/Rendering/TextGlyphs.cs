using Clearway.Engine.Rendering;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The glyph quads of one 3D text laid out once in the text's own plane (world units before its transform),
/// with their atlas rectangles: most texts (the bonus run's numbers) never change, so a frame only places the
/// corners. Laid out again when the text, its size or its anchor changes.
/// </summary>
internal sealed class TextGlyphs
{
    private GlyphQuad[] quads = new GlyphQuad[8];

    /// <summary>The text laid out (compared by reference: a new string is a new layout).</summary>
    public string? Text { get; private set; }

    /// <summary>Character size laid out for.</summary>
    public float CharacterSize { get; private set; }

    /// <summary>Anchor laid out for.</summary>
    public TextAnchor Anchor { get; private set; }

    /// <summary>Number of glyph quads.</summary>
    public int Count { get; private set; }

    /// <summary>Half the block's width plus its height, in the text's units: a radius that holds every glyph.</summary>
    public float Reach { get; private set; }

    /// <summary>The last frame that drew it; long-unused layouts are handed back.</summary>
    public long LastUsed { get; set; }

    /// <summary>The quads in the text's plane.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => quads.AsSpan(0, Count);

    /// <summary>Whether the layout still matches a text component.</summary>
    public bool Matches(TextMesh3D t) =>
        ReferenceEquals(Text, t.text) && CharacterSize == t.characterSize && Anchor == t.anchor;

    /// <summary>Lays out a text with the font's metrics, reusing the arrays.</summary>
    public void Build(TextMesh3D t, FontAtlas font)
    {
        Text = t.text;
        CharacterSize = t.characterSize;
        Anchor = t.anchor;
        Count = 0;
        var text = t.text.AsSpan();
        var k = t.characterSize / font.CapHeight;
        var width = font.BlockWidth(text, 0f);
        var height = font.BlockHeight(FontAtlas.LineCount(text));
        Reach = (width + height) * k;
        var anchor = TextAnchors.Fraction(t.anchor);
        var ax = anchor.X * width;
        var ay = (1f - anchor.Y) * height;
        var atlas = font.Texture;
        var invW = 1f / atlas.Width;
        var invH = 1f / atlas.Height;
        var layout = new GlyphLayout(font, text, 0f, anchor.X);
        while (layout.Next(out var dst, out var src))
        {
            if (Count == quads.Length)
            {
                Array.Resize(ref quads, Count * 2);
            }

            quads[Count++] = new GlyphQuad(
                (dst.X - ax) * k,
                (dst.X + dst.Width - ax) * k,
                -(dst.Y - ay) * k,
                -(dst.Y + dst.Height - ay) * k,
                new Vec2(src.X * invW, src.Y * invH),
                new Vec2((src.X + src.Width) * invW, (src.Y + src.Height) * invH));
        }
    }

    /// <summary>Forgets the text it was laid out for, keeping the arrays.</summary>
    public void Clear()
    {
        Text = null;
        Count = 0;
    }
}

/// <summary>One glyph in a text's plane: its left, right, top and bottom edges, and its atlas rectangle.</summary>
internal readonly record struct GlyphQuad(float X0, float X1, float Y0, float Y1, Vec2 UvMin, Vec2 UvMax);
