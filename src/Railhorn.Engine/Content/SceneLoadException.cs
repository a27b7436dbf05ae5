namespace Railhorn.Engine.Content;

/// <summary>
/// A scene or prefab file that cannot be loaded, with every problem found in it (not only the first).
/// The loader throws nothing else on bad input.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, IReadOnlyList<SceneProblem> problems)
        : base(Describe(file, problems))
    {
        File = file;
        Problems = problems;
    }

    /// <summary>The file that was being loaded (the scene, even when the problem is in one of its prefabs).</summary>
    public string File { get; }

    public IReadOnlyList<SceneProblem> Problems { get; }

    private static string Describe(string file, IReadOnlyList<SceneProblem> problems)
    {
        var head = problems.Count == 1 ? $"{file}: 1 problem" : $"{file}: {problems.Count} problems";
        return head + System.Environment.NewLine + string.Join(System.Environment.NewLine, problems.Select(p => "  " + p));
    }
}
