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
    private const int NoSuchFile = 2;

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
}
