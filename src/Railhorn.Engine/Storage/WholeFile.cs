namespace Railhorn.Engine.Storage;

/// <summary>
/// Writes a file whole or not at all: into a new temporary file in the target's folder (created, not opened, so
/// a link planted in its place is not written through), flushed to the disk, then renamed over the target,
/// which replaces a link there rather than what it points at. The old file stands until the new one is whole;
/// a failed write takes its temporary file with it and throws.
/// </summary>
public static class WholeFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="temp"/>; <paramref name="createTemp"/> makes the temporary file (tests give a disk that fills up).</summary>
    public static void Write(string path, string temp, Action<Stream> write, Func<string, Stream>? createTemp = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            using (var f = createTemp?.Invoke(temp) ?? new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(f);
                if (f is FileStream file) file.Flush(flushToDisk: true);
                else f.Flush();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
