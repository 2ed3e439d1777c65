using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Game.Core;
using Clearway.Game.Rewards;
using Clearway.Game.Runner;
using Clearway.Game.Services;

namespace Clearway.Tests.Fixtures;

/// <summary>Handles to the pieces of one load of the test game scene.</summary>
public sealed class GameScene
{
    internal GameScene(GameWorld world) => this.world = world;

    /// <summary>The world the scene lives in.</summary>
    public GameWorld world { get; }

    /// <summary>The game manager.</summary>
    public _Manager manager { get; internal set; } = null!;

    /// <summary>The runner, unless left out.</summary>
    public Player? player { get; internal set; }

    /// <summary>The main camera, unless left out.</summary>
    public Camera? camera { get; internal set; }

    /// <summary>The camera rig's follower, unless the camera is left out.</summary>
    public CameraFollow? cameraFollow { get; internal set; }

    /// <summary>The container of run-time copies (tag "Respawn").</summary>
    public GameObject respawn { get; internal set; } = null!;

    /// <summary>The screen-space canvas holding every page.</summary>
    public Canvas canvas { get; internal set; } = null!;

    /// <summary>The start page (shown until play starts; the scene data binds its start control).</summary>
    public GameObject startPage { get; internal set; } = null!;

    /// <summary>The start control of the start page: calls startRunning and gamePlayPageActivate.</summary>
    public UiButton startButton { get; internal set; } = null!;

    /// <summary>The water trigger volume and surface.</summary>
    public GameObject water { get; internal set; } = null!;

    /// <summary>The sky.</summary>
    public Skybox sky { get; internal set; } = null!;

    /// <summary>The reward flight of the end pages, unless the camera is left out.</summary>
    public DiamondBurst? diamondBurst { get; internal set; }

    /// <summary>Sound player, unless services are left out.</summary>
    public AudioManager2? audio { get; internal set; }

    /// <summary>Haptics wrapper, unless services are left out.</summary>
    public HapticManager? hapticManager { get; internal set; }

    /// <summary>App-events reporter, unless services are left out.</summary>
    public AppEventsManager? appEventsManager { get; internal set; }

    /// <summary>Mobile analytics reporter, unless services are left out.</summary>
    public AnalyticsManager? analyticsManager { get; internal set; }

    /// <summary>Shared material of every catalogue block (blocks get their own copies when coloured).</summary>
    public Material blockMaterial { get; internal set; } = null!;

    /// <summary>Every copy of a template named <paramref name="name"/> now in the scene, live or not.</summary>
    public List<GameObject> CopiesNamed(string name)
    {
        var found = new List<GameObject>();
        foreach (var go in world.Objects)
        {
            if (go.name == name && !go.destroyed)
            {
                found.Add(go);
            }
        }

        return found;
    }
}
