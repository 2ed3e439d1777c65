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

    // Made with the chain and started again at every copy's begin, so an explosion in play makes no routine.
    private readonly Spawner spawner;

    /// <summary>Makes the chain with its spawning routine.</summary>
    public EffectChain() => spawner = new Spawner(this);

    /// <summary>The waits between links come with the chain's copy, made at the load, rather than in play.</summary>
    protected internal override void onCreate()
    {
        var elapsed = 0f;
        foreach (var link in links)
        {
            if (link.delay > elapsed)
            {
                _ = link.WaitFrom(elapsed);
                elapsed = link.delay;
            }
        }
    }

    /// <inheritdoc />
    protected internal override void onBegin()
    {
        if (links.Length > 0)
        {
            startTask(nameof(spawnLinks));
        }
    }

    private Spawner spawnLinks() => restartRoutine(spawner, nameof(spawnLinks));

    /// <summary>Each link in turn, once the chain's time has reached its delay.</summary>
    private sealed class Spawner(EffectChain chain) : PreparedRoutine
    {
        private int next;
        private float elapsed;
        private bool waited;

        public override bool MoveNext()
        {
            var links = chain.links;
            while (next < links.Length)
            {
                var link = links[next];
                if (waited)
                {
                    waited = false;
                    elapsed = link.delay;
                }
                else if (link.delay > elapsed)
                {
                    waited = true;
                    Current = link.WaitFrom(elapsed);
                    return true;
                }

                chain.world.Instantiate(link.effect, chain.transform.position + link.offset, link.effect.rotation, chain.transform.parent);
                next++;
            }

            return false;
        }

        public override void Reset()
        {
            next = 0;
            elapsed = 0f;
            waited = false;
        }

        public override PreparedRoutine Copy() => new Spawner(chain);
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
        // that runs in play makes none; a wait from an earlier link's delay is kept once made.
        private Wait wait = Wait.Seconds(0f);
        private Wait? gapWait;
        private float gapFrom;

        /// <summary>The wait from a chain time of <paramref name="elapsed"/> seconds to this link's delay.</summary>
        internal Wait WaitFrom(float elapsed)
        {
            if (elapsed == 0f)
            {
                return wait;
            }

            if (gapWait is null || gapFrom != elapsed)
            {
                gapWait = Wait.Seconds(delay - elapsed);
                gapFrom = elapsed;
            }

            return gapWait;
        }

        /// <summary>World offset from the chain's position.</summary>
        public Vec3 offset;
    }
}
