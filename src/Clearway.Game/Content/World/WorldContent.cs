using Clearway.Engine.Core;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;
using Clearway.Game.Runner;
using Clearway.Game.Services;

namespace Clearway.Game.Content.World;

/// <summary>
/// Builds the world side of the game scene: the course and its pieces, the runner, the camera rig, the themes,
/// skins and sounds, and the game manager with every world-side field filled. The pages are built afterwards
/// on the returned parts.
/// </summary>
public static class WorldContent
{
    /// <summary>Where the runner starts.</summary>
    public static readonly Vec3 RunnerStart = Vec3.Zero;

    /// <summary>The camera's place behind and above the runner: the runner stands a little below the middle of the view.</summary>
    public static readonly Vec3 CameraOffset = new(0f, 8f, -11f);

    /// <summary>
    /// The camera's downward tilt in degrees. It leaves a band of sky above the horizon (about a seventh of the
    /// view) for the level caption, so the far course where new blocks come into view stays clear.
    /// </summary>
    public const float CameraPitch = 22f;

    /// <summary>Horizontal angle handed to <see cref="FitCamera"/>: a 9:16 screen gets a vertical view of 60 degrees.</summary>
    public const float HorizontalFov = 64f;

    /// <summary>Camera follow rate (fraction of the gap closed per second of frame time).</summary>
    public const float FollowRate = 10f;

    /// <summary>Camera height while the skin shop is shown.</summary>
    public const float ShopCameraHeight = 2.1f;

    /// <summary>Builds the world of one load of the game scene in <paramref name="world"/>.</summary>
    public static WorldParts Build(GameWorld world, LevelData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        world.MakeCurrent();

        var materials = new WorldMaterials();
        var lasting = LastingPieces.Of(world);
        var effects = lasting.effects;
        var course = new Course(world, materials, effects, Gems.BigDiamond(materials));
        var pieces = new CataloguePieces(materials, effects);
        var bonus = lasting.bonus;

        var manager = new ManagerWorld
        {
            levelObjects = data.CreateCatalogue(pieces.For),
            coloredLine1 = Fixed("coloredLine1", bonus.lineOdd),
            coloredLine2 = Fixed("coloredLine2", bonus.lineEven),
            ring = Fixed("ring", bonus.ring),
            PLATFORM = course.platform,
            FINISH_LINE = course.finishLine,
            BONUS_BASE_COLLIDER = course.bonusBase,
            levelSequences = data.CreateSequences(),
            diamondPrefab = Gems.Diamond(materials),
            diamondRushEnding = course.diamondRushEnding,
            ball = BallTemplate.Build(materials, effects),
            obstacleColorLerps = Themes.BlockColours(),
            platformMat = materials.platformTop,
            platformSideMat = materials.platformSide,
            WaterPropertyBlockSetter = course.waterSurface,
            gradientSky = materials.sky,
            environmentColors = Themes.Numbered(),
            diamondRushEnvironment = Themes.GemRush(),
            SHOE = materials.shoe,
            PANT = materials.pant,
            Skins = Skins.All(),
        }.Wire(new _Manager());
        new GameObject("_Manager", world).Attach(manager);

        var runner = new RunnerFigure(world, materials, manager, RunnerStart);
        var (camera, follow) = CameraRig(world, runner.root);
        var (audio, haptics) = Services(world);
        var (appEvents, analytics) = Analytics(world);
        DeviceServices.Build(world);

        return new WorldParts
        {
            manager = manager,
            player = runner.player,
            runner = runner,
            camera = camera,
            cameraFollow = follow,
            respawn = course.respawn,
            course = course,
            audio = audio,
            haptics = haptics,
            appEvents = appEvents,
            analytics = analytics,
            materials = materials,
            effects = effects,
        };
    }

    /// <summary>The camera behind and above the runner, following it, with its field of view fitted to the screen.</summary>
    private static (Camera, CameraFollow) CameraRig(GameWorld world, GameObject runner)
    {
        var go = new GameObject("Main Camera", world) { tag = Tags.MainCamera };
        go.transform.SetPositionAndRotation(RunnerStart + CameraOffset, Rotations.Euler(CameraPitch, 0f, 0f));
        var camera = go.Attach(new Camera { farClipPlane = 1000f, nearClipPlane = 0.3f });
        var follow = go.Attach(new CameraFollow
        {
            target = runner,
            smoothingTime = FollowRate,
            normalYPos = RunnerStart.Y + CameraOffset.Y,
            shopYpos = ShopCameraHeight,
        });
        go.Attach(new FitCamera { horizontalFOV = HorizontalFov, activateOnAwake = true });
        return (camera, follow);
    }

    /// <summary>The app-events and mobile analytics reporters, on one object of each load.</summary>
    public static (AppEventsManager appEvents, AnalyticsManager analytics) Analytics(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var go = new GameObject("Analytics", world);
        return (go.AddComponent<AppEventsManager>(), go.AddComponent<AnalyticsManager>());
    }

    /// <summary>
    /// The sound player and haptics wrapper live on one object that survives reloads, so the sounds are set up
    /// once per run; a later load reuses the surviving one instead of making a copy that would destroy itself.
    /// </summary>
    private static (AudioManager2, HapticManager) Services(GameWorld world)
    {
        if (DDOL.Agent is { gameObject.destroyed: false } kept && kept.world == world
            && kept.GetComponent<AudioManager2>() is { } keptAudio && kept.GetComponent<HapticManager>() is { } keptHaptics)
        {
            return (keptAudio, keptHaptics);
        }

        var go = new GameObject("Services", world);
        go.AddComponent<DDOL>();
        var audio = go.Attach(new AudioManager2 { sounds = GameSounds.Entries() });
        var haptics = go.Attach(new HapticManager { intervaledHapticGap = 0.08f });
        return (audio, haptics);
    }

    private static _Manager.LevelObject Fixed(string name, Template template) => new() { name = name, levelPrefab = template };
}
