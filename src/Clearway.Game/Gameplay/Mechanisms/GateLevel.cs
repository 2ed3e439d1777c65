using Clearway.Engine;

namespace Clearway.Game;

/// <summary>The board gate's turning object. Mechanisms are filled in later.</summary>
public sealed class GateLevel : Component
{
}
