using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// A water plane drawn at the transform's height, centred on its position, spanning its world scale in x and z
/// (a scale of (400, 1, 2000) covers 400 by 2000 units). The game sets the two values below; how they become
/// a surface is the window's business.
/// </summary>
public sealed class WaterSurface : Component
{
    private float textureVisibilityValue = 1f;

    /// <summary>Colour of the water, alpha included.</summary>
    public Color waterColor = new(0.2f, 0.55f, 0.85f, 1f);

    /// <summary>Ripple pattern blended over the colour; null lets the window use its own.</summary>
    public Texture? waveTexture;

    /// <summary>Ripple pattern repeats per world unit.</summary>
    public float waveTiling = 0.05f;

    /// <summary>Drift of the ripple pattern in texture widths per second.</summary>
    public Vec2 waveSpeed = new(0.01f, 0.02f);

    /// <summary>How strongly the ripple pattern shows over the colour, clamped to 0..1.</summary>
    public float textureVisibility
    {
        get => textureVisibilityValue;
        set => textureVisibilityValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The world size covered in x and z.</summary>
    public Vec2 size
    {
        get
        {
            var s = transform.lossyScale;
            return new Vec2(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }
}
