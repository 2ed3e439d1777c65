using Matrix = System.Numerics.Matrix4x4;
using Plane = System.Numerics.Vector4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The six planes of a view, taken once per frame from the view-projection matrix, so culling a thousand
/// objects is a handful of dot products each.
/// </summary>
internal struct Frustum
{
    private Plane left;
    private Plane right;
    private Plane bottom;
    private Plane top;
    private Plane near;
    private Plane far;

    /// <summary>The planes of an engine (row-vector) view-projection with OpenGL clip depth.</summary>
    public static Frustum From(in Matrix viewProjection)
    {
        var m = viewProjection;
        var c1 = new Plane(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Plane(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Plane(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Plane(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c4 + c3),
            far = Normalize(c4 - c3),
        };
    }

    /// <summary>Whether any part of a world sphere lies inside.</summary>
    public readonly bool Intersects(Vec3 center, float radius) =>
        Distance(left, center) > -radius
        && Distance(right, center) > -radius
        && Distance(bottom, center) > -radius
        && Distance(top, center) > -radius
        && Distance(near, center) > -radius
        && Distance(far, center) > -radius;

    private static float Distance(in Plane p, Vec3 c) => (p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W;

    private static Plane Normalize(Plane p)
    {
        var length = MathF.Sqrt((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z));
        return length > 0 ? p / length : p;
    }
}
