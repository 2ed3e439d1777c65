using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.Effects;

/// <summary>
/// Gives a particle system a new start colour from a palette every frame, so a stream of particles (confetti)
/// comes out many-coloured although every particle is born with one constant colour.
/// </summary>
public sealed class ParticleColorCycler : Component
{
    /// <summary>The system whose start colour changes.</summary>
    public ParticleSystem particles = null!;

    /// <summary>Colours taken in turn; an empty palette leaves the system alone.</summary>
    public Color[] palette = [];

    private int next;

    /// <inheritdoc />
    protected internal override void onLateFrame()
    {
        if (palette.Length == 0 || !particles.isEmitting)
        {
            return;
        }

        particles.startColor = palette[next];
        next = (next + 1) % palette.Length;
    }
}
