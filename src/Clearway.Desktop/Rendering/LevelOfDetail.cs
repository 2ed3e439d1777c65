using Clearway.Engine.Rendering;

namespace Clearway.Desktop.Rendering;

/// <summary>How finely a round shape is cut into triangles.</summary>
public enum MeshDetail
{
    /// <summary>24 segments around: for shapes large on screen.</summary>
    Fine,

    /// <summary>12 segments around.</summary>
    Coarse,

    /// <summary>8 segments around: for shapes a few pixels across, such as the far rings of the bonus run.</summary>
    Tiny,
}

/// <summary>
/// Which version of a round shape to draw. Under software OpenGL every triangle costs CPU time, and most round
/// shapes in view (the bonus run's rings, far balls and hammers) cover a few dozen pixels, where fewer segments
/// look the same: a 12-sided outline strays from the circle by under a pixel up to
/// <see cref="CoarseBelowPixels"/> across, an 8-sided one up to <see cref="TinyBelowPixels"/>.
/// </summary>
internal static class LevelOfDetail
{
    /// <summary>Shapes drawn smaller than this many pixels across use the coarse mesh.</summary>
    public const float CoarseBelowPixels = 48f;

    /// <summary>
    /// Shapes drawn smaller than this many pixels across use the tiny mesh. Most rings of the bonus run are
    /// under it, and a tiny ring has a quarter of a coarse one's triangles.
    /// </summary>
    public const float TinyBelowPixels = 20f;

    /// <summary>
    /// 3D texts whose capital letters would come out shorter than this many pixels are left out: below it a word
    /// is a smudge of a few pixels, yet each of its glyphs still costs the rasterizer a pair of triangles, and the
    /// bonus run's far numbers (over half the texts in view) crowd into the few screen tiles at the horizon.
    /// </summary>
    public const float LegibleFromPixels = 2f;

    /// <summary>Whether a shape has a coarse version (flat-sided shapes look the same at any size).</summary>
    public static bool IsRound(PrimitiveMesh shape) =>
        shape is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule or PrimitiveMesh.Cone or PrimitiveMesh.Torus;

    /// <summary>
    /// Pixels per world unit at one unit of distance along the view: the picture's height over the height the
    /// vertical field of view (degrees) spans there.
    /// </summary>
    public static float PixelsPerUnit(float pictureHeight, float verticalFieldOfView) =>
        pictureHeight / (2f * MathF.Tan(verticalFieldOfView * (MathF.PI / 360f)));

    /// <summary>
    /// The detail for a shape with a bounding sphere of <paramref name="radius"/> at <paramref name="distance"/>
    /// from the camera: by its size on screen for a round shape, always fine for a flat-sided one and for one
    /// the camera is inside.
    /// </summary>
    public static MeshDetail Detail(PrimitiveMesh shape, float radius, float distance, float pixelsPerUnit)
    {
        if (!IsRound(shape) || distance <= radius)
        {
            return MeshDetail.Fine;
        }

        // Compared without dividing by the distance.
        var across = 2f * radius * pixelsPerUnit;
        return across < TinyBelowPixels * distance ? MeshDetail.Tiny
            : across < CoarseBelowPixels * distance ? MeshDetail.Coarse
            : MeshDetail.Fine;
    }

    /// <summary>
    /// Whether a 3D text with capitals <paramref name="capHeight"/> world units high, <paramref name="depth"/> in
    /// front of the camera along its view, comes out tall enough on screen to be worth drawing. Texts at or
    /// behind the camera's plane pass (the frustum judges them): compared without dividing by the depth, a
    /// depth of zero or less never counts as small.
    /// </summary>
    public static bool Legible(float capHeight, float depth, float pixelsPerUnit) =>
        capHeight * pixelsPerUnit >= LegibleFromPixels * depth;
}
