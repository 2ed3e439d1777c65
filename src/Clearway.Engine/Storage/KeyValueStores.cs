using Clearway.Engine.Logging;

namespace Clearway.Engine.Storage;

/// <summary>Chooses the store the game runs with.</summary>
public static class KeyValueStores
{
    /// <summary>
    /// A file store in the data folder, or a working in-memory store (with one error line) when that folder
    /// cannot be resolved or written. Never throws.
    /// </summary>
    public static IKeyValueStore Open(AppPaths paths, Log log)
    {
        var directory = paths.DataDirectory;
        if (directory is null)
        {
            log.Error("No data folder: HOME is not set and XDG_DATA_HOME is not an absolute path; progress is kept in memory only");
            return new MemoryKeyValueStore();
        }

        try
        {
            Directory.CreateDirectory(directory);

            // Creating the folder can succeed on a read-only disk when it already exists, so try a real write.
            // Whatever sits under the temp name goes first: opening a FIFO there would wait for a reader forever.
            var probe = Path.Combine(directory, FileKeyValueStore.TempFileName);
            File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception e) when (FileKeyValueStore.IsFileSystemError(e))
        {
            log.Error($"Data folder {directory} cannot be written ({e.Message}); progress is kept in memory only");

            // A read-only disk may still hold a good save, and showing it beats showing nothing.
            return FileKeyValueStore.ReadWithoutRepair(directory) ?? new MemoryKeyValueStore();
        }

        return new FileKeyValueStore(directory, log);
    }
}
