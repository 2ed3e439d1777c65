/*
 * Plays a one-piece level for each mechanism and checks that the autoplayer wins within a small
 * number of balls. `FirstLevelIs` rewrites the first sequence of the built-in level file, and an
 * empty store makes the game start on it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Clearway.Engine.Storage;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Tests.EndToEnd;

/// <summary>The autoplayer against each mechanism piece alone, on the real scenes and through the pointer.</summary>
public sealed class MechanismPlayTests
{
    [Theory]
    [InlineData(_Manager.levelNames.rotatingGateLeft, 2)]
    [InlineData(_Manager.levelNames.rotatingGateRight, 2)]
    [InlineData(_Manager.levelNames.semi_rotator, 2)]
    [InlineData(_Manager.levelNames.ballSwingLeft, 2)]
    [InlineData(_Manager.levelNames.ballSwingRight, 2)]
    [InlineData(_Manager.levelNames.bladeLevel, 2)]
    [InlineData(_Manager.levelNames.cubeType6, 6)]
    public void TheAutoplayer_StopsAMechanismOrOpensABoardGate_WithAFewBalls_AndWins(_Manager.levelNames piece, int mostBalls)
    {
        var game = new Playthrough(new MemoryKeyValueStore(), levelsJson: FirstLevelIs(piece)).Boot();

        var outcome = game.PlayLevel();

        Assert.True(outcome.won, $"{piece}: lost after {outcome.ballsUsed} balls");
        // A win with no ball thrown fails too, since the piece would then not have blocked the
        // runner.
        Assert.InRange(outcome.ballsUsed, 1, mostBalls);
        // Also guards the set-up: a piece name missing from the catalogue is logged as an error
        // and replaced by entry zero, so the wrong piece would be under test.
        Assert.Empty(game.unexpectedErrors);
    }

    /// <summary>The built-in level file with level 1 made of the piece alone, 60 units out.</summary>
    private static string FirstLevelIs(_Manager.levelNames piece)
    {
        using var stream = typeof(LevelData).Assembly.GetManifestResourceStream(LevelData.ResourceName)!;
        var file = JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var first = file["sequences"]![0]!.AsObject();
        first["initialLevelOffset"] = 60;
        // The enum member's name is used as the catalogue name, so the two must stay spelled
        // alike.
        first["firstLevelName"] = piece.ToString();
        first["levelOffsets"] = new JsonArray();
        return file.ToJsonString();
    }
}
