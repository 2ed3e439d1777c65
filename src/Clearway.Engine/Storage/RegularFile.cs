using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Clearway.Engine.Storage;

/// <summary>What <see cref="RegularFile.TryRead"/> found at a path.</summary>
public enum RegularFileRead
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Something other than a regular file: a folder, a FIFO, a socket.</summary>
    NotRegular,

    /// <summary>A file larger than the caller accepts.</summary>
    TooLarge,
}

/// <summary>Reads small files without ever blocking on something that only looks like one.</summary>
public static partial class RegularFile
{
    // Linux values, the same on x86-64 and arm64.
    private const int OpenReadOnlyNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int OpenWriteOnly = 0x1;
    private const int OpenCreate = 0x40;
    private const int OpenExclusive = 0x80;
    private const int ReadWriteForAll = 0x1B6; // 0666 octal: what the umask leaves, as for any file the runtime creates
    private const int NoSuchFile = 2;
    private const int Interrupted = 4;
    private const int PermissionDenied = 13;
    private const int NotPermitted = 1;

    /// <summary>
    /// Reads the file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>.
    /// A plain open of a FIFO waits for a writer forever, so on Linux the file is opened non-blocking and refused
    /// unless it can seek, which pipes and sockets cannot. Throws only the usual file system errors.
    /// </summary>
    public static RegularFileRead TryRead(string path, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        if (Directory.Exists(path))
        {
            return RegularFileRead.NotRegular;
        }

        if (!File.Exists(path))
        {
            return RegularFileRead.Missing;
        }

        using var stream = Open(path);
        if (stream is null)
        {
            return RegularFileRead.Missing;
        }

        if (!stream.CanSeek)
        {
            return RegularFileRead.NotRegular;
        }

        // Devices such as /dev/zero seek but never end, so the length is not trusted: read one byte past the cap.
        var buffer = new byte[Math.Min(maxBytes + 1, 16 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    return RegularFileRead.TooLarge;
                }

                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        if (total > maxBytes)
        {
            return RegularFileRead.TooLarge;
        }

        bytes = buffer.AsSpan(0, total).ToArray();
        return RegularFileRead.Read;
    }

    /// <summary>
    /// Creates a file that must not exist yet, writes <paramref name="bytes"/> into it and puts them on the disk
    /// before returning. On Linux this goes through the bare system calls, so a save made in play allocates
    /// nothing: the runtime's own file handle is an object per file. Throws the usual file system errors, a
    /// <see cref="DirectoryNotFoundException"/> when the folder is missing.
    /// </summary>
    public static unsafe void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
            return;
        }

        var fd = NativeOpen(path, OpenWriteOnly | OpenCreate | OpenExclusive | OpenCloseOnExec, ReadWriteForAll);
        if (fd < 0)
        {
            throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        }

        try
        {
            fixed (byte* start = bytes)
            {
                var written = 0;
                while (written < bytes.Length)
                {
                    var n = NativeWrite(fd, start + written, bytes.Length - written);
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == Interrupted)
                        {
                            continue;
                        }

                        throw ErrorFor(errno, path);
                    }

                    written += (int)n;
                }
            }

            if (NativeFsync(fd) < 0)
            {
                throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            }
        }
        finally
        {
            _ = NativeClose(fd);
        }
    }

    /// <summary>
    /// Binds the system calls <see cref="WriteNew"/> makes, once for the process: the first call into a native
    /// function allocates, and the first save of a session comes in play. Each is called on nothing (an empty
    /// path, a closed descriptor) and fails harmlessly.
    /// </summary>
    public static unsafe void Prepare()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = NativeOpen(string.Empty, OpenWriteOnly, ReadWriteForAll);
            _ = NativeWrite(-1, null, 0);
            _ = NativeFsync(-1);
            _ = NativeClose(-1);
        }
    }

    private static Exception ErrorFor(int errno, string path)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno switch
        {
            NoSuchFile => new DirectoryNotFoundException(message),
            PermissionDenied or NotPermitted => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    private static FileStream? Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }

        var fd = NativeOpen(path, OpenReadOnlyNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile)
            {
                return null;
            }

            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint NativeWrite(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);
}
