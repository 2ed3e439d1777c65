using Clearway.Engine.Core;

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

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a ball, flying straight out from its centre.</summary>
    Sphere,

    /// <summary>Inside the half ball on the local +z side, flying out from its centre.</summary>
    Hemisphere,

    /// <summary>From a disc across the local z axis, flying along +z and spreading out by up to the angle.</summary>
    Cone,
}

/// <summary>The emitter's shape, in the object's local space (rotation applies, scale does not).</summary>
public struct ParticleShape
{
    /// <summary>Kind of emitter.</summary>
    public ParticleShapeType type;

    /// <summary>Radius of the ball, half ball or cone base, in world units.</summary>
    public float radius;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle;

    /// <summary>A shape.</summary>
    public ParticleShape(ParticleShapeType type, float radius, float angle = 25f)
    {
        this.type = type;
        this.radius = radius;
        this.angle = angle;
    }
}

/// <summary>How the window draws particles.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round dot facing the camera.</summary>
    Billboard,

    /// <summary>A small copy of <see cref="ParticleSystem.mesh"/>, spinning with its age.</summary>
    Mesh,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vec3 position;

    /// <summary>World velocity in units per second.</summary>
    public Vec3 velocity;

    /// <summary>Colour now (start colour faded over its life).</summary>
    public Color color;

    /// <summary>Diameter now, in world units.</summary>
    public float size;

    /// <summary>Seconds since it was emitted.</summary>
    public float age;

    /// <summary>Seconds it lives.</summary>
    public float lifetime;

    /// <summary>Diameter it was emitted with.</summary>
    public float startSize;

    /// <summary>Colour it was emitted with.</summary>
    public Color startColor;

    /// <summary>A fixed random angle in degrees for meshes and textured dots.</summary>
    public float rotation;
}
