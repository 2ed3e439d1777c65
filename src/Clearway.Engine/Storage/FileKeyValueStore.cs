using System.Security;
using Clearway.Engine.Logging;

namespace Clearway.Engine.Storage;

/// <summary>
/// The store kept as <c>save.json</c> in a folder. Values live in memory; they are written out at once on
/// <see cref="Checkpoint"/> and <see cref="Save"/>, and otherwise about a second after the first unsaved change,
/// so a crash loses at most that second of minor changes and never a checkpoint.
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

    /// <summary>Time on the store's clock after the first unsaved change before <see cref="Tick"/> writes out.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(1);

    /// <summary>A save file larger than this is not one the game wrote.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private readonly Log log;
    private readonly TimeProvider clock;
    private readonly string savePath;
    private readonly string backupPath;
    private readonly string tempPath;
    private readonly SaveFileWriter saveWriter = new();
    private MemoryKeyValueStore values;
    private bool dirty;
    private long firstChangeTimestamp;
    private bool writeFailing;

    // A damaged save file still sits under the save name: the next write-out must move it aside rather than
    // let the replace turn it into the backup in place of the older good file.
    private bool damagedFileInPlace;

    /// <summary>Opens the store in the given folder, recovering from a damaged save file; never throws for bad files.</summary>
    /// <param name="directory">The folder holding the save file.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="clock">The clock for the write-out delay: a monotonic one that keeps running while the game is
    /// in the background. The system's when null; tests pass their own.</param>
    public FileKeyValueStore(string directory, Log log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        DirectoryPath = directory;
        savePath = Path.Combine(directory, FileName);
        backupPath = Path.Combine(directory, BackupFileName);
        tempPath = Path.Combine(directory, TempFileName);
        values = Load();

        // The first checkpoint of play finds its room made and its system calls bound.
        values.Reserve();
        RegularFile.Prepare();
        saveWriter.Prepare(values.Ints, values.Strings);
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
    public void Checkpoint() => Save();

    /// <inheritdoc />
    public void Tick()
    {
        if (dirty && clock.GetElapsedTime(firstChangeTimestamp) >= WriteDelay)
        {
            WriteOut();
        }
    }

    /// <summary>
    /// Reads what a start would recover from the folder without writing or moving anything (for a folder that
    /// cannot be written); null when there is nothing to read.
    /// </summary>
    internal static MemoryKeyValueStore? ReadWithoutRepair(string directory)
    {
        var main = ReadFile(Path.Combine(directory, FileName), out var mainExists);
        if (main is { IsClean: true })
        {
            return main.ToStore();
        }

        var backup = ReadFile(Path.Combine(directory, BackupFileName), out var backupExists);
        return mainExists || backupExists ? Merge(main, backup, backupExists, []) : null;
    }

    /// <summary>
    /// Combines a damaged newest file with the backup: every readable entry of the newest file is kept, only its
    /// bad entries are taken from the backup, and an entry neither holds is left to its default.
    /// </summary>
    internal static MemoryKeyValueStore Merge(SaveFileContents? main, SaveFileContents? backup, bool backupExists, List<string> report)
    {
        var backupUsable = backup is { IsUsable: true };
        if (main is not { IsUsable: true })
        {
            if (backupUsable)
            {
                report.Add($"restored {(backup!.IsClean ? "the values" : "the readable values")} of {BackupFileName}");
                return backup.ToStore();
            }

            if (backupExists)
            {
                report.Add($"the backup {backup!.Description ?? "is unreadable"}");
            }

            report.Add("starting from defaults");
            return new MemoryKeyValueStore();
        }

        var result = main.ToStore();
        var taken = new List<string>();
        var defaulted = new List<string>();
        foreach (var key in main.Damage!.BadKeys.Order(StringComparer.Ordinal))
        {
            (TakeFromBackup(result, backup, key) ? taken : defaulted).Add(key);
        }

        if (backupUsable)
        {
            // A whole map of the wrong shape lost every key of its kind; the backup's keys of that kind stand in.
            foreach (var map in main.Damage.BadMaps)
            {
                var keys = map == "ints" ? backup!.Ints!.Keys : backup!.Strings!.Keys;
                foreach (var key in keys.Order(StringComparer.Ordinal))
                {
                    if (!result.HasKey(key) && !main.Damage.BadKeys.Contains(key) && TakeFromBackup(result, backup, key))
                    {
                        taken.Add(key);
                    }
                }
            }
        }

        report.Add("kept its readable entries");
        if (taken.Count > 0)
        {
            report.Add($"took {string.Join(", ", taken)} from {BackupFileName}");
        }

        if (defaulted.Count > 0)
        {
            report.Add($"no readable backup of {string.Join(", ", defaulted)}, so {(defaulted.Count == 1 ? "it starts" : "they start")} from the default");
        }

        return result;
    }

    internal static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    private static bool TakeFromBackup(MemoryKeyValueStore result, SaveFileContents? backup, string key)
    {
        if (backup is not { IsUsable: true })
        {
            return false;
        }

        if (backup.Ints!.TryGetValue(key, out var number))
        {
            result.TrySetInt(key, number);
            return true;
        }

        if (backup.Strings!.TryGetValue(key, out var text))
        {
            result.TrySetString(key, text);
            return true;
        }

        return false;
    }

    private static SaveFileContents? ReadFile(string path, out bool exists)
    {
        exists = false;
        try
        {
            var found = RegularFile.TryRead(path, MaxFileBytes, out var bytes);
            exists = found != RegularFileRead.Missing;
            return found switch
            {
                RegularFileRead.Missing => null,
                RegularFileRead.Read => SaveFileFormat.Read(bytes),
                RegularFileRead.TooLarge => SaveFileContents.Unreadable($"is larger than {MaxFileBytes} bytes, too large to be a save file"),
                _ => SaveFileContents.Unreadable("is not a regular file (a folder, FIFO, socket or device)"),
            };
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            exists = true;
            return SaveFileContents.Unreadable($"cannot be read ({e.Message})");
        }
    }

    private void MarkDirty()
    {
        if (!dirty)
        {
            dirty = true;
            firstChangeTimestamp = clock.GetTimestamp();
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

        var details = new List<string>();
        values = Merge(main, backup, backupExists, details);

        // The recovered values go back to disk at once, so a crash right after the start cannot fall back further.
        dirty = true;
        damagedFileInPlace = mainExists;
        var head = mainExists ? $"Save file {savePath} {main!.Description}" : $"Save file {savePath} is missing";
        var kept = WriteOut(reportFailure: false);
        log.Error(string.Join("; ", [head, .. kept is null ? [] : new[] { kept }, .. details]));
        return values;
    }

    /// <summary>Writes the values out atomically; returns what happened to a damaged file it moved aside, or null.</summary>
    private string? WriteOut(bool reportFailure = true)
    {
        string? kept = null;
        try
        {
            var bytes = saveWriter.Write(values.Ints, values.Strings);
            try
            {
                WriteTemp(bytes);
            }
            catch (DirectoryNotFoundException)
            {
                // The folder is made only when it is missing, so a save in play makes no directory record.
                Directory.CreateDirectory(DirectoryPath);
                WriteTemp(bytes);
            }

            if (damagedFileInPlace)
            {
                kept = KeepAside();
                File.Move(tempPath, savePath, overwrite: false);
                damagedFileInPlace = false;
            }
            else if (File.Exists(savePath))
            {
                // Replace keeps the save file present throughout: the old one is linked to the backup
                // name before the rename, so a crash at any point leaves a loadable file.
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

            return kept;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Retry after another full delay rather than every frame; the values stay in memory meanwhile.
            firstChangeTimestamp = clock.GetTimestamp();
            var message = $"could not write {savePath} ({e.Message}); progress is kept in memory and saving will be retried";
            if (!writeFailing)
            {
                writeFailing = true;
                if (reportFailure)
                {
                    log.Error(char.ToUpperInvariant(message[0]) + message[1..]);
                }
            }

            return kept is null ? message : $"{kept}; {message}";
        }
    }

    // The new contents go to the temp name first, written and put on the disk before the caller swaps the file
    // in; the way there allocates nothing, so a checkpoint in play costs no garbage.
    private void WriteTemp(ReadOnlySpan<byte> bytes)
    {
        // A FIFO left under the temp name would block an open, so whatever is there goes first. Deleting only
        // what exists: the runtime's delete of a missing file makes a string.
        if (File.Exists(tempPath))
        {
            File.Delete(tempPath);
        }

        RegularFile.WriteNew(tempPath, bytes);
    }

    private string KeepAside()
    {
        for (var n = 1; ; n++)
        {
            var keptPath = Path.Combine(DirectoryPath, CorruptFilePrefix + n);
            if (File.Exists(keptPath) || Directory.Exists(keptPath))
            {
                continue;
            }

            // Renames never open the file, so a FIFO moves aside as safely as a folder or a file.
            if (Directory.Exists(savePath))
            {
                Directory.Move(savePath, keptPath);
            }
            else
            {
                File.Move(savePath, keptPath, overwrite: false);
            }

            return $"kept it as {Path.GetFileName(keptPath)}";
        }
    }
}
