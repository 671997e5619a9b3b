using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>What a path names, after following links.</summary>
public enum FileKind { Missing, Regular, Folder, NamedPipe, Device, Socket, Other }

/// <summary>
/// A file that was not read: not a regular file (a named pipe, a device, a socket, a folder), or
/// larger than the reader takes. An <see cref="IOException"/>, so readers that already handle a
/// file that cannot be read handle this one the same way.
/// </summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string path, FileKind kind, string message) : base(message)
    {
        FilePath = path;
        Kind = kind;
    }

    public string FilePath { get; }

    /// <summary>What the path names; <see cref="FileKind.Regular"/> for a file refused for its size.</summary>
    public FileKind Kind { get; }
}

/// <summary>
/// Reading the game's own files safely: a path is opened only when it names a regular file (after
/// following links), the open cannot block (a named pipe's would wait for a writer for good), and
/// no more than a cap is read, so a link to an endless device cannot fill the memory. Anything else
/// is refused with a <see cref="RefusedFileException"/> whose message says what the path is.
/// </summary>
public static class SafeFile
{
    /// <summary>What the path names, following links; a dangling link is missing.</summary>
    public static FileKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && Native.TryStatPath(path, out var kind)) return kind;
        return PortableKindOf(path);
    }

    /// <summary>The kind in words, for log lines: "a named pipe", "a folder" ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> bytes for reading. A missing file
    /// throws <see cref="FileNotFoundException"/>; anything else that is not a regular file, or a
    /// larger one, throws <see cref="RefusedFileException"/> without being opened or read.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        var handle = OpenHandle(path, maxBytes, out _);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole file, as <see cref="OpenRead"/> checks it; never more than the cap is read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = OpenHandle(path, maxBytes, out long length);
        // The length is what the file held when it was checked; a file still growing is read up to
        // the cap and refused past it.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read <= 0) break;
            total += read;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file as text, as <see cref="File.ReadAllText(string)"/> reads it (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static SafeFileHandle OpenHandle(string path, long maxBytes, out long length)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"\"{path}\" does not exist.", path);
        if (kind != FileKind.Regular) throw NotRegular(path, kind);

        SafeFileHandle handle = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
            ? Native.OpenWithoutBlocking(path)
            : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        try
        {
            // The path may have been swapped between the check and the open: the open file is checked too.
            if (OperatingSystem.IsLinux() && Native.TryStatHandle(handle, out var opened) && opened != FileKind.Regular)
                throw NotRegular(path, opened);
            length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(path, maxBytes, length);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static RefusedFileException NotRegular(string path, FileKind kind) =>
        new(path, kind, $"\"{path}\" is {Describe(kind)}, not a regular file; it is not read.");

    private static RefusedFileException TooLarge(string path, long maxBytes, long length = -1) =>
        new(path, FileKind.Regular, $"\"{path}\" is larger than {SizeText(maxBytes)}" +
                                    (length >= 0 ? $" ({length} bytes)" : "") + "; it is not read.");

    private static string SizeText(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";

    // Where the system offers no file types: folders, devices (Windows) and links are told apart; a
    // named pipe reads as a file there, and the open that cannot block and the cap keep it harmless.
    private static FileKind PortableKindOf(string path)
    {
        try
        {
            FileSystemInfo? info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true);
                if (info == null || !info.Exists) return FileKind.Missing;
            }
            if (Directory.Exists(info.FullName)) return FileKind.Folder;
            if (!File.Exists(info.FullName)) return FileKind.Missing;
            return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
        }
        catch (IOException)
        {
            // A link loop, or a name the system cannot resolve.
            return FileKind.Other;
        }
    }

    private static class Native
    {
        private const int AT_FDCWD = -100;
        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1;
        private const int StatxModeOffset = 28;
        private const int StatxSize = 256;
        private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

        private static bool s_noStatx;

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirFd, byte[] path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags);

        // The path as the C library takes it: UTF-8 with a closing zero.
        private static byte[] CPath(string path) => Encoding.UTF8.GetBytes(path + "\0");

        public static bool TryStatPath(string path, out FileKind kind) => TryStat(AT_FDCWD, path, 0, out kind);

        public static bool TryStatHandle(SafeFileHandle handle, out FileKind kind)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return TryStat((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, out kind);
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        private static bool TryStat(int dirFd, string path, int flags, out FileKind kind)
        {
            kind = FileKind.Other;
            if (s_noStatx) return false;
            var buffer = new byte[StatxSize];
            int result;
            try { result = Statx(dirFd, CPath(path), flags, STATX_TYPE, buffer); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An older C library: the portable check stands in.
                s_noStatx = true;
                return false;
            }
            if (result != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR)
                {
                    kind = FileKind.Missing;
                    return true;
                }
                if (errno == ELOOP) return true;
                return false;
            }
            int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
            kind = mode switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.NamedPipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
            return true;
        }

        // Read-only, closed on exec, and non-blocking: a named pipe put in the file's place opens at
        // once instead of waiting for a writer (a regular file ignores the flag).
        public static SafeFileHandle OpenWithoutBlocking(string path)
        {
            int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
                : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
                : 0x4 | 0x100000; // FreeBSD
            int fd = Open(CPath(path), flags);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                string why = Marshal.GetPInvokeErrorMessage(errno);
                if (errno == 13) throw new UnauthorizedAccessException($"\"{path}\" cannot be read: {why}.");
                if (errno is ENOENT or ENOTDIR) throw new FileNotFoundException($"\"{path}\" does not exist.", path);
                throw new IOException($"\"{path}\" cannot be opened: {why}.");
            }
            return new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        }
    }
}
