using System.Collections;
using Clearway.Engine.Scenes;

namespace Clearway.Game.Content.Effects;

/// <summary>
/// A timed chain of effect spawns: each link copies its template at the chain's position (plus an offset) once
/// its delay, counted from the chain's first frame, has passed. Explosions use it to follow the flash with
/// smoke and debris. The copies go under the chain's own parent.
/// </summary>
public sealed class EffectChain : Component
{
    /// <summary>The links, in the order of their delays.</summary>
    public Link[] links = [];

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (links.Length > 0)
        {
            startTask(nameof(spawnLinks));
        }
    }

    private IEnumerator spawnLinks()
    {
        var elapsed = 0f;
        foreach (var link in links)
        {
            if (link.delay > elapsed)
            {
                yield return elapsed == 0f ? link.wait : Wait.Seconds(link.delay - elapsed);
                elapsed = link.delay;
            }

            world.Instantiate(link.effect, transform.position + link.offset, link.effect.rotation, transform.parent);
        }
    }

    /// <summary>One spawn of the chain.</summary>
    public sealed class Link
    {
        /// <summary>The effect copied.</summary>
        public Template effect = null!;

        /// <summary>Seconds after the chain starts.</summary>
        public float delay
        {
            get;
            init
            {
                field = value;
                wait = Wait.Seconds(value);
            }
        }

        // The wait from the chain's start, made with the link when the effect is defined at a load, so a chain
        // that runs in play makes none.
        internal Wait wait { get; private set; } = Wait.Seconds(0f);

        /// <summary>World offset from the chain's position.</summary>
        public Vec3 offset;
    }
}
