using Clearway.Desktop.Content;
using Clearway.Engine;
using Clearway.Engine.Logging;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;

namespace Clearway.Desktop;

/// <summary>Builds the world the program runs: folders, log, save store, device services and the scenes.</summary>
internal sealed class GameHost : IDisposable
{
    private readonly FileLogSink fileLog;

    private GameHost(GameWorld world, AppPaths paths, FileLogSink fileLog)
    {
        World = world;
        Paths = paths;
        this.fileLog = fileLog;
    }

    /// <summary>The world being played.</summary>
    public GameWorld World { get; }

    /// <summary>The folders the game keeps its files in.</summary>
    public AppPaths Paths { get; }

    /// <summary>
    /// Opens the log and the save store and registers the desktop services. <paramref name="seed"/> fixes the
    /// random source (automated runs); null seeds it afresh for play.
    /// </summary>
    public static GameHost Create(int? seed)
    {
        var paths = AppPaths.FromEnvironment();
        var fileLog = new FileLogSink(paths.StateDirectory);
        var log = new Log(new StderrLogSink(), fileLog);
        var store = KeyValueStores.Open(paths, log);
        var world = new GameWorld(log, store, seed ?? Random.Shared.Next());
        world.SetService<IHaptics>(new DesktopHaptics());
        world.SetService<IAppEvents>(new DesktopAppEvents(paths.DataDirectory, log));
        world.SetService<IEngineAnalytics>(new DesktopEngineAnalytics(paths.DataDirectory, log));
        world.SetService<IMobileAnalytics>(new DesktopMobileAnalytics(paths.DataDirectory, log));
        GameContent.AddScenes(world);
        return new GameHost(world, paths, fileLog);
    }

    /// <inheritdoc />
    public void Dispose() => fileLog.Dispose();
}
