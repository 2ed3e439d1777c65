using System.Globalization;
using System.Text;
using Clearway.Engine.Storage;

namespace Clearway.Desktop.Storage;

/// <summary>
/// Keeps a second copy of the game off a save folder that one is already using, since the two would overwrite
/// each other's progress. The lock is the operating system's advisory lock on <c>clearway.lock</c>: the kernel drops
/// it when the process ends in any way, a kill included, so a lock file left behind never blocks a later start.
/// </summary>
internal sealed class SaveFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "clearway.lock";

    private readonly FileStream stream;

    private SaveFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>. Returns false only when another process holds it, with
    /// <paramref name="holder"/> saying which; a folder that cannot hold a lock file gives a null lock and true,
    /// since the store then keeps progress in memory and has nothing to protect.
    /// </summary>
    public static bool TryAcquire(string directory, out SaveFolderLock? held, out string holder)
    {
        held = null;
        holder = string.Empty;
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);

            // FileShare.None asks the runtime for an exclusive flock, which fails at once while another holds it.
            // Unbuffered, so a full disk fails the write below and not, later, the flush on closing.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            held = new SaveFolderLock(stream);
            try
            {
                // The holder's number, for the message a second copy prints; the lock holds without it.
                stream.SetLength(0);
                stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            }
            catch (IOException)
            {
            }

            return true;
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path) && IsLockedByAnother(path))
        {
            holder = HolderOf(path);
            return false;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return true;
        }
    }

    /// <inheritdoc />
    public void Dispose() => stream.Dispose();

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static bool IsLockedByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static string HolderOf(string path)
    {
        // Read without taking a lock of its own, which the holder's exclusive one would refuse.
        try
        {
            if (RegularFile.TryRead(path, 64, out var bytes) == RegularFileRead.Read
                && int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                return $"process {pid}";
            }
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Unknown holder; the message still names the folder.
        }

        return "another process";
    }
}
