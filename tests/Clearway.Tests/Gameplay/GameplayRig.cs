using Clearway.Engine.Animation;
using Clearway.Engine.Audio;
using Clearway.Engine.Core;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Gameplay.Mechanisms;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Gameplay;

/// <summary>
/// The shared test game scene with what the throwing and obstacle tests need on top: a ball whose three effects
/// have their own names, a named water splash, a recording sound backend, and builders of blocks, crates, spikes,
/// diamonds and mechanism parts placed on the empty stretch of the course in front of the runner.
/// </summary>
internal sealed class GameplayRig : IDisposable
{
    /// <summary>Name of the material a stopped mechanism wears.</summary>
    public const string StoppedMaterialName = "grey";

    /// <summary>Names of the copies the ball, the water and the blocks leave behind.</summary>
    public const string Ripple = "ripple";

    /// <summary>Exclamation effect of a stopped mechanism.</summary>
    public const string Exclamation = "exclamation";

    /// <summary>Burst of a cut spike.</summary>
    public const string SpikeBurst = "spikeBurst";

    /// <summary>Splash of the water.</summary>
    public const string Splash = "splash";

    /// <summary>Burst of a removed block.</summary>
    public const string BlockBurst = "testBlockBurst";

    /// <summary>Burst of a broken glass board.</summary>
    public const string GreenBurst = "greenBurst";

    /// <summary>
    /// The own rotation of every template the rig makes, so a copy shows whether it kept the template's
    /// rotation or was set straight.
    /// </summary>
    public static readonly Quat TemplateTilt = Rotations.Euler(20f, 35f, 10f);

    /// <summary>Starts the game scene; the level waits for its start control.</summary>
    public GameplayRig(int seed = 7, MemoryKeyValueStore? store = null, string ballTag = "Player", Action<GameScene>? configure = null)
    {
        var options = new GameSceneOptions
        {
            seed = seed,
            configure = s =>
            {
                s.manager.ball = BallTemplate(ballTag);
                s.water.GetComponent<Water>()!.waterSplashPrefab = Effect(Splash);
                configure?.Invoke(s);
            },
        };
        game = new GameSceneFixture(options, store);
        game.world.SetService<IAudioBackend>(sounds);
        game.Start();
    }

    public GameSceneFixture game { get; }

    public GameWorld world => game.world;

    public _Manager manager => game.manager;

    public RecordingAudioBackend sounds { get; } = new();

    public Camera camera => game.scene.camera!;

    public float now => (float)world.time.timeAsDouble;

