using Clearway.Engine.Core;

namespace Clearway.Engine.Rendering;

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
