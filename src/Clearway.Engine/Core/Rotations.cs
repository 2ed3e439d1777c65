
namespace Clearway.Engine.Core;

/// <summary>Rotation helpers in the game's space: x right, y up, z forward.</summary>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Euler angles in degrees, applied z, then x, then y; a positive yaw turns +z toward +x.</summary>
    public static Quat Euler(float x, float y, float z)
    {
        var qx = Quat.CreateFromAxisAngle(Vec3.UnitX, x * DegToRad);
        var qy = Quat.CreateFromAxisAngle(Vec3.UnitY, y * DegToRad);
        var qz = Quat.CreateFromAxisAngle(Vec3.UnitZ, z * DegToRad);
        return qy * qx * qz;
    }

    /// <summary>Euler angles in degrees from a vector.</summary>
    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Blends two rotations component by component and normalises the result. Unlike a spherical blend it does
    /// not pick the shorter way round: rotations more than half a turn apart blend the long way.
    /// </summary>
    public static Quat NormalisedLerp(Quat from, Quat to, float s) =>
        Quat.Normalize(new Quat(
            from.X + ((to.X - from.X) * s),
            from.Y + ((to.Y - from.Y) * s),
            from.Z + ((to.Z - from.Z) * s),
            from.W + ((to.W - from.W) * s)));

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vec3 Rotate(this Quat q, Vec3 v) => Vec3.Transform(v, q);
}
