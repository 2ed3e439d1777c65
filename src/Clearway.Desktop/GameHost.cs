using Clearway.Desktop.Services;
using Clearway.Desktop.Storage;
using Clearway.Engine.Logging;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Game.Content;
using Clearway.Game.Content.HouseAds;

namespace Clearway.Desktop;

/// <summary>
/// Builds what the program runs: folders and log first (at once), then the save store, the world, the desktop
/// services and the scenes (<see cref="BuildWorld"/>, which may run on a helper thread while the window opens).
/// </summary>
internal sealed class GameHost : IDisposable
{
    private readonly FileLogSink fileLog;
    private SaveFolderLock? saveFolderLock;
    private FileNotificationSchedule? notifications;
    private DesktopAppEvents? appEvents;
    private DesktopEngineAnalytics? engineAnalytics;
    private DesktopMobileAnalytics? mobileAnalytics;

    private GameHost(AppPaths paths, FileLogSink fileLog, Log log)
    {
        Paths = paths;
        this.fileLog = fileLog;
        Log = log;
    }

    /// <summary>The folders the game keeps its files in.</summary>
    public AppPaths Paths { get; }

    /// <summary>The log: standard error and the log file in the state folder.</summary>
    public Log Log { get; }

    /// <summary>Resolves the folders and opens the log.</summary>
    public static GameHost Open()
    {
        var paths = AppPaths.FromEnvironment();
        var fileLog = new FileLogSink(paths.StateDirectory);
        return new GameHost(paths, fileLog, new Log(new StderrLogSink(), fileLog));
    }

    /// <summary>
    /// Claims the data folder for this process; false, with the one line to report, when another copy of the game
    /// already runs on it. Held until the host is disposed or the process ends.
    /// </summary>
    public bool TryClaimDataFolder(out string refusal)
    {
        refusal = string.Empty;
        if (Paths.DataDirectory is not string folder || SaveFolderLock.TryAcquire(folder, out saveFolderLock, out var holder))
        {
            return true;
        }

        refusal = $"Another copy of the game ({holder}) is already running on {folder}; close it first, or point XDG_DATA_HOME at another folder to keep a separate save";
        return false;
    }

    /// <summary>
    /// Opens the save store and creates the world with the desktop services and the game's scenes.
    /// <paramref name="seed"/> fixes the random source (automated runs); null seeds it afresh for play.
    /// The world is handed to the frame loop's thread afterwards; its frames make it current there.
    /// </summary>
    public GameWorld BuildWorld(int? seed)
    {
        var store = KeyValueStores.Open(Paths, Log);
        var world = new GameWorld(Log, store, seed ?? Random.Shared.Next());
        world.SetService<IHaptics>(new DesktopHaptics());
        appEvents = new DesktopAppEvents(Paths.DataDirectory, Log);
        engineAnalytics = new DesktopEngineAnalytics(Paths.DataDirectory, Log);
        mobileAnalytics = new DesktopMobileAnalytics(Paths.DataDirectory, Log);
        world.SetService<IAppEvents>(appEvents);
        world.SetService<IEngineAnalytics>(engineAnalytics);
        world.SetService<IMobileAnalytics>(mobileAnalytics);
        world.SetService<IAdSdk>(new HouseAdNetwork(world));
        world.SetService<IWebBrowser>(new DesktopWebBrowser(Log));
        if (Paths.DataDirectory is { } data)
        {
            notifications = new FileNotificationSchedule(data, Log, writeBehind: true);
            world.SetService<INotificationSchedule>(notifications);
        }

        GameContent.AddScenes(world);
        return world;
    }

    /// <summary>
    /// Closes the events files, which stay open between events; their lines are already in them, written
    /// unbuffered. At exit, and when the X display is lost just before the process ends.
    /// </summary>
    public void CloseRecords()
    {
        appEvents?.Dispose();
        engineAnalytics?.Dispose();
        mobileAnalytics?.Dispose();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        notifications?.Dispose();
        CloseRecords();
        saveFolderLock?.Dispose();
        fileLog.Dispose();
    }
}
