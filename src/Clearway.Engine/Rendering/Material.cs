using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

/// <summary>
/// How a surface looks: a main colour ("_Color"), further named colours, a main texture with its offset and
/// scale, and blending flags. Materials are shared by reference: a change reaches every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string MainColorProperty = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    /// <summary>Creates a white, opaque, lit material.</summary>
    public Material(string name = "Material")
    {
        this.name = name;
    }

    /// <summary>Creates a material with a main colour.</summary>
    public Material(string name, Color color)
        : this(name)
    {
        this.color = color;
    }

    /// <summary>Creates an independent copy: the same values, its own colour table.</summary>
    public Material(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        color = other.color;
        foreach (var kv in other.colors)
        {
            colors[kv.Key] = kv.Value;
        }

        mainTexture = other.mainTexture;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
        transparent = other.transparent;
        unlit = other.unlit;
        doubleSided = other.doubleSided;
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string name { get; set; }

    /// <summary>The main colour (property "_Color"); the texture is multiplied by it.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>The main texture, or null for none (plain colour).</summary>
    public Texture? mainTexture { get; set; }

    /// <summary>Shift of the main texture's coordinates, in texture widths.</summary>
    public Vec2 mainTextureOffset { get; set; }

    /// <summary>Repeats of the main texture across the surface.</summary>
    public Vec2 mainTextureScale { get; set; } = Vec2.One;

    /// <summary>Drawn with alpha blending after the opaque surfaces.</summary>
    public bool transparent { get; set; }

    /// <summary>Drawn in its colour without lighting (glows, flat effects).</summary>
    public bool unlit { get; set; }

    /// <summary>Both faces drawn (planes and quads seen from behind).</summary>
    public bool doubleSided { get; set; }

    /// <summary>The named colour properties other than "_Color", for tools and the window.</summary>
    public IReadOnlyDictionary<string, Color> colorProperties => colors;

    /// <summary>Sets a named colour; "_Color" sets <see cref="color"/>.</summary>
    public void SetColor(string property, Color value)
    {
        if (property == MainColorProperty)
        {
            color = value;
            return;
        }

        colors[property] = value;
    }

    /// <summary>A named colour; "_Color" is <see cref="color"/>; a property never set reads as clear (0, 0, 0, 0).</summary>
    public Color GetColor(string property)
    {
        if (property == MainColorProperty)
        {
            return color;
        }

        return colors.TryGetValue(property, out var c) ? c : Color.clear;
    }

    /// <summary>Whether the material has this colour property; "_Color" always exists.</summary>
    public bool HasColor(string property) => property == MainColorProperty || colors.ContainsKey(property);

    /// <inheritdoc />
    public override string ToString() => name;
}
