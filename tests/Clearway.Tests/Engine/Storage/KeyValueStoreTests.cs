/*
 * Checks the stores that hold the game's saved numbers and texts: one backed by a JSON file, and
 * one in memory that takes over when no file can be written. Changes stay pending until Save,
 * Checkpoint or a Tick late enough on the clock writes them, and tests open a second store on the
 * same folder to see what reached the disk. The folder, log sink and manual clock are shared by
 * the stores within a test, so errors add up in the sink across reopenings. Around the save file
 * the tests also follow its backup, its temp file and the kept copies of bad files.
 */
using System.Text;
using Clearway.Engine.Logging;
using Clearway.Engine.Storage;

namespace Clearway.Tests.Engine.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly MemoryLogSink sink = new();
    private readonly ManualClock clock = new();
    private readonly Log log;

    /// <summary>
    /// Built in the constructor because a field initializer cannot refer to another instance field.
    /// </summary>
    public KeyValueStoreTests() => log = new Log(sink);

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Opens a new store on the test's folder. It shares nothing with earlier stores but the files,
    /// the log and the clock, so it sees just what has been written.
    /// </summary>
    private FileKeyValueStore OpenFile() => new(temp.Path, log, clock);

    /// <summary>
    /// Compares the exact bytes of text written, so key order, indentation and the final newline
    /// are all part of what is fixed. Keys are set out of order on purpose.
    /// </summary>
    [Fact]
    public void A_save_written_in_play_sorts_every_key_it_holds_and_allocates_nothing()
    {
        var store = OpenFile();
        store.SetInt("zeta", 1);
        store.SetInt("alpha", 2);
        store.SetString("name", "ada");
        store.Save();

        // A key added after the first write goes in its place, and so do as many others after all were deleted.
        store.SetInt("mid", 3);
        store.Save();
        Assert.Equal(
            "{\n  \"formatVersion\": 1,\n  \"ints\": {\n    \"alpha\": 2,\n    \"mid\": 3,\n    \"zeta\": 1\n  },\n  \"strings\": {\n    \"name\": \"ada\"\n  }\n}\n",
            File.ReadAllText(temp.File(FileKeyValueStore.FileName)));
        // Deletes as many int keys as are then added, so an old name left behind in the sorted
        // order would show in the file.
        store.DeleteAll();
        store.SetInt("gamma", 6);
        store.SetInt("beta", 4);
        store.SetInt("delta", 5);
        store.Save();
        Assert.Equal(
            "{\n  \"formatVersion\": 1,\n  \"ints\": {\n    \"beta\": 4,\n    \"delta\": 5,\n    \"gamma\": 6\n  },\n  \"strings\": {}\n}\n",
            File.ReadAllText(temp.File(FileKeyValueStore.FileName)));

        // Building the contents once took several kilobytes and the file calls a few hundred bytes; the
        // quietest of three writes is judged.
        var quietest = long.MaxValue;
        for (var write = 0; write < 3; write++)
        {
            // Each round stores a new value, because a save with nothing changed writes nothing
            // and would prove nothing. The values are 5, 6 and 7, hence the 7 read back at the
            // end.
            store.SetInt("beta", 5 + write);
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.Save();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(7, new FileKeyValueStore(temp.Path, log, clock).GetInt("beta"));
    }

    [Fact]
    public void The_first_checkpoint_of_a_session_allocates_nothing_even_with_new_keys_and_writes_what_the_runtime_would()
    {
        // Each round is a session: a saved game opened afresh, whose first checkpoint changes a key and adds
        // some, as a level's finish does; the keys and the checkpoint are counted. The quietest of three
        // sessions is judged.
        var quietest = long.MaxValue;
        for (var session = 0; session < 3; session++)
        {
            // A folder per session keeps each checkpoint a first one: it always starts from a save
            // with 12 numbers and one text.
            var folder = Directory.CreateDirectory(temp.File($"session{session}")).FullName;
            var earlier = new FileKeyValueStore(folder, log, clock);
            for (var k = 0; k < 12; k++)
            {
                earlier.SetInt(Keys[k], k);
            }

            earlier.SetString("name", "ada");
            earlier.Save();

            // Opening is left out of the count. What is counted is one changed key, 28 new ones
            // (k12 to k39), a new text and the write itself.
            var store = new FileKeyValueStore(folder, log, clock);
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt("k05", 50);
            for (var k = 12; k < Keys.Length; k++)
            {
                store.SetInt(Keys[k], k);
            }

            store.SetString("skin", "red");
            store.Checkpoint();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);

            var reopened = new FileKeyValueStore(folder, log, clock);
            Assert.Equal(50, reopened.GetInt("k05"));
            Assert.Equal(Keys.Length - 1, reopened.GetInt(Keys[^1]));
            Assert.Equal("red", reopened.GetString("skin"));
        }

        Assert.Equal(0, quietest);
        // Three sessions of opening and writing must not have logged a line, not even for
        // information.
        Assert.Empty(sink.Lines);

        // The file is made with the permissions any file the runtime creates has here.
        if (!OperatingSystem.IsWindows())
        {
            // The expected mode is taken from a file the runtime creates here and now, since it
            // depends on the process's umask. Windows has no such modes, and the call would throw
            // there.
            var save = Path.Combine(temp.File("session0"), FileKeyValueStore.FileName);
            var plain = temp.File("plain");
            File.WriteAllText(plain, "x");
            Assert.Equal(File.GetUnixFileMode(plain), File.GetUnixFileMode(save));
        }
    }

    /// <summary>
    /// Made once and up front, so that building the key texts (k00 to k39) does not count as an
    /// allocation of the store.
    /// </summary>
    private static readonly string[] Keys = [.. Enumerable.Range(0, 40).Select(k => $"k{k:D2}")];

    [Fact]
    public void A_store_in_memory_takes_the_keys_a_first_session_sets_in_play_allocating_nothing()
    {
        // It stands in for the save file when none can be written, and a first session's consent answers and
        // level finish set keys it has never held. The quietest of three stores is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // A new store each round, so that all its keys are new to it; making the store is not
            // counted, filling it is.
            var store = new MemoryKeyValueStore();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var k = 0; k < 16; k++)
            {
                store.SetInt(Keys[k], k);
            }

            store.SetString("skin", "red");
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(15, store.GetInt(Keys[15]));
            Assert.Equal("red", store.GetString("skin"));
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>
    /// The store has already written once, so it cannot rely on the folder it found then. The
    /// second save must make it again and do so without logging anything.
    /// </summary>
    [Fact]
    public void A_save_folder_removed_during_play_is_made_again_by_the_next_save()
    {
        var store = OpenFile();
        store.SetInt("coins", 1);
        store.Save();
        Directory.Delete(temp.Path, recursive: true);

        store.SetInt("coins", 2);
        store.Save();

        Assert.Equal(2, new FileKeyValueStore(temp.Path, log, clock).GetInt("coins"));
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// Both stores must behave alike. A stored 0 is returned as 0 and not as the fallback, and
    /// asking for a key as the other kind gives the fallback: "coins" holds 12, so reading it as
    /// text gives "fb".
    /// </summary>
    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Keeps_kinds_apart_and_tells_absent_from_zero(string kind)
    {
        IKeyValueStore store = kind == "memory" ? new MemoryKeyValueStore() : OpenFile();

        store.SetInt("zero", 0);
        store.SetInt("coins", 12);
        store.SetString("name", "ada");

        Assert.True(store.HasKey("zero"));
        Assert.Equal(0, store.GetInt("zero", 7));
        Assert.False(store.HasKey("absent"));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("fb", store.GetString("coins", "fb"));
        Assert.Equal(5, store.GetInt("name", 5));

        // Storing the other kind replaces the value rather than keeping both.
        store.SetString("coins", "many");
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal("many", store.GetString("coins"));
        store.SetInt("name", 4);
        Assert.Equal("fb", store.GetString("name", "fb"));
        Assert.Equal(4, store.GetInt("name"));

        store.DeleteAll();
        Assert.False(store.HasKey("zero"));
        Assert.False(store.HasKey("name"));
    }

    /// <summary>
    /// Uses values that are easy to lose in a file: zero, a negative number, and text with quotes,
    /// a line break and a letter outside ASCII. Deleting everything is a change too and must be
    /// saved before a reopened store sees it.
    /// </summary>
    [Fact]
    public void Values_survive_reopening_and_delete_all_survives_too()
    {
        var first = OpenFile();
        first.SetInt("zero", 0);
        first.SetInt("coins", -40);
        first.SetString("name", "zoë \"quoted\"\n");
        first.Save();

        var second = OpenFile();
        Assert.True(second.HasKey("zero"));
        Assert.Equal(0, second.GetInt("zero", 7));
        Assert.Equal(-40, second.GetInt("coins"));
        Assert.Equal("zoë \"quoted\"\n", second.GetString("name"));
        Assert.Equal("fb", second.GetString("coins", "fb"));
        Assert.False(second.HasKey("absent"));

        second.DeleteAll();
        second.Save();

        var third = OpenFile();
        Assert.False(third.HasKey("coins"));
        Assert.False(third.HasKey("name"));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_fresh_folder_starts_empty_quietly_and_an_idle_save_writes_nothing()
    {
        var store = OpenFile();
        store.Save();

        Assert.False(store.HasKey("coins"));
        Assert.False(File.Exists(temp.File(FileKeyValueStore.FileName)));
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// After saving 1 and then 2, the save file holds 2, the backup holds 1 and no temp file is
    /// left.
    /// </summary>
    [Fact]
    public void Replacing_the_save_keeps_the_previous_file_as_backup()
    {
        var store = OpenFile();
        store.SetInt("coins", 1);
        store.Save();
        store.SetInt("coins", 2);
        store.Save();

        Assert.Equal(2, ReadInt(FileKeyValueStore.FileName, "coins"));
        Assert.Equal(1, ReadInt(FileKeyValueStore.BackupFileName, "coins"));
        Assert.False(File.Exists(temp.File(FileKeyValueStore.TempFileName)));

        // Nothing pending: the files stay as they are even if one goes missing.
        File.Delete(temp.File(FileKeyValueStore.FileName));
        store.Save();
        Assert.False(File.Exists(temp.File(FileKeyValueStore.FileName)));
    }

    [Fact]
    public void A_temp_file_left_by_a_crashed_write_does_not_break_loading_or_saving()
    {
        var store = OpenFile();
        store.SetInt("coins", 3);
        store.Save();
        // Half a JSON document, as an interrupted write would leave it. Loading must take the
        // intact save file instead, and the next save must get past the leftover and remove it.
        File.WriteAllText(temp.File(FileKeyValueStore.TempFileName), "{\"formatVersion\":1,\"ints\":{\"coi");

        var reopened = OpenFile();
        Assert.Equal(3, reopened.GetInt("coins"));
        reopened.SetInt("coins", 4);
        reopened.Save();

        Assert.Equal(4, OpenFile().GetInt("coins"));
        Assert.False(File.Exists(temp.File(FileKeyValueStore.TempFileName)));
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// Expected coins tell where the value came from: 9 from the main file, 5 from the backup, -1
    /// from neither. An unreadable file or a newer format version is given up whole, whereas
    /// entries of the wrong kind are dropped one by one, so coins stays 9 even with a good backup
    /// at hand.
    /// </summary>
    [Theory]
    [InlineData("missing", null, true, 5)]
    [InlineData("empty", "", false, -1)]
    [InlineData("empty", "", true, 5)]
    [InlineData("truncated", "{\"formatVersion\":1,\"ints\":{\"coins\":9", false, -1)]
    [InlineData("truncated", "{\"formatVersion\":1,\"ints\":{\"coins\":9", true, 5)]
    [InlineData("not json", "\u0001\u0002PK garbage", false, -1)]
    [InlineData("not an object", "[1,2,3]", false, -1)]
    [InlineData("newer version", "{\"formatVersion\":99,\"ints\":{\"coins\":9}}", false, -1)]
    [InlineData("newer version", "{\"formatVersion\":99,\"ints\":{\"coins\":9}}", true, 5)]
    [InlineData("wrong kind", "{\"formatVersion\":1,\"ints\":{\"coins\":9,\"gems\":\"lots\",\"big\":1e12},\"strings\":{\"name\":3}}", false, 9)]
    [InlineData("wrong kind", "{\"formatVersion\":1,\"ints\":{\"coins\":9,\"gems\":\"lots\"}}", true, 9)]
    public void A_bad_save_file_falls_back_keeps_a_copy_and_logs_once(string problem, string? mainContent, bool goodBackup, int expectedCoins)
    {
        if (goodBackup)
        {
            // Writes the backup through the save format itself, so that it counts as clean, and
            // with a value none of the main files holds.
            File.WriteAllBytes(temp.File(FileKeyValueStore.BackupFileName), SaveFileFormat.Write(new Dictionary<string, int> { ["coins"] = 5 }, new Dictionary<string, string>()));
        }

        if (mainContent is not null)
        {
            File.WriteAllText(temp.File(FileKeyValueStore.FileName), mainContent);
        }

        var store = OpenFile();

        Assert.Equal(expectedCoins, store.GetInt("coins", -1));
        // None of these may come through: "gems" is text among the numbers, 1e12 does not fit an
        // int, and "name" is a number among the texts.
        Assert.False(store.HasKey("gems"));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("name"));
        Assert.Single(sink.Errors);
        Assert.Contains(FileKeyValueStore.FileName, sink.Errors.Single());
        var kept = temp.File(FileKeyValueStore.CorruptFilePrefix + "1");
        // With no main file there is nothing to keep, though the loss is still logged as an error;
        // otherwise the kept copy must match the bad content exactly.
        if (mainContent is null)
        {
            Assert.False(File.Exists(kept), problem);
        }
        else
        {
            Assert.Equal(mainContent, File.ReadAllText(kept));
        }

        // The recovered values are back on disk at once, without waiting for the next change or the timer.
        Assert.True(SaveFileFormat.Read(File.ReadAllBytes(temp.File(FileKeyValueStore.FileName))).IsClean);

        store.SetInt("after", 1);
        store.Save();
        var reopened = OpenFile();
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Equal(expectedCoins, reopened.GetInt("coins", -1));
        // Still one error after the second opening: the rewritten file is clean, so the problem is
        // not reported again.
        Assert.Single(sink.Errors);
    }

    /// <summary>
    /// Opening alone sets the bad file aside. The number after the prefix goes up, so the second
    /// bad file becomes 2 and leaves 1 untouched.
    /// </summary>
    [Fact]
    public void Kept_copies_of_bad_files_never_overwrite_earlier_ones()
    {
        File.WriteAllText(temp.File(FileKeyValueStore.FileName), "first bad");
        _ = OpenFile();
        File.WriteAllText(temp.File(FileKeyValueStore.FileName), "second bad");
        _ = OpenFile();

        Assert.Equal("first bad", File.ReadAllText(temp.File(FileKeyValueStore.CorruptFilePrefix + "1")));
        Assert.Equal("second bad", File.ReadAllText(temp.File(FileKeyValueStore.CorruptFilePrefix + "2")));
    }

    /// <summary>
    /// The delay is one second of clock time, not a number of ticks: 3 ticks of 0.25 make 0.75 and
    /// write nothing, 4 make 1 and write, and 1000 ticks on a stopped clock write nothing. For
    /// sixtieths the cases sit at 59 and 61, because a floating-point sum of sixty need not come to
    /// exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0.25, 3, false)]
    [InlineData(0.25, 4, true)]
    [InlineData(1.0 / 60, 59, false)]
    [InlineData(1.0 / 60, 61, true)]
    [InlineData(2.5, 1, true)]
    [InlineData(0, 1000, false)]
    public void Tick_writes_once_a_second_on_the_clock_has_passed_since_the_first_change(double secondsPerTick, int ticks, bool expectWritten)
    {
        var store = OpenFile();

        // Idle time before the change must not count towards the delay.
        clock.Advance(5);
        store.Tick();
        store.SetInt("coins", 1);
        for (var i = 0; i < ticks; i++)
        {
            clock.Advance(secondsPerTick);
            store.Tick();
        }

        Assert.Equal(expectWritten, File.Exists(temp.File(FileKeyValueStore.FileName)));
        Assert.Equal(!expectWritten, store.HasUnsavedChanges);
    }

    /// <summary>
    /// A checkpoint does not wait for the clock, which stands still until after it. The next change
    /// does wait: a tick at the same moment leaves it off the disk, and a tick one second later
    /// writes it.
    /// </summary>
    [Fact]
    public void A_checkpoint_writes_at_once_and_later_changes_wait_for_the_timer()
    {
        var store = OpenFile();
        store.SetInt("currentLevel", 3);
        store.Checkpoint();

        Assert.Equal(3, OpenFile().GetInt("currentLevel"));
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("dummyCurrentLevel", 12);
        store.Tick();
        Assert.False(OpenFile().HasKey("dummyCurrentLevel"));
        clock.Advance(1);
        store.Tick();
        Assert.Equal(12, OpenFile().GetInt("dummyCurrentLevel"));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void A_failing_write_logs_once_keeps_the_values_and_recovers()
    {
        var folder = Path.Combine(temp.Path, "data");
        var store = new FileKeyValueStore(folder, log, clock);

        // A regular file where the folder should be makes every write fail, even for root.
        File.WriteAllText(folder, "in the way");
        store.SetInt("coins", 8);
        // Five seconds of ticks, far beyond the one-second delay, and then a direct save. However
        // many writes fail in that time, one error may be logged and the value must stay readable
        // in memory.
        for (var i = 0; i < 300; i++)
        {
            clock.Advance(1.0 / 60);
            store.Tick();
        }

        store.Save();
        Assert.Single(sink.Errors);
        Assert.Equal(8, store.GetInt("coins"));

        File.Delete(folder);
        // With the obstacle gone, 61 ticks make just over a second, enough for the pending change
        // to be tried again without a new change or a call to Save.
        for (var i = 0; i < 61; i++)
        {
            clock.Advance(1.0 / 60);
            store.Tick();
        }

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(8, new FileKeyValueStore(folder, log).GetInt("coins"));
        // The count is unchanged, so neither the recovery nor the reopening added an error.
        Assert.Single(sink.Errors);
    }

    /// <summary>
    /// A folder that is not known (null) and one that cannot be written both lead to the memory
    /// store, with one error logged. Save and Tick are called as on a file store and must leave the
    /// value in place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_falls_back_to_memory_when_the_data_folder_is_unusable(bool resolvable)
    {
        var paths = new AppPaths(resolvable ? temp.Unwritable() : null, null);

        var store = KeyValueStores.Open(paths, log);
        store.SetInt("coins", 3);
        store.Save();
        store.Tick();

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Single(sink.Errors);
    }

    [Fact]
    public void Open_gives_a_file_store_when_the_folder_can_be_written()
    {
        // Neither level of this path exists yet, so opening has to create both.
        var folder = Path.Combine(temp.Path, "nested", "clearway");

        var store = KeyValueStores.Open(new AppPaths(folder, null), log);

        Assert.IsType<FileKeyValueStore>(store);
        // Throws if the folder was not made, and fails if opening left a file behind, such as one
        // used to try out writing.
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Empty(sink.Lines);
    }

    /// <summary>
    /// Reads a number straight from a file on disk, without opening a store, which could repair or
    /// rewrite the files being checked. If the file is not clean, the failure message shows its
    /// text.
    /// </summary>
    private int ReadInt(string fileName, string key)
    {
        var contents = SaveFileFormat.Read(File.ReadAllBytes(temp.File(fileName)));
        Assert.True(contents.IsClean, Encoding.UTF8.GetString(File.ReadAllBytes(temp.File(fileName))));
        return contents.Ints![key];
    }
}
