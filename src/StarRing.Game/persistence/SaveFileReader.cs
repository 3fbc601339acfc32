using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace StarRing.Persistence;

/// <summary>
/// Reads a save file's bytes only when it is a regular file of a sane size. Whatever else may stand at a save's
/// path must neither hang nor swamp the game: a named pipe blocks an ordinary open until a writer comes, and a link
/// to /dev/zero or /dev/urandom never ends. On Linux the file is opened without blocking and its type is asked of
/// the open handle, so nothing can be swapped in between the look and the read.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>A save is a few hundred bytes; anything beyond this is no save of this game.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const int OpenReadOnlyNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int NoSuchFile = 2; // ENOENT
    private const int NotAFolder = 20; // ENOTDIR: a file stands where a folder of the path should be
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>
    /// The file's bytes; null bytes and null failure when nothing is there; a failure in words for anything that
    /// is there but is no readable save.
    /// </summary>
    public static (byte[]? Bytes, string? Failure) Read(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return ReadPortable(path);
        }
        var fd = Open(Encoding.UTF8.GetBytes(path + "\0"), OpenReadOnlyNonBlocking);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is NoSuchFile or NotAFolder ? (null, null) : (null, Marshal.GetPInvokeErrorMessage(errno));
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // struct statx is laid out alike on every Linux architecture: stx_mode at 28, stx_size at 40.
        var status = new byte[256];
        if (Statx(fd, [0], AtEmptyPath, StatxType | StatxSize, status) != 0)
        {
            return (null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        var type = BitConverter.ToUInt16(status, 28) & FileTypeMask;
        if (type != RegularFileType)
        {
            return (null, type == DirectoryType ? "it is a folder" : "it is not a regular file");
        }
        var size = BitConverter.ToInt64(status, 40);
        if (size > MaxBytes)
        {
            return (null, TooLarge);
        }
        using var stream = new FileStream(handle, FileAccess.Read);
        return ReadCapped(stream, (int)size);
    }

    private static string TooLarge => $"it is larger than {MaxBytes / 1024 / 1024} MB";

    private static (byte[]? Bytes, string? Failure) ReadPortable(string path)
    {
        if (Directory.Exists(path))
        {
            return (null, "it is a folder");
        }
        if (!File.Exists(path))
        {
            return (null, null);
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return stream.Length > MaxBytes ? (null, TooLarge) : ReadCapped(stream, (int)stream.Length);
    }

    // The size was looked at before, but a file can grow while it is read: the cap holds whatever the size said.
    private static (byte[]? Bytes, string? Failure) ReadCapped(Stream stream, int expected)
    {
        var buffer = new byte[expected + 1];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > MaxBytes)
                {
                    return (null, TooLarge);
                }
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBytes + 1));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                return (buffer[..length], null);
            }
            length += read;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] status);
}
