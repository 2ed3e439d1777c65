using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;
using Clearway.Game.Content.Levels;
using Clearway.Game.Content.Pages;
using Clearway.Game.Content.World;

namespace Clearway.Game.Content;

/// <summary>
/// The game's two scenes: the loading scene "First" (index 0), whose bar then loads the game scene (index 1),
/// the course with its runner, camera, pages and one <see cref="Core._Manager"/>, built afresh for every level.
/// </summary>
public static class GameContent
{
    /// <summary>Name of the loading scene.</summary>
    public const string LoadingSceneName = "First";

    /// <summary>Name of the game scene.</summary>
    public const string GameSceneName = "Game";

    /// <summary>Index of the loading scene.</summary>
    public const int LoadingSceneIndex = 0;

    /// <summary>Index of the game scene; the game loads it by this number.</summary>
    public const int GameSceneIndex = 1;

    /// <summary>Reads the built-in level data (unknown piece names are logged) and adds both scenes.</summary>
    /// <exception cref="LevelDataException">The level data is bad; the message names the entry.</exception>
    public static LevelData AddScenes(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = LevelData.LoadEmbedded(world.log);
        AddScenes(world, data);
        return data;
    }

    /// <summary>Adds both scenes, the game scene built from <paramref name="data"/>, to a world that has none yet.</summary>
    public static void AddScenes(GameWorld world, LevelData data)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        if (world.sceneCount != 0)
        {
            // The game reaches its scenes by number: they must be the first two.
            throw new InvalidOperationException($"the game's scenes must be the first two; this world has {world.sceneCount} already");
        }

        world.AddScene(new SceneDefinition(LoadingSceneName, static w => LoadingContent.Build(w)));
        world.AddScene(new SceneDefinition(GameSceneName, w => BuildGameScene(w, data)));
    }

    /// <summary>
    /// Builds and runs a throwaway copy of the game scene (at the last designed level, which holds the most
    /// kinds of piece) in a silent world of its own, twice, so that the real first load finds the code that builds
    /// it compiled and the pictures of the pages and the course painted, and the next level's load finds the
    /// code that takes the bonus run over from the level before compiled too; the methods the game calls by name are
    /// bound first, so play binds none. Meant for a helper thread at start-up, while the window opens and the
    /// loading scene shows: worlds keep nothing in common but those pictures and bindings, which are made once
    /// and safely across threads.
    /// </summary>
    public static void Prepare()
    {
        CallScheduler.BindNamedMethods(typeof(GameContent).Assembly);
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.Tutorial, 7);
        store.SetInt(SaveKeys.CurrentLevel, 19);
        using var world = new GameWorld(store: store);
        AddScenes(world);
        world.LoadScene(GameSceneIndex);
        world.Frames(3);
        world.LoadScene(GameSceneIndex);
        world.Frames(3);
    }

    /// <summary>
    /// Builds one load of the game scene: the world side, then the pages on it. The parts stay available as the
    /// world's <see cref="GameSceneParts"/> service until the next load replaces them.
    /// </summary>
    public static GameSceneParts BuildGameScene(GameWorld world, LevelData data)
    {
        var worldParts = WorldContent.Build(world, data);
        var pages = PageContent.Build(world, worldParts);
        var parts = new GameSceneParts(worldParts, pages);
        PreparedCopies.Prepare(world, parts);
        world.SetService(parts);
        return parts;
    }
}

/// <summary>What one load of the game scene is made of: its world side and its pages.</summary>
/// <param name="world">The course, runner, camera, services and the manager.</param>
/// <param name="pages">The canvas, pages and their controls.</param>
public sealed record GameSceneParts(WorldParts world, PageParts pages);
