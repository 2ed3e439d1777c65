/*
 * Plays bursts and steady emission in small worlds and checks particle counts, lifetimes, motion,
 * repeatability and allocation. MakeBurst builds a system that starts by itself; a test then
 * changes its settings before the first frame, steps the world by a fixed Frame and reads the live
 * particles. Worlds are seeded where the drawn numbers matter, so that two runs can be compared
 * exactly. FirstPlay is the one helper that starts its system by hand, because it measures the
 * call to Play.
 */
using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Engine.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Fixed step in seconds for the worlds here. The expected counts follow from it: half a
    /// second, for instance, is 30 steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_copied_burst_plays_on_its_own_and_takes_the_start_colour_set_right_after_the_copy()
    {
        using var w = new GameWorld(seed: 3);
        var burst = new Template("burst", world => MakeBurst(world, burstCount: 12));

        var copy = w.Instantiate(burst, new Vec3(0, 1, 50), Quat.Identity);
        var ps = copy.GetComponent<ParticleSystem>()!;
        // The colour is set after the copy is made and before its first frame. It reaches all 12
        // particles only if the burst is emitted in that frame and not during Instantiate.
        ps.startColor = Color.red;
        w.Frame(Frame);

        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        foreach (var p in ps.particles)
        {
            Assert.Equal(Color.red, p.startColor);
            // The burst must come out at the copy's position; one emitted around the origin would
            // be some 50 units away.
            Assert.True(Vec3.Distance(p.position, new Vec3(0, 1, 50)) < 2f, $"particle at {p.position}");
        }
    }

    [Fact]
    public void A_one_shot_burst_dies_out_after_its_longest_lifetime_and_stops_playing()
    {
        using var w = new GameWorld();
        var ps = MakeBurst(w, burstCount: 20).GetComponent<ParticleSystem>()!;
        ps.startLifetime = new FloatRange(0.3f, 0.6f);

        // Lives are drawn from 0.3 to 0.6 s, so at 0.55 s some particles may be gone while the
        // system still counts as playing, although its 0.5 s duration is over. At 1.05 s the
        // longest life has passed as well.
        w.RunFor(0.55f, Frame);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 1, 20);

        w.RunFor(0.5f, Frame);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Emission_never_grows_the_buffer_beyond_its_maximum()
    {
        using var w = new GameWorld();
        // The burst of 500 alone exceeds the limit of 64, and the rate would add about 16 more a
        // frame. Lives of 10 s outlast the 2 s run, so the count must end at exactly 64.
        var ps = MakeBurst(w, burstCount: 500).GetComponent<ParticleSystem>()!;
        ps.maxParticles = 64;
        ps.rateOverTime = 1000;
        ps.loop = true;
        ps.startLifetime = 10;

        for (var i = 0; i < 120; i++)
        {
            w.Frame(Frame);
            Assert.True(ps.particleCount <= 64, $"{ps.particleCount} particles at frame {i}");
        }

        Assert.Equal(64, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_the_particles_out_live_on_and_Clear_removes_them()
    {
        using var w = new GameWorld();
        var ps = MakeBurst(w, burstCount: 0).GetComponent<ParticleSystem>()!;
        // At 60 a second for half a second about 30 particles are out, none of them older than
        // their life of 1 s when Stop is called.
        ps.rateOverTime = 60;
        ps.loop = true;
        w.RunFor(0.5f, Frame);
        var before = ps.particleCount;

        ps.Stop();
        w.Frame(Frame);

        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.InRange(ps.particleCount, 1, before);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Running on after Clear shows that Stop still holds: a system that went on emitting would
        // have particles again.
        w.RunFor(0.5f, Frame);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_at_every_cycle()
    {
        using var w = new GameWorld();
        var ps = MakeBurst(w, burstCount: 5).GetComponent<ParticleSystem>()!;
        ps.loop = true;
        ps.duration = 0.25f;
        ps.startLifetime = 10;

        // Cycles start at 0, 0.25, 0.5 and 0.75 s, so 0.9 s covers four bursts of 5. Lives of 10 s
        // keep all 20 in the count.
        w.RunFor(0.9f, Frame);

        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Simulate_with_restart_replays_exactly_the_same_particles()
    {
        using var w = new GameWorld(seed: 9);
        var ps = MakeBurst(w, burstCount: 10).GetComponent<ParticleSystem>()!;
        ps.rateOverTime = 30;
        ps.shape = new ParticleShape(ParticleShapeType.Sphere, 1f);
        w.RunFor(0.2f, Frame);

        // The frames run before this call and the five between the two calls move both the
        // particles and the random draws on, so the results match only if restart resets both.
        ps.Simulate(0.4f, restart: true);
        // ToArray takes a snapshot, as the system goes on changing its particles.
        var first = ps.particles.ToArray();
        w.Frames(5, Frame);
        ps.Simulate(0.4f, restart: true);

        Assert.Equal(first.Length, ps.particleCount);
        Assert.Equal(first, ps.particles.ToArray());
    }

    [Fact]
    public void Two_worlds_make_the_same_particles_while_each_new_play_differs()
    {
        (Particle[] First, Particle[] Second) Run()
        {
            using var w = new GameWorld(seed: 4);
            var ps = MakeBurst(w, burstCount: 16).GetComponent<ParticleSystem>()!;
            ps.startSpeed = new FloatRange(2, 8);
            ps.shape = new ParticleShape(ParticleShapeType.Hemisphere, 0.5f);
            w.Frames(10, Frame);
            var first = ps.particles.ToArray();
            ps.Stop();
            // Stop leaves living particles in place, and after ten frames those of the first play
            // are still within their 1 s life. Without Clear they would end up in the second
            // snapshot.
            ps.Clear();
            ps.Play();
            w.Frames(10, Frame);
            return (first, ps.particles.ToArray());
        }

        var a = Run();
        var b = Run();

        Assert.Equal(a.First, b.First);
        Assert.Equal(a.Second, b.Second);
        Assert.NotEqual(a.First, a.Second);
    }

    [Fact]
    public void Bursts_leave_the_numbers_gameplay_draws_untouched()
    {
        // Both worlds share a seed and only the busy one plays effects. A single number taken from
        // world.random by a burst would shift the sequence and make the last draws differ.
        using var quiet = new GameWorld(seed: 7);
        using var busy = new GameWorld(seed: 7);
        var burst = new Template("burst", world => MakeBurst(world, burstCount: 30));
        for (var i = 0; i < 5; i++)
        {
            busy.Instantiate(burst, Vec3.Zero, Quat.Identity);
            busy.Frame(Frame);
        }

        Assert.Equal(quiet.random.Range(0f, 1f), busy.random.Range(0f, 1f));
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone, 25f)]
    [InlineData(ParticleShapeType.Cone, 0f)]
    [InlineData(ParticleShapeType.Hemisphere, 0f)]
    public void Particles_fly_out_along_the_emitters_turned_z_axis(ParticleShapeType type, float angle)
    {
        using var w = new GameWorld();
        var go = MakeBurst(w, burstCount: 50);
        // A turn of -90 degrees about x points the emitter's z axis straight up, which the last
        // assert confirms.
        go.transform.rotation = Rotations.Euler(-90, 0, 0);
        var ps = go.GetComponent<ParticleSystem>()!;
        ps.shape = new ParticleShape(type, 0.2f, angle);
        w.Frame(Frame);

        var up = Vec3.Transform(Vec3.UnitZ, go.transform.rotation);
        // The least allowed cosine between velocity and axis. A cone of 25 degrees gets half a
        // degree of slack, so cos 25.5, about 0.903; a hemisphere allows anything on its outer
        // side, so 0.
        var limit = type == ParticleShapeType.Cone ? MathF.Cos((angle + 0.5f) * MathF.PI / 180f) : 0f;
        foreach (var p in ps.particles)
        {
            Assert.True(Vec3.Dot(Vec3.Normalize(p.velocity), up) >= limit - 1e-4f, $"velocity {p.velocity} leaves the shape");
        }

        Assert.True(up.Y > 0.99f);
    }

    [Fact]
    public void Gravity_bends_paths_down_and_colour_and_size_fade_over_the_life()
    {
        using var w = new GameWorld();
        var ps = MakeBurst(w, burstCount: 1).GetComponent<ParticleSystem>()!;
        // A cone with zero size and zero angle sends the particle straight along the axis, so its
        // whole velocity is in Y and can be predicted.
        ps.shape = new ParticleShape(ParticleShapeType.Cone, 0f, 0f);
        ps.transform.rotation = Rotations.Euler(-90, 0, 0);
        ps.startSpeed = 10;
        ps.gravityModifier = 1;
        ps.startLifetime = 2;
        ps.startSize = 1;
        ps.sizeOverLifetimeEnd = 0;
        ps.colorOverLifetimeEnd = Color.clear;

        w.RunFor(1f, Frame);
        var p = ps.particles[0];

        // After 1 s the speed is 10 less one second of gravity. That is half of the 2 s life, so
        // size and alpha, both fading to 0, stand near 0.5. One decimal leaves room for the
        // stepping.
        Assert.Equal(10f - ParticleSystem.Gravity, p.velocity.Y, 1);
        Assert.Equal(0.5f, p.size, 1);
        Assert.Equal(0.5f, p.color.a, 1);
    }

    [Fact]
    public void Reactivating_a_play_on_awake_system_starts_it_afresh()
    {
        using var w = new GameWorld();
        var go = MakeBurst(w, burstCount: 8);
        var ps = go.GetComponent<ParticleSystem>()!;
        // 1.5 s is past both the 0.5 s duration and the 1 s life, so the system has stopped by
        // itself before it is switched off and on.
        w.RunFor(1.5f, Frame);
        Assert.False(ps.isPlaying);

        go.SetActive(false);
        go.SetActive(true);
        w.Frame(Frame);

        Assert.True(ps.isPlaying);
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void The_first_effect_played_in_a_new_world_allocates_nothing()
    {
        // Like a level's first ripple: the world's seeds for effects were made with it. Each round is a new world.
        Assert.Equal(0, Allocations.QuietestOf(FirstPlay));
    }

    /// <summary>
    /// Returns the bytes allocated by one Play in a new world. With playOnAwake off, the frame
    /// before the measurement gets the setup of the object out of the way without starting the
    /// effect, and the count is read before the next assert.
    /// </summary>
    private static long FirstPlay()
    {
        using var w = new GameWorld();
        var ps = new ParticleSystem { burstCount = 8, startLifetime = 1f, duration = 0.5f, playOnAwake = false };
        new GameObject("burst", w).Attach(ps);
        w.Frame(Frame);
        Assert.False(ps.isPlaying);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ps.isPlaying);
        return bytes;
    }

    /// <summary>
    /// The settings are in place before Attach, so the system already has them when it joins the
    /// object. It is not stepped here, which lets callers change values before the first emission.
    /// </summary>
    private static GameObject MakeBurst(GameWorld w, int burstCount)
    {
        var go = new GameObject("burst", w);
        var ps = new ParticleSystem { burstCount = burstCount, startLifetime = 1f, duration = 0.5f };
        go.Attach(ps);
        return go;
    }
}
