using Clearway.Engine.Scenes;

namespace Clearway.Game.Gameplay.Mechanisms;

/// <summary>The board gate's turning object. Mechanisms are filled in later.</summary>
public sealed class GateLevel : Component
{
}
