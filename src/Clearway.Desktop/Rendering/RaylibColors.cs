using Color = Clearway.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Clearway.Desktop.Rendering;

/// <summary>Engine colours (four floats in 0..1) as raylib's four bytes.</summary>
internal static class RaylibColors
{
    /// <summary>A colour in raylib's bytes, each channel clamped and rounded.</summary>
    public static RlColor From(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)((Math.Clamp(v, 0f, 1f) * 255f) + 0.5f);
}
