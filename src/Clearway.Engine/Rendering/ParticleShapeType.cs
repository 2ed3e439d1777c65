namespace Clearway.Engine.Rendering;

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
