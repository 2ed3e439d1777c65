namespace Clearway.Engine.Rendering;

/// <summary>A float drawn uniformly between two bounds (both inclusive); equal bounds give a constant.</summary>
public struct FloatRange
{
    /// <summary>Lower bound.</summary>
    public float min;

    /// <summary>Upper bound.</summary>
    public float max;

    /// <summary>A range between two bounds.</summary>
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>A constant.</summary>
    public FloatRange(float value)
        : this(value, value)
    {
    }

    /// <summary>A constant as a range.</summary>
    public static implicit operator FloatRange(float value) => new(value);

    /// <summary>Converts a constant into a range (named alternative to the implicit conversion).</summary>
    public static FloatRange FromSingle(float value) => new(value);

    /// <inheritdoc />
    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
