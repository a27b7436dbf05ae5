/*
 * Gives a test a directory of its own, named by a new GUID so that tests running at the same time
 * don't meet in it, and builds paths inside it.
 */
namespace Railhorn.Engine.Tests;

/// <summary>A fresh directory under the system temp folder, removed on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    private TempDir(string path) { Path = path; }
    public string Path { get; }

    public static TempDir Create()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "railhorn-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return new TempDir(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still open or protected leaves the directory behind instead of failing the test
        // that used it.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
