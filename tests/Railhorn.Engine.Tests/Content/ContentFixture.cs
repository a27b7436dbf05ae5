/*
 * Gives a test its own content folder under the temp path, laid out through ContentPaths. A test
 * writes its JSON and build order first, then goes on with a bare loader, the list of load
 * problems, or a running headless host. Dispose deletes the folder, so a fixture belongs in a
 * using.
 */
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Content;

/// <summary>A throwaway content folder with scenes and prefabs written by a test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "railhorn-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentPaths.ScenesDir(Root));
        Directory.CreateDirectory(ContentPaths.PrefabsDir(Root));
    }

    public string Root { get; }

    /// <summary>
    /// Probe is added so that test JSON can name it as a component.
    /// </summary>
    public static ComponentRegistry Registry() => ComponentRegistry.WithEngineComponents().Add<Probe>();

    public string Scene(string name, string json)
    {
        var path = ContentPaths.SceneFile(Root, name);
        File.WriteAllText(path, json);
        return path;
    }

    public string Prefab(string name, string json)
    {
        var path = ContentPaths.PrefabFile(Root, name);
        File.WriteAllText(path, json);
        return path;
    }

    public void BuildOrder(params string[] lines) =>
        File.WriteAllLines(Path.Combine(ContentPaths.ScenesDir(Root), ContentPaths.BuildOrderFile), lines);

    public SceneLoader Loader() => new(Registry(), Root);

    /// <summary>Loads a scene file into a fresh headless host, as the game's first scene.</summary>
    public HeadlessHost Host(string scene)
    {
        var host = new HeadlessHost(new FileSceneSource(Root, Registry()));
        host.Load(scene);
        // Another scene name means the load failed; throwing with the log shows the loader's
        // reason instead of a puzzling failure later. The comparison is case-sensitive, so callers
        // pass the exact name.
        if (host.SceneName != scene) throw new InvalidOperationException(string.Join("\n", host.Log.Lines));
        return host;
    }

    /// <summary>The problems of loading a scene; empty when it loads.</summary>
    public IReadOnlyList<SceneProblem> Problems(string scene)
    {
        // Only the loader's own error becomes a result; other exceptions pass through and fail the
        // test.
        try
        {
            Loader().LoadScene(ContentPaths.SceneFile(Root, scene));
            return Array.Empty<SceneProblem>();
        }
        catch (SceneLoadException e) { return e.Problems; }
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed. Other exceptions, such as
        // denied access, do escape.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
