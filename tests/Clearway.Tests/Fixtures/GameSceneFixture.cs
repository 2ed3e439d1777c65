/*
 * Runs a small game scene without a display for tests. The constructor sets up the harness,
 * recording services and two scene builders; Start then loads the game scene, which calls
 * BuildGameScene. That method creates the course, pages, manager, runner, camera and services from
 * the options and publishes the handles through current. It runs again on every reload, so scene
 * and manager then refer to new objects, while the store and the recorders live as long as the
 * fixture and keep what earlier loads wrote.
 */
using Clearway.Engine.Animation;
using Clearway.Engine.Core;
using Clearway.Engine.Headless;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Engine.UI;
using Clearway.Game.Content;
using Clearway.Game.Content.Pages;
using Clearway.Game.Content.World;
using Clearway.Game.Core;
using Clearway.Game.Gameplay;
using Clearway.Game.Rewards;
using Clearway.Game.Runner;
using Clearway.Game.Services;

namespace Clearway.Tests.Fixtures;

/// <summary>
/// A minimal but complete game scene for tests: the game's own loading scene (index 0, "First") and a small game
/// scene (index 1) with a <see cref="_Manager"/> whose every reference is filled with small placeholder objects, a
/// camera, a runner and the service components, run by a <see cref="HeadlessHarness"/> with a memory store and
/// recording services. The placeholders reach the manager through the game's own <see cref="ManagerWorld"/> and
/// <see cref="ManagerPages"/>, so a field the game scene must fill, this scene must fill too.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    /// <summary>Index of the loading scene.</summary>
    public const int LoadingSceneIndex = GameContent.LoadingSceneIndex;

    /// <summary>Index of the game scene.</summary>
    public const int GameSceneIndex = GameContent.GameSceneIndex;

    /// <summary>Name of the templates of the bonus lines (odd and even).</summary>
    public const string LineOddName = "coloredLine1";

    /// <summary>Name of the template of the even bonus lines.</summary>
    public const string LineEvenName = "coloredLine2";

    /// <summary>Name of the bonus ring template.</summary>
    public const string RingName = "ring";

    /// <summary>Name of the gem-rush diamond template.</summary>
    public const string RushDiamondName = "rushDiamond";

    /// <summary>Name of the ball template.</summary>
    public const string BallName = "ball";

    /// <summary>
    /// Null until the first build has finished, which is why scene throws before Start. Each later
    /// build replaces it, so a handle taken before a reload still points into the old scene.
    /// </summary>
    private GameScene? current;

    /// <summary>Creates the harness and registers both scenes; nothing is loaded yet.</summary>
    public GameSceneFixture(GameSceneOptions? options = null, MemoryKeyValueStore? store = null)
    {
        // Options and store come first because the harness is constructed from them. Passing in
        // the store of an earlier fixture lets a test begin with progress already saved.
        this.options = options ?? new GameSceneOptions();
        this.store = store ?? new MemoryKeyValueStore();
        harness = new HeadlessHarness(this.options.seed, this.store, this.options.frameTime);
        // With the option off, no haptics service is registered here and the recorder simply stays
        // empty.
        if (this.options.withHapticsService)
        {
            world.SetService<IHaptics>(haptics);
        }

        world.SetService<IAppEvents>(appEvents);
        world.SetService<IEngineAnalytics>(engineAnalytics);
        world.SetService<IMobileAnalytics>(mobileAnalytics);
        // Scenes are added by name but loaded by index, so the order of these two calls has to
        // agree with LoadingSceneIndex and GameSceneIndex.
        harness.AddScene(GameContent.LoadingSceneName, static w => LoadingContent.Build(w));
        harness.AddScene(GameContent.GameSceneName, BuildGameScene);
    }

    /// <summary>The options every build reads.</summary>
    public GameSceneOptions options { get; }

    /// <summary>The headless runner.</summary>
    public HeadlessHarness harness { get; }

    /// <summary>The world.</summary>
    public GameWorld world => harness.world;

    /// <summary>The persisted store (in memory).</summary>
    public MemoryKeyValueStore store { get; }

    /// <summary>Haptics played while switched on.</summary>
    public RecordingHaptics haptics { get; } = new();

    /// <summary>App-events SDK calls.</summary>
    public RecordingAppEvents appEvents { get; } = new();

    /// <summary>Engine analytics custom events.</summary>
    public RecordingEngineAnalytics engineAnalytics { get; } = new();

    /// <summary>Mobile analytics events.</summary>
    public RecordingMobileAnalytics mobileAnalytics { get; } = new();

    /// <summary>The latest load of the game scene.</summary>
    public GameScene scene => current ?? throw new InvalidOperationException("the game scene has not been loaded; call Start()");

    /// <summary>The latest game manager.</summary>
    public _Manager manager => scene.manager;

    /// <summary>How many times the game scene has been built (1 after Start, +1 for every reload).</summary>
    public int gameSceneLoads { get; private set; }

    /// <summary>Loads the game scene and runs the frame that swaps it in (its onCreate and onBegin run there).</summary>
    public GameSceneFixture Start()
    {
        // The load calls BuildGameScene, so scene, manager and gameSceneLoads are usable once this
        // returns. Returning the fixture lets a test create and start it in one expression.
        harness.Load(GameSceneIndex);
        return this;
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1) => harness.Step(frames);

    /// <summary>Runs frames until at least the given game time has passed.</summary>
    public void StepFor(float seconds) => harness.StepFor(seconds);

    /// <summary>
    /// Sequence <paramref name="i"/> of the default list: a cube at z = 30 + i and a second one 40 further, reward
    /// 100 + i (so <c>levelDiamondsReward</c> names the sequence built), 3 balls (an allowance of 10).
    /// </summary>
    public static _Manager.LevelSequence DefaultSequence(int i) => new()
    {
        initialLevelOffset = 30 + i,
        finalLevelOffset = 10,
        firstLevelName = (_Manager.levelNames)(i % 10),
        firstLevelXOffset = 0,
        levelOffsets = [new _Manager.levelOffset { levelName = (_Manager.levelNames)((i + 1) % 10), offset = 40, xOffset = 0 }],
        levelReward = 100 + i,
        totalBallsForLevel = 3,
    };

    /// <summary>Theme <paramref name="k"/> of the default list; every colour differs between themes.</summary>
    public static _Manager.EnvironmentColor Theme(int k) => new()
    {
        platform = new Color(0.1f * k, 0.5f, 0.2f),
        platformSide = new Color(0.1f * k, 0.3f, 0.2f),
        waterColor = new Color(0.1f, 0.1f * k, 0.8f),
        skyTop = new Color(0.2f, 0.6f, 0.1f * k),
        skyBottom = new Color(0.9f, 0.1f * k, 0.4f),
        waterTextureVisibility = 0.1f * k,
    };

    /// <summary>The gem-rush theme; no numbered theme wears its colours.</summary>
    public static _Manager.EnvironmentColor RushTheme() => new()
    {
        platform = new Color(1f, 0.84f, 0f),
        platformSide = new Color(0.8f, 0.6f, 0f),
        waterColor = new Color(0.5f, 0f, 0.9f),
        skyTop = new Color(1f, 0.4f, 0.9f),
        skyBottom = new Color(0.3f, 0f, 0.5f),
        waterTextureVisibility = 0.9f,
    };

    /// <summary>The id of skin <paramref name="k"/> (1-based), as the game stores it.</summary>
    public static string SkinId(int k) => k.ToString();

    /// <summary>A plain block tagged "obstacle": renderer, box collider, rigid body, <see cref="Obstacle"/>.</summary>
    public static GameObject MakeBlock(GameWorld world, string name, Material material, Template burst)
    {
        // Templates call this for each copy, so the object and its components are new every time,
        // while the material and the burst template are shared between the copies.
        var go = new GameObject(name, world) { tag = "obstacle" };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Cube;
        renderer.sharedMaterial = material;
        go.AddComponent<BoxCollider>();
        go.AddComponent<RigidBody>();
        // The fields are filled before Attach, so the component never joins its object half set
        // up. The other builders here follow the same order.
        var obstacle = new Obstacle { myMesh = renderer, objectBurstPrefab = burst };
        go.Attach(obstacle);
        return go;
    }

    /// <summary>
    /// Order matters in this method. The pages exist before ManagerPages refers to them, both Wire
    /// calls finish before the manager is attached, the runner reads materials from the wired
    /// manager, and the camera looks for the runner. Moving a step up can leave a reference null.
    /// </summary>
    private void BuildGameScene(GameWorld w)
    {
        // Counted at the start, whereas current is set at the end, so a build that throws is
        // counted but does not replace the previous scene.
        gameSceneLoads++;
        var s = new GameScene(w);
        var o = options;

        s.respawn = new GameObject("Respawn", w) { tag = "Respawn" };
        // One template serves the water splash and all three of the ball's effects, so a copy
        // named "effect" does not tell which of them spawned it.
        var effect = Effect("effect");
        s.blockMaterial = new Material("block", new Color(0.8f, 0.3f, 0.3f));
        var blockBurst = Effect("blockBurst");

        // Course: platform, finish line, bonus base, gem-rush ending, water and sky.
        var platformTop = new Material("platformTop", Color.white);
        var platformSide = new Material("platformSide", Color.grey);
        var platform = new GameObject("PLATFORM", w);

        // The platform object runs along +z from its own position: its local +x is world +z.
        platform.transform.SetPositionAndRotation(new Vec3(0f, 0f, o.platformZ), Rotations.Euler(0f, -90f, 0f));
        // For a one-unit box, the offset and scale give local x from 0 to 1, a top at y = 0 and a
        // width of 8 across the track. Because the near edge sits on the platform's origin,
        // stretching the platform along its local x lengthens the deck forward only.
        var deck = new GameObject("Deck", w);
        deck.transform.SetParent(platform.transform, worldPositionStays: false);
        deck.transform.localPosition = new Vec3(0.5f, -0.5f, 0f);
        deck.transform.localScale = new Vec3(1f, 1f, 8f);
        var deckRenderer = deck.AddComponent<MeshRenderer>();
        // The order is top, then side. The manager receives these same two materials as
        // platformMat and platformSideMat, so a colour it sets on them shows on the deck.
        deckRenderer.sharedMaterials = [platformTop, platformSide];
        deck.AddComponent<BoxCollider>();

        // A thin trigger 100 units past the platform's start. It spans y from -0.5 to 1.5, so a
        // body travelling on the deck crosses it without being stopped.
        var finish = new GameObject("FINISH_LINE", w) { tag = "winLine" };
        finish.transform.position = new Vec3(0f, 0.5f, o.platformZ + 100f);
        finish.Attach(new BoxCollider { isTrigger = true, size = new Vec3(8f, 2f, 0.5f) });
        // Solid, unlike the finish line at the same z. Centred at y = -0.5 with a height of 1, its
        // top is at y = 0, level with the deck, and it reaches 2 units to either side of the line.
        var bonusBase = new GameObject("BONUS_BASE_COLLIDER", w);
        bonusBase.transform.position = new Vec3(0f, -0.5f, o.platformZ + 100f);
        bonusBase.Attach(new BoxCollider { size = new Vec3(8f, 1f, 4f) });
        var rushEnding = new GameObject("diamondRushEnding", w);

        s.water = new GameObject("Water", w);
        // The trigger is 2 high around y = -3, so it fills y from -4 to -2. Its surface lies 2
        // units below the deck's top, and a runner on the deck stays clear of it until it falls.
        s.water.transform.position = new Vec3(0f, -3f, 0f);
        var waterSurface = s.water.AddComponent<WaterSurface>();
        s.water.Attach(new BoxCollider { isTrigger = true, size = new Vec3(400f, 2f, 4000f) });
        s.water.Attach(new Water { waterSplashPrefab = effect });
        // The sky component and the manager's gradientSky share this material, so a theme applied
        // by the manager can be read back from the sky.
        var skyMaterial = Skybox.MakeMaterial(Color.white, Color.black);
        var skyObject = new GameObject("Sky", w);
        s.sky = skyObject.Attach(new Skybox { material = skyMaterial });

        // User interface.
        var canvasObject = new GameObject("Canvas", w);
        s.canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UiRect>();
        var hud = Child(canvasObject, "Hud");
        // Made with Child rather than Page, so it starts active, as does the hud. The pages below
        // start hidden.
        s.startPage = Child(canvasObject, "StartPage");
        var gamePlayPage = Page(canvasObject, "gamePlayPage");
        var gemRushPage = Page(canvasObject, "gemRushPage");
        var levelFinishedPage = Page(canvasObject, "levelFinishedPage");
        var rushCompletedPage = Page(canvasObject, "DiamondRushCompletedPage");
        var levelFailedPage = Page(canvasObject, "levelFailedPage");
        var levelCompleteIndicPage = Page(canvasObject, "levelCompleteIndicPage");
        var tutorial = Page(canvasObject, "tutorialObject");
        var shopPage = Page(canvasObject, "ShopPage");

        // Setting these properties also builds the small UI objects, each parented to the page it
        // belongs to. Wire copies the references into the new manager and returns it, so m is the
        // manager itself.
        var m = new ManagerPages
        {
            // Progress.
            levelIndicator1 = Text(s.startPage, "levelIndicator1"),
            levelIndicator2 = Text(gamePlayPage, "levelIndicator2"),
            tutorialObject = tutorial,
            soundImage = Image(hud, "soundImage"),
            vibrationImage = Image(hud, "vibrationImage"),
            soundOn = new Sprite(null, "soundOn"),
            soundOff = new Sprite(null, "soundOff"),
            vibrationOn = new Sprite(null, "vibrationOn"),
            vibrationOff = new Sprite(null, "vibrationOff"),

            // Gem rush.
            diamondsCollectedIndic_Rush = Text(rushCompletedPage, "diamondsCollectedIndic_Rush"),
            diamondRushTotalIndicator = Text(gemRushPage, "diamondRushTotalIndicator"),
            diamondRushFillAmount = Image(gemRushPage, "diamondRushFillAmount", ImageFillMethod.Horizontal),
            diamondPopAnim = Anim(gemRushPage, "diamondPopAnim", "idle", "pop"),

            // Flow and pages.
            gamePlayPage = gamePlayPage,
            gemRushPage = gemRushPage,
            levelFinishedPage = levelFinishedPage,
            DiamondRushCompletedPage = rushCompletedPage,
            fadeOutAnim = Anim(hud, "fadeOutAnim", "clear", "fadeIn"),
            levelRewardIndicText = Text(levelFinishedPage, "levelRewardIndicText"),
            bonusRewardIndicText = Text(levelFinishedPage, "bonusRewardIndicText"),
            levelFailedPage = levelFailedPage,
            nextButtonAnim_lc = OpeningAnim(levelFinishedPage, "nextButtonAnim_lc"),
            nextButtonAnim_lf = OpeningAnim(levelFailedPage, "nextButtonAnim_lf"),
            nextButtonAnim_gr = OpeningAnim(rushCompletedPage, "nextButtonAnim_gr"),
            diamondRushFill = Image(levelFinishedPage, "diamondRushFill", ImageFillMethod.Horizontal),

            // Throwing.
            totalsBallsText = Text(gamePlayPage, "totalsBallsText"),
            outOfBallsAnim = Anim(gamePlayPage, "outOfBallsAnim", "idle", "pop"),

            // Pop-ups.
            flashAnim = Anim(hud, "flashAnim", "idle", "flash"),
            DiamondPlusIndicator = PlusTextTemplate("DiamondPlusIndicator", withFader: false),
            ScorePlusIndicator = PlusTextTemplate("ScorePlusIndicator", withFader: true),
            diamondBurst = Effect("diamondBurst"),
            diamondNBigBurst = Effect("diamondNBigBurst"),
            scoreIndicator = Text(hud, "scoreIndicator"),
            diamondIndicatorText = Text(hud, "diamondIndicatorText"),
            levelCompleteIndicPage = levelCompleteIndicPage,

            // Shop: the badges only; the skin buttons and the unlock are the real shop's.
            exclamations = [.. o.exclamationRates.Select(rate => new _Manager.Exclamation { exlImage = Image(shopPage, "exclamation" + rate.ToString()), minRate = rate })],
            shop_select_buttons = [],
            closeButtonShopUI = Child(shopPage, "closeButtonShopUI"),
        }.Wire(new _Manager());

        // Fills the rest of the same manager, which is why the result of Wire is not kept. The
        // optional sequence callback works like the piece callback: where it is missing or returns
        // null, the default sequence for that index is used.
        new ManagerWorld
        {
            // One entry for each value of levelNames, in the enum's order. A test can replace
            // single pieces: where the piece callback is absent or returns null for a name, the
            // entry falls back to a template that makes one plain block.
            levelObjects = [.. Enum.GetValues<_Manager.levelNames>().Select(name => new _Manager.LevelObject
            {
                name = name.ToString(),
                levelPrefab = o.piece?.Invoke(name) ?? new Template(name.ToString(), world => MakeBlock(world, "block", s.blockMaterial, blockBurst)),
                positionOnPlatform = new Vec3(0f, 0.5f, 0f),
                estimatedBallsToCompleteLevel = 1,
                levelGap = 10,
                levelLength = 5,
            })],
            levelSequences = [.. Enumerable.Range(0, o.sequenceCount).Select(i => o.sequence?.Invoke(i) ?? DefaultSequence(i))],
            coloredLine1 = new _Manager.LevelObject { name = LineOddName, levelPrefab = LineTemplate(LineOddName), positionOnPlatform = new Vec3(0f, -0.45f, 0f) },
            coloredLine2 = new _Manager.LevelObject { name = LineEvenName, levelPrefab = LineTemplate(LineEvenName), positionOnPlatform = new Vec3(0f, -0.45f, 0f) },
            ring = new _Manager.LevelObject { name = RingName, levelPrefab = RingTemplate(), positionOnPlatform = new Vec3(0f, 2f, 0f) },
            PLATFORM = platform,
            FINISH_LINE = finish,
            BONUS_BASE_COLLIDER = bonusBase,
            diamondPrefab = DiamondTemplate(RushDiamondName, "diamond"),
            diamondRushEnding = rushEnding,
            ball = BallTemplate(effect),
            obstacleColorLerps = [new _Manager.ObstacleColorLerp { color1 = new Color(0.9f, 0.1f, 0.1f, 1f), color2 = new Color(0.1f, 0.2f, 0.9f, 0.5f) }],
            platformMat = platformTop,
            platformSideMat = platformSide,
            WaterPropertyBlockSetter = waterSurface,
            gradientSky = skyMaterial,
            environmentColors = [.. Enumerable.Range(0, o.themeCount).Select(Theme)],
            diamondRushEnvironment = RushTheme(),
            SHOE = new Material("SHOE", Color.white),
            PANT = new Material("PANT", Color.white),
            Skins = [.. Enumerable.Range(1, o.skinCount).Select(Skin)],
        }.Wire(m);

        // Attached only now, with pages and world both wired, so nothing the manager runs on
        // joining the world can meet an unfilled reference.
        var managerObject = new GameObject("_Manager", w);
        s.manager = managerObject.Attach(m);

        var startButton = s.startPage.AddComponent<UiButton>();
        // Stands in for the binding that scene data would hold. The handler captures the manager
        // of this load, so after a reload the new button drives the new manager. The button sits
        // on the page it hides, and the two manager calls follow within the same click.
        startButton.onClick = () =>
        {
            s.startPage.SetActive(false);
            m.startRunning();
            m.gamePlayPageActivate();
        };
        s.startButton = startButton;

        // Built after wiring because the runner's clothes take PANT and SHOE from the manager.
        if (o.withRunner)
        {
            s.player = BuildRunner(w, m, gamePlayPage, o.platformZ);
        }

        if (o.withCamera)
        {
            var cameraObject = new GameObject("Main Camera", w) { tag = "MainCamera" };
            cameraObject.transform.SetPositionAndRotation(new Vec3(0f, 9f, o.platformZ - 10f), Rotations.Euler(25f, 0f, 0f));
            s.camera = cameraObject.AddComponent<Camera>();
            s.camera.farClipPlane = 1000f;
            // Without a runner the camera follows the manager's object, so target is filled in
            // either case. The normal height of 9 equals the camera's starting height, so
            // following does not begin with a vertical move.
            s.cameraFollow = cameraObject.Attach(new CameraFollow
            {
                target = s.player?.gameObject ?? managerObject,
                smoothingTime = 5f,
                normalYPos = 9f,
                shopYpos = 14f,
            });
            cameraObject.Attach(new FitCamera { horizontalFOV = 50f, activateOnAwake = true });
            // The reward flight depends on the camera option and stays null when the camera is
            // left out.
            s.diamondBurst = BuildDiamondBurst(canvasObject, hud, levelFinishedPage, rushCompletedPage);
        }

        if (o.withServices)
        {
            var services = new GameObject("Services", w);
            s.audio = services.Attach(new AudioManager2 { sounds = GameSounds.Entries() });
            s.hapticManager = services.Attach(new HapticManager { intervaledHapticGap = 0.1f });
            // DDOL is added only on request.
            if (o.withDdol)
            {
                services.AddComponent<DDOL>();
            }

            (s.appEventsManager, s.analyticsManager) = WorldContent.Analytics(w);
        }

        // Set before the configure callback, so the callback can already use the fixture's scene
        // and manager. Configure runs last and on every load, so its changes are applied again
        // after a reload.
        current = s;
        o.configure?.Invoke(s);
    }

    private static _Manager.Skin Skin(int k)
    {
        var id = SkinId(k);
        // Red climbs by 0.2 per skin and wraps at 1, and blue is its complement: skin 3 gets red
        // 0.6 and blue 0.4, skin 5 gets red 0 and blue 1. From skin 6 the tones repeat, so the id
        // in the texture names is what identifies a skin.
        var tone = new Color(0.2f * k % 1f, 0.5f, 1f - (0.2f * k % 1f));
        return new _Manager.Skin
        {
            id = id,
            pant = Texture.Solid(tone, name: "pant" + id),
            shoe = Texture.Solid(tone.WithAlpha(0.5f), name: "shoe" + id),
            myPantUISprite = new Sprite(null, "skin" + id),
            pageIndex = 0,
        };
    }

    /// <summary>
    /// The capsule is 2 high and centred at y = 1, so its lower end touches the deck's top at y =
    /// 0. It stands 2 units past the platform's start, 12 ahead of the camera.
    /// </summary>
    private static Player BuildRunner(GameWorld w, _Manager m, GameObject gamePlayPage, float platformZ)
    {
        var runner = new GameObject("Runner", w) { tag = "Player" };
        runner.transform.position = new Vec3(0f, 1f, platformZ + 2f);
        var body = runner.AddComponent<RigidBody>();
        // Keeps the capsule upright; otherwise contacts could tip it over.
        body.freezeRotation = true;
        // The runner's speed is set every physics step; friction against the deck would only shave it.
        runner.Attach(new CapsuleCollider { radius = 0.4f, height = 2f, friction = 0f });
        var anim = runner.AddComponent<Animator>();
        // The resting state goes in first, since no other call names a starting state. The clips
        // animate nothing: tests need only the state names, lengths and looping.
        anim.AddState("idle", new AnimationClip("idle", 1f, true, static _ => { }));
        // Each state gets a trigger of the same name. Run and dance loop, while fall and stand
        // play once.
        foreach (var state in new[] { "run", "fall", "stand", "dance" })
        {
            anim.AddState(state, new AnimationClip(state, 0.5f, state is "run" or "dance", static _ => { }));
            anim.AddTrigger(state, state);
        }

        var pants = new GameObject("Pants", w);
        pants.transform.SetParent(runner.transform, worldPositionStays: false);
        // Uses the manager's own material, so a skin put on PANT shows on the runner. The shoes
        // below do the same with SHOE.
        pants.AddComponent<MeshRenderer>().sharedMaterial = m.PANT;
        var shoes = new GameObject("Shoes", w);
        shoes.transform.SetParent(runner.transform, worldPositionStays: false);
        shoes.AddComponent<MeshRenderer>().sharedMaterial = m.SHOE;

        var bar = Child(gamePlayPage, "progressBar");
        var marker = Child(bar, "playerRect").GetComponent<UiRect>()!;
        var player = new Player
        {
            myRB = body,
            myAnim = anim,
            playerRect = marker,
            playerRectLeftEnd = 200f,
            playerRectRightEnd = -200f,
            _manager = m,
            leftConfettiSystem = Particles(runner, "leftConfetti"),
            rightConfettiSystem = Particles(runner, "rightConfetti"),
        };
        return runner.Attach(player);
    }

    private static DiamondBurst BuildDiamondBurst(GameObject canvas, GameObject hud, GameObject finishedPage, GameObject rushPage)
    {
        var flight = Child(canvas, "DiamondFlight");
        var parent = flight.GetComponent<UiRect>()!;
        // Makes the flight area cover the whole canvas, whose hud and pages hold the start and end
        // points.
        parent.StretchToParent();
        var reference = Child(hud, "referenceDiamond").GetComponent<UiRect>()!;
        reference.sizeDelta = new Vec2(60f, 60f);
        var marker = new GameObject("testGO", canvas.world);
        // The start points are children of the end pages, which begin hidden, while diamondsPos
        // and the reference diamond are on the hud, which begins active. Moving a point to another
        // parent changes when it is active.
        var burst = new DiamondBurst
        {
            parent = parent,
            winDiamondsPos = Child(finishedPage, "winDiamondsPos").GetComponent<UiRect>()!,
            bonusDiamondsPos = Child(finishedPage, "bonusDiamondsPos").GetComponent<UiRect>()!,
            diamondsPos = Child(hud, "diamondsPos").GetComponent<UiRect>()!,
            winDiamondsRushPos = Child(rushPage, "winDiamondsRushPos").GetComponent<UiRect>()!,
            diamiondImageUI = new Template("flyingDiamond", static world =>
            {
                var go = new GameObject("flyingDiamond", world);
                go.AddComponent<UiRect>();
                go.AddComponent<UiImage>();
                return go;
            }),
            testGO = marker,
            referenceDiamond = reference,
        };
        return flight.Attach(burst);
    }

    /// <summary>
    /// The odd and even templates build identical objects, and only the template's name sets them
    /// apart. The label is a child object, so its text component has to exist before
    /// ColoredPlatform is given it.
    /// </summary>
    private static Template LineTemplate(string name) => new(name, static world =>
    {
        var go = new GameObject("line", world) { layer = 7 };
        go.Attach(new BoxCollider { size = new Vec3(8f, 0.1f, 4.1f) });
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Cube;
        var label = new GameObject("label", world);
        label.transform.SetParent(go.transform, worldPositionStays: false);
        var text = label.AddComponent<TextMesh3D>();
        go.Attach(new ColoredPlatform { myTextMesh = text });
        return go;
    });

    private static Template RingTemplate() => new(RingName, static world =>
    {
        var go = new GameObject("ring", world);
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Cylinder;
        var holder = new GameObject("boardHolder", world);
        holder.transform.SetParent(go.transform, worldPositionStays: false);
        // The holder starts empty; it exists so that the ring's reference is filled.
        go.Attach(new Ring { boardHolder = holder });
        return go;
    });

    /// <summary>
    /// A trigger collider lets bodies pass through while the touch is still reported. The caller
    /// chooses the tag, separately from the name.
    /// </summary>
    private static Template DiamondTemplate(string name, string tag) => new(name, world =>
    {
        var go = new GameObject(name, world) { tag = tag };
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Diamond;
        go.Attach(new SphereCollider { isTrigger = true, radius = 0.5f });
        return go;
    });

    /// <summary>
    /// Carries the same "Player" tag as the runner, so a tag check alone cannot tell the two apart;
    /// the Ball component can. Each ball also gets its own grey material.
    /// </summary>
    private static Template BallTemplate(Template effect) => new(BallName, world =>
    {
        var go = new GameObject(BallName, world) { tag = "Player" };
        go.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Sphere;
        go.Attach(new SphereCollider { radius = 0.5f });
        go.AddComponent<RigidBody>();
        go.Attach(new Ball
        {
            grey = new Material("grey", Color.grey),
            ripplePrefab = effect,
            exclamationPrefab = effect,
            spikeBurstPrefab = effect,
        });
        return go;
    });

    /// <summary>
    /// Only the score text asks for the fader; the diamond text is a bare text mesh.
    /// </summary>
    private static Template PlusTextTemplate(string name, bool withFader) => new(name, world =>
    {
        var go = new GameObject(name, world);
        var text = go.AddComponent<TextMesh3D>();
        if (withFader)
        {
            go.Attach(new TMAnim { myTextMesh = text, canAnimate = true, alpha = 1f, normalColor = Color.white, speacialColor = Color.yellow });
        }

        return go;
    });

    /// <summary>
    /// A burst of 4 keeps effects cheap. Unlike Particles, this leaves playOnAwake at its default.
    /// </summary>
    private static Template Effect(string name) => new(name, world =>
    {
        var go = new GameObject(name, world);
        var particles = go.AddComponent<ParticleSystem>();
        particles.burstCount = 4;
        return go;
    });

    /// <summary>
    /// Adds the UiRect itself, which callers rely on when they fetch it without a null check. The
    /// new object starts active.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.AddComponent<UiRect>();
        return go;
    }

    /// <summary>
    /// Hidden from the start, so whatever is later parented to the page stays inactive in the scene
    /// until the page is shown.
    /// </summary>
    private static GameObject Page(GameObject canvas, string name)
    {
        var page = Child(canvas, name);
        page.GetComponent<UiRect>()!.StretchToParent();
        page.SetActive(false);
        return page;
    }

    private static UiText Text(GameObject parent, string name) => Child(parent, name).AddComponent<UiText>();

    /// <summary>
    /// With the default of None the image is drawn whole; the gem-rush bars pass Horizontal so that
    /// their fill amount has an effect.
    /// </summary>
    private static UiImage Image(GameObject parent, string name, ImageFillMethod fill = ImageFillMethod.None)
    {
        var image = Child(parent, name).AddComponent<UiImage>();
        image.fillMethod = fill;
        return image;
    }

    /// <summary>A controller resting in <paramref name="rest"/>; its one-shot <paramref name="state"/> holds once played, so tests can see it was.</summary>
    private static Animator Anim(GameObject parent, string name, string rest, string state)
    {
        // Has no trigger, so the one-shot state is reached only by playing it by name.
        var anim = Child(parent, name).AddComponent<Animator>();
        anim.AddState(rest, new AnimationClip(rest, 0f, false, static _ => { }));
        anim.AddState(state, new AnimationClip(state, 0.3f, false, static _ => { }));
        return anim;
    }

    /// <summary>
    /// Unlike Anim, this moves on a trigger: "open" leads from the resting "closed" state to
    /// "opened", which does not loop.
    /// </summary>
    private static Animator OpeningAnim(GameObject page, string name)
    {
        var anim = Child(page, name).AddComponent<Animator>();
        anim.AddState("closed", new AnimationClip("closed", 0f, false, static _ => { }));
        anim.AddState("opened", new AnimationClip("opened", 0.3f, false, static _ => { }));
        anim.AddTrigger("open", "opened");
        return anim;
    }

    private static ParticleSystem Particles(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.world);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var particles = go.AddComponent<ParticleSystem>();
        // Keeps the confetti still until code plays it, so a test can tell whether it was set off.
        particles.playOnAwake = false;
        return particles;
    }

    /// <summary>Frees the physics world underneath.</summary>
    public void Dispose() => harness.Dispose();
}
