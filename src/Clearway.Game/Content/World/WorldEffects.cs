using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Effects;

namespace Clearway.Game.Content.World;

/// <summary>
/// The effect templates of the world: short particle bursts that retire themselves. Callers that tint a burst
/// (blocks, spikes) set its start colour right after copying it, before its first particles are born. They are
/// made once for the world and hold nothing of one level, so their copies, those prepared and those play made, are
/// kept from one level's scene to the next rather than built again at each load.
/// </summary>
public sealed class WorldEffects
{
    /// <summary>Builds every effect template of the world.</summary>
    public WorldEffects()
    {
        blockBurst = Lasting("objectBurst", 1.2f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Cube;
            p.burstCount = 14;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 0.45f);
            p.startSpeed = new FloatRange(3f, 7f);
            p.startSize = new FloatRange(0.15f, 0.35f);
            p.startLifetime = new FloatRange(0.5f, 0.9f);
            p.gravityModifier = 1.2f;
            p.sizeOverLifetimeEnd = 0.2f;
        });

        ripple = Lasting("ripple", 0.6f, p =>
        {
            p.burstCount = 12;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 0.1f);
            p.startSpeed = new FloatRange(1.5f, 2.8f);
            p.startSize = new FloatRange(0.3f, 0.45f);
            p.startLifetime = new FloatRange(0.3f, 0.4f);
            p.startColor = new Color(1f, 1f, 1f, 0.9f);
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.sizeOverLifetimeEnd = 0.3f;
        });

        spikeBurst = Lasting("spikeBurst", 1f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Cone;
            p.burstCount = 10;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 0.3f);
            p.startSpeed = new FloatRange(3f, 6f);
            p.startSize = new FloatRange(0.2f, 0.35f);
            p.startLifetime = new FloatRange(0.4f, 0.7f);
            p.gravityModifier = 1f;
            p.sizeOverLifetimeEnd = 0.3f;
        });

        // Copied with the template's own rotation, which turns the cone's +z up.
        waterSplash = Lasting("waterSplash", 1.2f, p =>
        {
            p.burstCount = 18;
            p.shape = new ParticleShape(ParticleShapeType.Cone, 0.5f, 30f);
            p.startSpeed = new FloatRange(3f, 6.5f);
            p.startSize = new FloatRange(0.25f, 0.5f);
            p.startLifetime = new FloatRange(0.5f, 0.8f);
            p.startColor = new Color(0.88f, 0.96f, 1f, 0.95f);
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.gravityModifier = 1.3f;
        }, Rotations.Euler(-90f, 0f, 0f));

        greenBurst = Lasting("greenBurst", 1f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Cube;
            p.burstCount = 16;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 0.8f);
            p.startSpeed = new FloatRange(2.5f, 6f);
            p.startSize = new FloatRange(0.12f, 0.3f);
            p.startLifetime = new FloatRange(0.5f, 0.8f);
            p.startColor = new Color(0.3f, 1f, 0.45f);
            p.gravityModifier = 0.8f;
            p.sizeOverLifetimeEnd = 0.2f;
        });

        glassShatter = Lasting("glassShatter", 1.5f, p =>
        {
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = PrimitiveMesh.Cube;
            p.burstCount = 40;
            p.maxParticles = 64;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 1.2f);
            p.startSpeed = new FloatRange(4f, 10f);
            p.startSize = new FloatRange(0.12f, 0.3f);
            p.startLifetime = new FloatRange(0.6f, 1.1f);
            p.startColor = new Color(0.75f, 0.95f, 1f);
            p.gravityModifier = 1.2f;
            p.sizeOverLifetimeEnd = 0.3f;
        });

        explosionSmoke = Lasting("explosionSmoke", 1.8f, p =>
        {
            p.burstCount = 14;
            p.shape = new ParticleShape(ParticleShapeType.Sphere, 0.8f);
            p.startSpeed = new FloatRange(1f, 2.5f);
            p.startSize = new FloatRange(1f, 1.5f);
            p.startLifetime = new FloatRange(0.8f, 1.2f);
            p.startColor = new Color(0.82f, 0.82f, 0.86f, 0.7f);
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.sizeOverLifetimeEnd = 1.8f;
            p.gravityModifier = -0.1f;
            p.drag = 1.5f;
        });

        explosion = Fireball("explosion", explosionSmoke);
        explosionNoDecay = Fireball("explosionNoDecay", null);
        exclamation = Exclamation();
    }

    /// <summary>A block's burst when it is removed; the block tints it.</summary>
    public Template blockBurst { get; }

    /// <summary>Where a ball vanishes.</summary>
    public Template ripple { get; }

    /// <summary>Where a ball cuts a spike; the ball tints it.</summary>
    public Template spikeBurst { get; }

    /// <summary>Where a block or the runner falls into the water.</summary>
    public Template waterSplash { get; }

    /// <summary>Where a glass board breaks.</summary>
    public Template greenBurst { get; }

    /// <summary>Where the runner breaks through the final glass wall.</summary>
    public Template glassShatter { get; }

    /// <summary>A crate's blast with lingering smoke.</summary>
    public Template explosion { get; }

    /// <summary>The smoke a crate's blast leaves after it.</summary>
    public Template explosionSmoke { get; }

    /// <summary>A crate's blast without the smoke.</summary>
    public Template explosionNoDecay { get; }

    /// <summary>A "!" and a spray of stars where a ball stops a mechanism.</summary>
    public Template exclamation { get; }

    /// <summary>A one-shot particle effect on the copy's root that deactivates itself after <paramref name="lifetime"/>.</summary>
    public static Template Burst(string name, float lifetime, Action<ParticleSystem> setUp, Quat? rotation = null) =>
        Burst(name, lifetime, setUp, rotation, keptAcrossLoads: false);

    private static Template Lasting(string name, float lifetime, Action<ParticleSystem> setUp, Quat? rotation = null) =>
        Burst(name, lifetime, setUp, rotation, keptAcrossLoads: true);

    private static Template Burst(string name, float lifetime, Action<ParticleSystem> setUp, Quat? rotation, bool keptAcrossLoads) => new(name, world =>
    {
        var go = new GameObject(name, world);
        var p = new ParticleSystem { playOnAwake = true, loop = false, duration = 0.1f, maxParticles = 64 };
        setUp(p);
        go.Attach(p);
        go.Attach(new AutoDeactivate { lifetime = lifetime });
        return go;
    }, rotation)
    { reusable = true, keptAcrossLoads = keptAcrossLoads };

    private static Template Fireball(string name, Template? smoke) => new(name, world =>
    {
        var go = new GameObject(name, world);
        go.Attach(new ParticleSystem
        {
            playOnAwake = true,
            duration = 0.1f,
            maxParticles = 64,
            burstCount = 36,
            shape = new ParticleShape(ParticleShapeType.Sphere, 0.6f),
            startSpeed = new FloatRange(5f, 11f),
            startSize = new FloatRange(0.7f, 1.5f),
            startLifetime = new FloatRange(0.3f, 0.65f),
            startColor = new Color(1f, 0.62f, 0.15f),
            colorOverLifetimeEnd = new Color(0.6f, 0.25f, 0.1f, 0f),
            gravityModifier = -0.2f,
            drag = 2.5f,
            sizeOverLifetimeEnd = 0.4f,
        });

        var debris = new GameObject("debris", world);
        debris.transform.SetParent(go.transform, worldPositionStays: false);
        debris.Attach(new ParticleSystem
        {
            playOnAwake = true,
            duration = 0.1f,
            maxParticles = 32,
            burstCount = 16,
            renderMode = ParticleRenderMode.Mesh,
            mesh = PrimitiveMesh.Cube,
            shape = new ParticleShape(ParticleShapeType.Hemisphere, 0.4f),
            startSpeed = new FloatRange(6f, 12f),
            startSize = new FloatRange(0.15f, 0.35f),
            startLifetime = new FloatRange(0.6f, 1f),
            startColor = new Color(0.5f, 0.18f, 0.08f),
            gravityModifier = 1.5f,
        });

        if (smoke is not null)
        {
            go.Attach(new EffectChain { links = [new EffectChain.Link { effect = smoke, delay = 0.12f }] });
        }

        go.Attach(new AutoDeactivate { lifetime = 2f });
        return go;
    })
    { reusable = true, keptAcrossLoads = true };

    private static Template Exclamation() => new("exclamation", world =>
    {
        var go = new GameObject("exclamation", world);
        go.Attach(new ParticleSystem
        {
            playOnAwake = true,
            duration = 0.1f,
            maxParticles = 32,
            burstCount = 12,
            shape = new ParticleShape(ParticleShapeType.Sphere, 0.3f),
            startSpeed = new FloatRange(2f, 4.5f),
            startSize = new FloatRange(0.25f, 0.4f),
            startLifetime = new FloatRange(0.4f, 0.6f),
            startColor = new Color(1f, 0.9f, 0.2f),
            colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f),
        });

        var mark = new GameObject("mark", world);
        mark.transform.SetParent(go.transform, worldPositionStays: false);
        var text = mark.Attach(new TextMesh3D { text = "!", characterSize = 1.6f, color = new Color(1f, 0.85f, 0.1f), faceCamera = true });
        var anim = mark.AddComponent<Animator>();
        var markTransform = mark.transform;
        anim.AddState("pop", new AnimationClip("pop", 0.8f, false, t =>
        {
            // Springs up to full size, rises and fades out over the last half.
            var grow = t < 0.25f ? Ease.Quintic(t, 0.25f) * 1.25f : 1.25f - (0.25f * Ease.Quintic(t - 0.25f, 0.2f));
            markTransform.localScale = new Vec3(grow, grow, grow);
            markTransform.localPosition = new Vec3(0f, 0.5f + (1.2f * t), 0f);
            text.color = text.color.WithAlpha(t < 0.5f ? 1f : 1f - ((t - 0.5f) * 2f));
        }));

        go.Attach(new AutoDeactivate { lifetime = 1f });
        return go;
    })
    { reusable = true, keptAcrossLoads = true };
}
