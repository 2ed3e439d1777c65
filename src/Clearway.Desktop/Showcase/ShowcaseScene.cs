using System.Globalization;
using Clearway.Engine;
using Clearway.Game;

namespace Clearway.Desktop.Showcase;

/// <summary>
/// Stands in for the game's scenes: a course over water under the sky with walls of blocks that fall and
/// collide, rows of blocks down the course, the 350 numbered lines of a bonus run ahead, floating texts,
/// confetti and a full UI page. It carries the load the window must hold at 60 frames per second: 500 lit
/// blocks, 350 lying labels and a page of UI.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>Blocks in the scene, falling and standing.</summary>
    public const int BlockCount = 500;

    /// <summary>Numbered lines of the bonus run.</summary>
    public const int BonusLines = 350;

    /// <summary>Where the course ends and the bonus run begins.</summary>
    public const float CourseEnd = 190f;

    /// <summary>Distance between two bonus lines.</summary>
    public const float LineSpacing = 2.2f;

    private const float PlatformWidth = 8f;

    /// <summary>Adds the showcase as the next scene of the build list.</summary>
    public static void AddTo(GameWorld world) => world.AddScene(new SceneDefinition("Showcase", Build));

    private static void Build(GameWorld world)
    {
        var director = new GameObject("Showcase", world).AddComponent<ShowcaseDirector>();
        director.camera = BuildCamera(world);
        BuildEnvironment(world);
        BuildBlocks(world, director);
        BuildBonusRun(world);
        BuildTexts(world, director);
        BuildEffects(world);
        BuildBalls(world, director);
        ShowcasePage.Build(world, director);
        director.throwSound = AudioClip.FromSamples("ballThrow", SoundSynth.BallThrow());
        director.gameObject.AddComponent<AudioSource>().clip = director.throwSound;
    }

    private static Camera BuildCamera(GameWorld world)
    {
        var go = new GameObject("Main Camera", world) { tag = "MainCamera" };
        go.transform.localPosition = new Vec3(0f, 8f, -10f);
        go.transform.localEulerAngles = new Vec3(20f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 1000f;
        return camera;
    }

    private static void BuildEnvironment(GameWorld world)
    {
        var sky = new GameObject("Sky", world).AddComponent<Skybox>();
        sky.material = Skybox.MakeMaterial(ShowcaseArt.SkyTop, ShowcaseArt.SkyBottom);

        var water = new GameObject("Water", world);
        water.transform.localPosition = new Vec3(0f, -1.4f, 450f);
        water.transform.localScale = new Vec3(1400f, 1f, 2200f);
        var surface = water.AddComponent<WaterSurface>();
        surface.waterColor = ShowcaseArt.Water;
        surface.textureVisibility = 1f;

        // The course and the bonus run: white slabs with a thin grey rim so their edges read against the sea.
        var white = ShowcaseArt.Solid("Platform", Color.FromHex("#F7F7F4"));
        var rim = ShowcaseArt.Solid("Rim", Color.FromHex("#C9CED6"));
        var length = CourseEnd + (BonusLines * LineSpacing) + 20f;
        Slab(world, "Platform", new Vec3(0f, -0.25f, (length / 2f) - 12f), new Vec3(PlatformWidth, 0.5f, length + 4f), white, collide: true);
        Slab(world, "Rim L", new Vec3(-(PlatformWidth / 2f) - 0.1f, -0.35f, (length / 2f) - 12f), new Vec3(0.2f, 0.5f, length + 4f), rim, collide: false);
        Slab(world, "Rim R", new Vec3((PlatformWidth / 2f) + 0.1f, -0.35f, (length / 2f) - 12f), new Vec3(0.2f, 0.5f, length + 4f), rim, collide: false);
    }

    private static GameObject Slab(GameWorld world, string name, Vec3 position, Vec3 scale, Material material, bool collide)
    {
        var go = new GameObject(name, world);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (collide)
        {
            go.AddComponent<BoxCollider>();
        }

        return go;
    }

    private static void BuildBlocks(GameWorld world, ShowcaseDirector director)
    {
        var materials = ShowcaseArt.BlockColors.Select((c, i) => ShowcaseArt.Solid($"Block {i}", c)).ToArray();
        var course = new GameObject("Blocks", world).transform;

        // Two walls of five by four that drop onto the course and tumble.
        var falling = new List<RigidBody>();
        for (var wall = 0; wall < 2; wall++)
        {
            for (var level = 0; level < 4; level++)
            {
                for (var column = 0; column < 5; column++)
                {
                    var start = new Vec3((column - 2) * 1.15f, 3f + (level * 1.6f) + (wall * 2.5f) + (column * 0.15f), 7f + (wall * 4f));
                    var block = Block(world, course, materials[world.random.Range(0, materials.Length)], start);
                    block.transform.localEulerAngles = new Vec3(0f, world.random.Range(-12f, 12f), 0f);
                    var body = block.AddComponent<RigidBody>();
                    body.mass = 1f;
                    falling.Add(body);
                    director.AddFallingBlock(body, start, block.transform.localRotation);
                }
            }
        }

        // Rows of three standing blocks down the rest of the course, every other row shifted half a step.
        var placed = falling.Count;
        for (var row = 0; placed < BlockCount; row++)
        {
            var z = 20f + (row * 1.12f);
            var shift = (row & 1) == 0 ? 0f : 1.2f;
            for (var column = 0; column < 3 && placed < BlockCount; column++)
            {
                var x = ((column - 1) * 2.4f) + shift;
                if (x > 3f)
                {
                    x -= 7.2f;
                }

                Block(world, course, materials[world.random.Range(0, materials.Length)], new Vec3(x, 0.5f, z));
                placed++;
            }
        }
    }

    private static GameObject Block(GameWorld world, Transform parent, Material material, Vec3 position)
    {
        var go = new GameObject("Block", world);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static void BuildBonusRun(GameWorld world)
    {
        var run = new GameObject("Bonus Run", world).transform;
        var lineMaterials = ShowcaseArt.LineColors.Select((c, i) => ShowcaseArt.Solid($"Line {i}", c)).ToArray();
        var labelColor = Color.FromHex("#2B2F45");
        for (var i = 0; i < BonusLines; i++)
        {
            var z = CourseEnd + (i * LineSpacing);
            // A painted strip: a quad lying face up, which is all of a line the camera can see. It floats a little
            // above the course so depth precision far down the run still puts it on top.
            var line = new GameObject($"Line {i + 1}", world) { layer = 7 };
            line.transform.SetParent(run, worldPositionStays: false);
            line.transform.localPosition = new Vec3(0f, 0.06f, z);
            line.transform.localEulerAngles = new Vec3(90f, 0f, 0f);
            line.transform.localScale = new Vec3(PlatformWidth - 0.4f, 0.6f, 1f);
            var strip = line.AddComponent<MeshRenderer>();
            strip.mesh = PrimitiveMesh.Quad;
            strip.sharedMaterial = lineMaterials[i % lineMaterials.Length];

            // The number lies on the course between two lines, reading from the camera's side.
            var label = new GameObject($"Label {i + 1}", world);
            label.transform.SetParent(run, worldPositionStays: false);
            label.transform.localPosition = new Vec3(0f, 0.08f, z + (LineSpacing / 2f));
            label.transform.localEulerAngles = new Vec3(90f, 0f, 0f);
            var text = label.AddComponent<TextMesh3D>();
            text.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            text.characterSize = 1.1f;
            text.color = labelColor;
        }
    }

    private static void BuildTexts(GameWorld world, ShowcaseDirector director)
    {
        // A few numbers on the course itself, as the game paints block counts and multipliers.
        Label(world, "25", new Vec3(0f, 0.03f, 4.2f), 1.2f, Color.FromHex("#222638"), flat: true);
        Label(world, "x3", new Vec3(-2.6f, 0.03f, 15f), 1.4f, Color.FromHex("#FFCC00"), flat: true);
        Label(world, "100", new Vec3(2.4f, 0.03f, 26f), 1.2f, Color.FromHex("#222638"), flat: true);

        // Floating "+" texts that rise and fade, the farthest 400 units ahead.
        float[] distances = [6f, 14f, 30f, 80f, 200f, 400f];
        for (var i = 0; i < distances.Length; i++)
        {
            var d = distances[i];
            var text = Label(world, i % 2 == 0 ? "+1" : "+5", new Vec3(((i % 3) - 1f) * 1.5f, 2.5f, d), 0.45f + (d * 0.04f), Color.FromHex("#FFE14D"), flat: false);
            director.AddFloatingText(text);
        }
    }

    private static TextMesh3D Label(GameWorld world, string value, Vec3 position, float size, Color color, bool flat)
    {
        var go = new GameObject($"Text {value}", world);
        go.transform.localPosition = position;
        if (flat)
        {
            go.transform.localEulerAngles = new Vec3(90f, 0f, 0f);
        }

        var text = go.AddComponent<TextMesh3D>();
        text.text = value;
        text.characterSize = size;
        text.color = color;
        text.faceCamera = !flat;
        return text;
    }

    private static void BuildEffects(GameWorld world)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            var go = new GameObject("Confetti", world);
            go.transform.localPosition = new Vec3(side * 3.2f, 0.2f, 3f);
            go.transform.localEulerAngles = new Vec3(-70f, 0f, side * -15f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = true;
            ps.duration = 1.6f;
            ps.burstCount = 28;
            ps.startSpeed = new FloatRange(5f, 8f);
            ps.startSize = new FloatRange(0.18f, 0.32f);
            ps.startLifetime = new FloatRange(1.1f, 1.6f);
            ps.gravityModifier = 0.6f;
            ps.startColor = side < 0 ? Color.FromHex("#FF5C8A") : Color.FromHex("#FFD23F");
            ps.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            ps.shape = new ParticleShape(ParticleShapeType.Cone, 0.3f, 20f);
            ps.randomSeed = side < 0 ? 11 : 23;
        }
    }

    private static void BuildBalls(GameWorld world, ShowcaseDirector director)
    {
        var material = ShowcaseArt.Solid("Ball", Color.FromHex("#E8262E"));
        var impact = AudioClip.FromSamples("ballImpact", SoundSynth.BallImpact());
        for (var i = 0; i < ShowcaseDirector.BallPool; i++)
        {
            var go = new GameObject("Ball", world) { tag = "Player" };
            go.transform.localScale = new Vec3(0.9f);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var body = go.AddComponent<RigidBody>();
            body.mass = 3f;
            body.continuousCollision = true;
            go.AddComponent<AudioSource>().clip = impact;
            go.AddComponent<ShowcaseBall>();
            go.SetActive(false);
            director.AddBall(body);
        }
    }
}
