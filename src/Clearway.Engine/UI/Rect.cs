namespace Clearway.Engine.UI;

/// <summary>An axis-aligned rectangle: x and y of its lower-left corner (y up), width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    /// <summary>Left edge.</summary>
    public float xMin => x;

    /// <summary>Bottom edge.</summary>
    public float yMin => y;

    /// <summary>Right edge.</summary>
    public float xMax => x + width;

    /// <summary>Top edge.</summary>
    public float yMax => y + height;

    /// <summary>Lower-left corner.</summary>
    public Vec2 min => new(x, y);

    /// <summary>Upper-right corner.</summary>
    public Vec2 max => new(x + width, y + height);

    /// <summary>Width and height.</summary>
    public Vec2 size => new(width, height);

    /// <summary>Middle point.</summary>
    public Vec2 center => new(x + (width * 0.5f), y + (height * 0.5f));

    /// <summary>The rectangle between two corners in any order.</summary>
    public static Rect FromCorners(Vec2 a, Vec2 b)
    {
        var lo = Vec2.Min(a, b);
        var hi = Vec2.Max(a, b);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Whether a point lies inside or on the edge.</summary>
    public bool Contains(Vec2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
