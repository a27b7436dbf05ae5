using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// An fsync of a folder, so a file renamed into it survives a power cut: on Linux a rename reaches the disk
/// with its folder, not with the file. Windows and macOS need nothing more than the file's own flush here.
/// </summary>
public static partial class FolderSync
{
    private const int ReadOnly = 0;        // O_RDONLY
    private const int Directory = 0x10000; // O_DIRECTORY on Linux

    /// <summary>Syncs the folder; false when it could not (nothing is thrown).</summary>
    public static bool Sync(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int fd = open(folder, ReadOnly | Directory);
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>For the preferences store, which takes an action.</summary>
    public static void SyncQuietly(string folder) => Sync(folder);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
