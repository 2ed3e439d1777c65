/*
 * Checks that a save folder has one holder at a time, through a lock file carrying the holder's
 * process id. A refusal names the holder, and disposing the lock frees the folder.
 */
using Clearway.Desktop.Storage;
using Clearway.Tests.Engine.Storage;

namespace Clearway.Tests.Desktop;

public sealed class SaveFolderLockTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_second_holder_of_the_same_folder_is_refused_until_the_first_lets_go()
    {
        Assert.True(SaveFolderLock.TryAcquire(temp.Path, out var first, out _));
        Assert.NotNull(first);

        // The same process is refused as well, so the lock belongs to the object and not to the
        // process.
        Assert.False(SaveFolderLock.TryAcquire(temp.Path, out var second, out var holder));
        Assert.Null(second);
        Assert.Equal($"process {Environment.ProcessId}", holder);

        // Another folder is another save: no conflict.
        Assert.True(SaveFolderLock.TryAcquire(Path.Combine(temp.Path, "other"), out var elsewhere, out _));
        Assert.NotNull(elsewhere);

        first!.Dispose();
        Assert.True(SaveFolderLock.TryAcquire(temp.Path, out var after, out _));
        Assert.NotNull(after);
        after!.Dispose();
        elsewhere!.Dispose();
    }

    [Theory]
    [InlineData("999999999\n")]
    [InlineData("")]
    [InlineData("not a number")]
    public void A_lock_file_left_by_a_process_that_is_gone_does_not_block(string leftOver)
    {
        // The file's mere presence must not count as a held lock, whatever text it contains.
        File.WriteAllText(temp.File(SaveFolderLock.FileName), leftOver);

        Assert.True(SaveFolderLock.TryAcquire(temp.Path, out var held, out _));
        Assert.NotNull(held);
        held!.Dispose();
        // Read after Dispose: the file stays behind with the new id replacing the old text.
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(temp.File(SaveFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_does_not_stop_the_start()
    {
        Assert.True(SaveFolderLock.TryAcquire(temp.Unwritable(), out var held, out _));
        // True with a null lock means going ahead unlocked.
        Assert.Null(held);
    }
}
