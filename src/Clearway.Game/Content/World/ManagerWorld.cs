using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.World;

/// <summary>
/// Everything on the world side that the game manager plays with. Every member is required, so a manager field
/// added here must be given by each scene that builds a manager (the game's own and any smaller stand-in), and
/// <see cref="Wire"/> is the one place that hands it over.
/// </summary>
public sealed record ManagerWorld
{
    /// <summary>The level-piece catalogue.</summary>
    public required List<_Manager.LevelObject> levelObjects { get; init; }

    /// <summary>The numbered levels, in order.</summary>
    public required List<_Manager.LevelSequence> levelSequences { get; init; }

    /// <summary>Bonus line of odd line numbers.</summary>
    public required _Manager.LevelObject coloredLine1 { get; init; }

    /// <summary>Bonus line of even line numbers.</summary>
    public required _Manager.LevelObject coloredLine2 { get; init; }

    /// <summary>The bonus ring.</summary>
    public required _Manager.LevelObject ring { get; init; }

    /// <summary>The platform.</summary>
    public required GameObject PLATFORM { get; init; }

    /// <summary>The finish-line trigger.</summary>
    public required GameObject FINISH_LINE { get; init; }

    /// <summary>The collider at the start of the bonus area.</summary>
    public required GameObject BONUS_BASE_COLLIDER { get; init; }

    /// <summary>The gem-rush diamond.</summary>
    public required Template diamondPrefab { get; init; }

    /// <summary>The gem rush's end of course.</summary>
    public required GameObject diamondRushEnding { get; init; }

    /// <summary>The thrown ball.</summary>
    public required Template ball { get; init; }

    /// <summary>The block colour pairs.</summary>
    public required List<_Manager.ObstacleColorLerp> obstacleColorLerps { get; init; }

    /// <summary>The platform's top.</summary>
    public required Material platformMat { get; init; }

    /// <summary>The platform's sides.</summary>
    public required Material platformSideMat { get; init; }

    /// <summary>The water the themes colour.</summary>
    public required WaterSurface WaterPropertyBlockSetter { get; init; }

    /// <summary>The sky's gradient.</summary>
    public required Material gradientSky { get; init; }

    /// <summary>The themes of numbered levels.</summary>
    public required List<_Manager.EnvironmentColor> environmentColors { get; init; }

    /// <summary>The gem rush's theme.</summary>
    public required _Manager.EnvironmentColor diamondRushEnvironment { get; init; }

    /// <summary>The runner's shoes, which a skin retextures.</summary>
    public required Material SHOE { get; init; }

    /// <summary>The runner's trousers, which a skin retextures.</summary>
    public required Material PANT { get; init; }

    /// <summary>The skins.</summary>
    public required List<_Manager.Skin> Skins { get; init; }

    /// <summary>Fills the world-side fields of <paramref name="manager"/> and returns it.</summary>
    public _Manager Wire(_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.levelObjects = levelObjects;
        manager.levelSequences = levelSequences;
        manager.coloredLine1 = coloredLine1;
        manager.coloredLine2 = coloredLine2;
        manager.ring = ring;
        manager.PLATFORM = PLATFORM;
        manager.FINISH_LINE = FINISH_LINE;
        manager.BONUS_BASE_COLLIDER = BONUS_BASE_COLLIDER;
        manager.diamondPrefab = diamondPrefab;
        manager.diamondRushEnding = diamondRushEnding;
        manager.ball = ball;
        manager.obstacleColorLerps = obstacleColorLerps;
        manager.platformMat = platformMat;
        manager.platformSideMat = platformSideMat;
        manager.WaterPropertyBlockSetter = WaterPropertyBlockSetter;
        manager.gradientSky = gradientSky;
        manager.environmentColors = environmentColors;
        manager.diamondRushEnvironment = diamondRushEnvironment;
        manager.SHOE = SHOE;
        manager.PANT = PANT;
        manager.Skins = Skins;
        return manager;
    }
}
