namespace Clearway.Engine.Rendering;

/// <summary>Where text sits against its reference point or box: vertical band first, then horizontal.</summary>
public enum TextAnchor
{
    /// <summary>Top edge, left side.</summary>
    UpperLeft,

    /// <summary>Top edge, centred across.</summary>
    UpperCenter,

    /// <summary>Top edge, right side.</summary>
    UpperRight,

    /// <summary>Middle, left side.</summary>
    MiddleLeft,

    /// <summary>Centred both ways.</summary>
    MiddleCenter,

    /// <summary>Middle, right side.</summary>
    MiddleRight,

    /// <summary>Bottom edge, left side.</summary>
    LowerLeft,

    /// <summary>Bottom edge, centred across.</summary>
    LowerCenter,

    /// <summary>Bottom edge, right side.</summary>
    LowerRight,
}

/// <summary>Reading a <see cref="TextAnchor"/> as fractions of a box.</summary>
public static class TextAnchors
{
    /// <summary>
    /// The anchor as fractions of the text box, x from the left and y from the bottom: (0, 1) is upper left,
    /// (0.5, 0.5) the centre, (1, 0) lower right.
    /// </summary>
    public static Vec2 Fraction(TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vec2((i % 3) * 0.5f, 1f - ((i / 3) * 0.5f));
    }
}
