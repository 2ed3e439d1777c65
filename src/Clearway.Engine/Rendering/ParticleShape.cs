namespace Clearway.Engine.Rendering;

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
