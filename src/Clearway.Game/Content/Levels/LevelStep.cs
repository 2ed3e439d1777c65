using Clearway.Game.Core;

namespace Clearway.Game.Content.Levels;

/// <summary>One further piece of a sequence.</summary>
/// <param name="levelName">The piece; a value the catalogue lacks places catalogue entry 0.</param>
/// <param name="offset">Whole units along z from the previous piece.</param>
/// <param name="xOffset">Added to the piece's catalogue x.</param>
public readonly record struct LevelStep(_Manager.levelNames levelName, int offset, float xOffset);
