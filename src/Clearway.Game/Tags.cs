using Clearway.Engine.Rendering;

namespace Clearway.Game;

/// <summary>The tags the game's objects carry, each text in one place.</summary>
public static class Tags
{
    /// <summary>The camera the game draws through.</summary>
    public const string MainCamera = Camera.MainCameraTag;

    /// <summary>The runner, and the balls it throws.</summary>
    public const string Player = "Player";

    /// <summary>The container bursts, splashes and balls are parented under.</summary>
    public const string Respawn = "Respawn";

    /// <summary>A block a ball knocks off the course.</summary>
    public const string Obstacle = "obstacle";

    /// <summary>A spike a ball cuts.</summary>
    public const string Spike = "spike";

    /// <summary>A diamond.</summary>
    public const string Diamond = "diamond";

    /// <summary>The big diamond.</summary>
    public const string DiamondBig = "diamondBig";

    /// <summary>The finish line.</summary>
    public const string WinLine = "winLine";

    /// <summary>The glass wall at the end of the bonus run.</summary>
    public const string FinishGlass = "finishGlass";

    /// <summary>A gate that turns all the way round.</summary>
    public const string RotatorGate = "rotatorGate";

    /// <summary>A gate that swings back and forth.</summary>
    public const string SemiRotator = "semi rotator";

    /// <summary>A swinging ball.</summary>
    public const string SwingBall = "swingBall";

    /// <summary>A spinning blade.</summary>
    public const string Blade = "blade";
}
