/*
 * Checks how the game's scenes are registered and how level data with an unknown piece name
 * behaves. The scene tests pin the numbers and names that loading relies on. The level-data test
 * edits the built-in JSON in memory, passes it to `Playthrough`, and looks at the pieces placed in
 * two successive loads and at the errors logged over both.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Clearway.Engine.Scenes;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Clearway.Game.Core;

namespace Clearway.Tests.EndToEnd;

/// <summary>The game's two scenes as the program adds them.</summary>
public sealed class GameContentTests
{
    private static string BuiltInLevels()
    {
        using var stream = typeof(LevelData).Assembly.GetManifestResourceStream(LevelData.ResourceName)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void TheLoadingSceneIsFirst_AndItsBarLoadsTheGameSceneByItsNumber()
    {
        using var game = new Playthrough();

        Assert.Equal(2, game.world.sceneCount);
        game.harness.Load(GameContent.LoadingSceneIndex);
        Assert.Equal(GameContent.LoadingSceneName, game.world.activeSceneName);
        Assert.Equal("First", game.world.activeSceneName);

        // `Boot` opens the loading scene again and runs frames until the game scene is up;
        // `game.manager` throws before that.
        game.Boot();
        Assert.Equal(GameContent.GameSceneIndex, game.world.activeSceneIndex);
        // The manager found by searching the scene and the one held by the registered parts must
        // be one object, or callers would act on different managers.
        Assert.Same(game.manager, game.world.FindObjectOfType<_Manager>());
        Assert.Same(game.manager, game.world.GetService<GameSceneParts>()!.world.manager);
    }

    [Fact]
    public void AWorldThatAlreadyHasScenes_IsRefused_SoTheGamesSceneNumbersHold()
    {
        using var world = new GameWorld();
        world.AddScene(new SceneDefinition("other", _ => { }));

        Assert.Throws<InvalidOperationException>(() => GameContent.AddScenes(world));
    }

    [Fact]
    public void APieceTheCatalogueLacks_IsReportedOnceAtStart_AndEveryLoadPlacesEntryZeroInstead()
    {
        // The parser rejects comments by default, so they are skipped here.
        var file = JsonNode.Parse(BuiltInLevels(), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        file["sequences"]![0]!["firstLevelName"] = "cubeTyp4";
        // With no offsets the sequence holds its first piece alone, so exactly one placed name is
        // expected.
        file["sequences"]![0]!["levelOffsets"] = new JsonArray();
        var entryZero = file["catalogue"]![0]!["name"]!.GetValue<string>();

        using var game = new Playthrough(levelsJson: file.ToJsonString()).Boot();
        var pieceNames = game.data.pieces.Select(p => p.name.ToString()).ToHashSet();
        // Reads `game.manager` at each call, so the call after `Continue` sees the new load.
        // Filtering by catalogue names drops the level's other children.
        List<string> Placed() => game.manager.Level.transform.Children.Select(c => c.gameObject.name).Where(pieceNames.Contains).ToList();
        var first = Placed();
        // Without throws the level is lost, so the next load plays the same edited sequence again.
        game.bot.throwBalls = false;
        game.PlayLevel();
        game.Continue();

        Assert.Equal([entryZero], first);
        Assert.Equal([entryZero], Placed());
        // Two loads but a single error line: the name is checked when the JSON is read, not each
        // time the level is built.
        var line = Assert.Single(game.unexpectedErrors);
        Assert.Contains("sequences[0].firstLevelName: unknown piece \"cubeTyp4\"", line, StringComparison.Ordinal);
    }
}
