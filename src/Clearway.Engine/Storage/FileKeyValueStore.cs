using System.Security;
using Clearway.Engine.Logging;

namespace Clearway.Engine.Storage;

/// <summary>
/// The store kept as <c>save.json</c> in a folder. Values live in memory; they are written out on
/// <see cref="Save"/> and about a second after the first unsaved change, so a crash loses at most that second.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>The save file's name.</summary>
    public const string FileName = "save.json";

    /// <summary>The previous good save file, kept whenever a new one replaces it.</summary>
    public const string BackupFileName = FileName + ".bak";

    /// <summary>The file a write-out goes to before it is renamed over the save file.</summary>
    public const string TempFileName = FileName + ".tmp";

    /// <summary>The prefix of kept copies of unreadable save files; a number follows.</summary>
    public const string CorruptFilePrefix = FileName + ".corrupt-";

    /// <summary>Accumulated frame time after the first unsaved change before <see cref="Tick"/> writes out.</summary>
    public const double WriteDelaySeconds = 1.0;

    private readonly Log log;
    private readonly string savePath;
    private readonly string backupPath;
    private readonly string tempPath;
    private MemoryKeyValueStore values;
    private bool dirty;
    private double secondsSinceFirstChange;
    private bool writeFailing;

    /// <summary>Opens the store in the given folder, recovering from a damaged save file; never throws for bad files.</summary>
    public FileKeyValueStore(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        this.log = log;
        DirectoryPath = directory;
        savePath = Path.Combine(directory, FileName);
        backupPath = Path.Combine(directory, BackupFileName);
        tempPath = Path.Combine(directory, TempFileName);
        values = Load();
    }

    /// <summary>The folder holding the save file.</summary>
    public string DirectoryPath { get; }

    /// <summary>Whether there are changes not yet written out.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <inheritdoc />
    public int GetInt(string key, int fallback = 0) => values.GetInt(key, fallback);

    /// <inheritdoc />
    public string GetString(string key, string fallback = "") => values.GetString(key, fallback);

    /// <inheritdoc />
    public bool HasKey(string key) => values.HasKey(key);

    /// <inheritdoc />
    public void SetInt(string key, int value)
    {
        if (values.TrySetInt(key, value))
        {
            MarkDirty();
        }
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        if (values.TrySetString(key, value))
        {
            MarkDirty();
        }
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        if (values.TryDeleteAll())
        {
            MarkDirty();
        }
    }

    /// <inheritdoc />
    public void Save()
    {
        if (dirty)
        {
            WriteOut();
        }
    }

    /// <inheritdoc />
    public void Tick(float deltaSeconds)
    {
        if (!dirty)
        {
            return;
        }

        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0)
        {
            secondsSinceFirstChange += deltaSeconds;
        }

        if (secondsSinceFirstChange >= WriteDelaySeconds)
        {
            WriteOut();
        }
    }

    /// <summary>Reads the save file without repairing anything; null when it is missing or not cleanly readable.</summary>
    internal static MemoryKeyValueStore? TryReadClean(string directory)
    {
        var contents = ReadFile(Path.Combine(directory, FileName), out _);
        return contents is { IsClean: true } ? contents.ToStore() : null;
    }

    private void MarkDirty()
    {
        if (!dirty)
        {
            dirty = true;
            secondsSinceFirstChange = 0;
        }
    }

    private void WriteOut()
    {
        try
        {
            var bytes = SaveFileFormat.Write(values.Ints, values.Strings);
            Directory.CreateDirectory(DirectoryPath);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // Replace keeps the save file present throughout: the old one is linked to the backup
            // name before the rename, so a crash at any point leaves a loadable file.
            if (File.Exists(savePath))
            {
                File.Replace(tempPath, savePath, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tempPath, savePath, overwrite: true);
            }

            dirty = false;
            if (writeFailing)
            {
                writeFailing = false;
                log.Info($"Saving to {savePath} works again");
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Retry after another full delay rather than every frame; the values stay in memory meanwhile.
            secondsSinceFirstChange = 0;
            if (!writeFailing)
            {
                writeFailing = true;
                log.Error($"Could not write {savePath} ({e.Message}); progress is kept in memory and saving will be retried");
            }
        }
    }

    private MemoryKeyValueStore Load()
    {
        var main = ReadFile(savePath, out var mainExists);
        if (main is { IsClean: true })
        {
            return main.ToStore();
        }

        var backup = ReadFile(backupPath, out var backupExists);
        if (!mainExists && !backupExists)
        {
            return new MemoryKeyValueStore();
        }

        var report = new List<string>();
        if (mainExists)
        {
            report.Add($"Save file {savePath} {main!.Problem}");
            report.Add(KeepAside());
        }
        else
        {
            report.Add($"Save file {savePath} is missing");
        }

        MemoryKeyValueStore result;
        if (backup is { IsClean: true })
        {
            report.Add($"restored values from {BackupFileName}");
            result = backup.ToStore();
        }
        else
        {
            if (backupExists)
            {
                report.Add($"the backup {(backup!.Problem ?? "is unreadable")}");
            }

            if (main is { IsUsable: true })
            {
                report.Add("kept the readable entries and dropped the rest");
                result = main.ToStore();
            }
            else
            {
                report.Add("starting from defaults");
                result = new MemoryKeyValueStore();
            }
        }

        log.Error(string.Join("; ", report));

        // Write the recovered values out soon, so the next start finds a good save file again.
        dirty = true;
        return result;
    }

    private string KeepAside()
    {
        try
        {
            for (var n = 1; ; n++)
            {
                var keptPath = Path.Combine(DirectoryPath, CorruptFilePrefix + n);
                if (File.Exists(keptPath))
                {
                    continue;
                }

                File.Move(savePath, keptPath, overwrite: false);
                return $"kept it as {Path.GetFileName(keptPath)}";
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return $"could not keep a copy ({e.Message})";
        }
    }

    private static SaveFileContents? ReadFile(string path, out bool exists)
    {
        exists = false;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            exists = true;
            return SaveFileFormat.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return SaveFileContents.Unreadable($"cannot be read ({e.Message})");
        }
    }

    internal static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;
}
