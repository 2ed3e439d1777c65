namespace Clearway.Engine.Rendering;

/// <summary>How the window draws particles.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round dot facing the camera.</summary>
    Billboard,

    /// <summary>A small copy of <see cref="ParticleSystem.mesh"/>, spinning with its age.</summary>
    Mesh,
}
