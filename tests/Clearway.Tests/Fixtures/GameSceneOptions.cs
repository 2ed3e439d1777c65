using Clearway.Engine.Scenes;
using Clearway.Game.Core;
using Clearway.Game.Services;

namespace Clearway.Tests.Fixtures;

/// <summary>
/// The numbers and pieces of the small test game scene. Change them before <see cref="GameSceneFixture.Start"/>;
/// every load of the game scene (also a reload after a level) is built from them again.
/// </summary>
public sealed class GameSceneOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int seed { get; set; } = 7;

    /// <summary>Length of every frame the harness runs.</summary>
    public float frameTime { get; set; } = 1f / 60f;

    /// <summary>Number of level sequences (the game expects at least 20).</summary>
    public int sequenceCount { get; set; } = 20;

    /// <summary>Builds sequence <c>i</c>; defaults to <see cref="GameSceneFixture.DefaultSequence"/>.</summary>
    public Func<int, _Manager.LevelSequence>? sequence { get; set; }

    /// <summary>Builds the template of a catalogue piece; null (or no function) gives one plain block named after the piece.</summary>
    public Func<_Manager.levelNames, Template?>? piece { get; set; }

    /// <summary>Number of colour themes of numbered levels.</summary>
    public int themeCount { get; set; } = 4;

    /// <summary>Number of skins, with ids "1", "2", ... on shop page 0.</summary>
    public int skinCount { get; set; } = 3;

    /// <summary>Thresholds of the shop badges, one badge each.</summary>
    public int[] exclamationRates { get; set; } = [700, 1400];

    /// <summary>World z of the platform's start.</summary>
    public float platformZ { get; set; }

    /// <summary>Whether the scene has the runner.</summary>
    public bool withRunner { get; set; } = true;

    /// <summary>Whether the scene has the camera rig (and the reward flight, which needs the camera).</summary>
    public bool withCamera { get; set; } = true;

    /// <summary>Whether the scene has the sound, haptics and analytics components.</summary>
    public bool withServices { get; set; } = true;

    /// <summary>Whether the services object carries <see cref="DDOL"/> (it then survives reloads).</summary>
    public bool withDdol { get; set; }

    /// <summary>Whether the world has a haptics service registered.</summary>
    public bool withHapticsService { get; set; } = true;

    /// <summary>Runs last in every build of the game scene, before any hook of it runs: change pieces here.</summary>
    public Action<GameScene>? configure { get; set; }
}
