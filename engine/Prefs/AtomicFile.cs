using System.Runtime.InteropServices;

namespace Korvel.Engine.Prefs;

/// <summary>Replaces a file so that a crash at any point leaves either the old or the new complete content.</summary>
internal static partial class AtomicFile
{
    private const int O_RDONLY = 0;
    private const int EINTR = 4;
    private const int EINVAL = 22;
    private const int EROFS = 30;

    private static bool nativeMissing;

    /// <summary>Writes <paramref name="data"/> to <paramref name="tempPath"/>, syncs it, renames it over
    /// <paramref name="path"/> and syncs the folder. Both paths must be in the same folder.</summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> data)
    {
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }

        // rename(2) on Unix, MoveFileEx with replace on Windows: the old file stays whole until this returns.
        File.Move(tempPath, path, overwrite: true);

        if (OperatingSystem.IsLinux())
        {
            SyncDirectory(Path.GetDirectoryName(path)!);
        }
    }

    /// <summary>Makes the rename itself durable: without this a power cut can bring back the old directory entry.</summary>
    private static void SyncDirectory(string directory)
    {
        if (nativeMissing)
        {
            return;
        }

        int fd;
        try
        {
            fd = Open(directory, O_RDONLY);
        }
        catch (DllNotFoundException)
        {
            nativeMissing = true;
            return;
        }
        catch (EntryPointNotFoundException)
        {
            nativeMissing = true;
            return;
        }

        if (fd < 0)
        {
            throw new IOException($"Cannot open folder '{directory}' to sync it (errno {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            int result;
            int errno;
            do
            {
                result = Fsync(fd);
                errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
            }
            while (result < 0 && errno == EINTR);

            // Some file systems cannot sync a folder; the data itself is already on disk.
            if (result < 0 && errno != EINVAL && errno != EROFS)
            {
                throw new IOException($"Cannot sync folder '{directory}' (errno {errno}).");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
