using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace VexaEngine;

/// <summary>
/// Opens files that hold content. Only regular files are opened (a FIFO would block the main thread,
/// a device such as /dev/zero never ends), a symbolic link counts as what it points at, and a file
/// larger than the caller's cap is refused before anything is read.
/// </summary>
public static unsafe class ContentFile
{
    /// <summary>The whole file; throws <see cref="ContentFileException"/> (an <see cref="IOException"/>) for anything but a regular file within the cap.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = ContentLimits.MaxFileBytes)
    {
        using var handle = Open(path, maxBytes, out long length);
        var bytes = new byte[length];
        int got = 0;
        while (got < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(got), got);
            if (n == 0) break;
            got += n;
        }
        if (got != bytes.Length) throw new ContentFileException(path, $"it shrank while being read ({got} of {length} bytes)");
        return bytes;
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is dropped), within the text cap.</summary>
    public static string ReadAllText(string path, long maxBytes = ContentLimits.MaxTextBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>A read-only stream over a regular file within the cap (for content read in pieces).</summary>
    public static FileStream OpenRead(string path, long maxBytes = ContentLimits.MaxFileBytes, int bufferSize = 4096)
    {
        var handle = Open(path, maxBytes, out _);
        try { return new FileStream(handle, FileAccess.Read, bufferSize); }
        catch { handle.Dispose(); throw; }
    }

    /// <summary>True when the path names a regular file (directly or through links); false for anything else or nothing.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path);
        return Stat(path, follow: true, out var kind, out _) && kind == FileKind.Regular;
    }

    static SafeFileHandle Open(string path, long maxBytes, out long length)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            var h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = RandomAccess.GetLength(h);
            if (length > maxBytes) { h.Dispose(); throw TooLarge(path, length, maxBytes); }
            return h;
        }
        // Non-blocking, so that opening a FIFO returns at once; the check below refuses it.
        int fd;
        fixed (byte* p = Utf8z(path)) fd = open(p, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int err = Marshal.GetLastPInvokeError();
            throw err switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"no file at {path}", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path} cannot be opened: permission denied"),
                EISDIR => new ContentFileException(path, "it is a directory"),
                _ => new ContentFileException(path, Marshal.GetPInvokeErrorMessage(err)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!Fstat(fd, out var kind, out length)) throw new ContentFileException(path, "its kind cannot be read");
            if (kind != FileKind.Regular) throw new ContentFileException(path, "it is " + Describe(kind) + ", not a regular file");
            if (length > maxBytes) throw TooLarge(path, length, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static ContentFileException TooLarge(string path, long length, long maxBytes)
        => new(path, $"it is {length} bytes, more than the {maxBytes} bytes allowed");

    enum FileKind { Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link, Other }

    static string Describe(FileKind k) => k switch
    {
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a plain file",
    };

    // statx has one layout on every Linux architecture: stx_mode (u16) at 28, stx_size (u64) at 40.
    const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, AT_SYMLINK_NOFOLLOW = 0x100;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int EPERM = 1, ENOENT = 2, EACCES = 13, ENOTDIR = 20, EISDIR = 21;

    [DllImport("libc", SetLastError = true)] static extern int open(byte* path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, byte* path, int flags, uint mask, byte* buf);

    static bool Fstat(int fd, out FileKind kind, out long size)
    {
        byte* empty = stackalloc byte[1];
        empty[0] = 0;
        return Statx(fd, empty, AT_EMPTY_PATH, out kind, out size);
    }

    static bool Stat(string path, bool follow, out FileKind kind, out long size)
    {
        fixed (byte* p = Utf8z(path)) return Statx(AT_FDCWD, p, follow ? 0 : AT_SYMLINK_NOFOLLOW, out kind, out size);
    }

    static bool Statx(int dirfd, byte* path, int flags, out FileKind kind, out long size)
    {
        byte* buf = stackalloc byte[256];
        new Span<byte>(buf, 256).Clear();
        kind = FileKind.Other;
        size = 0;
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buf) != 0) return false;
        int mode = *(ushort*)(buf + 28) & 0xF000;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
        size = (long)*(ulong*)(buf + 40);
        return true;
    }

    static byte[] Utf8z(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");
}

/// <summary>A file that is not content the engine reads: not a regular file, or larger than its cap.</summary>
public sealed class ContentFileException(string path, string reason) : IOException($"{path} is not read as content: {reason}")
{
    public string FilePath { get; } = path;
}
