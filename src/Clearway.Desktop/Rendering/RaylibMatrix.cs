using Matrix = System.Numerics.Matrix4x4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The one place where engine matrices become raylib matrices, and where the view and projection are built.
/// <para>
/// The engine uses System.Numerics' row-vector convention (translation in M41..M43). Raylib-cs stores the same
/// type in raylib's layout, translation in M14/M24/M34: the transpose. Every matrix handed to raylib goes through
/// <see cref="ToRaylib"/>, and nothing else transposes.
/// </para>
/// <para>
/// Space: the engine's x is right, y up and z forward. The projection here takes that view space directly
/// (depth along +z), so +x lands on the right of the picture without mirroring positions. The price is the
/// winding: a face turned toward the camera appears clockwise, so the 3D passes cull OpenGL's front faces.
/// </para>
/// </summary>
internal static class RaylibMatrix
{
    /// <summary>An engine (row-vector) matrix in raylib's layout.</summary>
    public static Matrix ToRaylib(in Matrix engine) => Matrix.Transpose(engine);

    /// <summary>The engine-space view matrix of a camera at a world position and rotation (no scale).</summary>
    public static Matrix View(Vec3 position, Quat rotation)
    {
        var world = Matrix.CreateFromQuaternion(rotation) * Matrix.CreateTranslation(position);
        return Matrix.Invert(world, out var view) ? view : Matrix.Identity;
    }

    /// <summary>
    /// An OpenGL projection (clip depth -1..1) for a view space that looks along +z, in row-vector form.
    /// </summary>
    public static Matrix Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>An orthographic projection over a picture in pixels, y down from the top (for the 2D passes).</summary>
    public static Matrix PictureOrtho(float width, float height) =>
        Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);

    /// <summary>
    /// A model matrix in raylib's layout with the instance's own colour and texture offset riding in its bottom
    /// row, which a model matrix never uses; the instanced shader takes them from there and restores the row.
    /// The colour goes in as 8-bit channels, two to a float (red and green, blue and alpha), exact in a float
    /// and as fine as the picture shows, which leaves room for the offset: blocks that differ only in where
    /// their texture starts still share one draw.
    /// </summary>
    public static Matrix ToRaylibInstance(in Matrix engine, in System.Numerics.Vector4 color, Vec2 textureOffset)
    {
        var m = Matrix.Transpose(engine);
        m.M41 = (Channel(color.X) * 256f) + Channel(color.Y);
        m.M42 = (Channel(color.Z) * 256f) + Channel(color.W);
        m.M43 = textureOffset.X;
        m.M44 = textureOffset.Y;
        return m;
    }

    private static float Channel(float c) => MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
