using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvel.Engine.Prefs;

/// <summary>The few POSIX calls .NET does not offer: who owns a path, and opening a file without following a link.</summary>
public static partial class UnixFiles
{
    private const int O_WRONLY = 0x1;
    private const int O_RDWR = 0x2;
    private const int O_CREAT = 0x40;
    private const int O_APPEND = 0x400;
    private const int O_NOFOLLOW = 0x20000;
    private const int O_CLOEXEC = 0x80000;
    private const int ELOOP = 40;
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_UID = 0x8;

    // struct statx is the same on every Linux architecture; stx_uid sits at byte 20 of its 256.
    private const int StatxSize = 256;
    private const int StatxUidOffset = 20;

    /// <summary>The effective user id of this process; null off Linux.</summary>
    public static uint? CurrentUser => OperatingSystem.IsLinux() ? GetEuid() : null;

    /// <summary>The user id that owns <paramref name="path"/> itself (a link is not followed); null off Linux.</summary>
    public static unsafe uint? Owner(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        byte* buffer = stackalloc byte[StatxSize];
        if (Statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_UID, buffer) != 0)
        {
            throw new IOException($"Cannot read the owner of '{path}' (errno {Marshal.GetLastPInvokeError()}).");
        }

        return *(uint*)(buffer + StatxUidOffset);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, created with mode 0600 when missing. On Linux a symbolic
    /// link in its place is refused with an <see cref="IOException"/> instead of being followed. With
    /// <paramref name="readable"/> the handle also reads (with <see cref="RandomAccess"/>); writes still append.
    /// </summary>
    public static FileStream OpenAppend(string path, bool readable = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            return readable
                ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0) { Position = new FileInfo(path).Length }
                : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }

        int access = readable ? O_RDWR : O_WRONLY;
        int fd = Open(path, access | O_CREAT | O_APPEND | O_NOFOLLOW | O_CLOEXEC, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == ELOOP
                ? $"'{path}' is a symbolic link; not following it."
                : $"Cannot open '{path}' (errno {errno}).");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var stream = new FileStream(handle, readable ? FileAccess.ReadWrite : FileAccess.Write, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();
}
