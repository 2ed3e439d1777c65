using Clearway.Engine.Core;
using Clearway.Engine.Scenes;

namespace Clearway.Engine.Rendering;

/// <summary>
/// A particle effect simulated in the engine and drawn by the window: a burst at the start of each cycle, a steady
/// rate over the cycle, gravity, and a colour and size fade over each particle's life. Particles live in world
/// space, so moving the emitter leaves the ones already out behind. The particle buffer is made once
/// (<see cref="maxParticles"/> long); emitting beyond it drops the extra particles.
/// </summary>
/// <remarks>
/// Randomness comes from the system's own generator, seeded at each <see cref="Play"/> from a world-wide
/// sequence of particle seeds (or from <see cref="randomSeed"/>): a world repeats its effects exactly, a
/// <see cref="Simulate"/> with restart replays the same particles, and effects never draw from the world's random
/// source, so they cannot shift the numbers gameplay draws.
/// </remarks>
public sealed class ParticleSystem : Component, IAdvancedAfterLateFrame
{
    /// <summary>Gravity in units per second squared, scaled by <see cref="gravityModifier"/>.</summary>
    public const float Gravity = 9.81f;

    // Long frames are cut into steps of at most this, so a stall or a Simulate gives the same paths.
    private const float MaxStep = 1f / 60f;

    [KeptOnReuse]
    private Particle[] buffer = [];
    private int count;
    private uint rngState = 1;
    private uint playSeed;
    private bool burstPending;
    private float emitCarry;

    /// <summary>Colour of every new particle (one constant colour).</summary>
    public Color startColor = Color.white;

    /// <summary>Speed of new particles in units per second.</summary>
    public FloatRange startSpeed = new(5f);

    /// <summary>Diameter of new particles in world units.</summary>
    public FloatRange startSize = new(0.3f);

    /// <summary>Seconds each new particle lives.</summary>
    public FloatRange startLifetime = new(1f);

    /// <summary>Share of gravity pulling particles down (0 = floating, 1 = falling like a stone).</summary>
    public float gravityModifier;

    /// <summary>Share of velocity lost per second (air resistance), 0 for none.</summary>
    public float drag;

    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShape shape = new(ParticleShapeType.Cone, 0.5f, 25f);

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount;

    /// <summary>Particles emitted per second during each cycle.</summary>
    public float rateOverTime;

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration = 1f;

    /// <summary>Start a new cycle when one ends, until stopped.</summary>
    public bool loop;

    /// <summary>Start playing whenever the object goes live.</summary>
    public bool playOnAwake = true;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles = 256;

    /// <summary>Colour multiplier at a particle's birth.</summary>
    public Color colorOverLifetimeStart = Color.white;

    /// <summary>Colour multiplier at a particle's death (alpha 0 fades it out).</summary>
    public Color colorOverLifetimeEnd = Color.white;

    /// <summary>Size multiplier at a particle's death (1 at birth).</summary>
    public float sizeOverLifetimeEnd = 1f;

    /// <summary>How the window draws the particles.</summary>
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>The shape drawn per particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;

    /// <summary>Picture of a billboard particle, or null for a soft round dot.</summary>
    public Texture? texture;

    /// <summary>A fixed seed for the system's randomness, or 0 for a new one from the world's particle seeds at each play.</summary>
    public int randomSeed;

    /// <summary>Whether the system is playing: emitting, or waiting for the last particles of a finished cycle.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Whether new particles are still coming.</summary>
    public bool isEmitting => isPlaying && (loop || cycleTime < duration);

    /// <summary>Whether anything is left to draw or emit.</summary>
    public bool isAlive => isPlaying || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float cycleTime { get; private set; }

    /// <summary>Number of live particles.</summary>
    public int particleCount => count;

    /// <summary>The live particles, for the window to draw.</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);

    /// <summary>Starts playing from the beginning of a cycle; playing on does nothing. Particles already out stay.</summary>
    public void Play()
    {
        if (isPlaying)
        {
            return;
        }

        playSeed = randomSeed != 0 ? (uint)randomSeed : ParticleSeeds.Next(world);
        Rewind();
        isPlaying = true;
    }

    /// <summary>Stops emitting; particles already out live on and fade.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>
    /// Runs the system's timeline forward by <paramref name="t"/> seconds as if playing, bursts and emission
    /// included, in the same steps as the frame loop would; with <paramref name="restart"/> it first clears the
    /// particles and rewinds to the start of the cycle with the seed of the last play, so the result is the same
    /// every time. <see cref="isPlaying"/> stays as it was (or turns false if the cycle ran out).
    /// </summary>
    public void Simulate(float t, bool restart = true)
    {
        var wasPlaying = isPlaying;
        if (restart)
        {
            if (playSeed == 0)
            {
                playSeed = randomSeed != 0 ? (uint)randomSeed : ParticleSeeds.Next(world);
            }

            count = 0;
            Rewind();
        }

        isPlaying = true;
        Advance(Math.Max(0f, t));
        isPlaying = wasPlaying && isPlaying;
    }

