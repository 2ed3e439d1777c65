/*
 * Puts damaged or odd entries where the save file belongs, opens a store over that folder, and
 * checks which values survive, what is logged and which files are left. A readable entry of the
 * newest file wins; a bad entry, or a whole bad map, is looked up in the backup. Each test has its
 * own folder and log sink, shared by all stores it opens, so a second store shows what the first
 * left on disk and whether it logged anything more.
 */
using System.Diagnostics;
using Clearway.Engine.Logging;
using Clearway.Engine.Storage;

namespace Clearway.Tests.Engine.Storage;

/// <summary>A damaged newest save loses nothing that can still be read, in it or in the backup.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// Differs from the damaged files in at least one value, so an expected result tells which file
    /// an entry came from, such as level 2 or skin "4" for the backup.
    /// </summary>
    private const string Backup = """{"formatVersion":1,"ints":{"currentLevel":2,"diamonds":100,"sound_on":1},"strings":{"current_skin":"4"}}""";

    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// An expected -1 or "-" is the default passed to the getter and means the entry is absent. An
    /// entry merely missing from a readable map is not filled in: the " 4 " row lacks sound_on and
    /// expects -1, although the backup holds 1.
    /// </summary>
    [Theory]
    [InlineData(
        "one wrong-kind entry beside a good backup",
        """{"formatVersion":1,"ints":{"currentLevel":3,"diamonds":"lots","sound_on":0},"strings":{"current_skin":"5"}}""", true,
        3, 100, 0, "5", "ints.diamonds")]
    [InlineData(
        "a whole number as text, no backup",
        """{"formatVersion":1,"ints":{"currentLevel":"5","diamonds":40}}""", false,
        5, 40, -1, "-", "ints.currentLevel")]
    [InlineData(
        "a fraction, no backup",
        """{"formatVersion":1,"ints":{"currentLevel":3.7,"diamonds":40.0}}""", false,
        3, 40, -1, "-", "ints.currentLevel")]
    [InlineData(
        "a readable fraction is kept over the backup",
        """{"formatVersion":1,"ints":{"currentLevel":" 4 ","diamonds":100}}""", true,
        4, 100, -1, "-", "ints.currentLevel")]
    [InlineData(
        "values beyond the integer range come from the backup",
        """{"formatVersion":1,"ints":{"currentLevel":9,"diamonds":1e12,"sound_on":true}}""", true,
        9, 100, 1, "-", "ints.diamonds")]
    [InlineData(
        "a bad entry the backup lacks starts from its default",
        """{"formatVersion":1,"ints":{"currentLevel":6,"tut":"seven"}}""", true,
        6, -1, -1, "-", "ints.tut")]
    [InlineData(
        "a map of the wrong shape takes that kind from the backup",
        """{"formatVersion":1,"ints":[3,250],"strings":{"current_skin":"7"}}""", true,
        2, 100, 1, "7", "ints (not an object)")]
    [InlineData(
        "truncated: the whole backup",
        """{"formatVersion":1,"ints":{"currentLevel":3,"diam""", true,
        2, 100, 1, "4", "not valid JSON")]
    public void Keeps_every_readable_entry_of_the_newest_file_and_takes_only_the_bad_ones_from_the_backup(
        string situation, string main, bool withBackup, int level, int diamonds, int sound, string skin, string named)
    {
        File.WriteAllText(temp.File(FileKeyValueStore.FileName), main);
        if (withBackup)
        {
            File.WriteAllText(temp.File(FileKeyValueStore.BackupFileName), Backup);
        }

        var store = Open();

        // The situation text is given as the failure message, so a failing level names its row.
        Assert.True(level == store.GetInt("currentLevel", -1), situation);
        Assert.Equal(diamonds, store.GetInt("diamonds", -1));
        Assert.Equal(sound, store.GetInt("sound_on", -1));
        Assert.Equal(skin, store.GetString("current_skin", "-"));
        var error = Assert.Single(sink.Errors);
        Assert.Contains(named, error, StringComparison.Ordinal);
        // The folder is new for each row, so the first file set aside gets number 1.
        Assert.Contains("kept it as " + FileKeyValueStore.CorruptFilePrefix + "1", error, StringComparison.Ordinal);
        Assert.Equal(main, File.ReadAllText(temp.File(FileKeyValueStore.CorruptFilePrefix + "1")));

        // What was recovered is already the clean save file a second start reads without complaint.
        var again = Open();
        Assert.Equal(level, again.GetInt("currentLevel", -1));
        Assert.Equal(diamonds, again.GetInt("diamonds", -1));
        // Both stores log to the same sink, so a count still at one shows that the second start
        // reported nothing.
        Assert.Single(sink.Errors);

        // The backup is still the older good file, not the damaged one.
        if (withBackup)
        {
            Assert.Equal(Backup, File.ReadAllText(temp.File(FileKeyValueStore.BackupFileName)));
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    public async Task Something_other_than_a_file_in_place_of_the_save_is_set_aside_without_blocking(string kind)
    {
        var savePath = temp.File(FileKeyValueStore.FileName);
        File.WriteAllText(temp.File(FileKeyValueStore.BackupFileName), Backup);
        switch (kind)
        {
            case "fifo":
                MakeFifo(savePath);
                break;
            case "folder":
                // The inner folder makes the entry non-empty, so removing it with a plain,
                // non-recursive delete would fail.
                Directory.CreateDirectory(Path.Combine(savePath, "inside"));
                break;
            default:
                // Reading this device never reaches an end, so a read without a limit would not
                // return.
                File.CreateSymbolicLink(savePath, "/dev/zero");
                break;
        }

        // A FIFO opened the ordinary way waits for a writer forever; the open must come back on its own.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        // Nothing can be read from the odd entry, so both values must be those of the backup.
        Assert.Equal(2, store.GetInt("currentLevel"));
        Assert.Equal("4", store.GetString("current_skin"));
        Assert.Contains(FileKeyValueStore.FileName, Assert.Single(sink.Errors), StringComparison.Ordinal);
        var kept = temp.File(FileKeyValueStore.CorruptFilePrefix + "1");
        // Both checks are needed because a folder set aside is still a folder, which File.Exists
        // reports as false.
        Assert.True(File.Exists(kept) || Directory.Exists(kept), "the odd entry was not kept aside");
        Assert.True(RegularFile.TryRead(savePath, 4096, out _) == RegularFileRead.Read, "no fresh save file");
    }

    [Fact]
    public async Task A_fifo_left_under_the_temp_name_blocks_neither_the_start_nor_a_write()
    {
        // The FIFO must be there before the store opens, to cover the start; a second one below
        // covers the write.
        MakeFifo(temp.File(FileKeyValueStore.TempFileName));
        var store = await Task.Run(() => KeyValueStores.Open(new AppPaths(temp.Path, null), new Log(sink))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.IsType<FileKeyValueStore>(store);
        // mkfifo fails on a path that exists, so its exit check also proves that the start cleared
        // the first FIFO away.
        MakeFifo(temp.File(FileKeyValueStore.TempFileName));
        store.SetInt("currentLevel", 8);

        // WaitAsync turns a blocked write into a timeout failure after ten seconds instead of a
        // hung test run.
        await Task.Run(store.Checkpoint).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(8, Open().GetInt("currentLevel"));
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void A_read_only_folder_still_shows_the_recovered_progress()
    {
        File.WriteAllText(temp.File(FileKeyValueStore.FileName), """{"formatVersion":1,"ints":{"currentLevel":5,"diamonds":"x"}}""");
        File.WriteAllText(temp.File(FileKeyValueStore.BackupFileName), Backup);

        // The non-repairing read is called directly, so folder permissions play no part; the last
        // assertion checks that it set no copy aside.
        var store = FileKeyValueStore.ReadWithoutRepair(temp.Path)!;

        Assert.Equal(5, store.GetInt("currentLevel"));
        Assert.Equal(100, store.GetInt("diamonds"));
        Assert.False(File.Exists(temp.File(FileKeyValueStore.CorruptFilePrefix + "1")));
    }

    /// <summary>
    /// Each call builds a new store on the same folder and sink. No test advances the clock, so no
    /// time passes for the store.
    /// </summary>
    private FileKeyValueStore Open() => new(temp.Path, new Log(sink), new ManualClock());

    /// <summary>
    /// Needs a system with the mkfifo command. The exit code is checked so that a test cannot go on
    /// without its FIFO.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
