using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The rotating gate. Mechanisms are filled in later; for now it only takes the ball's stop call.</summary>
public sealed class RotatingGateLevel : Component
{
    /// <summary>Whether a ball has stopped it; a stopped mechanism stays stopped.</summary>
    public bool stopped { get; private set; }

    /// <summary>Stops the mechanism for good. Mechanisms are filled in later.</summary>
    public void stopRotation()
    {
        stopped = true;
    }
}
