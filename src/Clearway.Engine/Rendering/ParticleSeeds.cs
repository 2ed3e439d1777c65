using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// Seeds for particle systems, one world-wide sequence. Effects keep out of the world's random source so that
/// adding or removing a burst never changes the numbers gameplay draws (level order, colours, jitter).
/// </summary>
internal sealed class ParticleSeeds
{
    private uint counter;

    public static uint Next(GameWorld world)
    {
        var seeds = world.GetService<ParticleSeeds>();
        if (seeds is null)
        {
            seeds = new ParticleSeeds();
            world.SetService(seeds);
        }

        // A bijective mix of a counter: every play gets a fresh, well-spread seed, the same in every run.
        var x = seeds.counter += 0x9E3779B9u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x == 0 ? 1u : x;
    }
}
