using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Runner;
using Clearway.Game.Services;

namespace Clearway.Game.Content.World;

/// <summary>
/// What <see cref="WorldContent.Build"/> made in one load of the game scene: the game manager with every
/// world-side field filled, the runner, the camera rig, the run-time container, the service components, and
/// the materials and effects the pages may reuse. The pages fill the manager's user-interface fields and the
/// runner's progress marker before the scene's first frame.
/// </summary>
public sealed record WorldParts
{
    /// <summary>The game manager.</summary>
    public required _Manager manager { get; init; }

    /// <summary>The runner.</summary>
    public required Player player { get; init; }

    /// <summary>The runner's figure: rigid body, animation controller, confetti.</summary>
    public required RunnerFigure runner { get; init; }

    /// <summary>The main camera.</summary>
    public required Camera camera { get; init; }

    /// <summary>The camera's follower.</summary>
    public required CameraFollow cameraFollow { get; init; }

    /// <summary>The container of run-time copies (tag "Respawn").</summary>
    public required GameObject respawn { get; init; }

    /// <summary>The course objects: platform, water, sky, finish gate, bonus base and final wall, gem-rush ending.</summary>
    public required Course course { get; init; }

    /// <summary>The sound player (on an object that survives reloads, so it may be the one of an earlier load).</summary>
    public required AudioManager2 audio { get; init; }

    /// <summary>The haptics wrapper (beside the sound player).</summary>
    public required HapticManager haptics { get; init; }

    /// <summary>The app-events reporter.</summary>
    public required AppEventsManager appEvents { get; init; }

    /// <summary>The mobile analytics reporter.</summary>
    public required AnalyticsManager analytics { get; init; }

    /// <summary>The materials of this load.</summary>
    public required WorldMaterials materials { get; init; }

    /// <summary>The effect templates of this load.</summary>
    public required WorldEffects effects { get; init; }
}