    /// <summary>The score label as a number.</summary>
    public int score => int.Parse(manager.scoreIndicator.text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many times a sound started, and the volume heard each time.</summary>
    public List<float> Played(string clip) =>
        sounds.calls.Where(c => c.kind == "play" && c.clip == clip).Select(c => c.volume).ToList();

    /// <summary>Live or spent copies of a template in the scene.</summary>
    public List<GameObject> Copies(string name) => game.scene.CopiesNamed(name);

    /// <summary>The ball copies thrown so far, in order.</summary>
    public List<GameObject> Balls() => Copies(GameSceneFixture.BallName);

    public void Step(int frames = 1) => game.Step(frames);

    public void StepFor(float seconds) => game.StepFor(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 3f) => game.harness.StepUntil(condition, maxSeconds);

    /// <summary>Presses the screen where the camera sees a world point and runs the frame that sees the press.</summary>
    public void TapAt(Vec3 worldPoint)
    {
        game.harness.PressAt(worldPoint);
        Step();
    }

    /// <summary>Puts a ball copy at a point with a velocity, as a throw does but without the camera.</summary>
    public GameObject Launch(Vec3 position, Vec3 velocity, bool gravity = false)
    {
        var ball = world.Instantiate(manager.ball, position, Quat.Identity, game.scene.respawn.transform);
        var body = ball.GetComponent<RigidBody>()!;
        body.useGravity = gravity;
        body.velocity = velocity;
        return ball;
    }

    /// <summary>A block with a physics body, a collider and an <see cref="Obstacle"/>, standing where told.</summary>
    public Obstacle Block(Vec3 position, int id = 0, string name = "testBlock", Color? color = null, bool withBody = true)
    {
        var go = new GameObject(name, world) { tag = "obstacle" };
        go.transform.position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(name, color ?? new Color(0.2f, 0.7f, 0.4f));
        go.AddComponent<BoxCollider>();
        if (withBody)
        {
            go.AddComponent<RigidBody>();
        }

        return go.Attach(new Obstacle { id = id, myMesh = renderer, objectBurstPrefab = Effect(BlockBurst) });
    }

    /// <summary>An explosive crate: a block with id 7 and a <see cref="tnt"/>.</summary>
    public tnt Crate(Vec3 position, bool hasDecay = true)
    {
        var block = Block(position, id: 7, name: "testCrate");
        return block.gameObject.Attach(new tnt
        {
            hasDecay = hasDecay,
            explosionPrefab = Effect("explosion"),
            explosion_noDecay_Prefab = Effect("explosionNoDecay"),
        });
    }

    /// <summary>A spike trigger volume with its own renderer.</summary>
    public Spike SpikeAt(Vec3 position, float ampl = 0f, Color? col1 = null, Color? col2 = null, Vec3? scale = null)
    {
        var go = new GameObject("testSpike", world) { tag = "spike" };
        go.transform.position = position;
        go.transform.localScale = scale ?? Vec3.One;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Cone;
        renderer.sharedMaterial = new Material("spike", Color.white);
        go.Attach(new BoxCollider { isTrigger = true });
        return go.Attach(new Spike
        {
            YSizeAmpl = ampl,
            spikeCol1 = col1 ?? new Color(1f, 0f, 0f),
            spikeCol2 = col2 ?? new Color(0f, 0f, 1f),
            myMesh = renderer,
        });
    }

    /// <summary>A collectible diamond trigger with a tag ("diamond" or "diamondBig").</summary>
    public GameObject Diamond(Vec3 position, string tag)
    {
        var go = new GameObject("testDiamond", world) { tag = tag };
        go.transform.position = position;
        go.Attach(new SphereCollider { isTrigger = true, radius = 0.3f });
        return go;
    }

    /// <summary>A static solid part with a tag, whose mechanism component sits on a parent object.</summary>
    public (GameObject Root, GameObject Part) Mechanism<T>(Vec3 position, string tag, bool onPart)
        where T : Component, new()
    {
        var root = new GameObject("mechanism", world);
        root.transform.position = position;
        var part = new GameObject("part", world) { tag = tag };
        part.transform.SetParent(root.transform, worldPositionStays: false);
        part.Attach(new BoxCollider { size = new Vec3(2f, 2f, 1f) });
        var host = onPart ? part : root;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("moving", Color.red);
        var grey = new Material(StoppedMaterialName, Color.grey);
        var animator = host.AddComponent<Animator>().AddState("pop", AnimationClip.Still("pop")).AddState("swining", AnimationClip.Still("swining"));
        var mechanism = new T();
        switch (mechanism)
        {
            case RotatingGateLevel gate:
                host.Attach(new Rotator { rotationAxis = Rotator.Axis.Y });
                var popper = new GameObject("popper", world);
                popper.transform.SetParent(root.transform, worldPositionStays: false);
                popper.AddComponent<Animator>().AddState("pop", AnimationClip.Still("pop"));
                (gate.greyMaterial, gate.myMesh, gate.parent) = (grey, renderer, popper);
                break;
            case RotatingSemiCircleLevel semicircle:
                host.Attach(new Rotator { rotationAxis = Rotator.Axis.Z });
                (semicircle.greyMaterial, semicircle.myMesh) = (grey, [renderer]);
                break;
            case BallSwinger hammer:
                (hammer.handlePivot, hammer.greyMaterial, hammer.myMesh, hammer.myAnim) = (part, grey, [renderer], animator);
                break;
            case BladeLevel blade:
                (blade.myAnim, blade.popAnim, blade.rotator, blade.myMesh, blade.grey) = (animator, animator, host.Attach(new Rotator()), renderer, grey);
                break;
        }

        host.Attach(mechanism);
        return (root, part);
    }

    public static Template Effect(string name) => new(name, static world =>
    {
        var go = new GameObject("effect", world);
        go.AddComponent<ParticleSystem>().burstCount = 3;
        return go;
    }, TemplateTilt);

    /// <summary>Asserts a copy's rotation, allowing for float rounding and the sign of the quaternion.</summary>
    public static void AssertRotation(Quat expected, GameObject copy) =>
        Assert.True(MathF.Abs(Quat.Dot(expected, copy.transform.rotation)) > 0.9999f, $"{copy.name} is turned to {copy.transform.rotation}, expected {expected}");

    private static Template BallTemplate(string tag) => new(GameSceneFixture.BallName, world =>
    {
        var go = new GameObject(GameSceneFixture.BallName, world) { tag = tag };
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        go.Attach(new SphereCollider { radius = 0.5f });
        var body = go.AddComponent<RigidBody>();
        body.continuousCollision = true;
        go.Attach(new Ball
        {
            grey = new Material("grey", Color.grey),
            ripplePrefab = Effect(Ripple),
            exclamationPrefab = Effect(Exclamation),
            spikeBurstPrefab = Effect(SpikeBurst),
        });
        return go;
    }, TemplateTilt);

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => game.Dispose();
}
