using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Railhorn.Engine.Storage;

namespace Railhorn.Desktop.Platform;

/// <summary>
/// Opens files the way the OS sees them, on Linux and macOS: O_NONBLOCK so a pipe with no writer cannot hold
/// the open, O_NOFOLLOW where a link must not be followed, then the kind of what was opened from the open
/// handle (fstat), so nothing can be swapped in between a look at the path and the open. Elsewhere the .NET
/// opener serves.
/// </summary>
public sealed partial class NativeFileOpener : IFileOpener
{
    private readonly IFileOpener _fallback = new ManagedFileOpener();
    private readonly Flags _flags;

    private NativeFileOpener(Flags flags) => _flags = flags;

    /// <summary>The opener for this system: the native one where its flags are known, else the .NET one.</summary>
    public static IFileOpener ForThisSystem()
    {
        if (OperatingSystem.IsMacOS()) return new NativeFileOpener(Flags.MacOS);
        if (!OperatingSystem.IsLinux()) return new ManagedFileOpener();
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => new NativeFileOpener(Flags.LinuxX86),
            Architecture.Arm64 or Architecture.Arm => new NativeFileOpener(Flags.LinuxArm),
            _ => new ManagedFileOpener(),
        };
    }

    public OpenedFile OpenRead(string path, bool followLinks)
    {
        int flags = _flags.NonBlock | _flags.CloseOnExec | _flags.NoCtty | (followLinks ? 0 : _flags.NoFollow);
        return Open(path, flags, write: false, lockIt: false);
    }

    public OpenedFile OpenLock(string path) =>
        Open(path, ReadWrite | _flags.Create | _flags.NonBlock | _flags.CloseOnExec | _flags.NoCtty | _flags.NoFollow, write: true, lockIt: true);

    private OpenedFile Open(string path, int flags, bool write, bool lockIt)
    {
        int fd;
        try { fd = open(path, flags, 0x1A4 /* 0644 */); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return lockIt ? _fallback.OpenLock(path) : _fallback.OpenRead(path, followLinks: (flags & _flags.NoFollow) == 0);
        }
        if (fd < 0) return FromErrno(Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = KindOf(fd);
            if (kind != FileKind.Regular) { handle.Dispose(); return new OpenedFile(null, kind); }
            if (lockIt && flock(fd, LockExclusive | LockNoWait) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                return errno == _flags.WouldBlock ? new OpenedFile(null, FileKind.Busy) : new OpenedFile(null, FileKind.Failed, Marshal.GetPInvokeErrorMessage(errno));
            }
            return new OpenedFile(new FileStream(handle, write ? FileAccess.ReadWrite : FileAccess.Read, 1), FileKind.Regular);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private FileKind KindOf(int fd)
    {
        int mode;
        if (OperatingSystem.IsMacOS())
        {
            // the plain fstat of arm64 fills the struct whose st_mode follows a 4-byte st_dev; on x64 it is
            // the older struct, with a 4-byte st_ino between them
            Span<byte> st = stackalloc byte[256];
            if (fstat(fd, ref MemoryMarshal.GetReference(st)) != 0) return FileKind.Failed;
            mode = BitConverter.ToUInt16(st[(RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 4 : 8)..]);
        }
        else
        {
            // struct statx has one layout on every Linux architecture: stx_mode is the u16 at offset 28
            Span<byte> stx = stackalloc byte[256];
            if (statx(fd, "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(stx)) != 0) return FileKind.Failed;
            mode = BitConverter.ToUInt16(stx[28..]);
        }
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Link,
            _ => FileKind.Failed,
        };
    }

    private OpenedFile FromErrno(int errno)
    {
        if (errno == 2 /* ENOENT */ || errno == 20 /* ENOTDIR */) return new OpenedFile(null, FileKind.Missing);
        if (errno == _flags.Loop) return new OpenedFile(null, FileKind.Link);
        if (errno == 21 /* EISDIR, a folder opened to write */) return new OpenedFile(null, FileKind.Folder);
        if (errno == 6 /* ENXIO: a socket */ || errno == _flags.NotSupported) return new OpenedFile(null, FileKind.Socket);
        return new OpenedFile(null, FileKind.Failed, Marshal.GetPInvokeErrorMessage(errno));
    }

    private const int ReadWrite = 2;
    private const int LockExclusive = 2, LockNoWait = 4;
    private const int AtEmptyPath = 0x1000, StatxType = 1;

    private readonly record struct Flags(int Create, int NonBlock, int NoFollow, int CloseOnExec, int NoCtty, int Loop, int WouldBlock, int NotSupported)
    {
        public static readonly Flags LinuxX86 = new(0x40, 0x800, 0x20000, 0x80000, 0x100, 40, 11, 95);
        public static readonly Flags LinuxArm = new(0x40, 0x800, 0x8000, 0x80000, 0x100, 40, 11, 95);
        public static readonly Flags MacOS = new(0x200, 0x4, 0x100, 0x1000000, 0x20000, 62, 35, 102);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fstat(int fd, ref byte buffer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, int mask, ref byte buffer);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
