namespace Railhorn.Engine.Storage;

/// <summary>What a path turned out to hold when it was opened.</summary>
public enum FileKind
{
    Regular,
    Missing,
    Folder,
    Pipe,
    Device,
    Socket,
    /// <summary>A link where the file must be the game's own; it was not followed.</summary>
    Link,
    /// <summary>The lock is held by another process.</summary>
    Busy,
    /// <summary>The path reports no size and was not opened (the .NET-only opener cannot tell these apart).</summary>
    NoSize,
    /// <summary>Something else went wrong; <see cref="OpenedFile.Error"/> says what.</summary>
    Failed,
}

/// <summary>The outcome of an open: a stream on a regular file, or what was found instead.</summary>
public readonly record struct OpenedFile(Stream? Stream, FileKind Kind, string? Error = null);

/// <summary>
/// Opens files for <see cref="GuardedFile"/>. The desktop program installs one that asks the OS directly
/// (no blocking on a pipe, no following a link, the kind of what was opened); the engine alone has only the
/// .NET file API and judges by the path.
/// </summary>
public interface IFileOpener
{
    /// <summary>Opens an existing file to read, never blocking on a pipe, following a link only when told.</summary>
    OpenedFile OpenRead(string path, bool followLinks);

    /// <summary>Opens or creates a lock file, never through a link, and takes an exclusive lock on it.</summary>
    OpenedFile OpenLock(string path);
}

/// <summary>The result of <see cref="GuardedFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct FileRead(byte[]? Bytes, FileKind Kind, string? Problem)
{
    public bool Ok => Bytes != null;
    public bool Missing => Kind == FileKind.Missing;
}

/// <summary>
/// The one way the game reads a file it did not write this run (replays, the best runs, the gamepad mappings,
/// scene and prefab files, the preferences). Only a regular file is read, judged by what was opened, so a pipe
/// cannot block the read and a device cannot fill memory; a link is refused where the file must be the game's
/// own; bytes are counted as they come, never trusting the size the file reports.
/// </summary>
public static class GuardedFile
{
    /// <summary>Set once at start-up, before any file is read; the .NET-only opener until then.</summary>
    public static IFileOpener Opener { get; set; } = new ManagedFileOpener();

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/> bytes of a regular file. <paramref name="followLinks"/> false
    /// refuses a link (files the game writes itself); true follows it (a file the player named).
    /// On a refusal <see cref="FileRead.Problem"/> is a short phrase such as "is a pipe, not a file".
    /// </summary>
    public static FileRead Read(string path, long maxBytes, bool followLinks) => Read(path, maxBytes, followLinks, startOnly: false);

    /// <summary>The first <paramref name="count"/> bytes of a regular file (all of a shorter one), as <see cref="Read"/> judges it.</summary>
    public static FileRead ReadStart(string path, int count, bool followLinks) => Read(path, count, followLinks, startOnly: true);

    private static FileRead Read(string path, long maxBytes, bool followLinks, bool startOnly)
    {
        OpenedFile opened;
        try { opened = Opener.OpenRead(path, followLinks); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            opened = new OpenedFile(null, e is FileNotFoundException or DirectoryNotFoundException ? FileKind.Missing : FileKind.Failed, e.Message);
        }
        if (opened.Stream is not { } stream) return new FileRead(null, opened.Kind, Describe(opened.Kind, opened.Error));
        using (stream)
        {
            try
            {
                // a regular file's own size already over the cap needs no reading to refuse
                if (!startOnly && stream.CanSeek && stream.Length > maxBytes) return new FileRead(null, FileKind.Regular, "is larger than " + Size(maxBytes));
                var bytes = startOnly ? ReadStart(stream, (int)maxBytes) : ReadCapped(stream, maxBytes);
                return bytes != null ? new FileRead(bytes, FileKind.Regular, null) : new FileRead(null, FileKind.Regular, "is larger than " + Size(maxBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new FileRead(null, FileKind.Failed, Describe(FileKind.Failed, e.Message));
            }
        }
    }

    /// <summary>The phrase for what a path held, after the path: "is a pipe, not a file".</summary>
    public static string Describe(FileKind kind, string? error = null) => kind switch
    {
        FileKind.Missing => "does not exist",
        FileKind.Folder => "is a folder, not a file",
        FileKind.Pipe => "is a pipe, not a file",
        FileKind.Device => "is a device, not a file",
        FileKind.Socket => "is a socket, not a file",
        FileKind.Link => "is a link, and the game's own files are never links",
        FileKind.Busy => "is locked by another process",
        FileKind.NoSize => "is empty, a pipe or a device",
        FileKind.Regular => "is a file",
        _ => "cannot be read: " + (error ?? "unknown error"),
    };

    /// <summary>"64 MiB", "512 KiB".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    private static byte[] ReadStart(Stream stream, int count)
    {
        var buffer = new byte[count];
        int total = 0;
        while (total < count)
        {
            int n = stream.Read(buffer, total, count - total);
            if (n <= 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    // null when the stream holds more than max bytes; reads one byte past the cap to know
    private static byte[]? ReadCapped(Stream stream, long max)
    {
        long hint = 0;
        try { hint = stream.CanSeek ? stream.Length : 0; }
        catch (NotSupportedException) { }
        int capacity = (int)Math.Clamp(hint + 1, 4096, Math.Min(max + 1, Array.MaxLength));
        var buffer = new byte[capacity];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > max) return null;
                long grown = Math.Min(Math.Min((long)buffer.Length * 2, max + 1), Array.MaxLength);
                if (grown <= buffer.Length) return null;
                Array.Resize(ref buffer, (int)grown);
            }
            int n = stream.Read(buffer, (int)total, buffer.Length - (int)total);
            if (n <= 0) break;
            total += n;
            if (total > max) return null;
        }
        if (total == buffer.Length) return buffer;
        Array.Resize(ref buffer, (int)total);
        return buffer;
    }
}

/// <summary>
/// The opener of the .NET file API alone: it judges by the path. A pipe or a device reports no size, so a
/// path of size 0 is never opened (an empty file holds nothing to read either).
/// </summary>
public sealed class ManagedFileOpener : IFileOpener
{
    public OpenedFile OpenRead(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            if (!followLinks) return new OpenedFile(null, FileKind.Link);
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target == null || !target.Exists) return new OpenedFile(null, Directory.Exists(target?.FullName) ? FileKind.Folder : FileKind.Missing);
            info = new FileInfo(target.FullName);
        }
        if (Directory.Exists(info.FullName)) return new OpenedFile(null, FileKind.Folder);
        if (!info.Exists) return new OpenedFile(null, FileKind.Missing);
        if (info.Length == 0) return new OpenedFile(null, FileKind.NoSize);
        return new OpenedFile(new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1), FileKind.Regular);
    }

    public OpenedFile OpenLock(string path)
    {
        if (new FileInfo(path).LinkTarget != null) return new OpenedFile(null, FileKind.Link);
        if (Directory.Exists(path)) return new OpenedFile(null, FileKind.Folder);
        try
        {
            // FileShare.None is an exclusive lock of the OS (flock on Unix), held as long as the handle is open
            return new OpenedFile(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1), FileKind.Regular);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new OpenedFile(null, FileKind.Busy, e.Message);
        }
    }

    // EWOULDBLOCK from flock on Unix; a sharing or lock violation on Windows
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
