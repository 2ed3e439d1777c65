using Clearway.Engine.Scenes;
using Clearway.Game.Core;

namespace Clearway.Game.Content.Levels;

/// <summary>Where one catalogue piece stands across the platform, and the designer's notes on it.</summary>
/// <param name="name">The piece.</param>
/// <param name="positionOnPlatform">x and y on the platform; z is 0 (assembly supplies it).</param>
/// <param name="estimatedBallsToCompleteLevel">Balls a player needs for this piece, as the designer judged it.</param>
/// <param name="levelGap">Room the designer leaves before the next piece.</param>
/// <param name="levelLength">Length of the piece along the course.</param>
public sealed record LevelPiece(_Manager.levelNames name, Vec3 positionOnPlatform, int estimatedBallsToCompleteLevel, float levelGap, float levelLength)
{
    /// <summary>A catalogue entry for one scene, carrying the template made for this piece.</summary>
    public _Manager.LevelObject ToLevelObject(Template levelPrefab) => new()
    {
        name = name.ToString(),
        levelPrefab = levelPrefab,
        positionOnPlatform = positionOnPlatform,
        estimatedBallsToCompleteLevel = estimatedBallsToCompleteLevel,
        levelGap = levelGap,
        levelLength = levelLength,
    };
}
