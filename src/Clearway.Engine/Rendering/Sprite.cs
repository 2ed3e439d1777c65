namespace Clearway.Engine.Rendering;

/// <summary>
/// A picture for UI images: a whole texture, or plain white when <see cref="texture"/> is null
/// (so a coloured image needs no texture at all).
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite from a texture (null for plain white).</summary>
    public Sprite(Texture? texture, string name = "", System.Numerics.Vector4 border = default)
    {
        this.texture = texture;
        this.name = name;
        this.border = border;
    }

    /// <summary>The picture, or null for plain white.</summary>
    public Texture? texture { get; }

    /// <summary>Name shown in logs and tools.</summary>
    public string name { get; }

    /// <summary>
    /// Nine-slice border in texels: x left, y bottom, z right, w top. Zero everywhere means the
    /// picture stretches as a whole; otherwise the corners keep their size and the edges stretch.
    /// </summary>
    public System.Numerics.Vector4 border { get; }

    /// <summary>Width over height of the picture (1 for plain white).</summary>
    public float aspect => texture is null ? 1f : (float)texture.width / texture.height;

    /// <inheritdoc />
    public override string ToString() => name;
}
