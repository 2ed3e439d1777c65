using Clearway.Game.Core;

namespace Clearway.Game.Content.Levels;

/// <summary>One numbered level as the data file gives it.</summary>
/// <param name="initialLevelOffset">World z of the first piece.</param>
/// <param name="finalLevelOffset">Designer's note on the run-out after the last piece.</param>
/// <param name="firstLevelName">The first piece.</param>
/// <param name="firstLevelXOffset">Added to the first piece's catalogue x.</param>
/// <param name="levelOffsets">The further pieces in course order.</param>
/// <param name="levelReward">Diamonds paid for finishing the level.</param>
/// <param name="totalBallsForLevel">Basis of the ball allowance (the allowance is this + 7).</param>
public sealed record LevelPlan(
    float initialLevelOffset,
    float finalLevelOffset,
    _Manager.levelNames firstLevelName,
    float firstLevelXOffset,
    IReadOnlyList<LevelStep> levelOffsets,
    int levelReward,
    int totalBallsForLevel)
{
    /// <summary>Balls the player may throw in this level.</summary>
    public int allowance => totalBallsForLevel + 7;

    /// <summary>World z of the last piece.</summary>
    public float lastPieceZ => initialLevelOffset + levelOffsets.Sum(s => (float)s.offset);

    /// <summary>A fresh sequence for one scene's manager.</summary>
    public _Manager.LevelSequence ToLevelSequence()
    {
        var sequence = new _Manager.LevelSequence
        {
            initialLevelOffset = initialLevelOffset,
            finalLevelOffset = finalLevelOffset,
            firstLevelName = firstLevelName,
            firstLevelXOffset = firstLevelXOffset,
            levelReward = levelReward,
            totalBallsForLevel = totalBallsForLevel,
        };
        foreach (var step in levelOffsets)
        {
            sequence.levelOffsets.Add(new _Manager.levelOffset { levelName = step.levelName, offset = step.offset, xOffset = step.xOffset });
        }

        return sequence;
    }
}
