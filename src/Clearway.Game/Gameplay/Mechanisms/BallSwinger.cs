using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The hammer ball. Mechanisms are filled in later; for now it only takes the ball's stop call.</summary>
public sealed class BallSwinger : Component
{
    /// <summary>Stops the mechanism for good. Mechanisms are filled in later.</summary>
    public void stopRotation()
    {
    }
}