    /// <summary>Emits particles now, as the shape and start values say.</summary>
    public void Emit(int particleCount)
    {
        var position = transform.position;
        var rotation = transform.rotation;
        for (var i = 0; i < particleCount; i++)
        {
            EmitOne(position, rotation);
        }
    }

    void IAdvancedAfterLateFrame.AdvanceAfterLateFrame(float deltaTime)
    {
        if (isPlaying || count > 0)
        {
            Advance(deltaTime);
        }
    }

    internal override void EngineActivated()
    {
        if (playOnAwake)
        {
            count = 0;
            isPlaying = false;
            Play();
        }
    }

    private void Rewind()
    {
        rngState = playSeed == 0 ? 1u : playSeed;
        cycleTime = 0f;
        emitCarry = 0f;
        burstPending = true;
    }

    private void Advance(float dt)
    {
        while (dt > 0f)
        {
            var step = Math.Min(dt, MaxStep);
            Step(step);
            dt -= step;
        }
    }

    private void Step(float dt)
    {
        if (isEmitting)
        {
            var position = transform.position;
            var rotation = transform.rotation;
            if (burstPending)
            {
                burstPending = false;
                for (var i = 0; i < burstCount; i++)
                {
                    EmitOne(position, rotation);
                }
            }

            emitCarry += Math.Max(0f, rateOverTime) * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                EmitOne(position, rotation);
            }

            cycleTime += dt;
            if (cycleTime >= duration)
            {
                if (loop)
                {
                    cycleTime = duration > 0f ? cycleTime - duration : 0f;
                    burstPending = true;
                }
                else
                {
                    cycleTime = Math.Max(duration, 0f);
                }
            }
        }

        var pull = new Vec3(0f, -Gravity * gravityModifier * dt, 0f);
        var keep = Math.Max(0f, 1f - (drag * dt));
        var i2 = 0;
        while (i2 < count)
        {
            ref var p = ref buffer[i2];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter to the picture, so the last one fills the gap.
                buffer[i2] = buffer[count - 1];
                count--;
                continue;
            }

            p.velocity = (p.velocity + pull) * keep;
            p.position += p.velocity * dt;
            var f = p.age / p.lifetime;
            p.color = Multiply(p.startColor, Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, f));
            p.size = p.startSize * (1f + ((sizeOverLifetimeEnd - 1f) * f));
            i2++;
        }

        if (isPlaying && !loop && cycleTime >= duration && count == 0)
        {
            isPlaying = false;
        }
    }

    /// <summary>Makes the particle buffer at its full length now, so the first burst in play allocates nothing.</summary>
    internal void ReserveBuffer()
    {
        if (buffer.Length != maxParticles)
        {
            var bigger = new Particle[Math.Max(0, maxParticles)];
            count = Math.Min(count, bigger.Length);
            Array.Copy(buffer, bigger, count);
            buffer = bigger;
        }
    }

    private void EmitOne(Vec3 origin, Quat rotation)
    {
        ReserveBuffer();

        if (count >= buffer.Length)
        {
            return;
        }

        ShapePoint(out var localPos, out var localDir);
        var lifetime = Draw(startLifetime);
        var size = Draw(startSize);
        buffer[count++] = new Particle
        {
            position = origin + Vec3.Transform(localPos, rotation),
            velocity = Vec3.Transform(localDir, rotation) * Draw(startSpeed),
            color = Multiply(startColor, colorOverLifetimeStart),
            startColor = startColor,
            size = size,
            startSize = size,
            age = 0f,
            lifetime = lifetime > 0f ? lifetime : 1e-4f,
            rotation = Next01() * 360f,
        };
    }

    private void ShapePoint(out Vec3 position, out Vec3 direction)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                {
                    var z = (2f * Next01()) - 1f;
                    var phi = 2f * MathF.PI * Next01();
                    var r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
                    direction = new Vec3(r * MathF.Cos(phi), r * MathF.Sin(phi), shape.type == ParticleShapeType.Hemisphere ? MathF.Abs(z) : z);
                    position = direction * (shape.radius * MathF.Cbrt(Next01()));
                    return;
                }

            default:
                {
                    var phi = 2f * MathF.PI * Next01();
                    var f = MathF.Sqrt(Next01());
                    var radial = new Vec3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                    position = radial * (shape.radius * f);

                    // Points near the rim lean out most, as a real nozzle sprays; a point emitter spreads at random.
                    var spread = shape.radius > 0f ? f : Next01();
                    var theta = shape.angle * MathF.PI / 180f * spread;
                    direction = (radial * MathF.Sin(theta)) + new Vec3(0f, 0f, MathF.Cos(theta));
                    return;
                }
        }
    }

    private float Draw(FloatRange range) => range.min + ((range.max - range.min) * Next01());

    private float Next01()
    {
        var x = rngState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rngState = x;
        return (x >> 8) * (1f / 16777215f);
    }

    private static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
}
